/*
 * Checks which widget gets a press, click or drag by building small widget trees on a UiFixture,
 * moving its scene's pointer and stepping frames. Outcomes are read from lists that button
 * listeners or a Journal component append to, so comparing a whole list also proves that nothing
 * extra fired. The UI acts on the pointer when a frame runs, so a Frame follows each pointer
 * change, directly or inside Tap and Drag. Steps within a test build on each other: a widget added
 * or switched off early stays so later.
 */
using System.Numerics;
using Haymaker.Engine;
using Haymaker.Engine.UI;
using static Haymaker.Tests.Engine.UI.UiFixture;

namespace Haymaker.Tests.Engine.UI;

public class PointerRoutingTests
{
    static Button MakeButton(RectTransform parent, string name, List<string> clicks, Vector2 size, Vector2 pos = default)
    {
        var rt = Box(parent, name, size, pos: pos);
        rt.Node.AddComponent<Image>();
        var b = rt.Node.AddComponent<Button>();
        b.OnClick.AddListener(() => clicks.Add(name));
        return b;
    }

    [Fact]
    public void Topmost_widget_takes_the_click_and_what_covers_it_decides()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        var under = MakeButton(f.Root, "under", clicks, new(300, 300));
        var over = MakeButton(f.Root, "over", clicks, new(200, 200));
        var centre = f.Screen(Vector2.Zero);
        void TapExpect(string? who)
        {
            // Clearing at the start, not the end, leaves the last result in the list for the code
            // after the call.
            clicks.Clear();
            f.Tap(centre);
            Assert.Equal(who == null ? Array.Empty<string>() : new[] { who }, clicks);
        }

        TapExpect("over");                                  // later sibling is on top
        // "over" reaches 100 from the centre and "under" 150, so 120 hits only "under".
        f.Tap(f.Screen(new(120, 0)));                        // outside "over", inside "under"
        // Skips the "over" click that the TapExpect before it left in the list.
        Assert.Equal(new[] { "under" }, clicks.Skip(1));

        // Anchors from 0 to 1 with a zero size delta make it fill the canvas, and as the latest
        // sibling it lies above both buttons.
        var blocker = Box(f.Root, "blocker", Vector2.Zero, Vector2.Zero, Vector2.One);
        var blockImg = blocker.Node.AddComponent<Image>();
        blockImg.Color = Color.Clear;                       // invisible, still blocks
        TapExpect(null);
        Assert.True(f.Ui.IsPointerOverUI);

        blockImg.RaycastTarget = false;                     // touch blocking off: passes through
        TapExpect("over");

        var group = over.Node.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        TapExpect("under");
        group.BlocksRaycasts = true;
        over.Interactable = false;                          // still on top, but does nothing
        TapExpect(null);
        over.Node.SetActive(false);
        TapExpect("under");

