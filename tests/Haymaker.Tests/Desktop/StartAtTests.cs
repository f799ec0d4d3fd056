/*
 * Covers the --start option from the command line to the running game. Parsing accepts a big level
 * with an optional arena and refuses malformed values, while a level beyond the last one is
 * clamped later, when the run begins. Run starts the whole headless program on a data directory
 * and returns the state it wrote and the messages it logged. Several runs on one directory then
 * show whether the saved progress was touched.
 */
using System.Text.Json;
using Haymaker.Desktop;
using Haymaker.Engine;

namespace Haymaker.Tests.Desktop;

public class StartAtTests
{
    /// <summary>
    /// Without a second number the arena is 1.
    /// </summary>
    [Theory]
    [InlineData("--start=7", 7, 1)]
    [InlineData("--start=12:4", 12, 4)]
    [InlineData("--start=99:9", 99, 9)]   // clamped when the run starts, not refused
    public void Start_reads_a_big_level_and_an_optional_arena(string arg, int big, int arena)
    {
        Assert.True(LaunchOptions.TryParse(new[] { arg }, out var o, out var error), error);
        Assert.Equal((big, arena), o.Start);
    }

    [Theory]
    [InlineData("0")]
    [InlineData("3:0")]
    [InlineData("-2")]
    [InlineData("3:")]
    [InlineData(":2")]
    [InlineData("three")]
    [InlineData("3:2:1")]
    public void Start_refuses_what_is_not_a_level(string value)
    {
        Assert.False(LaunchOptions.TryParse(new[] { "--start", value }, out _, out var error));
        Assert.Contains("--start", error);
    }

    /// <summary>
    /// Runs for 20 frames and needs exit code 0. The state file has the same name in each run, so a
    /// later run on the same directory replaces it.
    /// </summary>
    static (JsonElement State, List<string> Printed) Run(string dir, params string[] extra)
    {
        string file = Path.Combine(dir, "state.json");
        var printed = new List<string>();
        var output = Log.UseOutput((_, m) => printed.Add(m));
        try
        {
            var args = new List<string> { "--headless", "--frames", "20", "--data-dir", dir, "--state-out", file };
            args.AddRange(extra);
            Assert.True(LaunchOptions.TryParse(args.ToArray(), out var o, out var error), error);
            Assert.Equal(0, DesktopApp.Run(o, TextWriter.Null));
        }
        finally
        {
            // Log output and its switch are shared by the whole process, so both are put back even
            // when an assertion fails.
            output.Dispose();
            Log.Enabled = true;
        }
        // Clone detaches the element from its document, so it can be returned on its own.
        return (JsonDocument.Parse(File.ReadAllText(file)).RootElement.Clone(), printed);
    }

    [Fact]
    public void A_run_started_elsewhere_plays_there_and_leaves_the_saved_progress_as_it_was()
    {
        var dir = Directory.CreateTempSubdirectory("haymaker-start-").FullName;
        try
        {
            // The first run creates the store whose text the later runs are compared with.
            Run(dir);
            string store = Path.Combine(dir, KeyValueStore.DefaultFileName);
            var saved = File.ReadAllText(store);

            var (state, printed) = Run(dir, "--start", "4:3");
            Assert.Equal((4, 3), (state.GetProperty("bigLevel").GetInt32(), state.GetProperty("level").GetInt32()));
            // A start within range is taken without a message; the out-of-range start below has to
            // log one.
            Assert.Empty(printed);
            Assert.Equal(saved, File.ReadAllText(store));

            (state, printed) = Run(dir, "--start", "40:9");
            // Big level and arena are clamped separately, 40 to 30 and 9 to 5.
            Assert.Equal((30, 5), (state.GetProperty("bigLevel").GetInt32(), state.GetProperty("level").GetInt32()));
            Assert.Contains(printed, l => l.Contains("--start 40:9") && l.Contains("starting at 30:5"));
            Assert.Equal(saved, File.ReadAllText(store));

            (state, _) = Run(dir);
            // Without the option the game is back at the saved 1:1, so neither earlier start was
            // remembered.
            Assert.Equal((1, 1), (state.GetProperty("bigLevel").GetInt32(), state.GetProperty("level").GetInt32()));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void The_rig_stands_at_the_start_marker_of_the_arena_asked_for()
    {
        using var g = new Haymaker.Tests.Game.Play.GameHarness(screens: false, boot: false);
        // The start is set before the first step, and the rig must still stand exactly on the
        // marker after three.
        StartAt.Apply(g.Scene, (2, 4));
        g.Step(3);
        Assert.Equal((2, 4), (g.Profile.bigLevel, g.Data.Level));
        Assert.Equal(g.Marker(4).Position, g.Rig!.Node.Position);
    }
}
