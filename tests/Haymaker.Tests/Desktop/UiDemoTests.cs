/*
 * Plays the demo screen through its pointer alone, with no window, and checks what the widgets
 * then hold and what the UI system lists for drawing. Play builds the scene, steps it at a fixed
 * 60 frames a second and turns script coordinates into screen points. Input only takes effect when
 * a frame is stepped, so each pointer action is followed by at least one. Each test makes its own
 * Play and starts from a fresh scene.
 */
using System.Numerics;
using Haymaker.Desktop.Demo;
using Haymaker.Engine;
using Haymaker.Engine.UI;

namespace Haymaker.Tests.Desktop;

// The "ui" demo scene played headless with the pointer, in a half-size portrait window.
public class UiDemoTests
{
    sealed class Play
    {
        public readonly Scene Scene = UiDemo.Build();

        public Play()
        {
            // An exception thrown inside a component then fails the test at that step.
            Scene.ThrowExceptions = true;
            // Half of the 1080 x 1920 reference size, which is why At multiplies by 0.5. The
            // frames after it let the layout take the new size before anything is tapped.
            Scene.Screen.SetSize(540, 960);
            Frames(5);
        }

        public void Frames(int n)
        {
            for (int i = 0; i < n; i++) Scene.Step(1 / 60f);
        }

        // Reference-screen points (1080 x 1920, y up), as the pointer scripts give them.
        static Vector2 At(float x, float y) => new(x * 0.5f, y * 0.5f);

        /// <summary>
        /// Press and release each get their own frame, so the UI sees the button held before it is
        /// let go.
        /// </summary>
        public void Tap(float x, float y)
        {
            Scene.Pointer.Press(At(x, y));
            Frames(1);
            Scene.Pointer.Release(At(x, y));
            Frames(1);
        }

        /// <summary>
        /// Moves in 12 steps, one a frame: from 800 to 500 that is 25 points each. The 30 frames
        /// after the release give a scroll half a second to come to rest.
        /// </summary>
        public void Drag(float x0, float x1, float y)
        {
            Scene.Pointer.Press(At(x0, y));
            Frames(1);
            for (int i = 1; i <= 12; i++)
            {
                Scene.Pointer.MoveTo(At(x0 + (x1 - x0) * i / 12f, y));
                Frames(1);
            }
            Scene.Pointer.Release(At(x1, y));
            Frames(30);
        }

        public string TextOf(string node) => Scene.FindIncludingInactive(node)!.GetComponentInChildren<Text>()!.Content;
    }

    [Fact]
    public void Buttons_count_clicks_with_the_click_sound_and_the_language_tabs_switch_the_greeting_one_at_a_time()
    {
        var p = new Play();
        var sound = p.Scene.FindAnyActive<AudioSource>()!;
        // Held, a button shrinks and darkens; let go, it is itself again.
        var face = p.Scene.FindIncludingInactive("Button_0")!.GetComponent<Image>()!;
        // The button's box as it is really drawn, taken from the draw command its image produced.
        // First throws if the image was not drawn; "is var c" matches whatever it finds and only
        // gives it a name.
        Rect Box() => p.Scene.FindSystem<UISystem>()!.DrawList.Commands.ToArray().First(c => c.Source == face) is var c
            ? Rect.FromMinMax(c.P0, c.P2) : default;
        var idle = Box();
        // Plain screen points, not passed through At: (100, 760) is the same spot as the tap at
        // (200, 1520) below.
        p.Scene.Pointer.Press(new Vector2(100, 760));
        p.Frames(1);
        Assert.True(Box().Width < idle.Width * 0.95f, $"{Box().Width} pressed, {idle.Width} idle");
        Assert.True(face.DrawColor.R < 0.9f);
        p.Scene.Pointer.Release(new Vector2(100, 760));
        p.Frames(1);
        Assert.Equal(idle, Box());
        p.Frames(1);
        p.Tap(200, 1520);
        p.Tap(880, 1520);
        // The press held by hand above was the first click, and the two taps make three.
        Assert.Equal("点击次数 Clicks: 3", p.TextOf(UiDemo.CounterName));
        Assert.True(sound.IsPlaying);
        Assert.Equal(UiDemo.ClickSound, sound.Clip!.Name);

        Assert.Equal(UiDemo.GreetingCn, p.TextOf(UiDemo.GreetingName));
        p.Tap(695, 1290);
        Assert.Equal(UiDemo.GreetingEn, p.TextOf(UiDemo.GreetingName));
        var tabs = p.Scene.FindAnyActive<ToggleGroup>()!.Toggles;
        Assert.Equal(new[] { false, true }, tabs.Select(t => t.IsOn));
        p.Tap(695, 1290); // tapping the tab that is on keeps it on
        Assert.Equal(new[] { false, true }, tabs.Select(t => t.IsOn));
        p.Tap(385, 1290);
        Assert.Equal(UiDemo.GreetingCn, p.TextOf(UiDemo.GreetingName));
    }

