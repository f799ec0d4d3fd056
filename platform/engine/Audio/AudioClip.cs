namespace Haymaker.Engine;

/// <summary>
/// A sound: mono or stereo 32-bit float samples in memory (synthesised or decoded), or a file the
/// output device decodes itself. Clips are shared assets.
/// </summary>
public sealed class AudioClip
{
    public string Name { get; }
    public int SampleRate { get; }
    public int Channels { get; }
    /// <summary>Interleaved samples in -1..1; null for a file clip.</summary>
    public float[]? Samples { get; }
    /// <summary>Full path of a sound file (wav/ogg/mp3) for a file clip.</summary>
    public string? FilePath { get; }
    /// <summary>Seconds.</summary>
    public float Length { get; }

    public AudioClip(string name, float[] samples, int sampleRate = 44100, int channels = 1)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels is < 1 or > 2) throw new ArgumentOutOfRangeException(nameof(channels));
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
        Length = samples.Length / (float)(sampleRate * channels);
    }

    public AudioClip(string name, string filePath, float length, int sampleRate = 44100, int channels = 1)
    {
        Name = name;
        FilePath = filePath;
        Length = length;
        SampleRate = sampleRate;
        Channels = channels;
    }

    AudioClip(string name, float length, int sampleRate, int channels)
    {
        Name = name;
        Length = length;
        SampleRate = sampleRate;
        Channels = channels;
    }

    /// <summary>
    /// This clip's twin for a run no one hears: the same name, rate, channels and length (the game
    /// waits on lengths), no samples and no file.
    /// </summary>
    public AudioClip WithoutSound() => new(Name, Length, SampleRate, Channels);

    /// <summary>Whether the clip carries sound (samples or a file) rather than only its length.</summary>
    public bool HasSound => Samples != null || FilePath != null;

    public override string ToString() => Name;
}
