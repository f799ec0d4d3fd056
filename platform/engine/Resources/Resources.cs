namespace Haymaker.Engine;

/// <summary>
/// The game's loader of resources by path: the active run's <see cref="ResourceLibrary"/>
/// (<see cref="RunContext.Resources"/>), which is the process's content library (content folder
/// beside the program) unless the run was given another. Code that runs no scene (a tool preparing
/// content) loads from the process's. A test or tool can point it elsewhere with <see cref="SetRoot"/>.
/// </summary>
public static class Resources
{
    static readonly object gate = new();
    static ResourceLibrary? shared;
    /// <summary>The library the run on this thread loads from (the process's when there is no run).</summary>
    public static ResourceLibrary Library => RunContext.Current?.Resources ?? Shared;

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
}
