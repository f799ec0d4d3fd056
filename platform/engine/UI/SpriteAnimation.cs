namespace Haymaker.Engine.UI;

/// <summary>
/// Plays a row of sprites on the <see cref="Image"/> of its node, frame by frame, once (or looping)
/// and then calls <see cref="OnComplete"/> (a chest's opening). Frames are sprite names in
/// <see cref="Atlas"/>, or library paths when no atlas is named.
/// </summary>
public sealed class SpriteAnimation : Component
{
    [SerializeField] List<string> frames = new();
    [SerializeField] string atlas = "";
    [SerializeField] float framesPerSecond = 12f;
    [SerializeField] bool loop;
    [SerializeField] bool playOnEnable;
    [SerializeField] bool useUnscaledTime;
    [SerializeField] bool setNativeSize;
    [SerializeField] UIEvent onComplete = new();

    [NonSerializedField] readonly List<Sprite?> resolved = new();
    bool resolvedOk;
    bool playing;
    float time;
    int shown = -1;
    Action? once;

    public List<string> Frames => frames;
    public string Atlas { get => atlas; set { atlas = value ?? ""; resolvedOk = false; } }
    public float FramesPerSecond { get => framesPerSecond; set => framesPerSecond = MathF.Max(0.01f, value); }
    public bool Loop { get => loop; set => loop = value; }
    public bool PlayOnEnable { get => playOnEnable; set => playOnEnable = value; }
    public bool UseUnscaledTime { get => useUnscaledTime; set => useUnscaledTime = value; }
    public bool SetNativeSizeEachFrame { get => setNativeSize; set => setNativeSize = value; }

    /// <summary>Runs when the last frame has been shown (never while looping).</summary>
    public UIEvent OnComplete => onComplete;

    public bool IsPlaying => playing;
    public int CurrentFrame => shown;

    /// <summary>Call after changing the frame list.</summary>
    public void RefreshFrames() => resolvedOk = false;

    /// <summary>Plays from the first frame; <paramref name="onceComplete"/> runs at the end of this play only.</summary>
    public void Play(Action? onceComplete = null)
    {
        Resolve();
        once = onceComplete;
        time = 0;
        shown = -1;
        playing = resolved.Count > 0;
        if (playing) Show(0);
        else Finish();
    }

    public void Stop()
    {
        playing = false;
        once = null;
    }

    void Resolve()
    {
        if (resolvedOk) return;
        resolvedOk = true;
        resolved.Clear();
        SpriteAtlas? a = atlas.Length > 0 ? SpriteLibrary.GetAtlas(atlas) : null;
        if (atlas.Length > 0 && a == null) Log.Error($"sprite animation on '{Node.Name}': no atlas '{atlas}'");
        foreach (var f in frames)
        {
            var s = a != null ? a.GetSprite(f) : atlas.Length == 0 ? SpriteLibrary.Find(f) : null;
            if (s == null) Log.Error($"sprite animation on '{Node.Name}': no sprite '{f}'");
            resolved.Add(s);
        }
    }

    void Show(int frame)
    {
        if (frame == shown) return;
        shown = frame;
        var img = GetComponent<Image>();
        if (img == null) return;
        var s = resolved[frame];
        if (s != null) img.Sprite = s;
        if (setNativeSize) img.SetNativeSize();
    }

    protected internal override void OnEnable()
    {
        if (playOnEnable) Play();
    }

    protected internal override void Update()
    {
        if (!playing) return;
        time += useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime;
        int frame = (int)(time * framesPerSecond);
        int n = resolved.Count;
        if (frame < n)
        {
            Show(frame);
            return;
        }
        if (loop)
        {
            Show(frame % n);
            return;
        }
        Show(n - 1);
        playing = false;
        Finish();
    }

    void Finish()
    {
        var o = once;
        once = null;
        onComplete.Invoke();
        o?.Invoke();
    }
}
