namespace Haymaker.Engine;

/// <summary>
/// Advances the scene's enabled animators once per frame, after the components' updates and the
/// routines (so a parameter set in an update shows in the same frame's pose) and before the late
/// updates (so a follow camera sees the animated pose). Game time, or real time per animator.
/// </summary>
public sealed class AnimatorSystem : SceneSystem
{
    public override int Order => 200;

    readonly UpdateList<Animator> animators = new();

    public int Count => animators.Count;

    internal void Add(Animator a) => animators.Add(a);
    internal void Remove(Animator a) => animators.Remove(a);

    protected internal override void Update()
    {
        var time = Scene.Time;
        int n = animators.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var a = animators[i];
                if (a == null || !a.IsActiveAndEnabled) continue;
                try { a.Advance(a.UseUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime); }
                catch (Exception e) when (!Scene.ThrowExceptions) { Scene.ReportException(e, a, "Advance"); }
            }
        }
        finally
        {
            animators.EndWalk();
        }
    }
}
