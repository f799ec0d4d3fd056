using System.Text.Json;

namespace Haymaker.Engine;

/// <summary>
/// Resources addressed by path without extension ("Prefabs/Level/BigLevel_3", "Configs/Skin"), read
/// from a content folder or made by code. What a file becomes depends on its extension:
/// <list type="bullet">
/// <item>*.prefab.json: a detached template <see cref="Node"/> (copy it with Instantiate)</item>
/// <item>*.mat.json: a <see cref="Material"/></item>
/// <item>*.json, *.txt: a <see cref="TextAsset"/>; <c>Load&lt;T&gt;</c> of a JSON one with a data type reads it into a T</item>
/// <item>anything else (fonts, sounds, images): a <see cref="FileAsset"/>, unless a file kind is registered for it</item>
/// </list>
/// *.md files (notes for people) and hidden files are not resources. Registered assets and factories
/// come before files, so code can stand in for content without callers noticing. Loads are cached;
/// a failed load is logged as an error and yields null. Safe to use from several threads.
/// </summary>
public sealed class ResourceLibrary
{
    public const string PrefabExtension = ".prefab.json";
    public const string MaterialExtension = ".mat.json";

    static readonly JsonDocumentOptions jsonOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    readonly object gate = new();
    string root;
    readonly Dictionary<string, object> registered = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<string, object?>> factories = new(StringComparer.Ordinal);
    readonly Dictionary<string, Func<FileAsset, object?>> fileKinds = new(StringComparer.Ordinal);
    readonly Dictionary<string, object> cache = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> fileOf = new(StringComparer.Ordinal);
    readonly Dictionary<(string, Type), object> dataCache = new();
    readonly Dictionary<string, FolderIndex?> folders = new(StringComparer.Ordinal);
    readonly List<string> loadingPrefabs = new();

    enum Outcome { Found, NotFound, Failed }

    sealed class FolderIndex
    {
        public readonly Dictionary<string, List<string>> Files = new(StringComparer.Ordinal);
    }

    /// <param name="root">The content folder; null for <see cref="DefaultRoot"/>.</param>
    public ResourceLibrary(string? root = null)
    {
        this.root = System.IO.Path.GetFullPath(root ?? DefaultRoot);
    }

    /// <summary>The "content" folder beside the running program.</summary>
    public static string DefaultRoot => System.IO.Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The content folder. Changing it drops what was loaded from files; registrations stay.</summary>
    public string Root
    {
        get { lock (gate) return root; }
        set
        {
            lock (gate)
            {
                root = System.IO.Path.GetFullPath(value);
                DropFileCaches();
            }
        }
    }

    // ---------------------------------------------------------------- loading

    // The content files this thread asked for while a recording is open, first request first.
    [ThreadStatic] static List<ICollection<string>>? recordings;

    /// <summary>
    /// Notes every content file this thread loads or finds already loaded, by resource path, into
    /// <paramref name="into"/> until disposed (the program remembers what its start needs this way).
    /// Other threads' loads are not noted.
    /// </summary>
    public static IDisposable RecordFileRequests(ICollection<string> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        (recordings ??= new()).Add(into);
        return new Recording(into);
    }

    sealed class Recording(ICollection<string> into) : IDisposable
    {
        public void Dispose() => recordings?.Remove(into);
    }

    // Called with the gate held.
    void NoteRequest(string norm)
    {
        var rs = recordings;
        if (rs == null || rs.Count == 0 || !fileOf.ContainsKey(norm)) return;
        foreach (var r in rs)
            if (!r.Contains(norm)) r.Add(norm);
    }

    /// <summary>The resource at <paramref name="path"/>, or null (logged) when there is none or it is broken.</summary>
    public object? Load(string path)
    {
        var o = Resolve(path, out var asset, out var problem);
        if (o == Outcome.NotFound) Log.Error(problem!);
        return asset;
    }

