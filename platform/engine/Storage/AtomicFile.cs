using System.Text;

namespace Haymaker.Engine;

/// <summary>
/// Writes a whole file so that a crash at any moment leaves either the old content or the new one:
/// the bytes go to a temporary file beside it, are flushed to the disk, and the temporary file is
/// then renamed over the old one.
/// </summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    /// <summary>Writes <paramref name="text"/> as UTF-8 (no byte order mark). Throws on failure; the old file is untouched then.</summary>
    public static void WriteAllText(string path, string text, StorageFiles? files = null) =>
        WriteAllBytes(path, new UTF8Encoding(false).GetBytes(text), files);

    public static void WriteAllBytes(string path, byte[] bytes, StorageFiles? files = null)
    {
        files ??= StorageFiles.Real;
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var temp = path + TempSuffix;
        try
        {
            bool synced = false;
            using (var s = files.Create(temp))
            {
                s.Write(bytes, 0, bytes.Length);
                if (s is FileStream fs)
                {
                    fs.Flush(flushToDisk: true);
                    synced = true;
                }
                else s.Flush();
            }
            files.Replace(temp, path);
            // The rename lives in the folder: flush it too, or a power cut may bring back the old name.
            if (synced && !string.IsNullOrEmpty(dir)) RegularFile.SyncFolder(dir);
        }
        catch
        {
            try { if (File.Exists(temp)) files.Delete(temp); }
            catch (Exception) { /* the next save overwrites it */ }
            throw;
        }
    }
}
