namespace Haymaker.Engine;

/// <summary>Note names and numbers: MIDI numbering, middle C "C4" is 60, "A4" is 440 Hz.</summary>
public static class Note
{
    static readonly int[] Letters = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G

    /// <summary>
    /// "C4", "F#3", "Bb2", "A-1": a letter, any number of sharps (#) or flats (b), and an octave.
    /// Throws <see cref="FormatException"/> for anything else: recipes are code, a bad name is a bug.
    /// </summary>
    public static int Parse(string name)
    {
        if (TryParse(name, out int midi)) return midi;
        throw new FormatException($"not a note name: \"{name}\"");
    }

    public static bool TryParse(ReadOnlySpan<char> name, out int midi)
    {
        midi = 0;
        name = name.Trim();
        if (name.Length < 2) return false;
        char letter = char.ToUpperInvariant(name[0]);
        if (letter is < 'A' or > 'G') return false;
        int pc = Letters[letter - 'A'];
        int i = 1;
        for (; i < name.Length && name[i] is '#' or 'b'; i++) pc += name[i] == '#' ? 1 : -1;
        if (!int.TryParse(name[i..], System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int octave)) return false;
        midi = (octave + 1) * 12 + pc;
        return midi is >= 0 and <= 127;
    }

    public static float Frequency(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    public static float Frequency(string name) => Frequency(Parse(name));

    /// <summary>
    /// Notes of a chord on <paramref name="root"/>: "maj", "min", "7", "maj7", "min7", "sus2", "sus4",
    /// "dim", "aug", "5" (root and fifth), "6", "add9".
    /// </summary>
    public static int[] Chord(int root, string kind)
    {
        int[] steps = kind switch
        {
            "maj" or "" => new[] { 0, 4, 7 },
            "min" or "m" => new[] { 0, 3, 7 },
            "7" => new[] { 0, 4, 7, 10 },
            "maj7" => new[] { 0, 4, 7, 11 },
            "min7" or "m7" => new[] { 0, 3, 7, 10 },
            "sus2" => new[] { 0, 2, 7 },
            "sus4" => new[] { 0, 5, 7 },
            "dim" => new[] { 0, 3, 6 },
            "aug" => new[] { 0, 4, 8 },
            "5" => new[] { 0, 7 },
            "6" => new[] { 0, 4, 7, 9 },
            "add9" => new[] { 0, 4, 7, 14 },
            _ => throw new FormatException($"not a chord kind: \"{kind}\""),
        };
        for (int i = 0; i < steps.Length; i++) steps[i] += root;
        return steps;
    }
}
