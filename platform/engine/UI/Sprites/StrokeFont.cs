namespace Haymaker.Engine.UI;

/// <summary>
/// Chunky capital letters drawn as strokes on a small grid (6 units tall, y down), for the cheer
/// word pictures: they need no font file, so they rasterise the same everywhere.
/// </summary>
internal static class StrokeFont
{
    public const float Height = 6f;

    // Letter: width in grid units and its strokes.
    static readonly Dictionary<char, (float Width, float[][] Strokes)> glyphs = new()
    {
        ['A'] = (4, new[] { new float[] { 0, 6, 2, 0, 4, 6 }, new float[] { 0.8f, 4, 3.2f, 4 } }),
        ['C'] = (4, new[] { new float[] { 4, 1, 3, 0, 1, 0, 0, 1.5f, 0, 4.5f, 1, 6, 3, 6, 4, 5 } }),
        ['E'] = (3.6f, new[] { new float[] { 3.6f, 0, 0, 0, 0, 6, 3.6f, 6 }, new float[] { 0, 3, 3, 3 } }),
        ['F'] = (3.6f, new[] { new float[] { 3.6f, 0, 0, 0, 0, 6 }, new float[] { 0, 3, 3, 3 } }),
        ['G'] = (4, new[] { new float[] { 4, 1, 3, 0, 1, 0, 0, 1.5f, 0, 4.5f, 1, 6, 3, 6, 4, 5, 4, 3.4f, 2.2f, 3.4f } }),
        ['I'] = (0, new[] { new float[] { 0, 0, 0, 6 } }),
        ['K'] = (4, new[] { new float[] { 0, 0, 0, 6 }, new float[] { 4, 0, 0, 3.6f }, new float[] { 1.4f, 2.6f, 4, 6 } }),
        ['L'] = (3.6f, new[] { new float[] { 0, 0, 0, 6, 3.6f, 6 } }),
        ['M'] = (5, new[] { new float[] { 0, 6, 0, 0, 2.5f, 3.4f, 5, 0, 5, 6 } }),
        ['N'] = (4, new[] { new float[] { 0, 6, 0, 0, 4, 6, 4, 0 } }),
        ['O'] = (4, new[] { new float[] { 1, 0, 3, 0, 4, 1.5f, 4, 4.5f, 3, 6, 1, 6, 0, 4.5f, 0, 1.5f, 1, 0 } }),
        ['P'] = (4, new[] { new float[] { 0, 6, 0, 0, 3, 0, 4, 1, 4, 2, 3, 3, 0, 3 } }),
        ['R'] = (4, new[] { new float[] { 0, 6, 0, 0, 3, 0, 4, 1, 4, 2, 3, 3, 0, 3 }, new float[] { 2, 3, 4, 6 } }),
        ['S'] = (4, new[] { new float[] { 4, 1, 3, 0, 1, 0, 0, 1, 0, 2, 1, 3, 3, 3, 4, 4, 4, 5, 3, 6, 1, 6, 0, 5 } }),
        ['T'] = (4, new[] { new float[] { 0, 0, 4, 0 }, new float[] { 2, 0, 2, 6 } }),
        ['U'] = (4, new[] { new float[] { 0, 0, 0, 4.5f, 1, 6, 3, 6, 4, 4.5f, 4, 0 } }),
        ['W'] = (5.4f, new[] { new float[] { 0, 0, 1.3f, 6, 2.7f, 2.4f, 4.1f, 6, 5.4f, 0 } }),
        ['Y'] = (4, new[] { new float[] { 0, 0, 2, 3 }, new float[] { 4, 0, 2, 3, 2, 6 } }),
        ['!'] = (0, new[] { new float[] { 0, 0, 0, 3.8f }, new float[] { 0, 5.9f } }),
    };

    /// <summary>Width of a word in grid units with <paramref name="gap"/> between letters.</summary>
    public static float Measure(string word, float gap)
    {
        float w = 0;
        for (int i = 0; i < word.Length; i++)
        {
            if (!glyphs.TryGetValue(word[i], out var g)) { w += 2; continue; }
            w += g.Width + (i + 1 < word.Length ? gap : 0);
        }
        return w;
    }

    /// <summary>The strokes of a word, placed at (x, y) (top-left) and scaled, slanted by <paramref name="shear"/>.</summary>
    public static List<float[]> Layout(string word, float x, float y, float scale, float gap, float shear)
    {
        var result = new List<float[]>();
        float pen = 0;
        foreach (char ch in word)
        {
            if (!glyphs.TryGetValue(ch, out var g)) { pen += 2 + gap; continue; }
            foreach (var s in g.Strokes)
            {
                var moved = new float[s.Length];
                for (int i = 0; i + 1 < s.Length; i += 2)
                {
                    float gx = s[i] + pen, gy = s[i + 1];
                    // Slant about the baseline so letters lean forward.
                    moved[i] = x + scale * (gx + shear * (Height - gy));
                    moved[i + 1] = y + scale * gy;
                }
                result.Add(moved);
            }
            pen += g.Width + gap;
        }
        return result;
    }
}
