using System.Runtime.CompilerServices;
using Haymaker.Engine;

namespace Haymaker.Game.Screens;

/// <summary>
/// The screens' templates are built in code and served under "Prefabs/UI/&lt;name&gt;", so callers
/// load them like any prefab. A file of the same path would be shadowed by them.
/// </summary>
public static class ScreenArt
{
    public const string Folder = "Prefabs/UI/";

    static readonly Dictionary<string, Func<Node>> builders = new(StringComparer.Ordinal)
    {
        ["MenuUI"] = MenuArt.Build,
        ["MainUI"] = MainArt.Build,
        ["EndUI"] = EndArt.Build,
        ["SetUI"] = SetArt.Build,
        ["RateUI"] = RateArt.Build,
        ["SignUI"] = SignArt.Build,
        ["SkinsUI"] = SkinsArt.Build,
        ["SkinItems"] = SkinsArt.Page,
        ["SkinItem"] = SkinsArt.Item,
        ["DarkImg"] = SkinsArt.Dot,
        ["TrophiesUI"] = TrophiesArt.Build,
        ["TrophyItem"] = TrophiesArt.Item,
        ["ShopUI"] = ShopArt.Build,
        ["prompt_dialog_box"] = ToastArt.BuildLayer,
        ["prompt_dialog_box_tile"] = ToastArt.BuildTile,
    };

    // One registration per library: tests give threads libraries of their own.
    static readonly ConditionalWeakTable<ResourceLibrary, object> registered = new();

    /// <summary>The screens this code builds.</summary>
    public static IEnumerable<string> Names => builders.Keys;

    /// <summary>Registers the templates with the library in use, once; cheap to call again.</summary>
    public static void Ensure()
    {
        var lib = Haymaker.Engine.Resources.Library;
        // Registered under the lock: another thread must not find the library marked and load a
        // screen before its factory is there.
        lock (registered)
        {
            if (registered.TryGetValue(lib, out _)) return;
            foreach (var (name, build) in builders)
            {
                var b = build;
                lib.RegisterFactory(Folder + name, _ => b());
            }
            registered.Add(lib, registered);
        }
    }
}
