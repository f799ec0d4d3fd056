namespace Haymaker.Engine;

/// <summary>
/// Where sources are heard. The desktop supplies the real device; headless runs have none, and
/// sources still keep time so that game logic behaves the same.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Starts <paramref name="clip"/> on the voice of <paramref name="source"/> from <paramref name="offset"/> seconds.</summary>
    void Play(AudioSource source, AudioClip clip, float offset);
    void Stop(AudioSource source);
    void SetVolume(AudioSource source, float volume);
    /// <summary>Called every frame so streamed voices can be fed and looping voices restarted.</summary>
    void Update();
}
