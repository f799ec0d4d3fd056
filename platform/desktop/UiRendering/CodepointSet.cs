using System.Text.Json;

namespace Haymaker.Desktop.UiRendering;

/// <summary>
/// The characters a font's glyph atlases hold: printable ASCII, every character of the translation
/// table, and whatever the UI has shown since. Characters the font file lacks are refused once with
/// a logged error (drawing them would show the missing-glyph box). <see cref="Version"/> moves only
/// when something new was added, so atlases rebuild once per batch of new characters.
/// </summary>
public sealed class CodepointSet
{
    readonly HashSet<int> members = new();
    readonly List<int> ordered = new();
    readonly HashSet<int> refused = new();
    readonly Func<int, bool>? available;
    readonly string fontName;

    /// <param name="available">Whether the font has a glyph for a character (null: take everything).</param>
    /// <param name="printableAscii">Start with the printable ASCII characters.</param>
    public CodepointSet(Func<int, bool>? available = null, string fontName = "font", bool printableAscii = true)
    {
        this.available = available;
        this.fontName = fontName;
        if (printableAscii)
            for (int c = 0x20; c <= 0x7E; c++) Add(c);
    }

    public int Count => ordered.Count;

    /// <summary>Bumped each time characters were added.</summary>
    public int Version { get; private set; }

    /// <summary>The characters in the order they were added.</summary>
    public IReadOnlyList<int> Codepoints => ordered;

    public bool Contains(int codepoint) => members.Contains(codepoint);

    /// <summary>Characters asked for that the font does not have.</summary>
    public IReadOnlyCollection<int> Missing => refused;

    /// <summary>Adds every drawable character of a text; returns how many were new.</summary>
    public int AddText(string? text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        int added = 0;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = text[i];
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                cp = char.ConvertToUtf32(text[i], text[i + 1]);
                i++;
            }
            if (Add(cp, text)) added++;
        }
        return added;
    }

    /// <summary>Adds one character; false when it was already there, is a control character or the font lacks it.</summary>
    public bool Add(int codepoint, string? context = null)
    {
        if (codepoint < 0x20 || (codepoint >= 0x7F && codepoint < 0xA0) || IsInvisibleFormat(codepoint)) return false;
        if (members.Contains(codepoint)) return false;
        if (available != null && !available(codepoint))
        {
            if (refused.Add(codepoint))
                Haymaker.Engine.Log.Error($"font '{fontName}' has no glyph for U+{codepoint:X4} '{char.ConvertFromUtf32(codepoint)}'"
                    + (context != null ? $" (in \"{context}\")" : "") + ": it is left out; add it to the font (tools/fonts/make-font-subset.sh)");
            return false;
        }
        members.Add(codepoint);
        ordered.Add(codepoint);
        Version++;
        return true;
    }

    // Zero-width marks a text may carry; they have no picture to draw.
    static bool IsInvisibleFormat(int cp) => cp is 0x200B or 0x200C or 0x200D or 0x2060 or 0xFEFF;

    /// <summary>
    /// Adds every character of every text in a JSON file (the translation table). A missing or
    /// malformed file is logged and adds nothing. Returns how many characters were new.
    /// </summary>
    public int AddJsonTexts(string path)
    {
        string json;
        try { json = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Haymaker.Engine.Log.Error($"fonts: cannot read the texts of '{path}': {e.Message}");
            return 0;
        }
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return AddStrings(doc.RootElement);
        }
        catch (JsonException e)
        {
            Haymaker.Engine.Log.Error($"fonts: '{path}' is not valid JSON ({e.Message}); its characters are loaded when first shown");
            return 0;
        }
    }

    int AddStrings(JsonElement e)
    {
        int n = 0;
        switch (e.ValueKind)
        {
            case JsonValueKind.String:
                n += AddText(e.GetString());
                break;
            case JsonValueKind.Array:
                foreach (var x in e.EnumerateArray()) n += AddStrings(x);
                break;
            case JsonValueKind.Object:
                foreach (var p in e.EnumerateObject()) n += AddStrings(p.Value);
                break;
        }
        return n;
    }
}
