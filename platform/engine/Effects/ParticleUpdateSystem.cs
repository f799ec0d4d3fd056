namespace Haymaker.Engine;

/// <summary>
/// Steps the scene's particle systems once per frame, after the animators (an effect on a bone
/// emits from where the bone is this frame). Game time, or real time per system.
/// </summary>
public sealed class ParticleUpdateSystem : SceneSystem
{
    public override int Order => 300;

    readonly UpdateList<ParticleSystem> systems = new();

    public int Count => systems.Count;

    internal void Add(ParticleSystem p) => systems.Add(p);
    internal void Remove(ParticleSystem p) => systems.Remove(p);

    protected internal override void Update()
    {
        var time = Scene.Time;
        int n = systems.BeginWalk();
        try
        {
            for (int i = 0; i < n; i++)
            {
                var p = systems[i];
                if (p == null || !p.IsActiveAndEnabled) continue;
                try { p.Simulate(p.UseUnscaledTime ? time.UnscaledDeltaTime : time.DeltaTime); }
                catch (Exception e) when (!Scene.ThrowExceptions) { Scene.ReportException(e, p, "Simulate"); }
            }
        }
        finally
        {
            systems.EndWalk();
        }
    }
}
