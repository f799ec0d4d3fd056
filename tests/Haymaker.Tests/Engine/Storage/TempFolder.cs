/*
 * Makes a uniquely named folder under the system temp path on construction and deletes it with its
 * contents on Dispose, where an IOException is swallowed.
 */
namespace Haymaker.Tests.Engine;

/// <summary>A throwaway folder for stores and settings files.</summary>
sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "haymaker-data-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { }
    }
}
