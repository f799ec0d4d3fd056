/*
 * Checks the JSON summary of the game's state, both as the program writes it to the --state-out
 * file at the end of a headless run and as GameSummary.Write returns it for a scene built by hand.
 * The fields are read back by name, so renaming one breaks these tests.
 */
using System.Text.Json;
using Haymaker.Desktop;
using Haymaker.Engine;

namespace Haymaker.Tests.Desktop;

public class StateOutTests
{
    [Fact]
    public void A_headless_run_of_the_game_leaves_its_summary_behind()
    {
        var dir = Directory.CreateTempSubdirectory("haymaker-state-");
        string file = Path.Combine(dir.FullName, "state.json");
        try
        {
            // The data folder is new and empty, so the run starts without a save; that is why
            // level 1 and zero coins and keys can be expected below.
            Assert.True(LaunchOptions.TryParse(new[] { "--headless", "--frames", "30", "--data-dir", dir.FullName, "--state-out", file }, out var o, out _));
            Assert.Equal(0, DesktopApp.Run(o, TextWriter.Null));
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var s = doc.RootElement;
            Assert.Equal("game", s.GetProperty("scene").GetString());
            Assert.Equal(1, s.GetProperty("bigLevel").GetInt32());
            Assert.Equal(1, s.GetProperty("level").GetInt32());
            Assert.Equal("Enter", s.GetProperty("gameState").GetString());
            Assert.False(s.GetProperty("Bingo").GetBoolean());
            Assert.Equal(0, s.GetProperty("coin").GetInt64());
            Assert.Equal(0, s.GetProperty("KeyCount").GetInt32());
            Assert.Equal(JsonValueKind.Array, s.GetProperty("screens").ValueKind);
        }
        finally
        {
            Log.Enabled = true; // the level controller switched this thread's log off
            dir.Delete(true);
        }
    }

    [Fact]
    public void A_scene_without_the_level_controller_gives_only_its_name()
    {
        var scene = new Scene("bare");
        Assert.Equal("bare", JsonDocument.Parse(GameSummary.Write(scene)).RootElement.GetProperty("scene").GetString());
        // Single fails on any second property, so no game field may appear with a default value
        // when the scene has no level controller.
        Assert.Single(JsonDocument.Parse(GameSummary.Write(scene)).RootElement.EnumerateObject());
    }
}