    /// <summary>
    /// The resource as a <typeparamref name="T"/>, or null (logged). A JSON text resource loaded as a
    /// data type (a table holder, a record) is read into a new T whose fields are named by the JSON
    /// keys; unknown keys and values of the wrong shape are errors.
    /// </summary>
    public T? Load<T>(string path) where T : class
    {
        var asset = LoadFor(path, typeof(T), out var problem, out var logged);
        if (asset == null && !logged) Log.Error(problem!);
        return (T?)asset;
    }

    /// <summary>Whether a resource exists at the path (a file's presence is enough; it is not read).</summary>
    public bool Exists(string path)
    {
        if (!Normalize(path, out var norm, out _)) return false;
        lock (gate)
        {
            if (registered.ContainsKey(norm) || cache.ContainsKey(norm)) return true;
            if (FindFactory(norm) is { } f)
            {
                try
                {
                    if (f(norm) is { } made) { cache[norm] = made; return true; }
                }
                catch (Exception e)
                {
                    // Exists answers no, but the broken factory is worth a line: Load would say the same.
                    Log.Error($"resource {norm}: its factory failed: {e.GetType().Name}: {e.Message}");
                    return false;
                }
            }
            return FindFile(norm, out _) != null;
        }
    }

    // Loads for a caller that reports the problem itself (a prefab field, a typed load).
    internal object? LoadFor(string path, Type type, out string? problem) => LoadFor(path, type, out problem, out _);

    object? LoadFor(string path, Type type, out string? problem, out bool logged)
    {
        logged = false;
        var o = Resolve(path, out var asset, out problem);
        if (o != Outcome.Found)
        {
            logged = o == Outcome.Failed;
            return null;
        }
        var norm = NormalizeKnownGood(path);
        if (type.IsInstanceOfType(asset)) return asset;
        lock (gate)
        {
            if (type == typeof(FileAsset) && fileOf.TryGetValue(norm, out var full))
                return new FileAsset(LastSegment(norm), norm, full);
            // A JSON text read as data; a registered text counts as JSON, a *.txt file does not.
            bool fromFile = fileOf.TryGetValue(norm, out var textFile);
            if (asset is TextAsset text && IsDataTarget(type) && (!fromFile || textFile!.EndsWith(".json", StringComparison.OrdinalIgnoreCase)))
            {
                if (dataCache.TryGetValue((norm, type), out var data)) return data;
                data = ReadData(text.Text, fromFile ? RelativeFile(textFile!) : norm, type);
                if (data == null)
                {
                    problem = $"{norm} could not be read as a {ContentReader.TypeName(type)} (see the error above)";
                    logged = true;
                    return null;
                }
                dataCache[(norm, type)] = data;
                return data;
            }
        }
        problem = $"resource {norm} is a {ContentReader.TypeName(asset!.GetType())}, not a {ContentReader.TypeName(type)}";
        return null;
    }

    static bool IsDataTarget(Type t) =>
        t != typeof(object) && t != typeof(string) && t != typeof(Node) && t != typeof(TextAsset) && t != typeof(FileAsset)
        && !typeof(Component).IsAssignableFrom(t) && !typeof(Delegate).IsAssignableFrom(t) && !t.IsInterface && !t.IsAbstract;

    Outcome Resolve(string path, out object? asset, out string? problem)
    {
        asset = null;
        if (!Normalize(path, out var norm, out problem))
        {
            Log.Error(problem!);
            return Outcome.Failed;
        }
        lock (gate)
        {
            if (registered.TryGetValue(norm, out asset) || cache.TryGetValue(norm, out asset))
            {
                NoteRequest(norm);
                return Outcome.Found;
            }

            if (FindFactory(norm) is { } factory)
            {
                try { asset = factory(norm); }
                catch (Exception e)
                {
                    problem = $"{norm} failed to load (see the error above)";
                    Log.Error($"resource {norm}: its factory failed: {e.GetType().Name}: {e.Message}");
                    return Outcome.Failed;
                }
                if (asset != null)
                {
                    cache[norm] = asset;
                    return Outcome.Found;
                }
            }

            var file = FindFile(norm, out var ambiguity);
            if (ambiguity != null)
            {
                problem = ambiguity;
                Log.Error(ambiguity);
                return Outcome.Failed;
            }
            if (file == null)
            {
                problem = "resource not found: " + norm;
                return Outcome.NotFound;
            }
            asset = LoadFile(norm, file);
            if (asset == null)
            {
                problem = $"{norm} failed to load (see the error above)";
                return Outcome.Failed;
            }
            cache[norm] = asset;
            fileOf[norm] = file;
            NoteRequest(norm);
            return Outcome.Found;
        }
    }

