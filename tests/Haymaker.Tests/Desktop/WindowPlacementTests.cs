using Haymaker.Desktop;

namespace Haymaker.Tests.Desktop;

public class WindowPlacementTests
{
    static readonly MonitorArea[] OneScreen = { new(0, 0, 1920, 1080) };
    static readonly MonitorArea[] TwoScreens = { new(0, 0, 1920, 1080), new(1920, -200, 1080, 1920) };

    [Theory]
    [InlineData("600x1000", "100,40", 600, 1000, "100,40")]     // as the player left it
    [InlineData("600x1000", "", 600, 1000, null)]               // size only
    [InlineData("600x1000", "5000,40", 600, 1000, null)]        // a monitor that is gone
    [InlineData("600x1000", "-580,40", 600, 1000, null)]        // only a sliver left on screen
    [InlineData("600x1000", "-500,40", 600, 1000, "-500,40")]   // enough of the title bar to grab
    [InlineData("600x1000", "100,1060", 600, 1000, null)]       // hanging below the screen
    [InlineData("100x100", "10,10", 270, 360, "10,10")]         // brought up to the minimum
    [InlineData("1200x2000", "0,0", 619, 1032, "0,0")]          // shrunk to fit the screen, aspect kept
    [InlineData("600x3000", "0,0", 270, 1032, "0,0")]           // shrunk, but never below the minimum
    public void A_remembered_size_comes_back_and_a_position_only_while_it_is_on_a_screen(
        string size, string position, int w, int h, string? at)
    {
        var (s, p) = WindowPlacement.Restore(size, position, OneScreen, 0);
        Assert.Equal((w, h), s);
        Assert.Equal(at, p == null ? null : WindowPlacement.FormatPosition(p.Value.X, p.Value.Y));
    }

    [Fact]
    public void A_position_on_a_second_monitor_is_restored_and_one_between_two_monitors_counts_where_its_top_edge_is()
    {
        Assert.Equal((2000, 100), WindowPlacement.Restore("540x960", "2000,100", TwoScreens, 0).Position);
        // above the first monitor's top, but on the second, taller one
        Assert.Equal((1900, -150), WindowPlacement.Restore("540x960", "1900,-150", TwoScreens, 0).Position);
        Assert.Null(WindowPlacement.Restore("540x960", "100,-150", TwoScreens, 0).Position);
    }

    [Theory]
    [InlineData("")]
    [InlineData("big")]
    [InlineData("x960")]
    [InlineData("540x")]
    [InlineData("0x960")]
    [InlineData("-540x960")]
    [InlineData("99999999999x9")]
    public void Nothing_is_restored_from_a_size_that_does_not_read(string size)
    {
        Assert.Equal((null, null), WindowPlacement.Restore(size, "10,10", OneScreen, 0));
    }

    [Fact]
    public void Size_and_position_write_and_read_back_the_same()
    {
        Assert.Equal((640, 1100), WindowPlacement.ParseSize(WindowPlacement.FormatSize(640, 1100)));
        Assert.Equal((-30, 12), WindowPlacement.ParsePosition(WindowPlacement.FormatPosition(-30, 12)));
    }
}
