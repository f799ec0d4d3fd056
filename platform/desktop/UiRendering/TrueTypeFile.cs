/*
 * Turns the bytes of one font file into lookup tables once, so that later questions about
 * characters and widths touch only memory. Load reads the file and hands the bytes to Parse, which
 * finds the needed tables, checks them, fills the advances by glyph index and has ReadCmap build
 * the map from character to glyph. The private constructor is reached only at the end of Parse, so
 * an instance has at least one mapped character and one advance. Failures to read or parse come
 * back as null with a reason in the error argument.
 */
using System.Buffers.Binary;

namespace Haymaker.Desktop.UiRendering;

/// <summary>
/// What the UI needs from a TrueType/OpenType file without a GL context: which characters it has
/// (cmap formats 4 and 12), their advances (hmtx) and the line metrics (hhea), in font units. The
/// glyph rasteriser reads the same tables, so measured and drawn advances agree exactly.
/// </summary>
public sealed class TrueTypeFile
{
    /// <summary>
    /// Code point to glyph index. Add lets in only indices from 1 to below the font's glyph count,
    /// so a missing key means the font lacks the character.
    /// </summary>
    readonly Dictionary<int, int> glyphOf;
    /// <summary>
    /// Indexed by glyph, not by character; never empty, because Parse refuses a file with no long
    /// metrics.
    /// </summary>
    readonly ushort[] advances;

    TrueTypeFile(byte[] data, int unitsPerEm, int ascent, int descent, int lineGap, Dictionary<int, int> glyphOf, ushort[] advances)
    {
        // The array is kept, not copied, so it must not be changed after parsing.
        Data = data;
        UnitsPerEm = unitsPerEm;
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;
        this.glyphOf = glyphOf;
        this.advances = advances;
    }

    /// <summary>The whole file (the rasteriser reads from it).</summary>
    public byte[] Data { get; }

    public int UnitsPerEm { get; }
    /// <summary>hhea ascender, font units, positive up.</summary>
    public int Ascent { get; }
    /// <summary>hhea descender, font units, negative below the baseline.</summary>
    public int Descent { get; }
    public int LineGap { get; }

    /// <summary>Characters the file maps to a real glyph (not the missing-glyph box).</summary>
    public int CharacterCount => glyphOf.Count;

    public bool HasGlyph(int codepoint) => glyphOf.ContainsKey(codepoint);

    /// <summary>Advance in font units; 0 for a character the font lacks.</summary>
    public int Advance(int codepoint)
    {
        if (!glyphOf.TryGetValue(codepoint, out int g)) return 0;
        return advances[Math.Min(g, advances.Length - 1)];
    }

    public IEnumerable<int> Codepoints => glyphOf.Keys;

