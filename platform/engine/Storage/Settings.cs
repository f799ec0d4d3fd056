using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Haymaker.Engine;

/// <summary>
/// What a build or a user may change without touching code (advert switch, server addresses, SDK
/// keys, screen shake): one JSON object in "settings.json" in the <see cref="DataFolder"/>. Code
/// declares each setting with its default (<see cref="Define{T}"/>); a value comes from the command
/// line (--set key=value), else the file, else the default. The file is written with the defaults
/// when it is missing; keys nobody declared are kept and written back unchanged. A malformed file is
/// reported, the defaults are used, and the file is left for the user to mend (never written over).
/// </summary>
public sealed class Settings
{
    public const string FileName = "settings.json";

    static readonly JsonSerializerOptions writeOptions = new()
    {
        WriteIndented = true,
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    // Declarations are global: a setting is declared once in code, whichever settings are current.
    static readonly object definitionsGate = new();
    static readonly Dictionary<string, (Type Type, object? Default, object Setting)> definitions = new(StringComparer.Ordinal);
    static readonly List<string> definitionOrder = new();

    readonly object gate = new();
    readonly StorageFiles files;
    readonly JsonObject fileValues = new();
    readonly Dictionary<string, string> overrides = new(StringComparer.Ordinal);
    readonly Dictionary<string, object?> cache = new(StringComparer.Ordinal);
    string? blockedReason;

    Settings(string? filePath, StorageFiles? files)
    {
        FilePath = filePath == null ? null : Path.GetFullPath(filePath);
        this.files = files ?? StorageFiles.Real;
    }

    /// <summary>The settings file; null for settings kept in memory (tests, before the program opened the file).</summary>
    public string? FilePath { get; }

    // ---------------------------------------------------------------- declaring

    /// <summary>
    /// Declares a setting. Types: bool, int, long, float, double, string and enums (written by name).
    /// Declaring the same key again gives the same setting; a different type or default is a mistake
    /// in the code and throws.
    /// </summary>
    public static Setting<T> Define<T>(string key, T defaultValue, string description = "") =>
        Declare(new Setting<T>(key, defaultValue, description));

    /// <summary>
    /// Declares a setting its owner made beforehand (the owner does so at the run's start-up, before
    /// the settings file is opened, so that a new file lists it). Declaring one with the key of
    /// another gives the first, when type and default agree; else it throws.
    /// </summary>
    public static Setting<T> Declare<T>(Setting<T> setting)
    {
        ArgumentNullException.ThrowIfNull(setting);
        var key = setting.Key;
        lock (definitionsGate)
        {
            if (definitions.TryGetValue(key, out var d))
            {
                if (d.Type != typeof(T)) throw new InvalidOperationException($"setting '{key}' is declared as {d.Type.Name} and as {typeof(T).Name}");
                if (!Equals(d.Default, setting.Default)) throw new InvalidOperationException($"setting '{key}' is declared with the defaults {d.Default} and {setting.Default}");
                return (Setting<T>)d.Setting;
            }
            definitions[key] = (typeof(T), setting.Default, setting);
            definitionOrder.Add(key);
            return setting;
        }
    }

    /// <summary>Whether a setting with this key was declared.</summary>
    public static bool IsDeclared(string key)
    {
        lock (definitionsGate) return definitions.ContainsKey(key);
    }

    internal static bool IsSupported(Type t) =>
        t == typeof(bool) || t == typeof(int) || t == typeof(long) || t == typeof(float) || t == typeof(double) || t == typeof(string) || t.IsEnum;

    // ---------------------------------------------------------------- current

    /// <summary>The settings of the run on this thread (<see cref="RunContext.Settings"/>); setting gives the run others.</summary>
    public static Settings Current
    {
        get => RunContext.Require("the settings").Settings;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            RunContext.Require("the settings").Settings = value;
        }
    }

    // ---------------------------------------------------------------- opening

    /// <summary>Defaults only, with command-line overrides if given; nothing is written.</summary>
    public static Settings InMemory(IReadOnlyList<string>? commandLine = null)
    {
        var s = new Settings(null, null);
        if (commandLine != null) s.ApplyCommandLine(commandLine);
        return s;
    }

    /// <summary>The settings file in <paramref name="folder"/> (default: <see cref="DataFolder.Path"/>).</summary>
    public static Settings OpenFolder(string? folder = null, IReadOnlyList<string>? commandLine = null, StorageFiles? files = null) =>
        Open(Path.Combine(folder ?? DataFolder.Path, FileName), commandLine, files);

