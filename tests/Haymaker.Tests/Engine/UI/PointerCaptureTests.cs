using System.Numerics;
using Haymaker.Engine;
using Haymaker.Engine.UI;
using static Haymaker.Tests.Engine.UI.UiFixture;

namespace Haymaker.Tests.Engine.UI;

// What the game's pointer sees while an overlay holds it or a press lands on a canvas that keeps
// its presses, and what the UI's routing does meanwhile.
public class PointerCaptureTests
{
    // One frame of the game's view: d down, h held, u up, . nothing.
    static string Seen(PointerInput p) => (p.Down ? "d" : "") + (p.Held ? "h" : "") + (p.Up ? "u" : "") is { Length: > 0 } s ? s : ".";

    // Frames of feeds: P press, R release, - nothing new; C and E (capture, end it) take effect with the next frame.
    [Theory]
    [InlineData("P - R -", "dh h u .")]                    // no overlay: as fed
    [InlineData("C P - R E -", ". . . .")]                 // everything under the overlay is its own
    [InlineData("P - C - - R E", "dh h u . .")]            // a press under way ends when the overlay comes up
    [InlineData("P C R E P", "dh u dh")]                   // ... also when it is lifted in that frame
    [InlineData("C P E - R - PR", ". . . . du")]           // a press made under it stays its own after it closes
    public void The_game_sees_a_press_only_when_no_overlay_holds_the_pointer_and_never_a_hold_without_its_press(string feeds, string expected)
    {
        var scene = new Scene();
        var overlay = new Node("Overlay");
        var p = scene.Pointer;
        var seen = new List<string>();
        foreach (var frame in feeds.Split(' '))
        {
            foreach (char f in frame)
                switch (f)
                {
                    case 'P': p.Press(new Vector2(100, 100)); break;
                    case 'R': p.Release(); break;
                    case 'C': p.Capture(overlay); break;
                    case 'E': p.EndCapture(overlay); break;
                }
            if (frame.StartsWith('C') || frame.StartsWith('E')) continue;   // takes effect with the next frame's feed
            scene.Step(1 / 60f);
            seen.Add(Seen(p));
        }
        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void An_overlay_destroyed_while_it_holds_the_pointer_lets_go()
    {
        var scene = new Scene();
        var overlay = new Node("Overlay");
        scene.Pointer.Capture(overlay);
        Node.Destroy(overlay);
        scene.Step(1 / 60f);
        scene.Pointer.Press(new Vector2(5, 5));
        scene.Step(1 / 60f);
        Assert.True(scene.Pointer.Down);
        Assert.False(scene.Pointer.IsCaptured);
    }

    static (Button Button, List<string> Clicks) MakeButton(RectTransform parent, string name, Vector2 size, Vector2 pos = default)
    {
        var clicks = new List<string>();
        var rt = Box(parent, name, size, pos: pos);
        rt.Node.AddComponent<Image>();
        var b = rt.Node.AddComponent<Button>();
        b.OnClick.AddListener(() => clicks.Add(name));
        return (b, clicks);
    }

    [Fact]
    public void A_press_on_a_canvas_that_keeps_its_presses_is_routed_to_its_widget_but_the_game_never_sees_it()
    {
        var f = new UiFixture();
        var (_, gameClicks) = MakeButton(f.Root, "game", new(1080, 1920));
        var strip = new Node("Strip").AddComponent<Canvas>();
        strip.SortingOrder = 10;
        strip.TakesPointer = true;
        strip.Node.AddComponent<CanvasScaler>();
        var (_, stripClicks) = MakeButton(strip.RectTransform, "banner", new(1080, 150), new(0, -885));
        f.Frame();

        var onBanner = new Vector2(540, 60);
        var p = f.Scene.Pointer;
        p.Press(onBanner);
        f.Frame();
        Assert.False(p.Down);
        Assert.True(p.RawDown);
        // Dragged up over the game, still the banner's press.
        p.MoveTo(new Vector2(540, 600));
        f.Frame();
        Assert.False(p.Held);
        p.Release(onBanner);
        f.Frame();
        Assert.False(p.Up);
        Assert.Equal(new[] { "banner" }, stripClicks);

        // A press beside the banner is the game's, whatever canvas it lands on.
        f.Tap(new Vector2(540, 900));
        Assert.Equal(new[] { "game" }, gameClicks);
    }

    [Fact]
    public void Under_a_capture_only_the_overlays_widgets_are_reached_and_a_press_under_way_lets_go_without_a_click()
    {
        var f = new UiFixture();
        var (game, gameClicks) = MakeButton(f.Root, "game", new(400, 400));
        var overlayCanvas = new Node("Overlay").AddComponent<Canvas>();
        overlayCanvas.SortingOrder = 10;
        overlayCanvas.Node.AddComponent<CanvasScaler>();
        var (_, closeClicks) = MakeButton(overlayCanvas.RectTransform, "close", new(100, 100), new(400, 800));
        f.Frame();
        var p = f.Scene.Pointer;
        var centre = f.Screen(Vector2.Zero);

        p.Press(centre);
        f.Frame();
        Assert.True(game.IsPressed);
        p.Capture(overlayCanvas.Node);
        f.Frame();
        Assert.False(game.IsPressed);
        p.Release();
        f.Frame();
        Assert.Empty(gameClicks);

        // No shade over the game button, and still nothing reaches it.
        f.Tap(centre);
        Assert.Empty(gameClicks);
        Assert.False(p.Down || p.Up);
        f.Tap(f.Screen(new(400, 800)));
        Assert.Equal(new[] { "close" }, closeClicks);

        p.EndCapture(overlayCanvas.Node);
        f.Tap(centre);
        Assert.Equal(new[] { "game" }, gameClicks);
    }
}