    object? LoadFile(string norm, string file)
    {
        var rel = RelativeFile(file);
        var lower = file.ToLowerInvariant();
        var name = LastSegment(norm);
        if (MatchKind(lower) is { } kind)
        {
            try { return fileKinds[kind](new FileAsset(name, norm, file)); }
            catch (Exception e)
            {
                Log.Error($"{rel}: could not be loaded: {e.GetType().Name}: {e.Message}");
                return null;
            }
        }
        bool prefab = lower.EndsWith(PrefabExtension, StringComparison.Ordinal);
        bool material = lower.EndsWith(MaterialExtension, StringComparison.Ordinal);
        bool text = lower.EndsWith(".json", StringComparison.Ordinal) || lower.EndsWith(".txt", StringComparison.Ordinal);
        if (!prefab && !material && !text) return new FileAsset(name, norm, file);

        string content;
        try { content = File.ReadAllText(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"{rel}: could not be read: {e.Message}");
            return null;
        }
        if (!prefab && !material) return new TextAsset(name, content, norm);

        using var doc = Parse(content, rel);
        if (doc == null) return null;
        try
        {
            if (material)
            {
                var mat = (Material)new ContentReader(this, rel, prefabRules: false).ReadValue(doc.RootElement, typeof(Material))!;
                if (!doc.RootElement.TryGetProperty("Name", out _)) mat.Name = name;
                return mat;
            }
            if (loadingPrefabs.Contains(norm))
                throw new ContentLoadException($"{rel}: prefab nests itself ({string.Join(" → ", loadingPrefabs)} → {norm})");
            loadingPrefabs.Add(norm);
            try { return PrefabLoader.Load(this, rel, name, doc.RootElement); }
            finally { loadingPrefabs.Remove(norm); }
        }
        catch (ContentLoadException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    object? ReadData(string text, string rel, Type type)
    {
        using var doc = Parse(text, rel);
        if (doc == null) return null;
        try { return new ContentReader(this, rel, prefabRules: false).ReadValue(doc.RootElement, type); }
        catch (ContentLoadException e)
        {
            Log.Error(e.Message);
            return null;
        }
    }

    static JsonDocument? Parse(string text, string rel)
    {
        try { return JsonDocument.Parse(text, jsonOptions); }
        catch (JsonException e)
        {
            var msg = e.Message;
            int cut = msg.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut >= 0) msg = msg[..cut];
            Log.Error($"{rel}: malformed JSON at line {(e.LineNumber ?? 0) + 1}, position {(e.BytePositionInLine ?? 0) + 1}: {msg}");
            return null;
        }
    }

    // ---------------------------------------------------------------- code-made assets

    /// <summary>Puts an asset made by code under a path; it wins over a file of the same path.</summary>
    public void Register(string path, object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var norm = NormalizeOrThrow(path);
        lock (gate)
        {
            registered[norm] = asset;
            ForgetDerived(norm);
        }
    }

    public bool Unregister(string path)
    {
        var norm = NormalizeOrThrow(path);
        lock (gate)
        {
            ForgetDerived(norm);
            return registered.Remove(norm);
        }
    }

