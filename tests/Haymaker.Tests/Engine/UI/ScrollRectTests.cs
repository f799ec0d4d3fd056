/*
 * Tests a horizontal ScrollRect tied to a Scrollbar, covering both directions of the link, drag
 * events, clamping and elastic return. Pager builds the same view, content and bar for each test
 * and runs one frame, and the test then picks a movement type where it matters. Writing the bar's
 * value moves the content at once, whereas a change to the content reaches the bar and the
 * listeners when the next frame runs.
 */
using System.Numerics;
using Haymaker.Engine.UI;
using static Haymaker.Tests.Engine.UI.UiFixture;

namespace Haymaker.Tests.Engine.UI;

public class ScrollRectTests
{
    // A 400-wide view over 1200 of pages: 800 can be hidden, so value v puts the content at -800 v.
    static (UiFixture, ScrollRect, RectTransform, Scrollbar) Pager()
    {
        var f = new UiFixture();
        var view = Box(f.Root, "view", new(400, 400));
        view.Node.AddComponent<RectMask>();
        view.Node.AddComponent<Image>().Color = new Haymaker.Engine.Color(1, 1, 1, 0.2f);   // catches drags between cells
        var scroll = view.Node.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        scroll.Inertia = false;
        // Left anchor and left pivot make an anchored x of 0 the start of the pages and -800 their
        // end.
        var content = Box(view, "content", new(1200, 400), new(0, 0.5f), new(0, 0.5f), new(0, 0.5f));
        scroll.Content = content;
        // Lies just below the view, from -230 to -210, so drags across the view do not touch it.
        var bar = Box(f.Root, "bar", new(400, 20), pos: new(0, -220));
        var handle = Box(bar, "handle", Vector2.Zero, Vector2.Zero, Vector2.One);
        handle.Node.AddComponent<Image>();
        var sb = bar.Node.AddComponent<Scrollbar>();
        sb.HandleRect = handle;
        scroll.HorizontalScrollbar = sb;
        f.Frame();
        return (f, scroll, content, sb);
    }

    [Fact]
    public void Scrollbar_value_moves_the_content_and_the_content_moves_the_value()
    {
        var (f, scroll, content, bar) = Pager();
        Assert.Equal(0, bar.Value, 4);
        Assert.Equal(400f / 1200f, bar.Size, 4);

        bar.Value = 0.5f;
        Assert.Equal(-400, content.AnchoredPosition.X, 2);
        bar.Value = 1;
        Assert.Equal(-800, content.AnchoredPosition.X, 2);

        var seen = new List<float>();
        // Added after the writes to the bar above, so only the content's own move is counted.
        scroll.OnValueChanged.AddListener(v => seen.Add(v.X));
        content.AnchoredPosition = new(-200, 0);
        f.Frame();
        // 200 of the 800 hidden units are scrolled away, which gives 0.25.
        Assert.Equal(0.25f, bar.Value, 4);
        Assert.Equal(0.25f, scroll.HorizontalNormalizedPosition, 4);
        Assert.Equal(0.25f, seen.Single(), 4);

        // The handle shows it: a third of the track, a quarter of the way along the free part.
        var h = bar.HandleRect!.GetScreenRect();
        // The track starts at 540 - 200 = 340 and the handle is 133.33 wide, leaving 266.67 free;
        // a quarter of that puts the handle at 406.67.
        Assert.Equal(340 + 0.25f * (400 - 400f / 3), h.XMin, 2);
        Assert.Equal(400f / 3, h.Width, 2);

        // Nothing moves: no more value changes.
        f.Frame();
        f.Frame();
        Assert.Single(seen);
    }

    [Fact]
    public void Dragging_scrolls_reports_begin_and_end_and_clamps_at_the_edges()
    {
        var (f, scroll, content, bar) = Pager();
        scroll.MovementType = ScrollMovementType.Clamped;
        var events = new List<string>();
        scroll.OnBeginDragEvent.AddListener(_ => events.Add("begin"));
        scroll.OnEndDragEvent.AddListener(_ => events.Add("end:" + bar.Value.ToString("0.00")));
        var c = f.Screen(Vector2.Zero);

        f.Drag(c + new Vector2(150, 0), c - new Vector2(150, 0));
        Assert.Equal("begin", events[0]);
        Assert.StartsWith("end:", events[^1]);
        // The full 300 pixels would give 300 / 800 = 0.375, and the range leaves room on both
        // sides.
        Assert.True(bar.Value > 0.2f && bar.Value < 0.5f, $"value {bar.Value}");

        f.Drag(c, c + new Vector2(900, 0));            // past the start
        Assert.Equal(0, content.AnchoredPosition.X, 2);
        Assert.Equal(0, bar.Value, 4);
    }

    [Fact]
    public void Elastic_content_springs_back_after_being_pulled_past_its_end()
    {
        var (f, scroll, content, _) = Pager();
        scroll.MovementType = ScrollMovementType.Elastic;
        var c = f.Screen(Vector2.Zero);
        f.Scene.Pointer.Press(c);
        f.Frame();
        // The content is at its start, so pulling right takes it straight out of range. This first
        // move gets the drag going before the long one.
        f.Scene.Pointer.MoveTo(c + new Vector2(40, 0));
        f.Frame();
        f.Scene.Pointer.MoveTo(c + new Vector2(240, 0));
        f.Frame();
        float pulled = content.AnchoredPosition.X;
        // The pointer travelled 240, so staying under 200 shows the resistance.
        Assert.True(pulled > 20 && pulled < 200, $"pulled to {pulled}");   // resists, but gives
        f.Scene.Pointer.Release();
        // Inertia is off in Pager, so the return to 0 comes from the elastic pull alone.
        f.Scene.RunFor(1.5f);
        Assert.Equal(0, content.AnchoredPosition.X, 1);
    }
}
