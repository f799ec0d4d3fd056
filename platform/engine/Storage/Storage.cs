namespace Haymaker.Engine;

/// <summary>
/// The game's key-value store of texts. The program opens the real one at start
/// (<see cref="Open"/>, in <see cref="DataFolder"/>); until then values are kept in memory only and
/// the first save says so. Tests give their thread a store of their own with <see cref="Use"/>.
/// </summary>
public static class Storage
{
    static readonly object gate = new();
    static KeyValueStore shared = KeyValueStore.InMemory();
    static bool opened;
    static bool warned;
    [ThreadStatic] static KeyValueStore? local;

    /// <summary>The store this thread uses.</summary>
    public static KeyValueStore Default => local ?? Shared;

    static KeyValueStore Shared
    {
        get { lock (gate) return shared; }
    }

    /// <summary>Opens the process-wide store in <paramref name="folder"/> (default: <see cref="DataFolder.Path"/>).</summary>
    public static KeyValueStore Open(string? folder = null)
    {
        var store = KeyValueStore.OpenFolder(folder ?? DataFolder.Path);
        lock (gate)
        {
            shared = store;
            opened = true;
        }
        return store;
    }

    /// <summary>Makes this thread use <paramref name="store"/> until the result is disposed.</summary>
    public static IDisposable Use(KeyValueStore store)
    {
        var before = local;
        local = store;
        return new Restore(before);
    }

    public static string GetString(string key, string defaultValue = "") => Default.Get(key, defaultValue);
    public static void SetString(string key, string value) => Default.Set(key, value);
    public static bool HasKey(string key) => Default.Has(key);
    public static bool DeleteKey(string key) => Default.Delete(key);

    /// <summary>Writes the store if it changed; false when the write failed (logged).</summary>
    public static bool Save()
    {
        var store = Default;
        if (local == null && store.FilePath == null)
        {
            bool tell;
            lock (gate)
            {
                tell = !opened && !warned;
                warned = true;
            }
            if (tell) Log.Warning("key-value store was never opened: values are kept in memory only");
        }
        return store.Save();
    }

    sealed class Restore(KeyValueStore? before) : IDisposable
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
