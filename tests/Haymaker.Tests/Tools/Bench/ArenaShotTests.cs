using System.Numerics;
using System.Text.Json;
using Haymaker.Bench;
using Haymaker.Desktop;
using Haymaker.Engine;
using Haymaker.Tests.Game.Level;

namespace Haymaker.Tests.Tools.Bench;

public class ArenaShotTests
{
    /// <summary>The program itself, headless on a first run, playing the solver's script for arena 1 of big level 1.</summary>
    static bool ProgramWins(float dx, float wait)
    {
        var dir = Directory.CreateTempSubdirectory("haymaker-solver-");
        string script = Path.Combine(dir.FullName, "strike.txt"), state = Path.Combine(dir.FullName, "state.json");
        // long enough for the arena to end and what follows it: the move on, or the end screen
        File.WriteAllText(script, ArenaShot.Script(dx, wait) + "wait " + ArenaShot.OutcomeSeconds + "\n");
        try
        {
            Assert.True(LaunchOptions.TryParse(new[] { "--headless", "--data-dir", dir.FullName, "--script", script, "--state-out", state }, out var o, out _));
            Assert.Equal(0, DesktopApp.Run(o, TextWriter.Null));
            var s = JsonDocument.Parse(File.ReadAllText(state)).RootElement;
            bool movedOn = s.GetProperty("level").GetInt32() == 2;
            bool endScreen = s.GetProperty("screens").EnumerateArray().Any(e => e.GetString() == "EndUI");
            Assert.True(movedOn != endScreen, "a won arena moves on, a lost one shows the end screen: " + s);
            return movedOn;
        }
        finally
        {
            Log.Enabled = true; // the level controller switched this thread's log off
            dir.Delete(true);
        }
    }

    // Straight wins arena 1, a half bend either way goes past the goal, a full bend swings back onto it.
    [Theory]
    [InlineData(0f, 0.2f, true)]
    [InlineData(200f, 0.2f, false)]
    [InlineData(-200f, 1.4f, false)]
    [InlineData(-432f, 0.2f, true)]
    public void A_strike_comes_out_as_it_does_when_the_program_plays_its_script(float dx, float wait, bool won)
    {
        var shot = ArenaShot.Play(1, 1, dx, wait);
        Assert.True(shot.Struck);
        Assert.Equal(won, shot.Won);
        Assert.Equal(won, ProgramWins(dx, wait));
    }

    // A lost strike stops where its glove turns for home, unless a stamp it let go is still coming
    // down: the stamp wins the arena after the glove has turned, when it lands on the goal board.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_strike_is_decided_when_its_glove_turns_home_unless_a_stamp_is_still_falling(bool withStamp)
    {
        using var rig = new StrikeRig(person: false, crate: false);
        // a goal board off to the side, and a wall in the glove's straight way that turns it home early
        rig.Scene.Instantiate(Resources.Load<Node>("Prefabs/Props/TargetBoard")!).Position = new Vector3(2.6f, 0, 2f);
        var wall = new Node("Wall") { Position = new Vector3(0.1f, 1.2f, 2.5f), Layer = Layers.Obstacle };
        wall.AddComponent<BoxCollider>().Size = new Vector3(1.6f, 2.4f, 0.3f);
        wall.AddComponent<Rigidbody>().IsKinematic = true;
        if (withStamp)
        {
            // a button before the wall, its stamp hanging over the board
            var stand = rig.Scene.Instantiate(Resources.Load<Node>("Prefabs/Props/Button")!);
            stand.Position = new Vector3(0.1f, 0, 2f);
            stand.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, 0, 0);
        }
        rig.Frame();
        Assert.True(ArenaShot.NothingLeftToWin(rig.Scene), "a hanging stamp wins nothing");
        rig.Strike(0);
        Assert.True(rig.RunUntil(() => rig.Punch.Returning, 2f), "the glove never turned for home");
        Assert.False(rig.Game.gameData.Bingo, "the glove itself missed the board");
        Assert.Equal(!withStamp, ArenaShot.NothingLeftToWin(rig.Scene));
        rig.Run(2f);
        Assert.Equal(withStamp, rig.Game.gameData.Bingo);
    }

    [Fact]
    public void A_strike_in_a_later_arena_is_played_there_and_the_hook_round_the_wall_wins_where_straight_does_not()
    {
        // arena 2 of big level 1: the crate wall stops a straight punch
        var straight = ArenaShot.Play(1, 2, 0f, 0.2f);
        Assert.True(straight.Struck);
        Assert.False(straight.Won);
        Assert.True(ArenaShot.Play(1, 2, -345.6f, 0.2f).Won);
    }
}
