/*
 * Drives two UI components through a headless scene and checks the callbacks they raise. The
 * animation test steps the scene by hand and records each sprite change it sees. The layout test
 * builds a template, instantiates it under the fixture's root and taps the copy, so a click has to
 * travel from the screen point through the button to the component method.
 */
using System.Numerics;
using Haymaker.Engine;
using Haymaker.Engine.UI;
using static Haymaker.Tests.Engine.UI.UiFixture;

namespace Haymaker.Tests.Engine.UI;

public class WidgetEventTests
{
    [Fact]
    public void Sprite_animation_plays_its_frames_once_then_calls_back()
    {
        var f = new UiFixture();
        // The random suffix keeps this atlas from meeting one already registered under the same
        // name, since the library hands back an existing atlas by name.
        var atlas = SpriteLibrary.GetOrCreateAtlas("test-anim-" + Guid.NewGuid().ToString("N"));
        for (int i = 0; i < 3; i++) atlas.Add(new Sprite("open" + i, 10 + i, 10));
        var img = f.Widget<Image>("box", new(100, 100));
        var anim = img.Node.AddComponent<SpriteAnimation>();
        anim.Atlas = atlas.Name;
        anim.Frames.AddRange(new[] { "open0", "open1", "open2" });
        // Three frames at 10 per second last 0.3 s, which is six steps of 0.05 s; the range
        // checked below leaves room for one step more.
        anim.FramesPerSecond = 10;
        int done = 0;
        var seen = new List<string>();
        anim.OnComplete.AddListener(() => done++);
        anim.Play();
        for (int i = 0; i < 30 && anim.IsPlaying; i++)
        {
            f.Scene.Step(0.05f);
            // Only changes are recorded, because a frame of 0.1 s is seen on about two steps.
            if (seen.Count == 0 || seen[^1] != img.Sprite!.Name) seen.Add(img.Sprite!.Name);
        }
        Assert.Equal(new[] { "open0", "open1", "open2" }, seen);
        Assert.Equal(1, done);
        Assert.InRange(f.Scene.Time.GameTimeSeconds, 0.29, 0.36);
        // Stepping on after the end shows that the animation neither loops nor calls back again,
        // and that its last frame stays.
        f.Scene.Run(20);
        Assert.Equal(1, done);
        Assert.Equal("open2", img.Sprite!.Name);
    }

    // A screen component with a method a layout binds a button to.
    sealed class Shop : Component
    {
        public readonly List<int> Bought = new();
        public void OnClickCoins(int id) => Bought.Add(id);
    }

    [Fact]
    public void Calls_bound_in_a_layout_follow_their_copy_and_code_listeners_do_not()
    {
        var f = new UiFixture();
        var template = Node.CreateTemplate("ShopUI");
        template.AddComponent<RectTransform>().SizeDelta = new(1080, 1920);
        var shop = template.AddComponent<Shop>();
        var btnNode = Node.CreateTemplate("pack", template);
        btnNode.AddComponent<RectTransform>().SizeDelta = new(200, 200);
        btnNode.AddComponent<Image>();
        var btn = btnNode.AddComponent<Button>();
        // The call's target is the template's own shop and its argument is text; the copy must
        // call its own shop, with "3" turned into the int 3.
        btn.OnClick.Calls.Add(new PersistentCall(shop, "OnClickCoins", "3"));
        int codeCalls = 0;
        btn.OnClick.AddListener(() => codeCalls++);

        var screen = Node.Instantiate(template, f.Root.Node);
        f.Tap(f.Screen(Vector2.Zero));
        Assert.Equal(new[] { 3 }, screen.GetComponent<Shop>()!.Bought);
        Assert.Empty(shop.Bought);
        Assert.Equal(0, codeCalls);

        // A call naming a missing method is reported once and the rest goes on.
        var copyBtn = screen.Find("pack")!.GetComponent<Button>()!;
        copyBtn.OnClick.Calls.Add(new PersistentCall(screen.GetComponent<Shop>()!, "NoSuchMethod"));
        using var log = Log.Capture();
        f.Tap(f.Screen(Vector2.Zero));
        Assert.Equal(new[] { 3, 3 }, screen.GetComponent<Shop>()!.Bought);
        Assert.True(log.Contains("NoSuchMethod"));
    }
}
