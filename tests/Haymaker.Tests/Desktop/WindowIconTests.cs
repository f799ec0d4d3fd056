/*
 * Paints the window icon and checks its pixels on the CPU: full size, clear corner, and a solid
 * shape that is mostly red.
 */
using Haymaker.Desktop;

namespace Haymaker.Tests.Desktop;

public class WindowIconTests
{
    [Fact]
    public void The_icon_is_the_red_glove_on_a_clear_ground()
    {
        var icon = WindowIcon.Paint();
        Assert.NotNull(icon);
        // Only the longer side has to equal Side.
        Assert.Equal((WindowIcon.Side, WindowIcon.Side), (Math.Max(icon!.Width, icon.Height), Math.Max(icon.Width, icon.Height)));
        int opaque = 0, red = 0;
        for (int y = 0; y < icon.Height; y++)
            for (int x = 0; x < icon.Width; x++)
            {
                var c = icon.GetPixel(x, y);
                if (c.A < 0.9f) continue;
                opaque++;
                // Red must exceed twice the green, so 0.9 with 0.4 counts and 0.9 with 0.5 does
                // not.
                if (c.R > 0.6f && c.R > 2 * c.G) red++;
            }
        Assert.Equal(0f, icon.GetPixel(0, 0).A);   // the corners show the desktop through
        Assert.InRange(opaque, icon.Width * icon.Height / 4, icon.Width * icon.Height * 9 / 10);
        Assert.True(red > opaque / 2, $"{red} of {opaque} opaque pixels are glove red");
    }
}
