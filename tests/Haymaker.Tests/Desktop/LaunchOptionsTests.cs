/*
 * Checks how command lines become launch options and how a bad one ends the program. Most cases
 * call LaunchOptions.TryParse alone and look at the options or the error text it hands back. The
 * last two go on through Program.Main or DesktopApp.Run, where a refusal shows as exit code 2 and,
 * for Run, as text in the writer passed to it.
 */
using Haymaker.Desktop;

namespace Haymaker.Tests.Desktop;

public class LaunchOptionsTests
{
    [Fact]
    public void Every_flag_is_read_in_both_spellings()
    {
        // Mixes "--flag value" with "--flag=value"; --trace-node comes once in each form, and both
        // values must be kept in the order given.
        Assert.True(LaunchOptions.TryParse(new[]
        {
            "--data-dir", "/tmp/d", "--frames=60", "--screenshot", "s.png", "--size", "360x640", "--verbose",
            "--headless", "--script=a.txt", "--scene", "test", "--trace", "t.txt", "--trace-node", "A",
            "--trace-node=B", "--fps", "0",
        }, out var o, out var error), error);
        Assert.Equal(("/tmp/d", 60, "s.png", (360, 640), "a.txt", "test", "t.txt"), (o.DataDir, o.Frames, o.Screenshot, o.Size!.Value, o.Script, o.Scene, o.Trace));
        Assert.True(o.Verbose && o.Headless && !o.Help);
        Assert.Equal(new[] { "A", "B" }, o.TraceNodes);
        // Zero is a valid --fps, though --frames refuses it.
        Assert.Equal(0, o.Fps);
    }

    [Fact]
    public void Defaults_are_a_540_by_960_window_until_closed()
    {
        Assert.True(LaunchOptions.TryParse(Array.Empty<string>(), out var o, out _));
        Assert.Equal((540, 960, 0), (o.Width, o.Height, o.Frames));
        // Size stays null without the flag, while Width and Height still give 540 and 960.
        Assert.Null(o.Size);
        Assert.False(o.Headless);
    }

    /// <summary>
    /// The first string is a fragment the error must contain; the rest are gathered into args. For
    /// --size, a missing height, a zero side and an oversized width such as 99999 share one reason.
    /// </summary>
    [Theory]
    [InlineData("unknown flag '--bogus'", "--bogus")]
    [InlineData("unknown flag '-x'", "-x")]
    [InlineData("unexpected argument 'extra'", "--headless", "extra")]
    [InlineData("--frames needs a value", "--frames")]
    [InlineData("--frames needs a whole number", "--frames", "0")]
    [InlineData("--frames needs a whole number", "--frames", "-5")]
    [InlineData("--frames needs a whole number", "--frames", "1.5")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "540")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "540x")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "0x960")]
    [InlineData("--size needs WIDTHxHEIGHT", "--size", "99999x960")]
    [InlineData("must end in .png", "--screenshot", "shot.jpg")]
    [InlineData("--fps needs a whole number", "--fps", "fast")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--no-ads takes no value", "--no-ads=yes")]
    public void A_bad_command_line_is_refused_with_a_reason(string reason, params string[] args)
    {
        Assert.False(LaunchOptions.TryParse(args, out _, out var error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void Unknown_flags_and_scenes_exit_with_code_2_before_anything_opens()
    {
        Assert.Equal(2, Program.Main(new[] { "--headless", "--nope" }));
        var err = new StringWriter();
        LaunchOptions.TryParse(new[] { "--headless", "--scene", "nowhere" }, out var o, out _);
        // The scene name is refused here, by Run, which writes the reason to err.
        Assert.Equal(2, DesktopApp.Run(o, err));
        Assert.Contains("unknown scene 'nowhere'", err.ToString());
    }

    [Fact]
    public void A_script_that_does_not_parse_stops_the_program_with_code_2_naming_the_line()
    {
        var path = Path.Combine(Path.GetTempPath(), "hm-bad-" + Guid.NewGuid() + ".txt");
        // The third line gives drag X and Y but no seconds, so the error must read path:3,
        // counting lines from 1.
        File.WriteAllText(path, "wait 1\npress 1 2\ndrag 1 2\n");
        try
        {
            var err = new StringWriter();
            LaunchOptions.TryParse(new[] { "--headless", "--script", path }, out var o, out _);
            Assert.Equal(2, DesktopApp.Run(o, err));
            Assert.Contains(path + ":3: drag needs X Y SECONDS", err.ToString());
        }
        finally
        {
            File.Delete(path);
        }
    }
}
