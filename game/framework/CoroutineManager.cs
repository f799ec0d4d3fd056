using System.Collections;
using Haymaker.Engine;

namespace FrameWork;

/// <summary>
/// Persistent host of timed routines for code that is not a component (or that must outlive the
/// component that started the routine).
/// </summary>
public class CoroutineManager : SingletonMono<CoroutineManager>
{
    public Routine StartCor(IEnumerator routine) => StartRoutine(routine);

    public void StopCor(Routine? routine) => StopRoutine(routine);
}
