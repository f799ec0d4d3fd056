using Haymaker.Engine;
using Font = Haymaker.Engine.UI.Font;

namespace Haymaker.Desktop.UiRendering;

/// <summary>
/// Finds the file behind a UI <see cref="Font"/> handle and keeps one <see cref="FontFace"/> per file.
/// A handle's path is a resource path ("Fonts/HaymakerIMPACT" or "Fonts/HaymakerIMPACT.ttf") or a
/// file; a null handle is the game font (the first font in "Fonts" whose name holds "IMPACT").
/// A font that cannot be found or read is logged once and drawn with the game font instead.
/// Every new face starts with printable ASCII and the characters of the translation table.
/// </summary>
public sealed class FontLibrary
{
    public const string FontFolder = "Fonts";
    public const string GameFontTag = "IMPACT";
    public const string TranslationTable = "Configs/Translation.json";
    /// <summary>Screen prefabs whose texts join the atlases from the start, so opening a screen repacks nothing.</summary>
    public const string ScreenFolder = "Prefabs/UI";

    static FontLibrary? shared;
    static readonly object sharedGate = new();

    readonly object gate = new();
    readonly Dictionary<string, FontFace?> byFile = new(StringComparer.Ordinal);
    readonly Dictionary<Font, Hit> byHandle = new(ReferenceEqualityComparer.Instance);
    readonly IGlyphRasterizer? rasterizer;
    readonly string? contentRoot;
    FontFace? gameFont;
    volatile bool gameFontTried;
    volatile Hit? last;

    sealed record Hit(Font Font, FontFace? Face);

    /// <param name="contentRoot">Content folder (null: the resource library's).</param>
    public FontLibrary(string? contentRoot = null, IGlyphRasterizer? rasterizer = null)
    {
        this.contentRoot = contentRoot;
        this.rasterizer = rasterizer;
    }

    /// <summary>The program's library (the window's renderer and the UI's metrics share it).</summary>
    public static FontLibrary Shared
    {
        get { lock (sharedGate) return shared ??= new FontLibrary(); }
    }

    string Root => contentRoot ?? Resources.Library.Root;

    /// <summary>The game font, or null (logged) when none could be loaded.</summary>
    public FontFace? GameFont
    {
        get
        {
            if (gameFontTried) return gameFont;
            lock (gate)
            {
                if (!gameFontTried)
                {
                    gameFont = FindGameFont();
                    gameFontTried = true;
                }
                return gameFont;
            }
        }
    }

    /// <summary>The face a handle draws with (the game font for null or a handle that does not load).</summary>
    public FontFace? Resolve(Font? font)
    {
        if (font == null) return GameFont;
        var hit = last;
        if (hit != null && ReferenceEquals(hit.Font, font)) return hit.Face;
        var game = GameFont;
        lock (gate)
        {
            if (!byHandle.TryGetValue(font, out hit))
            {
                hit = new Hit(font, ResolveHandle(font) ?? game);
                byHandle[font] = hit;
            }
        }
        last = hit;
        return hit.Face;
    }

    FontFace? ResolveHandle(Font font)
    {
        string? path = FindFile(font.Path ?? font.Name);
        if (path == null)
        {
            Log.Error($"fonts: font '{font.Name}' ({font.Path ?? "no path"}) was not found; its texts use the game font");
            return null;
        }
        return Open(font.Name, path);
    }

    // A resource path with or without its extension, or a file on disk.
    string? FindFile(string path)
    {
        if (path.Length == 0) return null;
        string bare = path;
        string ext = Path.GetExtension(path).ToLowerInvariant();
        if (ext is ".ttf" or ".otf" or ".ttc") bare = path[..^ext.Length];
        foreach (var p in new[] { bare, path })
        {
            try
            {
                if (contentRoot == null && Resources.Exists(p) && Resources.Load<FileAsset>(p) is { } asset) return asset.FullPath;
            }
            catch (ArgumentException) { }
        }
        foreach (var p in new[] { path, Path.Combine(Root, path), Path.Combine(Root, bare + ".ttf"), Path.Combine(Root, bare + ".otf") })
            if (File.Exists(p)) return Path.GetFullPath(p);
        return null;
    }

    FontFace? FindGameFont()
    {
        string? path = null, name = null;
        if (contentRoot == null)
        {
            try
            {
                foreach (var (n, asset) in Resources.LoadAllNamed<FileAsset>(FontFolder))
                {
                    if (!n.Contains(GameFontTag, StringComparison.Ordinal) || n.Contains(".meta", StringComparison.Ordinal)) continue;
                    if (asset.FullPath.EndsWith(".meta", StringComparison.OrdinalIgnoreCase)) continue;
                    path = asset.FullPath;
                    name = n;
                    break;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException) { }
        }
        if (path == null)
        {
            var dir = Path.Combine(Root, FontFolder);
            if (Directory.Exists(dir))
            {
                var files = Directory.GetFiles(dir);
                Array.Sort(files, StringComparer.Ordinal);
                foreach (var f in files)
                {
                    var n = Path.GetFileName(f);
                    if (n.Contains(GameFontTag, StringComparison.Ordinal) && !n.Contains(".meta", StringComparison.Ordinal))
                    {
                        path = f;
                        name = Path.GetFileNameWithoutExtension(f);
                        break;
                    }
                }
            }
        }
        if (path == null)
        {
            Log.Error($"fonts: no game font (a file in {Path.Combine(Root, FontFolder)} whose name holds \"{GameFontTag}\"): texts cannot be drawn");
            return null;
        }
        return Open(name!, path);
    }

    Task? ahead;

    /// <summary>
    /// Runs <paramref name="work"/> on the thread pool to make atlases ahead (while the window opens).
    /// The faces are not for two threads at once: whoever draws calls <see cref="Settle"/> first.
    /// </summary>
    public void MakeAhead(Action<FontLibrary> work)
    {
        Settle();
        ahead = Task.Run(() => work(this));
    }

    /// <summary>Waits for the atlases being made ahead, if any; the faces are this thread's from then on.</summary>
    public void Settle()
    {
        var task = ahead;
        if (task == null) return;
        ahead = null;
        // The work reports its own troubles; a failure here only means fewer atlases made ahead.
        try { task.Wait(); }
        catch (AggregateException e) { Log.Warning($"fonts: making atlases ahead failed: {e.InnerException?.Message}"); }
    }

    /// <summary>Every open face makes its atlases below the largest it has (see <see cref="FontFace.MakeSmallerAtlases"/>).</summary>
    public int MakeSmallerAtlases()
    {
        int made = 0;
        foreach (var face in byFile.Values)
            if (face != null) made += face.MakeSmallerAtlases();
        return made;
    }

    FontFace? Open(string name, string fullPath)
    {
        fullPath = Path.GetFullPath(fullPath);
        if (byFile.TryGetValue(fullPath, out var known)) return known;
        var file = TrueTypeFile.Load(fullPath, out var error);
        FontFace? face = null;
        if (file == null) Log.Error($"fonts: '{fullPath}' cannot be used: {error}");
        else
        {
            face = new FontFace(name, fullPath, file, rasterizer);
            face.Codepoints.AddJsonTexts(Path.Combine(Root, TranslationTable));
            var screens = Path.Combine(Root, ScreenFolder);
            if (Directory.Exists(screens))
            {
                var files = Directory.GetFiles(screens, "*.json", SearchOption.AllDirectories);
                Array.Sort(files, StringComparer.Ordinal);
                foreach (var f in files) face.Codepoints.AddJsonTexts(f);
            }
        }
        byFile[fullPath] = face;
        return face;
    }
}
