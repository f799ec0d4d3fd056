using System.Globalization;

namespace Haymaker.Game.Level;

/// <summary>
/// Reads the numbers out of level content names ("Level_3", "BigLevel_12(Clone)", "Reward_4"): the
/// second piece of the name split at "_", with a copy's "(Clone)" suffix removed.
/// </summary>
public static class LevelNames
{
    public const string CloneSuffix = "(Clone)";

    /// <summary>The number in <paramref name="name"/>; false when it has none (a content error the caller logs).</summary>
    public static bool TryNumber(string? name, out int number)
    {
        number = 0;
        if (string.IsNullOrEmpty(name)) return false;
        var parts = name.Split('_');
        if (parts.Length < 2) return false;
        var piece = parts[1];
        if (piece.EndsWith(CloneSuffix, StringComparison.Ordinal)) piece = piece[..^CloneSuffix.Length];
        return int.TryParse(piece, NumberStyles.None, CultureInfo.InvariantCulture, out number);
    }
}
