namespace Haymaker.Desktop.UiRendering;

/// <summary>
/// One font file as the UI uses it: metrics from its tables (ems are the UI's font size: a text of
/// size 40 has 40-pixel ems), the characters to keep in its atlases, and the atlases themselves,
/// made on first use at a few sizes. Text is drawn from the nearest atlas at least as large, scaled
/// down with bilinear filtering, so it stays sharp at any size.
/// </summary>
public sealed class FontFace
{
    /// <summary>Em sizes in pixels of the atlases, smallest first.</summary>
    public static readonly float[] AtlasSizes = { 16f, 24f, 32f, 48f, 64f, 96f, 128f, 160f };

    readonly GlyphAtlas?[] atlases = new GlyphAtlas?[AtlasSizes.Length];
    readonly IGlyphRasterizer rasterizer;
    readonly float unitsToEm;

    public FontFace(string name, string fullPath, TrueTypeFile file, IGlyphRasterizer? rasterizer = null)
    {
        Name = name;
        FullPath = fullPath;
        File = file;
        this.rasterizer = rasterizer ?? RaylibGlyphRasterizer.Instance;
        unitsToEm = 1f / file.UnitsPerEm;
        Codepoints = new CodepointSet(file.HasGlyph, name);
    }

    public string Name { get; }
    public string FullPath { get; }
    public TrueTypeFile File { get; }
    public CodepointSet Codepoints { get; }

    public float Advance(int codepoint, float size) => File.Advance(codepoint) * unitsToEm * size;

    public float LineHeight(float size) => (File.Ascent - File.Descent + File.LineGap) * unitsToEm * size;

    public float Ascent(float size) => File.Ascent * unitsToEm * size;

    /// <summary>The atlas to draw a text of <paramref name="emPixels"/> from (made if needed).</summary>
    public GlyphAtlas AtlasFor(float emPixels)
    {
        int k = SizeIndex(emPixels);
        return atlases[k] ??= new GlyphAtlas(File, Codepoints, AtlasSizes[k], rasterizer);
    }

    /// <summary>Whether the atlas <see cref="AtlasFor"/> would give is made already.</summary>
    public bool HasAtlasFor(float emPixels) => atlases[SizeIndex(emPixels)] != null;

    static int SizeIndex(float emPixels)
    {
        for (int i = 0; i < AtlasSizes.Length; i++)
            if (emPixels <= AtlasSizes[i] * 1.04f) return i;
        return AtlasSizes.Length - 1;
    }

    /// <summary>Atlases up to this em size are cheap enough to make ahead (a few milliseconds, some 100 KB each).</summary>
    public const float AheadMaxSize = 32f;

    /// <summary>
    /// Makes the small atlases (up to <see cref="AheadMaxSize"/>) below the largest made so far that
    /// are not there yet, with all the face's characters: small print comes on later screens (the
    /// play screen after the menu), and making its atlas there would cost that frame the pages.
    /// The big ones are left to be made when used. Returns how many were made.
    /// </summary>
    public int MakeSmallerAtlases()
    {
        int largest = -1;
        for (int i = 0; i < atlases.Length; i++)
            if (atlases[i] != null) largest = i;
        int made = 0;
        for (int i = 0; i < largest && AtlasSizes[i] <= AheadMaxSize; i++)
        {
            if (atlases[i] != null) continue;
            var atlas = atlases[i] = new GlyphAtlas(File, Codepoints, AtlasSizes[i], rasterizer);
            atlas.Update();
            made++;
        }
        return made;
    }

    readonly Dictionary<(int Size, int HalfPixels), GlyphAtlas> outlines = new();

    /// <summary>
    /// The atlas of outlines for a text of <paramref name="emPixels"/> with an outline
    /// <paramref name="width"/> window pixels wide: the same size as <see cref="AtlasFor"/> picks, the
    /// glyphs grown by the width in that atlas's pixels, to the nearest half pixel.
    /// </summary>
    public GlyphAtlas OutlineAtlasFor(float emPixels, float width)
    {
        int k = AtlasSizes.Length - 1;
        for (int i = 0; i < AtlasSizes.Length; i++)
            if (emPixels <= AtlasSizes[i] * 1.04f) { k = i; break; }
        float radius = width * AtlasFor(emPixels).EmPixels / Math.Max(1e-3f, emPixels);
        int half = Math.Max(1, (int)MathF.Round(radius * 2f));
        return OutlineAtlas(k, half);
    }

    /// <summary>Most half pixels an outline atlas is grown by (a wider one is no outline of ours).</summary>
    public const int MaxOutlineHalfPixels = 64;

    /// <summary>
    /// The outline atlas of the size at <paramref name="sizeIndex"/> in <see cref="AtlasSizes"/>,
    /// its glyphs grown by <paramref name="halfPixels"/> half atlas pixels (made if needed).
    /// </summary>
    public GlyphAtlas OutlineAtlas(int sizeIndex, int halfPixels)
    {
        int k = Math.Clamp(sizeIndex, 0, AtlasSizes.Length - 1);
        int half = Math.Clamp(halfPixels, 1, MaxOutlineHalfPixels);
        if (!outlines.TryGetValue((k, half), out var atlas))
        {
            // Outlines are grown only for the letters shown, but the digits come along at once:
            // counters tick through them in play, and each new one would grow its glyph mid-flight.
            var characters = new CodepointSet(File.HasGlyph, Name, printableAscii: false);
            characters.AddText(OutlinedAhead);
            atlas = new GlyphAtlas(atlases[k] ??= new GlyphAtlas(File, Codepoints, AtlasSizes[k], rasterizer), half * 0.5f, characters);
            outlines[(k, half)] = atlas;
        }
        return atlas;
    }

    /// <summary>The outline atlases made so far, by size index and half pixels grown.</summary>
    public IEnumerable<(int SizeIndex, int HalfPixels, GlyphAtlas Atlas)> OutlineAtlases
    {
        get
        {
            foreach (var (key, atlas) in outlines) yield return (key.Size, key.HalfPixels, atlas);
        }
    }

    const string OutlinedAhead = "0123456789";

    /// <summary>The atlases made so far (null where a size was never used).</summary>
    public ReadOnlySpan<GlyphAtlas?> Atlases => atlases;

    public override string ToString() => Name;
}