    /// <summary>
    /// A factory that builds assets on request: for one path ("Meshes/Arm"), or for every path under a
    /// folder when given with a trailing slash ("Sounds/"). It gets the full path and returns the asset,
    /// or null to leave the path to the files. Its results are cached like loads. Only one-path
    /// factories are listed by <see cref="LoadAllNames"/>.
    /// </summary>
    public void RegisterFactory(string pathOrFolder, Func<string, object?> factory)
    {
        ArgumentNullException.ThrowIfNull(factory);
        bool folder = pathOrFolder.EndsWith('/');
        var norm = NormalizeOrThrow(folder ? pathOrFolder.TrimEnd('/') : pathOrFolder) + (folder ? "/" : "");
        lock (gate)
        {
            factories[norm] = factory;
            // Only what the factory now stands in for is forgotten: other loads keep their instances,
            // which code on other threads may be holding.
            ForgetCovered(norm);
        }
    }

    void ForgetCovered(string norm)
    {
        bool folder = norm.EndsWith('/');
        bool Covered(string key) => folder ? key.StartsWith(norm, StringComparison.Ordinal) : key == norm;
        var stale = new List<string>();
        foreach (var k in cache.Keys)
            if (Covered(k)) stale.Add(k);
        foreach (var k in stale)
        {
            cache.Remove(k);
            fileOf.Remove(k);
        }
        var staleData = new List<(string, Type)>();
        foreach (var k in dataCache.Keys)
            if (Covered(k.Item1)) staleData.Add(k);
        foreach (var k in staleData) dataCache.Remove(k);
    }

    /// <summary>
    /// How files with an extension (".wav", ".ogg") become assets, in place of a plain <see cref="FileAsset"/>.
    /// Longer extensions win (".prefab.json" style compound ones are allowed).
    /// </summary>
    public void RegisterFileKind(string extension, Func<FileAsset, object?> load)
    {
        ArgumentNullException.ThrowIfNull(load);
        if (!extension.StartsWith('.') || extension.Length < 2) throw new ArgumentException("an extension starts with a dot: \".wav\"", nameof(extension));
        lock (gate)
        {
            fileKinds[extension.ToLowerInvariant()] = load;
            DropFileCaches();
        }
    }

    Func<string, object?>? FindFactory(string norm)
    {
        if (factories.TryGetValue(norm, out var f)) return f;
        for (int slash = norm.LastIndexOf('/'); slash > 0; slash = norm.LastIndexOf('/', slash - 1))
            if (factories.TryGetValue(norm[..(slash + 1)], out f)) return f;
        return null;
    }

    // ---------------------------------------------------------------- folders

    /// <summary>Names (without extension, ordinal order) of every resource directly in a folder, files and registered ones.</summary>
    public List<string> LoadAllNames(string folder)
    {
        var norm = folder.Trim('/').Length == 0 ? "" : NormalizeOrThrow(folder.TrimEnd('/'));
        var names = new SortedSet<string>(StringComparer.Ordinal);
        lock (gate)
        {
            var index = Folder(norm);
            if (index != null) names.UnionWith(index.Files.Keys);
            foreach (var key in registered.Keys)
                if (ParentOf(key) == norm) names.Add(LastSegment(key));
            foreach (var key in factories.Keys)
                if (!key.EndsWith('/') && ParentOf(key) == norm) names.Add(LastSegment(key));
        }
        return new List<string>(names);
    }

    /// <summary>Every resource of a folder that is a <typeparamref name="T"/>, in the order of <see cref="LoadAllNames"/>.</summary>
    public List<T> LoadAll<T>(string folder) where T : class
    {
        var list = new List<T>();
        foreach (var (_, asset) in LoadAllNamed<T>(folder)) list.Add(asset);
        return list;
    }

    /// <summary>Like <see cref="LoadAll{T}"/>, with each resource's name. Broken ones are logged and left out.</summary>
    public List<(string Name, T Asset)> LoadAllNamed<T>(string folder) where T : class
    {
        var prefix = folder.Trim('/');
        var list = new List<(string, T)>();
        foreach (var name in LoadAllNames(folder))
            if (LoadFor(prefix.Length == 0 ? name : prefix + "/" + name, typeof(T), out _) is T t) list.Add((name, t));
        return list;
    }

    /// <summary>Forgets what was loaded (the next load reads the files again); registrations stay.</summary>
    public void ClearCache()
    {
        lock (gate) DropFileCaches();
    }

