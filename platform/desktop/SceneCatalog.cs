using Haymaker.Engine;

namespace Haymaker.Desktop;

/// <summary>
/// The scenes the program can boot, by name (--scene); the game's own scene is the default.
/// </summary>
public static class SceneCatalog
{
    public const string TestSceneName = "test";

    static readonly Dictionary<string, Func<LaunchOptions, Scene>> builders = new(StringComparer.Ordinal)
    {
        [TestSceneName] = _ => TestScene.Build(),
        [Demo.PhysicsDemo.Name] = _ => Demo.PhysicsDemo.Build(),
        [Demo.CharsDemo.Name] = _ => Demo.CharsDemo.Build(),
        [Demo.EmojiSheet.Name] = _ => Demo.EmojiSheet.Build(),
        [Demo.UiDemo.Name] = _ => Demo.UiDemo.Build(),
        [Demo.AdsDemo.Name] = _ => Demo.AdsDemo.Build(),
        [Demo.ScreensTour.Name] = _ => Demo.ScreensTour.Build(),
        [GameScene.Name] = _ => GameScene.Build(),
        [Demo.StrikeDemo.Name] = _ => Demo.StrikeDemo.Build(),
        [Demo.PropsDemo.Name] = _ => Demo.PropsDemo.Build(),
    };

    /// <summary>The scene booted without --scene.</summary>
    public static string DefaultName { get; set; } = GameScene.Name;

    public static IEnumerable<string> Names => builders.Keys;

    /// <summary>Adds or replaces a scene builder; it runs once, after the window (if any) is open.</summary>
    public static void Register(string name, Func<LaunchOptions, Scene> build) => builders[name] = build;

    public static bool TryGet(string name, out Func<LaunchOptions, Scene> build) =>
        builders.TryGetValue(name, out build!);
}
