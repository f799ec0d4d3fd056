using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Tests.Game.Play;

/// <summary>Whole strikes played on the real game: pointer down, drag, release, frames, outcome.</summary>
public class StrikePlayTests
{
    // A drag of a pixel or two aims straight ahead; 140 px to the left bends the whole path off to the left.
    const float Straight = 2f;
    const float OffLeft = -140f;

    static TargetDefine Person(GameHarness g, int level, string name) =>
        g.Control.currentPrefab!.Find("Level_" + level + "/" + name)!.GetComponent<TargetDefine>()!;

    /// <summary>Strikes and steps until the arena has ended (the fist is back and no strike is left).</summary>
    static void StrikeToEnd(GameHarness g, float dx)
    {
        g.Strike(dx);
        Assert.True(g.Until(() => g.Control.gameState == GameState.End, 4f), "the fist came back and ended the arena");
    }

    /// <summary>
    /// Strikes until the arena is won, continuing it after each miss (the end screen's continue):
    /// walkers start after a random pause, so one drag does not win every time. The drag that won, or null.
    /// </summary>
    internal static float? WinArena(GameHarness g, float firstDx, bool stillWalkers = false)
    {
        if (stillWalkers) StopWalkers(g);
        var drags = new List<float> { firstDx };
        for (float dx = -420f; dx <= 420f; dx += 30f) drags.Add(dx);
        for (int k = 0; k < drags.Count; k++)
        {
            StrikeToEnd(g, drags[k]);
            if (g.Data.Bingo) return drags[k];
            g.Seconds(1.55f);
            g.PanelParent.FindDeep("EndUI(Clone)")?.SetActive(false);
            g.Control.RefreshLevel(RefreshLevelType.Continue, g.Data.Level);
            if (stillWalkers) StopWalkers(g);
            // strike at another moment of the walks each time
            g.Seconds(1.55f + (k % 7) * 0.7f);
        }
        return null;
    }

    // The people of a just loaded big level stay where they stand (their walks start after a pause).
    static void StopWalkers(GameHarness g)
    {
        foreach (var p in g.Control.currentPrefab!.GetComponentsInChildren<PeopleMove>(includeInactive: true)) p.moveOpen = false;
    }

    [Fact]
    public void A_straight_drag_knocks_the_goal_over_and_the_next_arena_follows_two_seconds_after_the_return()
    {
        using var g = new GameHarness();
        g.StartPlay();
        Assert.Equal(g.Marker(1).Position, g.Control.player!.Position);
        var goal = Person(g, 1, "Goal");

        StrikeToEnd(g, Straight);
        Assert.True(g.Data.Bingo);
        Assert.True(goal.dead);
        Assert.Equal(Layers.Dead, goal.Node.Layer);
        Assert.Equal(1, g.Rig!.hitNumber);
        var level = g.Control.currentPrefab;

        g.Seconds(1.9f);
        Assert.Equal(1, g.Data.Level);
        g.Seconds(0.15f);
        Assert.Equal(2, g.Data.Level);
        Assert.Equal(GameState.Play, g.Control.gameState);
        Assert.Same(level, g.Control.currentPrefab);
        Assert.Equal("PlayerPos_1_2", g.Control.playerPos!.Name);
        Assert.Equal(g.Marker(2).Position, g.Control.player.Position);
        Assert.DoesNotContain("EndUI", g.OpenScreens());

        // 1.5 s after the move the player may aim again
        Assert.True(g.Rig.stop);
        g.Seconds(1.55f);
        Assert.False(g.Rig.stop);
    }

    [Fact]
    public void A_drag_that_misses_loses_the_arena_and_opens_the_end_screen()
    {
        using var g = new GameHarness();
        g.StartPlay();
        var goal = Person(g, 1, "Goal");
        StrikeToEnd(g, OffLeft);
        Assert.False(g.Data.Bingo);
        Assert.False(goal.dead);
        g.Seconds(1.4f);
        Assert.DoesNotContain("EndUI", g.OpenScreens());
        g.Seconds(0.15f);
        Assert.Contains("EndUI", g.OpenScreens());
        Assert.Equal(1, g.Data.Level);
    }

