/*
 * Checks and converts single JSON values for the animation readers, so that a wrong kind of value
 * ends as one sort of exception. AnimationClip parses with Options, passes elements to the typed
 * readers with a text saying what each value is, and logs the resulting message behind Label.
 */
using System.Text.Json;

namespace Haymaker.Engine;

// Small readers for the animation JSON files; they throw FormatException with a readable message.
internal static class AnimJson
{
    internal static readonly JsonDocumentOptions Options = new()
    {
        AllowTrailingCommas = true,
        CommentHandling = JsonCommentHandling.Skip,
    };

    internal static string Label(string source, string kind) =>
        source.Length > 0 ? $"animation {kind} '{source}'" : $"animation {kind}";

    internal static float Float(JsonElement e, string what)
    {
        // The kind is tested first because TryGetSingle throws InvalidOperationException on
        // anything but a number. A literal too big for a float, such as 1e40, can be read as
        // infinity, which the finite check refuses.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetSingle(out float f) || !float.IsFinite(f))
            throw new FormatException($"'{what}' must be a number");
        return f;
    }

    internal static int Int(JsonElement e, string what)
    {
        // TryGetInt32 fails on a fraction or an overflow, so 3.5 and 3000000000 are both refused.
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt32(out int i))
            throw new FormatException($"'{what}' must be a whole number");
        return i;
    }

    internal static bool Bool(JsonElement e, string what)
    {
        if (e.ValueKind == JsonValueKind.True) return true;
        if (e.ValueKind == JsonValueKind.False) return false;
        throw new FormatException($"'{what}' must be true or false");
    }

    internal static string String(JsonElement e, string what)
    {
        // JSON null is a kind of its own and is refused here, so GetString below cannot give null.
        if (e.ValueKind != JsonValueKind.String) throw new FormatException($"'{what}' must be a string");
        return e.GetString()!;
    }

    /// <summary>Keys written as [time, v1, v2, ...] with between minValues and maxValues values.</summary>
    internal static List<(float Time, float[] Values, int Count)> Keys(JsonElement e, string what, int minValues, int maxValues)
    {
        if (e.ValueKind != JsonValueKind.Array) throw new FormatException($"{what}: keys must be an array of [time, values...]");
        var list = new List<(float, float[], int)>();
        int k = 0;
        foreach (var key in e.EnumerateArray())
        {
            if (key.ValueKind != JsonValueKind.Array)
                throw new FormatException($"{what}: key {k} must be an array [time, values...]");
            // The time is not counted: [0.5, 1, 2, 3] has n = 3, and an empty array has n = -1,
            // which fails the minimum.
            int n = key.GetArrayLength() - 1;
            if (n < minValues || n > maxValues)
                throw new FormatException(minValues == maxValues
                    ? $"{what}: key {k} needs a time and {minValues} values"
                    : $"{what}: key {k} needs a time and {minValues} to {maxValues} values");
            var values = new float[n];
            float time = 0;
            int i = 0;
            foreach (var x in key.EnumerateArray())
            {
                float f = Float(x, $"{what} key {k}");
                // The first number is the time; the others move down one place, so element 1 lands
                // in values[0].
                if (i == 0) time = f;
                else values[i - 1] = f;
                i++;
            }
            if (time < 0) throw new FormatException($"{what}: key {k} has a negative time");
            // Keys stay in file order; they are neither sorted nor checked for equal times here.
            list.Add((time, values, n));
            k++;
        }
        return list;
    }
}
