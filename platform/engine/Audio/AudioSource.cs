namespace Haymaker.Engine;

/// <summary>
/// Plays one clip at a time. Playback runs in real time: its position advances with the
/// unscaled frame time, and a clip that is not looping stops by itself at its end.
/// </summary>
public class AudioSource : Component
{
    public AudioClip? Clip;
    public bool Loop;
    public bool PlayOnAwake;
    float volume = 1f;
    /// <summary>Muted sources keep time but are not heard.</summary>
    public bool Mute;

    public float Volume
    {
        get => volume;
        set
        {
            volume = Math.Clamp(value, 0f, 1f);
            if (IsPlaying) Device?.SetVolume(this, Mute ? 0 : volume);
        }
    }

    public bool IsPlaying { get; private set; }

    // The device of the run this source's scene belongs to, so a scene of another run stepped
    // meanwhile never plays into it.
    IAudioOutput? Device => Scene?.RunContext.Audio ?? AudioSystem.Output;

    /// <summary>Playback position in seconds.</summary>
    public float Time { get; set; }

    protected internal override void Start()
    {
        if (PlayOnAwake && Clip != null) Play();
    }

    public void Play()
    {
        if (Clip == null || Scene == null) return;
        Scene.GetSystem<AudioSystem>().Track(this);
        if (Time >= Clip.Length) Time = 0;
        IsPlaying = true;
        Device?.Play(this, Clip, Time);
        Device?.SetVolume(this, Mute ? 0 : volume);
    }

    public void PlayOneShot(AudioClip clip)
    {
        Clip = clip;
        Time = 0;
        Play();
    }

    public void Stop()
    {
        if (!IsPlaying) { Time = 0; return; }
        IsPlaying = false;
        Time = 0;
        Device?.Stop(this);
    }

    public void Pause()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        Device?.Stop(this);
    }

    internal void Advance(float dt)
    {
        if (!IsPlaying || Clip == null) return;
        Time += dt;
        if (Time < Clip.Length) return;
        if (Loop && Clip.Length > 0)
        {
            Time %= Clip.Length;
            return; // the device loops the voice itself
        }
        IsPlaying = false;
        Time = 0;
        Device?.Stop(this);
    }

    protected internal override void OnDisable()
    {
        if (IsPlaying)
        {
            IsPlaying = false;
            Device?.Stop(this);
        }
    }
}
