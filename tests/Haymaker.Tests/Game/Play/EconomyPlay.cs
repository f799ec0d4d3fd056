using System.Numerics;
using FrameWork;
using Haymaker.Engine;
using Haymaker.Engine.UI;

namespace Haymaker.Tests.Game.Play;

/// <summary>Pointer and screen helpers for the economy screens in the real game.</summary>
static class EconomyPlay
{
    public static T ScreenOf<T>(GameHarness g) where T : Component =>
        g.PanelParent.GetComponentsInChildren<T>(includeInactive: true).Single();

    public static bool Open<T>(GameHarness g) where T : Component =>
        g.PanelParent.GetComponentsInChildren<T>(includeInactive: true).Any(s => s.Node.ActiveInHierarchy);

    public static Vector2 Centre(Component widget)
    {
        Canvas.ForceUpdateCanvases();
        var r = widget.Node.GetComponent<RectTransform>()!.GetScreenRect();
        return new Vector2(r.X + r.Width / 2, r.Y + r.Height / 2);
    }

    public static void Tap(GameHarness g, Component widget)
    {
        var at = Centre(widget);
        g.Scene.Pointer.Press(at);
        g.Step();
        g.Scene.Pointer.Release(at);
        g.Step();
    }

    /// <summary>Presses on <paramref name="widget"/>, drags by <paramref name="dx"/> pixels over a third of a second and lets go.</summary>
    public static void Swipe(GameHarness g, Component widget, float dx)
    {
        var at = Centre(widget);
        g.Press(at.X, at.Y);
        g.Drag(at.X + dx, at.Y, 0.3f);
        g.Release();
    }

    /// <summary>Taps the menu button, then lets the screen slide in and its first build settle.</summary>
    public static T OpenFromMenu<T>(GameHarness g, Func<MenuUI, Button?> button) where T : Component
    {
        var menu = ScreenOf<MenuUI>(g);
        g.Until(() => menu.Node.ActiveInHierarchy && menu.left!.LocalPosition.X > -1f, 2f);
        Tap(g, button(menu)!);
        g.Seconds(0.5f);
        return ScreenOf<T>(g);
    }

    /// <summary>Records every message the bus delivers, payload and all.</summary>
    public sealed class Spy : IMessage
    {
        public readonly List<s_message> Seen = new();
        public void message(s_message message) => Seen.Add(message);
        public IEnumerable<s_message> Of(string type) => Seen.Where(m => m.m_type == type);
    }

    public static Spy Listen()
    {
        var spy = new Spy();
        MessageCenter.Instance.add_handle(spy);
        return spy;
    }
}
