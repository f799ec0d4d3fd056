namespace Haymaker.Desktop.UiRendering;

/// <summary>
/// The UI of one frame as flat quads grouped into runs of one texture and one scissor box, in
/// drawing order. Rebuilt only when the draw list (or the window, or a texture) changed; the arrays
/// are kept, so a rebuild of the same screen allocates nothing.
/// </summary>
public sealed class UiBatch
{
    UiVertex[] vertices = new UiVertex[1024];
    UiRun[] runs = new UiRun[64];

    public int QuadCount { get; private set; }
    public int RunCount { get; private set; }

    public ReadOnlySpan<UiVertex> Vertices => new(vertices, 0, QuadCount * 4);
    public ReadOnlySpan<UiRun> Runs => new(runs, 0, RunCount);

    public void Clear()
    {
        QuadCount = 0;
        RunCount = 0;
    }

    /// <summary>Space for one quad drawn with this texture and clip (a new run only when they change).</summary>
    public Span<UiVertex> AddQuad(uint texture, in UiClip clip)
    {
        if (RunCount == 0 || runs[RunCount - 1].Texture != texture || !runs[RunCount - 1].Clip.Equals(clip))
        {
            if (RunCount == runs.Length) Array.Resize(ref runs, runs.Length * 2);
            runs[RunCount++] = new UiRun { Texture = texture, Clip = clip, FirstQuad = QuadCount };
        }
        runs[RunCount - 1].QuadCount++;
        int at = QuadCount * 4;
        if (at + 4 > vertices.Length) Array.Resize(ref vertices, vertices.Length * 2);
        QuadCount++;
        return new Span<UiVertex>(vertices, at, 4);
    }
}

/// <summary>Quads drawn with one texture under one scissor box.</summary>
public struct UiRun
{
    public uint Texture;
    public UiClip Clip;
    public int FirstQuad;
    public int QuadCount;
}

/// <summary>A scissor box in window pixels (top-left origin), or none.</summary>
public readonly record struct UiClip(bool On, int X, int Y, int Width, int Height)
{
    public static readonly UiClip None = default;
}
