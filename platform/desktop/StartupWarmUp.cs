using System.Collections.Concurrent;
using Haymaker.Desktop.UiRendering;
using Haymaker.Engine;

namespace Haymaker.Desktop;

/// <summary>
/// Work the game scene's first frame needs that touches no window, started on the thread pool
/// before the window opens, so that it is done (or under way) by the time the game thread asks for
/// it: the synthesised sounds, the game font with its character set and the content files the last
/// start asked for. Everything started here is
/// shared and built once whichever thread asks first, so the game thread simply waits where it
/// gets there first. Lines the warm-up logs (a font that will not load) are held and written on the
/// game thread by <see cref="Flush"/>: the log and its filters are the game thread's.
/// </summary>
public static class StartupWarmUp
{
    static readonly ConcurrentQueue<(LogLevel Level, string Text)> held = new();

    /// <summary>Starts the warm-up for the scene about to be built; other scenes get none.</summary>
    /// <param name="resources">content files to read and parse meanwhile (what the last start asked for)</param>
    /// <param name="unheard">the run has no sound device (headless): its clips keep only their time</param>
    public static void Begin(string sceneName, IReadOnlyList<string>? resources = null, bool unheard = false)
    {
        if (sceneName != GameScene.Name) return;
        if (resources is { Count: > 0 })
            ThreadPool.UnsafeQueueUserWorkItem(static r => Quietly(() => StartupResources.Preload(r)), resources, preferLocal: false);
        ThreadPool.UnsafeQueueUserWorkItem(static u => Quietly(() => GameSounds.Preload(GameSounds.All, unheard: u)), unheard, preferLocal: false);
        ThreadPool.UnsafeQueueUserWorkItem(static _ => Quietly(static () => FontLibrary.Shared.GameFont?.ToString()), null);
    }

    /// <summary>
    /// Makes on the thread pool the game font's atlases the last start in <paramref name="dataDir"/>
    /// drew its first frame with, and reads the sprite rasters it showed from the raster cache of
    /// <paramref name="rasterFolder"/> (a window's start only: a headless one draws nothing).
    /// </summary>
    public static void BeginUi(string dataDir, string rasterFolder)
    {
        var rasters = new List<string>();
        var wishes = StartupUi.Read(dataDir, rasters);
        if (rasters.Count > 0)
            ThreadPool.UnsafeQueueUserWorkItem(static s => Quietly(() => RasterCache.ReadAhead(s.Folder, s.Names)), (Folder: rasterFolder, Names: rasters), preferLocal: false);
        if (wishes.Count > 0) FontLibrary.Shared.MakeAhead(fonts => Quietly(() => StartupUi.Make(fonts, wishes)));
    }

    static void Quietly(Action work)
    {
        bool was = Log.Enabled;
        Log.Enabled = false;
        using var listen = Log.Listen(static (level, text) => held.Enqueue((level, text)));
        try { work(); }
        catch (Exception e) { held.Enqueue((LogLevel.Error, $"start-up: preparing ahead failed: {e.GetType().Name}: {e.Message}")); }
        finally { Log.Enabled = was; }
    }

    /// <summary>Writes on this (the game's) thread what the warm-up logged so far.</summary>
    public static void Flush()
    {
        while (held.TryDequeue(out var line)) Log.Write(line.Level, line.Text);
    }
}
