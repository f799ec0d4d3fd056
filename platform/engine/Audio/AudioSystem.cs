namespace Haymaker.Engine;

/// <summary>Keeps playing sources' time and hands the frame to the output device.</summary>
public sealed class AudioSystem : SceneSystem
{
    [ThreadStatic] static IAudioOutput? output;

    /// <summary>
    /// The device, set by the program for the thread its game runs on; null when silent (headless, no
    /// sound card, tests). Per thread: a device is driven from the thread that opened it, and scenes
    /// stepped on other threads meanwhile must not play into it.
    /// </summary>
    public static IAudioOutput? Output { get => output; set => output = value; }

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
        Output?.Update();
    }

    protected internal override void NodeDestroyed(Node node)
    {
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            var s = playing[i];
            if (s.Node == node || s.Node.IsChildOf(node))
            {
                Output?.Stop(s);
                playing.RemoveAt(i);
            }
        }
    }

    public int PlayingCount => playing.Count;
}
