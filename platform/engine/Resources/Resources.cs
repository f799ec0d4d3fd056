namespace Haymaker.Engine;

/// <summary>
/// The game's loader of resources by path, over one <see cref="ResourceLibrary"/> for the process
/// (content folder beside the program). A test or tool can point it elsewhere with
/// <see cref="SetRoot"/>, or give its own thread a library of its own with <see cref="Use"/>.
/// </summary>
public static class Resources
{
    static readonly object gate = new();
    static ResourceLibrary? shared;
    [ThreadStatic] static ResourceLibrary? local;

    /// <summary>The library this thread loads from.</summary>
    public static ResourceLibrary Library => local ?? Shared;

    /// <summary>The process-wide library.</summary>
    public static ResourceLibrary Shared
    {
        get
        {
            lock (gate) return shared ??= new ResourceLibrary();
        }
    }

    /// <summary>Loads from another content folder from now on (registrations stay).</summary>
    public static void SetRoot(string path) => Library.Root = path;

    /// <summary>Makes this thread load from <paramref name="library"/> until the result is disposed.</summary>
    public static IDisposable Use(ResourceLibrary library)
    {
        var before = local;
        local = library;
        return new Restore(before);
    }

    public static object? Load(string path) => Library.Load(path);
    public static T? Load<T>(string path) where T : class => Library.Load<T>(path);
    public static bool Exists(string path) => Library.Exists(path);
    public static List<T> LoadAll<T>(string folder) where T : class => Library.LoadAll<T>(folder);
    public static List<(string Name, T Asset)> LoadAllNamed<T>(string folder) where T : class => Library.LoadAllNamed<T>(folder);
    public static List<string> LoadAllNames(string folder) => Library.LoadAllNames(folder);
    public static void Register(string path, object asset) => Library.Register(path, asset);
    public static bool Unregister(string path) => Library.Unregister(path);
    public static void RegisterFactory(string pathOrFolder, Func<string, object?> factory) => Library.RegisterFactory(pathOrFolder, factory);
    public static void RegisterFileKind(string extension, Func<FileAsset, object?> load) => Library.RegisterFileKind(extension, load);

    sealed class Restore(ResourceLibrary? before) : IDisposable
    {
        bool done;
        public void Dispose()
        {
            if (done) return;
            done = true;
            local = before;
        }
    }
}
