using System.Text;
using Haymaker.Engine;

namespace Haymaker.Desktop;

/// <summary>
/// The content files the game's start asked for up to its first frame, kept in the data folder
/// ("startup-resources.txt", one resource path a line), so the next start can read and parse them
/// on other cores while the window opens. The list is only a hint: it is read with care (a line
/// that is not a plain resource path, or a file too big to be one, is ignored), a path that no
/// longer exists is skipped, and whatever the game really asks for is what is kept next time.
/// </summary>
public static class StartupResources
{
    public const string FileName = "startup-resources.txt";
    /// <summary>More than the game ever loads before its first frame; a longer list is not ours.</summary>
    public const int MaxPaths = 512;
    const int MaxFileBytes = 64 * 1024;
    const int MaxPathLength = 200;

    /// <summary>The paths kept by the last start in <paramref name="dataDir"/>, those that look like resource paths; empty when there is no list.</summary>
    public static string[] Read(string dataDir)
    {
        string file = Path.Combine(dataDir, FileName);
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists || info.Length > MaxFileBytes) return Array.Empty<string>();
            var paths = new List<string>();
            int damaged = 0;
            foreach (var raw in File.ReadAllLines(file))
            {
                var line = raw.Trim();
                if (!IsPlainPath(line)) damaged += line.Length > 0 ? 1 : 0;
                else if (!paths.Contains(line)) paths.Add(line);
                if (paths.Count == MaxPaths) break;
            }
            if (damaged > 0) Log.Warning($"start-up: {damaged} line(s) of {file} are not resource paths and are skipped; the list is written anew after the first frame");
            return paths.ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            Log.Warning($"start-up: cannot read {file} ({e.Message}); the start loads its files in turn");
            return Array.Empty<string>();
        }
    }

    /// <summary>A relative resource path of letters, digits and a few signs, with no way up or out.</summary>
    public static bool IsPlainPath(string p)
    {
        if (p.Length == 0 || p.Length > MaxPathLength || p[0] == '/' || p[^1] == '/' || p.Contains("..", StringComparison.Ordinal) || p.Contains("//", StringComparison.Ordinal))
            return false;
        foreach (char c in p)
            if (!(char.IsAsciiLetterOrDigit(c) || c is '/' or '_' or '-' or '.' or ' ' or '(' or ')')) return false;
        return true;
    }

    /// <summary>Loads the listed resources that exist into the shared library (on a worker thread).</summary>
    public static void Preload(IReadOnlyList<string> paths)
    {
        var library = Resources.Shared;
        foreach (var p in paths)
            if (library.Exists(p)) library.Load(p);
    }

    /// <summary>Keeps <paramref name="requested"/> for the next start when it differs from <paramref name="before"/>; a folder that cannot take it is reported.</summary>
    public static void Remember(string dataDir, IReadOnlyList<string> requested, IReadOnlyList<string> before)
    {
        var keep = requested.Where(IsPlainPath).Distinct().Take(MaxPaths).ToArray();
        if (keep.SequenceEqual(before) && Holds(Path.Combine(dataDir, FileName), keep)) return;
        WriteList(dataDir, FileName, keep, "what the start loads", "the next start loads it all in turn");
    }

    /// <summary>Whether <paramref name="file"/> says just <paramref name="lines"/> (a damaged list is written again).</summary>
    internal static bool Holds(string file, IReadOnlyList<string> lines)
    {
        try
        {
            // no list of ours is near a megabyte: one that big is not read, only replaced
            return File.Exists(file) && new FileInfo(file).Length <= 1 << 20 && File.ReadAllLines(file).SequenceEqual(lines);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DecoderFallbackException)
        {
            return false;
        }
    }

    /// <summary>
    /// Writes a start-up list whole or not at all (through a file beside it, moved over the old);
    /// a folder that will not take it is reported, and the next start does without.
    /// </summary>
    internal static void WriteList(string dataDir, string fileName, IEnumerable<string> lines, string what, string otherwise)
    {
        string file = Path.Combine(dataDir, fileName);
        string temp = file + "." + Environment.ProcessId + ".tmp";
        try
        {
            File.WriteAllLines(temp, lines);
            File.Move(temp, file, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"start-up: cannot keep the list of {what} in {dataDir} ({e.Message}); {otherwise}");
            try { File.Delete(temp); }
            catch (Exception) { }
        }
    }
}