        // A canvas sorted above takes the touch whatever the hierarchy says.
        var top = new Node("TopCanvas").AddComponent<Canvas>();
        // From here "over" is inactive and the blocker lets touches through, so "under" is what a
        // tap reaches unless this canvas wins.
        top.SortingOrder = 5;
        MakeButton(top.RectTransform, "popup", clicks, new(100, 100));
        TapExpect("popup");
        top.SortingOrder = -1;
        TapExpect("under");
    }

    [Fact]
    public void The_raw_pointer_still_reports_a_press_the_UI_took()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        MakeButton(f.Root, "b", clicks, new(200, 200));
        f.Scene.Pointer.Press(f.Screen(Vector2.Zero));
        f.Frame();
        Assert.True(f.Scene.Pointer.Down);
        Assert.True(f.Ui.IsPointerOverUI);
        // Held down, the button shows it: tinted and a little smaller.
        var quad = f.Ui.DrawList.Commands.ToArray().Single(c => c.Kind == DrawCommandKind.Quad);
        // Corner to corner the 200 wide button measures 190 while held. Single also requires the
        // button's image to be the only quad drawn.
        Assert.Equal(200 * 0.95f, quad.P2.X - quad.P0.X, 2);
        Assert.True(quad.Color.R < 0.8f);
        f.Scene.Pointer.Release();
        f.Frame();
        Assert.True(f.Scene.Pointer.Up);
        Assert.Equal(new[] { "b" }, clicks);
        // The button spans x 440 to 640, so (5, 5) is well clear of it.
        f.Scene.Pointer.MoveTo(new Vector2(5, 5));
        f.Frame();
        Assert.False(f.Ui.IsPointerOverUI);
    }

    [Fact]
    public void Release_off_the_widget_or_after_a_drag_is_no_click_but_a_scroll_view_behind_a_button_scrolls()
    {
        var f = new UiFixture();
        var clicks = new List<string>();
        var view = Box(f.Root, "view", new(400, 400));
        view.Node.AddComponent<RectMask>();
        var scroll = view.Node.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        scroll.Inertia = false;
        scroll.MovementType = ScrollMovementType.Clamped;
        var content = Box(view, "content", new(1200, 400), new(0, 0.5f), new(0, 0.5f), new(0, 0.5f));
        scroll.Content = content;
        var cell = MakeButton(content, "cell", clicks, new(200, 200), new(150, 0));
        // The anchored position of 150 survives the change of anchors, so the cell's centre ends
        // up 150 from the content's left edge instead of its middle.
        cell.GetComponent<RectTransform>()!.SetAnchors(new(0, 0.5f), new(0, 0.5f));
        f.Frame();
        // The content starts at the view's left edge, 200 left of centre, so the cell's centre is
        // at -50.
        var onCell = f.Screen(new(-200 + 150, 0));

        f.Scene.Pointer.Press(onCell);
        f.Frame();
        Assert.True(cell.IsPressed);
        // The cell covers -150 to 50 around the centre, so a release at 450 is off both the cell
        // and the view.
        f.Scene.Pointer.Release(f.Screen(new(450, 0)));
        f.Frame();
        Assert.Empty(clicks);
        Assert.False(cell.IsPressed);

        f.Drag(onCell, onCell - new Vector2(200, 0));
        Assert.Empty(clicks);
        Assert.False(cell.IsPressed);
        // The content has 1200 - 400 = 800 of travel, so clamping cannot stop a 200 pixel drag.
        // The bound is looser than -200 so that the test does not demand the full pointer travel.
        Assert.True(content.AnchoredPosition.X < -150, $"content at {content.AnchoredPosition.X}");
    }

    sealed class Journal : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler
    {
        public readonly List<string> Lines = new();
        public void OnPointerDown(PointerEventData e) => Lines.Add("down");
        public void OnPointerUp(PointerEventData e) => Lines.Add("up");
        public void OnPointerClick(PointerEventData e) => Lines.Add("click");
        public void OnBeginDrag(PointerEventData e) => Lines.Add($"begin {e.PressPosition.X}");
        public void OnDrag(PointerEventData e) => Lines.Add($"drag {e.Delta.X}");
        public void OnEndDrag(PointerEventData e) => Lines.Add("end");
    }

    [Fact]
    public void Drag_hooks_reach_the_nearest_handler_above_the_touched_widget_in_order()
    {
        var f = new UiFixture();
        var area = Box(f.Root, "area", new(600, 600));
        var j = area.Node.AddComponent<Journal>();
        // The child has an image to be hit but no handlers, so the events must climb to the
        // Journal on its parent.
        var child = Box(area, "model image", new(100, 100));
        child.Node.AddComponent<Image>();
        area.Node.AddComponent<Image>().Color = Color.Clear;

        var start = f.Screen(Vector2.Zero);
        f.Scene.Pointer.Press(start);
        f.Frame();
        f.Scene.Pointer.MoveTo(start + new Vector2(4, 0));   // under the threshold: no drag yet
        f.Frame();
        f.Scene.Pointer.MoveTo(start + new Vector2(30, 0));
        f.Frame();
        f.Scene.Pointer.MoveTo(start + new Vector2(50, 0));
        f.Frame();
        f.Scene.Pointer.Release();
        f.Frame();
        // The begin line carries the press position, not the place where the threshold was passed.
        // Deltas run from frame to frame: 30 - 4 = 26, then 50 - 30 = 20. No "click" appears,
        // because the press became a drag.
        Assert.Equal(new[] { "down", $"begin {start.X}", "drag 26", "drag 20", "up", "end" }, j.Lines);
    }
}