    /// <summary>
    /// Reads the settings file (writing it with the defaults declared so far when it is missing) and
    /// applies the command line's --set overrides. Use <see cref="ApplyCommandLine"/> to get the rest of the arguments.
    /// </summary>
    public static Settings Open(string filePath, IReadOnlyList<string>? commandLine = null, StorageFiles? files = null)
    {
        var s = new Settings(filePath, files);
        if (s.Read()) s.Save();
        if (commandLine != null) s.ApplyCommandLine(commandLine);
        return s;
    }

    // True when the file is missing and should be written.
    bool Read()
    {
        var path = FilePath!;
        string? text;
        try
        {
            if (!File.Exists(path) && !Directory.Exists(path)) return true;
            text = RegularFile.ReadAllText(path, RegularFile.TextLimit, out var refused);
            if (text == null)
            {
                blockedReason = "the file could not be read";
                Log.Error($"settings file {path} cannot be read ({refused}); using the defaults");
                return false;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            blockedReason = "the file could not be read";
            Log.Error($"settings file {path} could not be read ({e.Message}); using the defaults");
            return false;
        }
        try
        {
            var node = JsonNode.Parse(text);
            if (node is not JsonObject obj)
            {
                Malformed(path, "it is not a JSON object of key → value");
                return false;
            }
            foreach (var (k, v) in obj) fileValues[k] = v?.DeepClone();
        }
        catch (ArgumentException e)
        {
            // A key written twice: the reader refuses the whole object.
            Malformed(path, "a key is written more than once (" + e.Message + ")");
        }
        catch (JsonException e)
        {
            var msg = e.Message;
            int cut = msg.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut >= 0) msg = msg[..cut];
            Malformed(path, $"malformed JSON at line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}: {msg}");
        }
        return false;
    }

    void Malformed(string path, string problem)
    {
        fileValues.Clear();
        blockedReason = "the file is malformed; mend or delete it";
        Log.Error($"settings file {path}: {problem}; using the defaults");
    }