    public static TrueTypeFile? Load(string path, out string? error)
    {
        byte[] data;
        // Only the listed kinds of failure become an error text; other exceptions reach the
        // caller.
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot read '{path}': {e.Message}";
            return null;
        }
        return Parse(data, out error);
    }

    /// <summary>Reads a font file's bytes; null with a reason when they are no usable single font.</summary>
    public static TrueTypeFile? Parse(byte[] data, out string? error)
    {
        error = null;
        try
        {
            var s = data.AsSpan();
            if (s.Length < 12) { error = "too short to be a font file"; return null; }
            uint tag = U32(s, 0);
            if (tag == Tag("ttcf")) { error = "a font collection (.ttc): convert it to a single .ttf"; return null; }
            if (tag != 0x00010000 && tag != Tag("true") && tag != Tag("OTTO")) { error = "not a TrueType/OpenType file"; return null; }
            int numTables = U16(s, 4);
            // -1 marks a table not found yet. If a tag is listed twice, the later record wins.
            int head = -1, hhea = -1, hmtx = -1, cmap = -1, maxp = -1;
            for (int i = 0; i < numTables; i++)
            {
                int rec = 12 + i * 16;
                uint t = U32(s, rec);
                int off = (int)U32(s, rec + 8);
                int len = (int)U32(s, rec + 12);
                // An offset or length of 2^31 or more turns negative in the cast, and the sum is
                // taken as long so that it cannot wrap.
                if (off < 0 || len < 0 || (long)off + len > s.Length) { error = "a table runs past the end of the file"; return null; }
                if (t == Tag("head")) head = off;
                else if (t == Tag("hhea")) hhea = off;
                else if (t == Tag("hmtx")) hmtx = off;
                else if (t == Tag("cmap")) cmap = off;
                else if (t == Tag("maxp")) maxp = off;
            }
            if (head < 0 || hhea < 0 || hmtx < 0 || cmap < 0 || maxp < 0) { error = "a required table (head, hhea, hmtx, cmap, maxp) is missing"; return null; }

            int upem = U16(s, head + 18);
            if (upem <= 0) { error = "unitsPerEm is zero"; return null; }
            int ascent = I16(s, hhea + 4), descent = I16(s, hhea + 6), lineGap = I16(s, hhea + 8);
            int longMetrics = U16(s, hhea + 34);
            int numGlyphs = U16(s, maxp + 4);
            // The descent is normally negative, so 800 and -200 give a line height of 1000. With
            // zero long metrics the index below would be -1.
            if (longMetrics == 0 || ascent - descent <= 0) { error = "bad horizontal metrics"; return null; }
            var adv = new ushort[Math.Max(numGlyphs, longMetrics)];
            // An hmtx entry is 4 bytes, the advance first. Glyphs past the last long metric share
            // its advance: with 3 long metrics, glyph 7 reads entry 2, at byte 8.
            for (int g = 0; g < adv.Length; g++)
                adv[g] = U16(s, hmtx + Math.Min(g, longMetrics - 1) * 4);

            var map = ReadCmap(s, cmap, numGlyphs);
            if (map == null || map.Count == 0) { error = "no Unicode character map"; return null; }
            return new TrueTypeFile(data, upem, ascent, descent, lineGap, map, adv);
        }
        catch (ArgumentOutOfRangeException)
        {
            error = "the file is cut short or corrupt";
            return null;
        }
    }

    // Prefers a full-repertoire table (3,10 or 0,4+ format 12), else a BMP table (3,1 / 0,x format 4).
    static Dictionary<int, int>? ReadCmap(ReadOnlySpan<byte> s, int cmap, int numGlyphs)
    {
        int n = U16(s, cmap + 2);
        int best = -1, bestRank = -1;
        for (int i = 0; i < n; i++)
        {
            int rec = cmap + 4 + i * 8;
            int platform = U16(s, rec), encoding = U16(s, rec + 2);
            int off = cmap + (int)U32(s, rec + 4);
            int format = U16(s, off);
            int rank = (format, platform, encoding) switch
            {
                (12, 3, 10) or (12, 0, _) => 3,
                (4, 3, 1) => 2,
                (4, 0, _) => 1,
                _ => -1,
            };
            // Strictly greater, so the first of equally ranked tables stays, and an unsupported
            // one at -1 is never chosen.
            if (rank > bestRank) { bestRank = rank; best = off; }
        }
        if (best < 0) return null;
        var map = new Dictionary<int, int>();
        if (U16(s, best) == 12)
        {
            int groups = (int)U32(s, best + 12);
            for (int i = 0; i < groups; i++)
            {
                int g = best + 16 + i * 12;
                int start = (int)U32(s, g), end = (int)U32(s, g + 4), glyph = (int)U32(s, g + 8);
                if (end - start > 0x10FFFF) continue;
                // Glyphs run on with the characters: a group starting at 0x1F600 with glyph 500
                // gives 0x1F602 glyph 502.
                for (int c = start; c <= end; c++) Add(map, c, glyph + c - start, numGlyphs);
            }
            return map;
        }
        int segX2 = U16(s, best + 6);
        // Four parallel arrays of segX2 bytes each, with 2 bytes of padding after the first. For
        // segX2 = 4 they start at 14, 20, 24 and 28 from the table.
        int ends = best + 14, starts = ends + segX2 + 2, deltas = starts + segX2, ranges = deltas + segX2;
        for (int i = 0; i < segX2 / 2; i++)
        {
            int end = U16(s, ends + i * 2), start = U16(s, starts + i * 2);
            int delta = I16(s, deltas + i * 2), rangeOff = U16(s, ranges + i * 2);
            // 0xFFFF belongs to the closing segment and is no character.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                // The delta works modulo 65536: character 65 with delta -29 gives glyph 36.
                if (rangeOff == 0) glyph = (c + delta) & 0xFFFF;
                else
                {
                    // The range offset counts from its own position in the array: for segment 1,
                    // offset 4 and the third character, that is ranges + 2 + 4 + 4.
                    int at = ranges + i * 2 + rangeOff + (c - start) * 2;
                    glyph = U16(s, at);
                    // Zero means no glyph and must stay zero; adding the delta would turn it into
                    // a real index.
                    if (glyph != 0) glyph = (glyph + delta) & 0xFFFF;
                }
                Add(map, c, glyph, numGlyphs);
            }
        }
        return map;
    }

    static void Add(Dictionary<int, int> map, int c, int glyph, int numGlyphs)
    {
        // Glyph 0 is the missing-glyph box. A character mapped twice keeps the later glyph.
        if (glyph > 0 && glyph < numGlyphs) map[c] = glyph;
    }

    /// <summary>
    /// Packs the first letter into the top byte, to match a tag read big-endian by U32.
    /// </summary>
    static uint Tag(string t) => (uint)(t[0] << 24 | t[1] << 16 | t[2] << 8 | t[3]);
    /// <summary>
    /// Slice throws ArgumentOutOfRangeException when a read leaves the file, and Parse relies on
    /// that to report a truncated font.
    /// </summary>
    static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32BigEndian(s.Slice(at, 4));
    static ushort U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s.Slice(at, 2));
    static short I16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadInt16BigEndian(s.Slice(at, 2));
}
