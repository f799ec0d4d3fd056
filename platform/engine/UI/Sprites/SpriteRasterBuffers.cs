namespace Haymaker.Engine.UI;

/// <summary>
/// Working memory kept between sprite rasters: the float canvas, the stroke distances and the
/// finished bytes, grown to the largest sprite painted so far and never shrunk, so that a sprite
/// showing at a new scale in the middle of play allocates nothing. One painter at a time.
/// </summary>
public sealed class SpriteRasterBuffers
{
    public float[] Canvas { get; private set; } = Array.Empty<float>();
    public float[] Distances { get; private set; } = Array.Empty<float>();
    public byte[] Pixels { get; private set; } = Array.Empty<byte>();

    /// <summary>Makes room for a picture of <paramref name="pixels"/> pixels (the canvas is left dirty).</summary>
    public void Ensure(int pixels)
    {
        if (Distances.Length >= pixels) return;
        // Grow by half again, so a run of slightly larger sprites does not reallocate each time.
        int n = Math.Max(pixels, Distances.Length + Distances.Length / 2);
        Canvas = new float[n * 4];
        Distances = new float[n];
        Pixels = new byte[n * 4];
    }
}