    [Fact]
    public void A_person_between_glove_and_goal_stops_the_glove_takes_the_hit_and_the_arena_is_lost()
    {
        using var g = new GameHarness();
        g.StartPlay();
        var goal = Person(g, 1, "Goal");
        var arena = g.Control.currentPrefab!.Find("Level_1")!;
        var man = (Node)GameDataManager.get_object_res("Prefabs/Characters/Man")!;
        var bystander = Node.Instantiate(man, arena.Position + new Vector3(0f, 0f, 3.4f), MathX.Euler(0f, 180f, 0f), arena);
        var people = bystander.GetComponent<PeopleMove>()!;
        people.forTarget = false;
        people.moveOpen = false;
        g.Step(2);

        StrikeToEnd(g, Straight);
        Assert.True(people.dead);
        Assert.False(goal.dead);
        Assert.False(g.Data.Bingo);
        Assert.Equal(1, g.Rig!.hitNumber);
        g.Seconds(1.55f);
        Assert.Contains("EndUI", g.OpenScreens());
    }

    [Fact]
    public void Continuing_after_a_loss_reloads_the_same_arena_and_it_can_be_won()
    {
        using var g = new GameHarness();
        g.StartPlay();
        StrikeToEnd(g, Straight);          // arena 1 won
        g.Seconds(2.05f + 1.55f);
        StrikeToEnd(g, Straight);          // arena 2: the crate wall stops a straight punch
        Assert.False(g.Data.Bingo);
        g.Seconds(1.55f);
        var before = g.Control.currentPrefab!;

        // the end screen closes and continues after its video
        g.PanelParent.FindDeep("EndUI(Clone)")!.SetActive(false);
        g.Control.RefreshLevel(RefreshLevelType.Continue, g.Data.Level);
        g.Step();
        Assert.True(before.IsDestroyed);
        Assert.Equal(2, g.Data.Level);
        Assert.Equal(g.Marker(2).Position, g.Control.player!.Position);
        Assert.False(Person(g, 1, "Goal").dead); // the whole big level came back
        g.Seconds(1.55f);
        Assert.False(g.Rig!.stop);

        StrikeToEnd(g, 320f);              // the hook round the wall
        Assert.True(g.Data.Bingo);
        Assert.True(Person(g, 2, "Goal").dead);
    }

    [Fact]
    public void Winning_arena_5_ends_the_big_level_and_the_next_one_stands_150_units_ahead()
    {
        using var g = new GameHarness();
        for (int i = 1; i < 5; i++) g.Control.RefreshLevel(RefreshLevelType.Next, 1);
        g.StartPlay();
        Assert.NotNull(WinArena(g, -70f, stillWalkers: true)); // its goal would walk
        g.Seconds(2.05f);
        Assert.Equal(5, g.Data.Level);
        Assert.Contains("EndUI", g.OpenScreens());
        Assert.True(g.Control.winEffect!.Node.ActiveSelf);

        // the end screen's way on (its coins, chest and rating steps belong to the screens)
        g.PanelParent.FindDeep("EndUI(Clone)")!.SetActive(false);
        g.Control.RefreshLevel(RefreshLevelType.NextBig, 1);
        g.Step();
        Assert.Equal((2, 1), (g.Profile.bigLevel, g.Data.Level));
        Assert.Equal(new Vector3(0, 0, 150), g.Control.currentPrefab!.Position);
        Assert.Equal("PlayerPos_2_1", g.Control.playerPos!.Name);
        Assert.Equal(new Vector3(0, 0, 150), g.Control.player!.Position);
        g.Seconds(1.55f);
        StrikeToEnd(g, Straight);
        Assert.True(g.Data.Bingo);
    }

    // Every arena of the shipped levels is won by the strike the solver found for it: see
    // SolvedArenaPlayTests, which follow docs/difficulty.json.

    [Fact]
    public void Big_level_1_teaches_the_hook_the_straight_punch_wins_arena_1_but_not_arena_2()
    {
        using var g = new GameHarness();
        g.StartPlay();
        StrikeToEnd(g, Straight);
        Assert.True(g.Data.Bingo);
        g.Seconds(2.05f + 1.55f);
        StrikeToEnd(g, Straight);
        Assert.False(g.Data.Bingo);
    }
}
