using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Haymaker.Engine;

/// <summary>
/// Texts kept by key across runs (the saved profile lives under "Data"). Changes stay in memory
/// until <see cref="Save"/>, which rewrites the one backing file atomically (see <see cref="AtomicFile"/>).
/// The file is a UTF-8 JSON object of key → text. A file that cannot be read as one is moved aside
/// under a dated name, reported, and the store starts empty; it is never written over.
/// </summary>
public sealed class KeyValueStore
{
    public const string DefaultFileName = "store.json";

    static readonly JsonWriterOptions writerOptions = new()
    {
        Indented = true,
        // Write texts as they are (the profile holds Chinese), escaping only what JSON must.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    readonly Dictionary<string, string> values = new(StringComparer.Ordinal);
    readonly StorageFiles files;
    readonly object gate = new();
    string? blockedReason;

    KeyValueStore(string? filePath, StorageFiles? files)
    {
        FilePath = filePath == null ? null : Path.GetFullPath(filePath);
        this.files = files ?? StorageFiles.Real;
    }

    /// <summary>The backing file; null for a store kept only in memory.</summary>
    public string? FilePath { get; }

    /// <summary>Changed since it was read or last saved.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Why the last <see cref="Save"/> did not write; null after one that did.</summary>
    public string? LastSaveProblem { get; private set; }

    /// <summary>Where a corrupt file was moved to when this store was opened; null when it was not.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>A store with no file (tests, or before the program opened the real one).</summary>
    public static KeyValueStore InMemory() => new(null, null);

    /// <summary>Opens the store in <paramref name="folder"/> (its <see cref="DefaultFileName"/>).</summary>
    public static KeyValueStore OpenFolder(string folder, StorageFiles? files = null) =>
        Open(Path.Combine(folder, DefaultFileName), files);

    /// <summary>Reads the store file; a missing file is an empty store, a corrupt one is moved aside.</summary>
    public static KeyValueStore Open(string filePath, StorageFiles? files = null)
    {
        var store = new KeyValueStore(filePath, files);
        store.Read();
        return store;
    }

    /// <summary>A store read from the bytes its file would hold, kept in memory; null (and why) when they are no store.</summary>
    internal static KeyValueStore? FromBytes(byte[] bytes, out string? problem)
    {
        var store = new KeyValueStore(null, null);
        problem = store.Parse(bytes);
        return problem == null ? store : null;
    }

    /// <summary>The bytes <see cref="Save"/> would write.</summary>
    internal byte[] ToBytes()
    {
        lock (gate) return Serialize();
    }

    public string? Get(string key)
    {
        lock (gate) return values.TryGetValue(key, out var v) ? v : null;
    }

    public string Get(string key, string defaultValue) => Get(key) ?? defaultValue;

    public bool Has(string key)
    {
        lock (gate) return values.ContainsKey(key);
    }

    public void Set(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            if (values.TryGetValue(key, out var old) && old == value) return;
            values[key] = value;
            IsDirty = true;
        }
    }

    public bool Delete(string key)
    {
        lock (gate)
        {
            if (!values.Remove(key)) return false;
            IsDirty = true;
            return true;
        }
    }

    public void DeleteAll()
    {
        lock (gate)
        {
            if (values.Count == 0) return;
            values.Clear();
            IsDirty = true;
        }
    }

    /// <summary>Keys in ordinal order.</summary>
    public List<string> Keys
    {
        get
        {
            lock (gate)
            {
                var keys = new List<string>(values.Keys);
                keys.Sort(StringComparer.Ordinal);
                return keys;
            }
        }
    }

    /// <summary>
    /// Writes the store if it changed. True when what is in memory is now on disk; false (and an
    /// error line) when the write failed, in which case the file keeps its previous content.
    /// </summary>
    public bool Save()
    {
        lock (gate)
        {
            if (FilePath == null || !IsDirty) return true;
            // Whatever the log switch says: unsaved progress is worth a line.
            if (blockedReason != null)
            {
                LastSaveProblem = blockedReason;
                Log.Always(LogLevel.Error, $"key-value store {FilePath}: not saved, {blockedReason}");
                return false;
            }
            try
            {
                AtomicFile.WriteAllBytes(FilePath, Serialize(), files);
                IsDirty = false;
                LastSaveProblem = null;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                LastSaveProblem = e.Message;
                Log.Always(LogLevel.Error, $"key-value store {FilePath}: save failed, the file keeps its previous content: {e.Message}");
                return false;
            }
        }
    }

    byte[] Serialize()
    {
        var keys = new List<string>(values.Keys);
        keys.Sort(StringComparer.Ordinal);
        using var ms = new MemoryStream();
        using (var w = new Utf8JsonWriter(ms, writerOptions))
        {
            w.WriteStartObject();
            foreach (var k in keys) w.WriteString(k, values[k]);
            w.WriteEndObject();
        }
        ms.WriteByte((byte)'\n');
        return ms.ToArray();
    }

    void Read()
    {
        var path = FilePath!;
        byte[]? bytes;
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path)) return;
            bytes = RegularFile.ReadAllBytes(path, RegularFile.StoreLimit, out var refused);
            if (bytes == null)
            {
                // Not ours to move or write over (a pipe, a device, a folder, something huge).
                blockedReason = "its file cannot be read: " + refused;
                Log.Error($"key-value store {path} cannot be read ({refused}); starting empty and not saving over it");
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Unreadable is not the same as corrupt: keep it, and do not write over it.
            blockedReason = "its file could not be read: " + e.Message;
            Log.Error($"key-value store {path} could not be read ({e.Message}); starting empty and not saving over it");
            return;
        }
        var problem = Parse(bytes);
        if (problem == null) return;
        values.Clear();
        MoveAside(path, problem);
    }

    // Null when the bytes were a store; otherwise what is wrong with them.
    string? Parse(byte[] bytes)
    {
        if (bytes.Length == 0) return "the file is empty";
        try
        {
            var span = bytes.AsMemory();
            if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) span = span[3..];
            using var doc = JsonDocument.Parse(span);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "it is not a JSON object";
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind != JsonValueKind.String) return $"the value of '{p.Name}' is not a text";
                values[p.Name] = p.Value.GetString()!;
            }
            return null;
        }
        catch (JsonException e)
        {
            return $"malformed JSON at line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}";
        }
        catch (DecoderFallbackException)
        {
            return "it is not UTF-8 text";
        }
        catch (InvalidOperationException)
        {
            // A text that is not valid UTF-8 inside, or an escaped half of a surrogate pair: the
            // document parses, reading the string does not.
            return "a text in it is not valid UTF-8 or holds a lone surrogate escape";
        }
    }

    void MoveAside(string path, string problem)
    {
        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var aside = path + ".corrupt-" + stamp;
        for (int i = 2; File.Exists(aside); i++) aside = path + ".corrupt-" + stamp + "-" + i;
        try
        {
            File.Move(path, aside);
            MovedAsidePath = aside;
            Log.Error($"key-value store {path} is corrupt ({problem}); moved it to {aside} and starting empty");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            blockedReason = "its corrupt file could not be moved aside";
            Log.Error($"key-value store {path} is corrupt ({problem}) and could not be moved aside ({e.Message}); starting empty and not saving over it");
        }
    }
}