    [Fact]
    public void The_grid_turns_whole_pages_stops_at_the_last_and_its_cells_are_clipped_to_the_viewport()
    {
        var p = new Play();
        var pager = p.Scene.FindAnyActive<PagedScroll>()!;
        var scroll = pager.Scroll!;
        p.Drag(800, 500, 842);
        Assert.Equal(1, pager.Page);
        // Three pages spread over 0 to 1, so the middle one rests at 0.5 and the last at 1.
        Assert.Equal(0.5f, scroll.HorizontalNormalizedPosition, 3);
        p.Drag(800, 500, 842);
        // The second drag already reached page 2; this one has nowhere further to go and must
        // leave it there.
        p.Drag(800, 500, 842);
        Assert.Equal(2, pager.Page);
        Assert.Equal(1f, scroll.HorizontalNormalizedPosition, 3);
        // Twice as long as the other drags and to the right, yet it goes back a single page.
        p.Drag(300, 900, 842);
        Assert.Equal(1, pager.Page);

        var view = scroll.Viewport!.GetScreenRect();
        var cells = p.Scene.FindSystem<UISystem>()!.DrawList.Commands.ToArray()
            .Where(c => c.Source != null && c.Source.Node.Name.StartsWith("Item_")).ToArray();
        Assert.NotEmpty(cells);
        Assert.All(cells, c => Assert.True(c.Clipped && c.Clip == view, $"{c.Source!.Node.Name} not clipped to the viewport"));
    }

    [Fact]
    public void The_bar_fills_and_empties_and_the_glove_is_seen_only_through_its_view()
    {
        var p = new Play();
        var bar = p.Scene.FindIncludingInactive(UiDemo.BarName)!.GetComponent<Image>()!;
        var amounts = new List<float>();
        // 24 samples 10 frames apart cover 4 seconds, time enough for the bar to come within 0.05
        // of both full and empty.
        for (int i = 0; i < 24; i++)
        {
            p.Frames(10);
            amounts.Add(bar.FillAmount);
        }
        Assert.True(amounts.Max() > 0.95f && amounts.Min() < 0.05f, string.Join(", ", amounts));
        Assert.Equal(ImageType.Filled, bar.Type);

        var view = p.Scene.FindIncludingInactive(UiDemo.ModelName)!.GetComponent<ModelView>()!;
        Assert.Equal("GameObjectOnUI", view.Target!.Name);
        var renderers = view.Target.GetComponentsInChildren<MeshRenderer>();
        Assert.NotEmpty(renderers);
        // The layer is checked on each renderer, because one left on another layer could be drawn
        // by the main camera as well as in the view.
        Assert.All(renderers, r => Assert.Equal(Layers.UI, r.Node.Layer));
        Assert.Contains(p.Scene.FindSystem<UISystem>()!.DrawList.Commands.ToArray(), c => c.Kind == DrawCommandKind.Model && c.Model == view);
    }
}
