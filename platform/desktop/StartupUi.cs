using System.Globalization;
using System.Text;
using Haymaker.Desktop.UiRendering;
using Haymaker.Engine;

namespace Haymaker.Desktop;

/// <summary>
/// What the UI's first frame made, kept in the data folder ("startup-ui.txt") so the next start does
/// it on other cores while the window opens: the game font's glyph atlases (rasterised and grown
/// there, not in the frame) and the raster cache's files the frame's sprites came from (read and
/// checked there). A line is "atlas SIZE" (an em size of <see cref="FontFace.AtlasSizes"/>),
/// "outline SIZE HALF CP CP ..." (the outline atlas grown by HALF half pixels, its characters in
/// hex) or "raster NAME" (a file of the raster cache). Like the start-up list it is only a hint: a
/// line that does not read as one is skipped, and what the first frame really made is kept next
/// time. The atlases come out the same whichever thread makes them and in whatever order their
/// characters come, and a raster read ahead is checked as one read in the frame, so the picture
/// does not change.
/// </summary>
public static class StartupUi
{
    public const string FileName = "startup-ui.txt";
    const int MaxFileBytes = 256 * 1024;
    const int MaxLines = 64;
    /// <summary>More pictures than any first screen shows.</summary>
    const int MaxRasters = 256;
    /// <summary>Far more characters than an outlined first screen shows; a longer line is not ours.</summary>
    const int MaxOutlined = 4096;

    /// <summary>One atlas to make: its size index and, for an outline atlas, its growth and characters.</summary>
    public readonly record struct Wish(int SizeIndex, int HalfPixels, int[] Characters)
    {
        public bool IsOutline => HalfPixels > 0;
    }

    /// <summary>The atlases kept by the last start in <paramref name="dataDir"/>; empty when there is no list.</summary>
    public static List<Wish> Read(string dataDir) => Read(dataDir, null);

    /// <summary>The atlases kept by the last start, and into <paramref name="rasters"/> the raster files.</summary>
    public static List<Wish> Read(string dataDir, List<string>? rasters)
    {
        var wishes = new List<Wish>();
        string file = Path.Combine(dataDir, FileName);
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists || info.Length > MaxFileBytes) return wishes;
            int damaged = 0;
            foreach (var line in File.ReadAllLines(file))
            {
                if (line.StartsWith("raster ", StringComparison.Ordinal))
                {
                    string name = line[7..].Trim();
                    if (!RasterCache.IsFileName(name)) damaged++;
                    else if (rasters != null && rasters.Count < MaxRasters) rasters.Add(name);
                }
                else if (Parse(line) is { } wish)
                {
                    if (wishes.Count < MaxLines) wishes.Add(wish);
                }
                else if (line.Length > 0) damaged++;
            }
            if (damaged > 0) Log.Warning($"start-up: {damaged} line(s) of {file} do not read as an atlas or a raster and are skipped; the list is written anew after the first frame");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            Log.Warning($"start-up: cannot read {file} ({e.Message}); the first frame makes its UI itself");
            wishes.Clear();
            rasters?.Clear();
        }
        return wishes;
    }

    /// <summary>One line of the list, or null when it is not one.</summary>
    public static Wish? Parse(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length < 2 || !TryInt(parts[1], out int size)) return null;
        int k = Array.IndexOf(FontFace.AtlasSizes, (float)size);
        if (k < 0) return null;
        if (parts[0] == "atlas" && parts.Length == 2) return new Wish(k, 0, Array.Empty<int>());
        if (parts[0] != "outline" || parts.Length < 3 || parts.Length - 3 > MaxOutlined) return null;
        if (!TryInt(parts[2], out int half) || half < 1 || half > FontFace.MaxOutlineHalfPixels) return null;
        var cps = new int[parts.Length - 3];
        for (int i = 0; i < cps.Length; i++)
        {
            if (!int.TryParse(parts[i + 3], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out int cp) || cp < 0x20 || cp > 0x10FFFF) return null;
            cps[i] = cp;
        }
        return new Wish(k, half, cps);
    }

    static bool TryInt(string s, out int v) => int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out v);

    /// <summary>Makes the wished atlases of the game font (on a worker thread, before anyone draws).</summary>
    public static void Make(FontLibrary fonts, IReadOnlyList<Wish> wishes)
    {
        var face = fonts.GameFont;
        if (face == null) return;
        // The plain atlases first: the outlines are grown from their glyphs.
        foreach (var w in wishes)
            if (!w.IsOutline) face.AtlasFor(FontFace.AtlasSizes[w.SizeIndex]).Update();
        foreach (var w in wishes)
        {
            if (!w.IsOutline) continue;
            var grown = face.OutlineAtlas(w.SizeIndex, w.HalfPixels);
            // Only characters the face's own set holds can be grown (the source has no others yet).
            foreach (int cp in w.Characters)
                if (face.Codepoints.Contains(cp)) grown.Set.Add(cp);
            grown.Update();
        }
    }

    /// <summary>The lines describing the game font's atlases as they are now.</summary>
    public static List<string> Describe(FontLibrary fonts)
    {
        var lines = new List<string>();
        var face = fonts.GameFont;
        if (face == null) return lines;
        var atlases = face.Atlases;
        for (int k = 0; k < atlases.Length; k++)
            if (atlases[k] != null) lines.Add("atlas " + ((int)FontFace.AtlasSizes[k]).ToString(CultureInfo.InvariantCulture));
        var outlined = face.OutlineAtlases.ToList();
        outlined.Sort(static (a, b) => a.SizeIndex != b.SizeIndex ? a.SizeIndex.CompareTo(b.SizeIndex) : a.HalfPixels.CompareTo(b.HalfPixels));
        foreach (var (k, half, atlas) in outlined)
        {
            var sb = new StringBuilder();
            sb.Append("outline ").Append((int)FontFace.AtlasSizes[k]).Append(' ').Append(half);
            foreach (int cp in atlas.Set.Codepoints.Take(MaxOutlined)) sb.Append(' ').Append(cp.ToString("X", CultureInfo.InvariantCulture));
            lines.Add(sb.ToString());
        }
        return lines;
    }

    /// <summary>
    /// Keeps the atlases made now and the raster files <paramref name="rasters"/> (null: none) for the
    /// next start when they differ from the file's; a folder that cannot take it is reported.
    /// </summary>
    public static void Remember(string dataDir, FontLibrary fonts, IEnumerable<string>? rasters = null)
    {
        var lines = Describe(fonts);
        if (rasters != null)
            foreach (var name in rasters.Where(RasterCache.IsFileName).Take(MaxRasters)) lines.Add("raster " + name);
        string file = Path.Combine(dataDir, FileName);
        if (StartupResources.Holds(file, lines)) return;
        StartupResources.WriteList(dataDir, FileName, lines, "what the first frame's UI made", "the next start makes them in its first frame");
    }
}
