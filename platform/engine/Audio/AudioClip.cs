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

    public override string ToString() => Name;
}
