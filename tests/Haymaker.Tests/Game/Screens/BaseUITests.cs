/*
 * Checks what a screen does to the Image on its own node by the end of its first frame: alpha
 * drops to 0.9 with red, green and blue kept, and a node without an Image is not given one.
 */
using Haymaker.Engine;
using Haymaker.Engine.UI;

namespace Haymaker.Tests.Game.Screens;

public class BaseUITests : IDisposable
{
    readonly ScreenWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void A_screen_backdrop_starts_at_nine_tenths_alpha_keeping_its_colour_and_a_screen_without_one_is_left_alone()
    {
        var withImage = new Node("Backdrop", w.PanelParent);
        var img = withImage.AddComponent<Image>();
        img.Color = new Color(0.2f, 0.4f, 0.6f, 1f);
        withImage.AddComponent<RateUI>();
        var bare = new Node("Bare", w.PanelParent);
        bare.AddComponent<SetUI>();
        w.Frame();

        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.9f), img.Color);
        Assert.Null(bare.GetComponent<Image>());
    }
}