    /// <summary>
    /// Takes the overrides out of a command line ("--set key=value", repeatable) and returns the
    /// other arguments, in order, for the program's own flags.
    /// </summary>
    public List<string> ApplyCommandLine(IReadOnlyList<string> args)
    {
        var rest = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string? pair = null;
            if (args[i] == "--set")
            {
                if (i + 1 >= args.Count)
                {
                    Log.Error("--set needs key=value");
                    break;
                }
                pair = args[++i];
            }
            else if (args[i].StartsWith("--set=", StringComparison.Ordinal)) pair = args[i]["--set=".Length..];
            if (pair == null)
            {
                rest.Add(args[i]);
                continue;
            }
            int eq = pair.IndexOf('=');
            if (eq <= 0) Log.Error($"--set {pair}: expected key=value");
            else Override(pair[..eq], pair[(eq + 1)..]);
        }
        return rest;
    }

    /// <summary>Sets a value for this run only (not written to the file); a typed flag of the program can use it too.</summary>
    public void Override(string key, string valueText)
    {
        lock (gate)
        {
            overrides[key] = valueText;
            cache.Remove(key);
        }
    }

    // ---------------------------------------------------------------- values

    public T Get<T>(Setting<T> setting)
    {
        lock (gate)
        {
            if (cache.TryGetValue(setting.Key, out var v)) return (T)v!;
            var value = Resolve(setting.Key, typeof(T), setting.Default);
            cache[setting.Key] = value;
            return (T)value!;
        }
    }

    /// <summary>The value of a declared setting by key.</summary>
    public T Get<T>(string key) => Get(Declared<T>(key));

    /// <summary>Changes a value (dropping a command-line override of it); <see cref="Save"/> writes it.</summary>
    public void Set<T>(Setting<T> setting, T value)
    {
        ArgumentNullException.ThrowIfNull(value);
        lock (gate)
        {
            fileValues[setting.Key] = ToJson(value);
            overrides.Remove(setting.Key);
            cache[setting.Key] = value;
        }
    }

    public void Set<T>(string key, T value) => Set(Declared<T>(key), value);

    static Setting<T> Declared<T>(string key)
    {
        lock (definitionsGate)
        {
            if (!definitions.TryGetValue(key, out var d)) throw new KeyNotFoundException($"setting '{key}' is not declared");
            return d.Setting as Setting<T> ?? throw new InvalidOperationException($"setting '{key}' is a {d.Type.Name}, not a {typeof(T).Name}");
        }
    }

    object? Resolve(string key, Type type, object? defaultValue)
    {
        if (overrides.TryGetValue(key, out var text))
        {
            if (FromText(text, type, out var v, out var problem)) return v;
            Log.Error($"--set {key}={text}: {problem}; ignoring it");
        }
        if (fileValues.TryGetPropertyValue(key, out var node))
        {
            if (FromJson(node, type, out var v, out var problem)) return v;
            Log.Error($"settings file {FilePath}: '{key}': {problem}; using the default {Format(defaultValue)}");
        }
        return defaultValue;
    }

    // ---------------------------------------------------------------- saving

    /// <summary>
    /// Writes the file atomically: the keys it had (unknown ones unchanged) and every declared
    /// setting missing from it, with its default. False (logged) when it could not be written.
    /// </summary>
    public bool Save()
    {
        lock (gate)
        {
            if (FilePath == null) return true;
            if (blockedReason != null)
            {
                Log.Error($"settings file {FilePath}: not written, {blockedReason}");
                return false;
            }
            List<(string Key, object? Default)> declared = new();
            lock (definitionsGate)
                foreach (var k in definitionOrder) declared.Add((k, definitions[k].Default));
            foreach (var (k, d) in declared)
                if (!fileValues.ContainsKey(k)) fileValues[k] = ToJson(d);
            try
            {
                AtomicFile.WriteAllText(FilePath, fileValues.ToJsonString(writeOptions) + "\n", files);
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Error($"settings file {FilePath}: could not be written: {e.Message}");
                return false;
            }
        }
    }

    // ---------------------------------------------------------------- conversions

    static JsonNode? ToJson(object? v) => v switch
    {
        null => null,
        bool b => JsonValue.Create(b),
        int i => JsonValue.Create(i),
        long l => JsonValue.Create(l),
        float f => JsonValue.Create(f),
        double d => JsonValue.Create(d),
        string s => JsonValue.Create(s),
        Enum e => JsonValue.Create(e.ToString()),
        _ => throw new ArgumentException("unsupported setting value " + v.GetType().Name),
    };

    static bool FromJson(JsonNode? node, Type t, out object? value, out string? problem)
    {
        value = null;
        problem = null;
        if (node is JsonValue jv)
        {
            var kind = jv.GetValueKind();
            if (t == typeof(bool) && kind is JsonValueKind.True or JsonValueKind.False) { value = kind == JsonValueKind.True; return true; }
            if (t == typeof(string) && kind == JsonValueKind.String) { value = jv.GetValue<string>(); return true; }
            if (t.IsEnum && kind == JsonValueKind.String) return FromText(jv.GetValue<string>(), t, out value, out problem);
            if (kind == JsonValueKind.Number && t != typeof(bool) && t != typeof(string) && !t.IsEnum)
                return FromText(jv.ToJsonString(), t, out value, out problem);
        }
        problem = $"expected {Describe(t)}, got {(node == null ? "null" : node.ToJsonString())}";
        return false;
    }

    static bool FromText(string text, Type t, out object? value, out string? problem)
    {
        value = null;
        problem = null;
        var inv = CultureInfo.InvariantCulture;
        var s = text.Trim();
        if (t == typeof(string)) { value = text; return true; }
        if (t == typeof(bool))
        {
            switch (s.ToLowerInvariant())
            {
                case "true" or "1" or "yes" or "on": value = true; return true;
                case "false" or "0" or "no" or "off": value = false; return true;
            }
        }
        else if (t == typeof(int) && int.TryParse(s, NumberStyles.Integer, inv, out var i)) { value = i; return true; }
        else if (t == typeof(long) && long.TryParse(s, NumberStyles.Integer, inv, out var l)) { value = l; return true; }
        else if (t == typeof(float) && float.TryParse(s, NumberStyles.Float, inv, out var f) && float.IsFinite(f)) { value = f; return true; }
        else if (t == typeof(double) && double.TryParse(s, NumberStyles.Float, inv, out var d) && double.IsFinite(d)) { value = d; return true; }
        else if (t.IsEnum && s.Length > 0 && !char.IsAsciiDigit(s[0]) && s[0] != '-' && Enum.TryParse(t, s, true, out var e) && Enum.IsDefined(t, e!)) { value = e; return true; }
        problem = $"expected {Describe(t)}, got '{text}'";
        return false;
    }

    static string Describe(Type t) =>
        t == typeof(bool) ? "true or false" :
        t == typeof(int) || t == typeof(long) ? "a whole number" :
        t == typeof(float) || t == typeof(double) ? "a number" :
        t == typeof(string) ? "a text" :
        "one of " + string.Join(", ", Enum.GetNames(t));

    static string Format(object? v) => v is string s ? "\"" + s + "\"" : Convert.ToString(v, CultureInfo.InvariantCulture) ?? "null";
}
