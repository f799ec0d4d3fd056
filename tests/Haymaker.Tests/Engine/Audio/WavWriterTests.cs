/*
 * Checks the WAV writer by reading its bytes back and by making it fail. The first test writes a
 * small stereo clip to a temporary file, then compares each header field and sample at its fixed
 * little-endian offset. The second gives it a clip with no samples and a path in a missing folder,
 * and expects false and a logged error each time.
 */
using System.Buffers.Binary;
using System.Text;
using Haymaker.Engine;

namespace Haymaker.Tests.Engine.Audio;

public class WavWriterTests
{
    [Fact]
    public void A_written_file_reads_back_with_its_header_and_samples()
    {
        float[] samples = { 0f, 1f, -1f, 0.5f, 2f, -3f, float.NaN, 0.25f }; // 4 stereo frames
        // The rate differs from the synth's, so the header has to take it from the clip.
        var clip = new AudioClip("t", samples, 22050, 2);
        string path = Path.Combine(Path.GetTempPath(), $"haymaker-wav-{Guid.NewGuid():N}.wav");
        try
        {
            Assert.True(WavWriter.Write(path, clip));
            byte[] f = File.ReadAllBytes(path);
            Assert.Equal(44 + samples.Length * 2, f.Length);
            Assert.Equal("RIFF", Encoding.ASCII.GetString(f, 0, 4));
            // The RIFF size leaves out its own first 8 bytes: 60 - 8 = 52.
            Assert.Equal(f.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(f.AsSpan(4)));
            Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(f, 8, 8));
            Assert.Equal(16, BinaryPrimitives.ReadInt32LittleEndian(f.AsSpan(16)));
            Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(f.AsSpan(20)));      // PCM
            Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(f.AsSpan(22)));      // channels
            Assert.Equal(22050, BinaryPrimitives.ReadInt32LittleEndian(f.AsSpan(24)));  // rate
            Assert.Equal(22050 * 4, BinaryPrimitives.ReadInt32LittleEndian(f.AsSpan(28))); // bytes per second
            Assert.Equal(4, BinaryPrimitives.ReadInt16LittleEndian(f.AsSpan(32)));      // bytes per frame
            Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(f.AsSpan(34)));     // bits
            Assert.Equal("data", Encoding.ASCII.GetString(f, 36, 4));
            Assert.Equal(samples.Length * 2, BinaryPrimitives.ReadInt32LittleEndian(f.AsSpan(40)));
            var read = new short[samples.Length];
            for (int i = 0; i < read.Length; i++) read[i] = BinaryPrimitives.ReadInt16LittleEndian(f.AsSpan(44 + 2 * i));
            // Samples scale by 32767 on both sides, so -1 gives -32767, not -32768. They are
            // rounded, not cut: 0.25 * 32767 = 8191.75 becomes 8192.
            Assert.Equal(new short[] { 0, 32767, -32767, 16384, 32767, -32767, 0, 8192 }, read); // clamped; NaN as silence
        }
        finally
        {
            // Runs when an assertion fails too, so no temporary file is left behind.
            File.Delete(path);
        }
    }

    [Fact]
    public void Clips_without_samples_and_unwritable_paths_are_logged_not_thrown()
    {
        using var log = Log.Capture();
        Assert.False(WavWriter.Write(Path.Combine(Path.GetTempPath(), "never.wav"), new AudioClip("file", "/x/y.ogg", 1f)));
        // The fresh GUID makes sure the folder doesn't exist.
        Assert.False(WavWriter.Write(Path.Combine(Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid().ToString("N"), "a.wav"), new AudioClip("c", new float[4])));
        Assert.Equal(2, log.Errors.Count());
        Assert.Contains(log.Errors, e => e.Contains("\"file\""));
    }
}
