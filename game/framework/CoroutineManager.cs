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

    /// <summary>Starts a routine nobody will stop; its bookkeeping is reused once it ends.</summary>
    public void LaunchCor(IEnumerator routine)
    {
        var scene = Node.Scene ?? throw new InvalidOperationException($"'{Node.Name}' is not in a scene");
        scene.Routines.Launch(routine, this);
    }

    public void StopCor(Routine? routine) => StopRoutine(routine);
}
