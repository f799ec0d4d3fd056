using Haymaker.Engine;

namespace Haymaker.Desktop;

/// <summary>
/// The scenes the program can boot, by name (--scene); the game's own scene is the default.
/// </summary>
public static class SceneCatalog
{
    public const string TestSceneName = "test";

    static readonly Dictionary<string, Func<LaunchOptions, RunContext, Scene>> builders = new(StringComparer.Ordinal)
    {
        [TestSceneName] = (_, run) => TestScene.Build(run: run),
        [Demo.PhysicsDemo.Name] = (_, run) => Demo.PhysicsDemo.Build(run: run),
        [Demo.CharsDemo.Name] = (_, run) => Demo.CharsDemo.Build(run: run),
        [Demo.EmojiSheet.Name] = (_, run) => Demo.EmojiSheet.Build(run: run),
        [Demo.UiDemo.Name] = (_, run) => Demo.UiDemo.Build(run: run),
        [Demo.AdsDemo.Name] = (_, run) => Demo.AdsDemo.Build(run: run),
        [Demo.ScreensTour.Name] = (_, run) => Demo.ScreensTour.Build(run: run),
        [GameScene.Name] = (_, run) => GameScene.Build(run: run),
        [Demo.StrikeDemo.Name] = (_, run) => Demo.StrikeDemo.Build(run: run),
        [Demo.PropsDemo.Name] = (_, run) => Demo.PropsDemo.Build(run: run),
    };

    /// <summary>The scene booted without --scene.</summary>
    public static string DefaultName { get; set; } = GameScene.Name;

    public static IEnumerable<string> Names => builders.Keys;

    /// <summary>
    /// Adds or replaces a scene builder; it runs once, after the window (if any) is open, and its
    /// scene belongs to the run it is given (the program's store, settings, host, adverts, sound).
    /// </summary>
    public static void Register(string name, Func<LaunchOptions, RunContext, Scene> build) => builders[name] = build;

    public static bool TryGet(string name, out Func<LaunchOptions, RunContext, Scene> build) =>
        builders.TryGetValue(name, out build!);
}
