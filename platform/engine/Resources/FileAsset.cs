namespace Haymaker.Engine;

/// <summary>
/// A resource that is only a file to be opened by whoever plays or draws it (fonts, sounds, images):
/// the engine does not read it, the desktop opens <see cref="FullPath"/>.
/// </summary>
public sealed class FileAsset
{
    public FileAsset(string name, string path, string fullPath)
    {
        Name = name;
        Path = path;
        FullPath = fullPath;
    }

    /// <summary>The file name without its extension ("HaymakerIMPACT").</summary>
    public string Name { get; }

    /// <summary>The resource path ("Fonts/HaymakerIMPACT").</summary>
    public string Path { get; }

    /// <summary>The file on disk.</summary>
    public string FullPath { get; }

    /// <summary>The extension, lower case, with its dot (".ttf").</summary>
    public string Extension => System.IO.Path.GetExtension(FullPath).ToLowerInvariant();

    public byte[] ReadAllBytes() => File.ReadAllBytes(FullPath);

    public override string ToString() => Path;
}
