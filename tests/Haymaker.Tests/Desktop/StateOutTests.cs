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

    [Theory]
    [InlineData(1, "Pause", true)]
    [InlineData(2, "Play", false)]
    public void A_script_s_back_key_opens_the_settings_in_play_and_closes_them_again(int backs, string state, bool settingsOpen)
    {
        var dir = Directory.CreateTempSubdirectory("haymaker-back-");
        string file = Path.Combine(dir.FullName, "state.json"), script = Path.Combine(dir.FullName, "back.txt");
        File.WriteAllText(script, "wait 1\ntap 540 1500\nwait 2\n" + string.Concat(Enumerable.Repeat("back\nwait 0.6\n", backs)) + "quit\n");
        try
        {
            Assert.True(LaunchOptions.TryParse(new[] { "--headless", "--data-dir", dir.FullName, "--script", script, "--state-out", file }, out var o, out _));
            Assert.Equal(0, DesktopApp.Run(o, TextWriter.Null));
            var s = JsonDocument.Parse(File.ReadAllText(file)).RootElement;
            Assert.Equal(state, s.GetProperty("gameState").GetString());
            Assert.Equal(settingsOpen, s.GetProperty("screens").EnumerateArray().Any(e => e.GetString() == "SetUI"));
        }
        finally
        {
            Log.Enabled = true;
            dir.Delete(true);
        }
    }

    [Fact]
    public void The_summary_tells_what_the_glove_picked_up_in_the_arena_a_reward_arena_and_the_chest_rooms_keys()
    {
        using var g = new Haymaker.Tests.Game.Play.GameHarness(screens: false, beforeBoot: _ => GameDataManager.Instance.player.bigLevel = 3);
        for (int i = 1; i < 3; i++)
        {
            g.Control.RefreshLevel(RefreshLevelType.Next, 1);
            g.Step();
        }
        g.StartPlay();
        JsonElement State() => JsonDocument.Parse(GameSummary.Write(g.Scene)).RootElement;
        Assert.True(State().GetProperty("IsRewardLevel").GetBoolean());
        Assert.Equal(0, State().GetProperty("arenaCoins").GetInt32());
        // the reward arena's straight row of coins and the diamond at its end
        g.Strike(2f);
        Assert.True(g.Until(() => g.Rig!.stop, 2f) && g.Until(() => !g.Rig!.stop, 4f));
        var s = State();
        Assert.True(s.GetProperty("arenaCoins").GetInt32() >= 2, s.ToString());
        Assert.Equal(g.Profile.coin, s.GetProperty("arenaCoins").GetInt32());
        Assert.Equal(JsonValueKind.Null, s.GetProperty("chestKeysLeft").ValueKind);

        g.Data.KeyCount = 2;
        GameSystem.Instance.OpenUi(g.PanelParent, "BoxUI");
        g.Step();
        Assert.Equal(2, State().GetProperty("chestKeysLeft").GetInt32());
    }

    [Fact]
    public void A_scene_without_the_level_controller_gives_only_its_name()
    {
        var scene = new Scene("bare");
        Assert.Equal("bare", JsonDocument.Parse(GameSummary.Write(scene)).RootElement.GetProperty("scene").GetString());
        Assert.Single(JsonDocument.Parse(GameSummary.Write(scene)).RootElement.EnumerateObject());
    }
}