    void DropFileCaches()
    {
        cache.Clear();
        fileOf.Clear();
        dataCache.Clear();
        folders.Clear();
    }

    void ForgetDerived(string norm)
    {
        cache.Remove(norm);
        fileOf.Remove(norm);
        var stale = new List<(string, Type)>();
        foreach (var k in dataCache.Keys)
            if (k.Item1 == norm) stale.Add(k);
        foreach (var k in stale) dataCache.Remove(k);
    }

    string? FindFile(string norm, out string? ambiguity)
    {
        ambiguity = null;
        var index = Folder(ParentOf(norm));
        if (index == null || !index.Files.TryGetValue(LastSegment(norm), out var files)) return null;
        if (files.Count > 1)
        {
            var names = new List<string>();
            foreach (var f in files) names.Add(System.IO.Path.GetFileName(f));
            names.Sort(StringComparer.Ordinal);
            ambiguity = $"resource {norm} is ambiguous: {string.Join(", ", names)}";
            return null;
        }
        return files[0];
    }

    FolderIndex? Folder(string folder)
    {
        if (folders.TryGetValue(folder, out var index)) return index;
        var dir = folder.Length == 0 ? root : System.IO.Path.Combine(root, folder.Replace('/', System.IO.Path.DirectorySeparatorChar));
        if (Directory.Exists(dir))
        {
            index = new FolderIndex();
            foreach (var file in Directory.EnumerateFiles(dir))
            {
                var fileName = System.IO.Path.GetFileName(file);
                if (fileName.StartsWith('.') || fileName.EndsWith(".md", StringComparison.OrdinalIgnoreCase)) continue;
                var name = BaseName(fileName);
                if (name.Length == 0) continue;
                if (!index.Files.TryGetValue(name, out var list)) index.Files[name] = list = new List<string>(1);
                list.Add(file);
            }
        }
        folders[folder] = index;
        return index;
    }

    string BaseName(string fileName)
    {
        var lower = fileName.ToLowerInvariant();
        var kind = MatchKind(lower);
        if (kind == null)
        {
            if (lower.EndsWith(PrefabExtension, StringComparison.Ordinal)) kind = PrefabExtension;
            else if (lower.EndsWith(MaterialExtension, StringComparison.Ordinal)) kind = MaterialExtension;
        }
        if (kind != null) return fileName[..^kind.Length];
        return System.IO.Path.GetFileNameWithoutExtension(fileName);
    }

    string? MatchKind(string lowerFileName)
    {
        string? best = null;
        foreach (var ext in fileKinds.Keys)
            if (lowerFileName.EndsWith(ext, StringComparison.Ordinal) && lowerFileName.Length > ext.Length && (best == null || ext.Length > best.Length))
                best = ext;
        return best;
    }

    // ---------------------------------------------------------------- paths

    string RelativeFile(string file) => System.IO.Path.GetRelativePath(root, file).Replace('\\', '/');

    static string ParentOf(string norm)
    {
        int slash = norm.LastIndexOf('/');
        return slash < 0 ? "" : norm[..slash];
    }

    static string LastSegment(string norm) => norm[(norm.LastIndexOf('/') + 1)..];

    static string NormalizeKnownGood(string path) => path.Replace('\\', '/');

    static string NormalizeOrThrow(string path) =>
        Normalize(path, out var norm, out var problem) ? norm : throw new ArgumentException(problem, nameof(path));

    // Paths are '/'-separated, relative, without "." or ".." parts; backslashes are taken as slashes.
    static bool Normalize(string path, out string norm, out string? problem)
    {
        norm = (path ?? "").Replace('\\', '/');
        problem = null;
        if (norm.Length == 0) problem = "empty resource path";
        else if (norm[0] == '/' || norm[^1] == '/' || norm.Contains("//")) problem = $"bad resource path '{path}': a path is relative, like \"Prefabs/Fight/Player\"";
        else
        {
            foreach (var part in norm.Split('/'))
                if (part is "." or "..") { problem = $"bad resource path '{path}': no '.' or '..' parts"; break; }
        }
        return problem == null;
    }
}
