using System.Numerics;
using Haymaker.Engine.UI;

namespace Haymaker.Tests.Engine.UI;

public class CanvasScalerTests
{
    [Theory]
    [InlineData(1080, 2340, 0f, 1f)]
    [InlineData(1080, 2340, 1f, 1.21875f)]
    [InlineData(1536, 2048, 0f, 1.422222f)]
    [InlineData(1536, 2048, 1f, 1.066667f)]
    [InlineData(1920, 1080, 0f, 1.777778f)]
    [InlineData(1920, 1080, 1f, 0.5625f)]
    public void Factor_matches_width_or_height_against_1080_by_1920(int w, int h, float match, float expected)
    {
        var f = new UiFixture(w, h, match);
        Assert.Equal(expected, f.Canvas.ScaleFactor, 4);
        // The canvas covers the screen in canvas units.
        UiFixture.Near(new Vector2(w, h) / expected, f.Root.Size, 0.01f);
        UiFixture.Near(new Vector2(w, h), f.Canvas.PixelRect.Size, 0.01f);
    }

    [Fact]
    public void Weight_blends_logarithmically_and_screen_changes_refit_the_canvas()
    {
        // Twice as wide and as tall as the reference in one axis each: halfway is the square root.
        Assert.Equal(MathF.Sqrt(2), CanvasScaler.ComputeScale(new(2160, 1920), new(1080, 1920), ScreenMatchMode.MatchWidthOrHeight, 0.5f), 4);

        var f = new UiFixture(1080, 1920);
        var corner = UiFixture.Box(f.Root, "corner", new(100, 100), new(1, 1), new(1, 1), new(1, 1));
        f.Scene.Screen.SetSize(1536, 2048);
        f.Frame();
        UiFixture.Near(new(1536, 2048), corner.GetScreenRect().Max, 0.01f);
        // Adaptation switches to matching height: the canvas gets wider in canvas units.
        f.Scaler.MatchWidthOrHeight = 1;
        Assert.Equal(2048f / 1920f, f.Canvas.ScaleFactor, 4);
        UiFixture.Near(new(1536, 2048), corner.GetScreenRect().Max, 0.01f);
        Assert.Equal(1536 / (2048f / 1920f), f.Root.Size.X, 2);
    }
}
