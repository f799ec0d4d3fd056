using System.Collections;
using Haymaker.Engine;

namespace FrameWork;

/// <summary>
/// Plays the game's sounds by clip name. <see cref="PlayOnce"/> plays at most one instance of a clip
/// at a time (buttons, win, fail), with an optional callback at its end; <see cref="PlayMulty"/> lets
/// up to five overlap (hits, coins). Music clips obey the profile's music switch, all others its
/// sound switch. Sources that came with the manager's node holding a music clip (the scene's
/// background music) follow the music switch too: muted while it is off.
/// </summary>
public class SoundManager : Component
{
    static readonly RunKey<SoundManager> current = new("SoundManager");

    /// <summary>The manager every caller uses (the run's): the first one to wake claims it.</summary>
#pragma warning disable IDE1006
    public static SoundManager? instance
#pragma warning restore IDE1006
    {
        get => RunContext.Current?.Get(current);
        set => RunContext.Require("SoundManager").Set(current, value);
    }

    // The player's music and sound switches live in the profile, above us: its owner lends them to
    // the run. Until it exists everything may be heard.
    static ISoundSwitches? Switches => RunContext.Current?.Find<ISoundSwitches>();
    static bool MusicSwitch => Switches?.MusicOn ?? true;

    /// <summary>Idle sources for <see cref="PlayOnce"/>, taken from the front.</summary>
    public List<AudioSource> asList = new();
    /// <summary>Clips that count as music.</summary>
    public List<string> Musics = new() { "bgm_cover", "bgm_dust", "bgm_grass" };
    /// <summary>The source playing each <see cref="PlayOnce"/> clip.</summary>
    public Dictionary<AudioClip, AudioSource> acDictionary = new();
    public Dictionary<AudioClip, List<SoundCompletedCallBack>> callBackDictionary = new();
    /// <summary>The end-of-clip wait of each <see cref="PlayOnce"/> clip.</summary>
    public Dictionary<AudioClip, Routine> endWaitDictionary = new();
    /// <summary>The clip library, set up with the scene; a clip is found by its name.</summary>
    public List<AudioClip> audioClips = new();

    readonly List<AudioSource> walk = new();
    bool musicKnown;
    bool musicOn;

    /// <summary>
    /// Fills the library with a clip for each name from <paramref name="build"/> (a synthesiser, a
    /// loader). Names it cannot make are logged and left out.
    /// </summary>
    public static void FillClips(SoundManager manager, IEnumerable<string> names, Func<string, AudioClip?> build)
    {
        foreach (var name in names)
        {
            var clip = build(name);
            if (clip == null) Log.Error("sound '" + name + "' could not be made; it plays nothing");
            else manager.audioClips.Add(clip);
        }
    }

    protected override void Awake()
    {
        var run = Scene!.RunContext;
        var claimed = run.Get(current);
        if (claimed == null || claimed.IsDestroyed || claimed.Scene != Scene) run.Set(current, this);
        var own = new List<AudioSource>();
        Node.GetComponents(own);
        foreach (var s in own)
            if (s.Clip == null) asList.Add(s);
    }

    protected override void Start() => ApplyMusicSwitch();

    // The switch is flipped by the settings screen; follow it on the frame it changes.
    protected override void LateUpdate()
    {
        if (!musicKnown || musicOn != MusicSwitch) ApplyMusicSwitch();
    }

    protected override void OnDestroy()
    {
        asList.Clear();
        acDictionary.Clear();
        callBackDictionary.Clear();
        endWaitDictionary.Clear();
        var run = Scene?.RunContext;
        if (run != null && run.Get(current) == this) run.Set(current, null);
    }

    /// <summary>Mutes every source here holding a music clip while music is off, and lets them be heard when it is on.</summary>
    public void ApplyMusicSwitch()
    {
        musicOn = MusicSwitch;
        musicKnown = true;
        Node.GetComponentsInChildren(walk);
        for (int i = 0; i < walk.Count; i++)
        {
            var s = walk[i];
            if (s.Clip == null || !Musics.Contains(s.Clip.Name)) continue;
            if (s.Mute == !musicOn) continue;
            s.Mute = !musicOn;
            s.Volume = s.Volume; // hands the new loudness to a voice already playing
        }
        walk.Clear();
    }

    bool Allowed(AudioClip ac)
    {
        var s = Switches;
        if (s == null) return true;
        return Musics.Contains(ac.Name) ? s.MusicOn : s.SoundOn;
    }

    /// <summary>The first clip of the library named exactly <paramref name="name"/>, or null.</summary>
    public AudioClip? GetSoundName(string name)
    {
        for (int i = 0; i < audioClips.Count; i++)
            if (audioClips[i] != null && audioClips[i].Name == name) return audioClips[i];
        return null;
    }

