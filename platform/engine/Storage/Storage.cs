namespace Haymaker.Engine;

/// <summary>
/// The game's key-value store of texts: the active run's (<see cref="RunContext.Store"/>). The
/// program gives its run the store in its <see cref="DataFolder"/>; a run given none keeps its values
/// in memory, and its first save says so.
/// </summary>
public static class Storage
{
    /// <summary>The store of the run on this thread.</summary>
    public static KeyValueStore Default => RunContext.Require("the key-value store").Store;

    /// <summary>
    /// Opens the store in <paramref name="folder"/> (default: <see cref="DataFolder.Path"/>) and gives
    /// it to the active run, when there is one.
    /// </summary>
    public static KeyValueStore Open(string? folder = null)
    {
        var store = KeyValueStore.OpenFolder(folder ?? DataFolder.Path);
        var run = RunContext.Current;
        if (run != null) run.Store = store;
        return store;
    }

    public static string GetString(string key, string defaultValue = "") => Default.Get(key, defaultValue);
    public static void SetString(string key, string value) => Default.Set(key, value);
    public static bool HasKey(string key) => Default.Has(key);
    public static bool DeleteKey(string key) => Default.Delete(key);

    /// <summary>Writes the store if it changed; false when the write failed (logged).</summary>
    public static bool Save()
    {
        var run = RunContext.Require("the key-value store");
        var store = run.Store;
        if (!run.StoreGiven && !run.WarnedInMemory)
        {
            run.WarnedInMemory = true;
            Log.Warning("key-value store was never opened: values are kept in memory only");
        }
        return store.Save();
    }
}
