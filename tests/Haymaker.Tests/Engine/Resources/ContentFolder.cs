using Haymaker.Engine;

namespace Haymaker.Tests.Engine;

/// <summary>A throwaway content folder with a library reading it.</summary>
sealed class ContentFolder : IDisposable
{
    public string Root { get; } = Path.Combine(Path.GetTempPath(), "haymaker-content-" + Guid.NewGuid().ToString("N"));
    public ResourceLibrary Library { get; }

    public ContentFolder()
    {
        Directory.CreateDirectory(Root);
        Library = new ResourceLibrary(Root);
    }

    /// <summary>Writes a file (path relative to the root, with its extension).</summary>
    public ContentFolder Add(string file, string text)
    {
        var full = Path.Combine(Root, file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
        return this;
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }
}