    public void PlayOnce(string name, float volume = 1f, bool loop = false, SoundCompletedCallBack? callBack = null, bool fade = false)
    {
        var ac = GetSoundName(name);
        if (ac != null) PlayOnce(ac, volume, loop, callBack, fade);
    }

    /// <summary>Plays one instance of the clip; a request while it plays is dropped.</summary>
    public void PlayOnce(AudioClip ac, float volume = 1f, bool loop = false, SoundCompletedCallBack? callBack = null, bool fade = false)
    {
        if (ac == null || !Allowed(ac)) return;
        if (acDictionary.ContainsKey(ac)) return;

        AudioSource source;
        if (asList.Count > 0)
        {
            source = asList[0];
            asList.RemoveAt(0);
        }
        else source = AddComponent<AudioSource>();

        source.Clip = ac;
        source.Time = 0;
        source.Mute = false;
        if (fade)
        {
            source.Volume = 0;
            Tween.Value(0f, 1f, 0.8f, v => source.Volume = v).SetEase(EaseType.Linear);
        }
        else source.Volume = volume;

        source.Play();
        source.Loop = loop;
        acDictionary[ac] = source;
        if (loop) return;

        endWaitDictionary[ac] = StartRoutine(WaitForClipEnd(source, ac));
        if (callBack != null)
        {
            if (!callBackDictionary.TryGetValue(ac, out var list)) callBackDictionary[ac] = list = new List<SoundCompletedCallBack>();
            if (!list.Contains(callBack)) list.Add(callBack);
        }
    }

    /// <summary>Ends a <see cref="PlayOnce"/> clip and returns its source; its callbacks run unless <paramref name="isForceEnd"/>.</summary>
    public void RecycleAudioSource(AudioClip ac, bool isForceEnd)
    {
        if (!acDictionary.TryGetValue(ac, out var source)) return;
        if (endWaitDictionary.TryGetValue(ac, out var wait))
        {
            wait.Stop();
            endWaitDictionary.Remove(ac);
        }
        source.Stop();
        source.Loop = false;
        asList.Add(source);
        acDictionary.Remove(ac);
        if (callBackDictionary.TryGetValue(ac, out var callbacks))
        {
            callBackDictionary.Remove(ac);
            if (!isForceEnd)
                foreach (var cb in callbacks) cb();
        }
    }

    /// <summary>Waits the clip's length in game seconds, then recycles it.</summary>
    public IEnumerator WaitForClipEnd(AudioSource audioSource, AudioClip audioClip)
    {
        yield return Wait.Seconds(audioClip.Length);
        RecycleAudioSource(audioClip, false);
    }

    public void PlayMulty(string name, float volum = 1f, bool forcestop = false)
    {
        var ac = GetSoundName(name);
        if (ac != null) PlayMulty(ac, volum, forcestop);
    }

    /// <summary>Plays the clip over other instances of it; dropped while five already play.</summary>
    public void PlayMulty(AudioClip ac, float volum = 1f, bool forcestop = false)
    {
        if (ac == null || !Allowed(ac)) return;

        Node.GetComponentsInChildren(walk);
        int playing = 0, found = walk.Count;
        AudioSource? idle = null;
        for (int i = 0; i < walk.Count; i++)
        {
            var s = walk[i];
            if (s.Clip == ac && s.IsPlaying)
            {
                if (forcestop)
                {
                    s.Time = 0;
                    s.Play();
                }
                else playing++;
            }
            if (idle == null && s.Clip == null) idle = s;
        }
        walk.Clear();
        if (playing > 4) return;

        if (idle != null)
        {
            Begin(idle, ac, volum);
            ClearClip(ac, idle);
            return;
        }
        var made = AddComponent<AudioSource>();
        Begin(made, ac, volum);
        // Made while five or more exist: it plays once and goes, so the count stays small.
        if (found >= 5) DelayedTask.Run(ac.Length, _ => Destroy(made));
        else ClearClip(ac, made);
    }

    static void Begin(AudioSource s, AudioClip ac, float volume)
    {
        s.Clip = ac;
        s.Mute = false;
        s.Volume = volume;
        s.Time = 0;
        s.Play();
    }

    /// <summary>After the clip's length in game seconds, stops the source and empties it, so it is idle again.</summary>
    public void ClearClip(AudioClip audioClip, AudioSource audioSource) =>
        // A pooled wait with the source as its state: every coin's clink frees its player without garbage.
        DelayedTask.Fire(audioClip.Length, audioSource, freeSource);

    static readonly Action<object> freeSource = state =>
    {
        var audioSource = (AudioSource)state;
        if (audioSource.IsDestroyed) return;
        audioSource.Stop();
        audioSource.Clip = null;
    };
}
