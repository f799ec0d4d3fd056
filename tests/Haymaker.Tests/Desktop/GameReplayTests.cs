using System.Text.Json;
using Haymaker.Desktop;
using Haymaker.Engine;

namespace Haymaker.Tests.Desktop;

// Runs side by side with the rest of the suite: a run's dice, profile and settings are its own.
public class GameReplayTests
{
    const string Script = """
        wait 0.5
        tap 540 1500
        wait 2.2
        press 540 500
        drag 544 500 0.3
        wait 0.1
        release
        wait 4.5
        """;

    static (string Trace, JsonElement State) Run(string dir, string name)
    {
        string script = Path.Combine(dir, "play.txt"), trace = Path.Combine(dir, name + ".trace"), state = Path.Combine(dir, name + ".json");
        File.WriteAllText(script, Script);
        try
        {
            Assert.True(LaunchOptions.TryParse(new[] { "--headless", "--data-dir", Path.Combine(dir, name), "--script", script,
                "--trace", trace, "--trace-node", "Goal", "--trace-node", "Bystander", "--state-out", state }, out var o, out _));
            Assert.Equal(0, DesktopApp.Run(o, TextWriter.Null));
        }
        finally
        {
            Log.Enabled = true; // the level controller switched this thread's log off
        }
        return (File.ReadAllText(trace), JsonDocument.Parse(File.ReadAllText(state)).RootElement.Clone());
    }

    [Fact]
    public void A_scripted_strike_in_the_game_replays_to_the_same_frames_and_wins_arena_1()
    {
        var dir = Directory.CreateTempSubdirectory("haymaker-replay-").FullName;
        try
        {
            var (first, state) = Run(dir, "a");
            var (second, _) = Run(dir, "b");
            Assert.Equal(first, second);
            Assert.Equal(2, state.GetProperty("level").GetInt32()); // won, and moved on 2 s after the return
            Assert.False(state.GetProperty("Bingo").GetBoolean()); // arena 2 is still to be won
            Assert.Equal("Play", state.GetProperty("gameState").GetString());
            Assert.Contains("MainUI", state.GetProperty("screens").EnumerateArray().Select(e => e.GetString()));
        }
        finally
        {
            Directory.Delete(dir, true);
        }
    }
}
