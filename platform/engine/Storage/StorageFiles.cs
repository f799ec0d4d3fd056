namespace Haymaker.Engine;

/// <summary>
/// The few file operations saving needs, overridable so tests can make a write fail half way or a
/// rename never happen, as a crash or a full disk would.
/// </summary>
public class StorageFiles
{
    public static readonly StorageFiles Real = new();

    /// <summary>Opens a new file for writing, replacing one that is there.</summary>
    public virtual Stream Create(string path) =>
        new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 4096, FileOptions.None);

    /// <summary>Puts <paramref name="source"/> in place of <paramref name="destination"/> in one step.</summary>
    public virtual void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);

    public virtual void Delete(string path) => File.Delete(path);
}
