/*
 * Encodes float samples as a 16-bit PCM WAV. The path overload turns missing samples and the
 * failures it catches into a log line and false, and hands the encoding to the stream overload,
 * which throws on bad arguments. That one writes a 44-byte header, then the samples in chunks; the
 * sizes come from the sample count up front, so the stream need not seek.
 */
using System.Buffers.Binary;

namespace Haymaker.Engine;

/// <summary>Writes clips as 16-bit PCM WAV files, to listen to synthesised sounds outside the game.</summary>
public static class WavWriter
{
    /// <summary>Writes <paramref name="clip"/> to <paramref name="path"/>; logs and returns false if it cannot.</summary>
    public static bool Write(string path, AudioClip clip)
    {
        if (clip.Samples == null)
        {
            Log.Error($"wav: clip \"{clip.Name}\" has no samples in memory (a file clip), not written to {path}");
            return false;
        }
        try
        {
            // Replaces a file already at this path.
            using var file = File.Create(path);
            Write(file, clip.Samples, clip.SampleRate, clip.Channels);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // A rate or channel count rejected by the stream overload also lands here, as
            // ArgumentOutOfRangeException is an ArgumentException.
            Log.Error($"wav: cannot write {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>Interleaved float samples, clamped to -1..1 and rounded to 16 bits.</summary>
    public static void Write(Stream stream, ReadOnlySpan<float> samples, int sampleRate, int channels)
    {
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate));
        if (channels <= 0) throw new ArgumentOutOfRangeException(nameof(channels));
        // Two bytes per sample; a product past int range throws before anything is written.
        int dataBytes = checked(samples.Length * 2);
        Span<byte> header = stackalloc byte[44];
        "RIFF"u8.CopyTo(header);
        // The size leaves out the first 8 bytes: 44 - 8 = 36, plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(header[8..]);
        "fmt "u8.CopyTo(header[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(header[20..], 1); // PCM
        BinaryPrimitives.WriteInt16LittleEndian(header[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(header[24..], sampleRate);
        // Bytes per second: 44100 Hz stereo gives 176400.
        BinaryPrimitives.WriteInt32LittleEndian(header[28..], sampleRate * channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(header[32..], (short)(channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(header[34..], 16);
        "data"u8.CopyTo(header[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(header[40..], dataBytes);
        stream.Write(header);

        // An even size, so a sample never straddles two chunks.
        Span<byte> chunk = stackalloc byte[4096];
        int at = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            float s = Math.Clamp(samples[i], -1f, 1f);
            // Scaling by 32767 keeps both ends in range: 1 gives 32767, -1 gives -32767.
            short v = (short)MathF.Round(s * 32767f);
            BinaryPrimitives.WriteInt16LittleEndian(chunk[at..], v);
            at += 2;
            if (at == chunk.Length) { stream.Write(chunk); at = 0; }
        }
        // The last, partly filled chunk.
        if (at > 0) stream.Write(chunk[..at]);
    }
}
