namespace Haymaker.Engine;

/// <summary>Keeps playing sources' time and hands the frame to the output device.</summary>
public sealed class AudioSystem : SceneSystem
{
    /// <summary>
    /// The active run's device (<see cref="RunContext.Audio"/>), given by the program to its run;
    /// null when silent (headless, no sound card, tests, no run). Per run: scenes of other runs
    /// stepped meanwhile must not play into it.
    /// </summary>
    public static IAudioOutput? Output
    {
        get => RunContext.Current?.Audio;
        set => RunContext.Require("the sound device").Audio = value;
    }

    IAudioOutput? Device => Scene.RunContext.Audio;

    readonly List<AudioSource> playing = new();

    internal void Track(AudioSource s)
    {
        if (!playing.Contains(s)) playing.Add(s);
    }

    protected internal override void Update()
    {
        float dt = Scene.Time.UnscaledDeltaTime;
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var s = playing[i];
            if (s.IsDestroyed) { playing.RemoveAt(i); continue; }
            s.Advance(dt);
            if (!s.IsPlaying) playing.RemoveAt(i);
        }
        Device?.Update();
    }

    protected internal override void NodeDestroyed(Node node)
    {
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var s = playing[i];
            if (s.Node == node || s.Node.IsChildOf(node))
            {
                Device?.Stop(s);
                playing.RemoveAt(i);
            }
        }
    }

    public int PlayingCount => playing.Count;
}
