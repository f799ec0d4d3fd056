using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Tests.Game.Play;

// The physics step follows the idle figures' limbs near the arena in play only; the arenas ahead
// rest until the player gets there, and then their figures are where their nodes are.
public class ArenaFocusPlayTests
{
    static List<Rigidbody> Limbs(GameHarness g) =>
        g.Control.currentPrefab!.GetComponentsInChildren<Rigidbody>().Where(rb => rb.IsKinematic && rb.IsInWorld).ToList();

    // Every kinematic limb further than the reach from the arena in play rests, every nearer one is followed.
    static void RestsAsFarAsItIs(GameHarness g)
    {
        var physics = g.Scene.GetSystem<PhysicsWorld>();
        var arena = g.Control.currentPrefab!.Find("Level_" + g.Data.Level)!.Position + new Vector3(0f, 0f, GameControl.ArenaMiddle);
        Assert.Equal(arena, physics.KinematicFocus);
        var limbs = Limbs(g);
        int far = 0;
        foreach (var rb in limbs)
        {
            bool isFar = Vector3.Distance(rb.Node.Position, arena) > physics.KinematicFocusRadius;
            if (isFar) far++;
            Assert.True(rb.resting == isFar, $"{rb.Node.Parent?.Name}/{rb.Node.Name}, {Vector3.Distance(rb.Node.Position, arena):0.0} from arena {g.Data.Level}: resting {rb.resting}");
            if (!isFar) Assert.True(Vector3.Distance(rb.body!.Position.ToV(), rb.Node.Position) < 0.05f, $"{rb.Node.Name} lags its figure");
        }
        // most limbs are in the other arenas, and those asleep but for a walker's limbs for two steps after each jump to where it went
        Assert.True(far * 2 > limbs.Count, $"{far} of {limbs.Count} limbs far");
        var resting = limbs.Where(rb => rb.resting).ToList();
        Assert.True(resting.Count(rb => rb.IsSleeping) * 4 >= resting.Count * 3, $"{resting.Count(rb => !rb.IsSleeping)} of {resting.Count} resting limbs awake");
    }

    [Fact]
    public void Only_the_arena_in_play_has_its_limbs_followed_and_moving_on_wakes_the_next_one_where_its_figures_stand()
    {
        using var g = new GameHarness();
        g.StartPlay();
        g.Seconds(1f);
        RestsAsFarAsItIs(g);
        // the idle figures here sway, their limbs driven after them
        Assert.Contains(Limbs(g), rb => !rb.resting && !rb.IsSleeping && rb.body!.Velocity.ToV().Length() > 0.001f);

        g.Data.Bingo = true;
        g.Control.OneLevelEnd();
        g.Seconds(2.5f);
        Assert.Equal(2, g.Data.Level);
        RestsAsFarAsItIs(g);
    }
}
