/*
 * Checks single pieces of level content on a booted game: the tip arrow of the tutorial goal,
 * trees that shake and shed when hit, and a snowman that blocks the glove. Each test builds its
 * own GameHarness, finds or places the piece, and then steps the game or strikes before it looks
 * at the result.
 */
using Haymaker.Engine;

namespace Haymaker.Tests.Game.Play;

/// <summary>The scenery and goals of the shipped levels doing what their components promise.</summary>
public class LevelContentTests
{
    [Fact]
    public void The_tutorials_goal_shows_its_tip_arrow_once_play_starts()
    {
        // The goal is looked up in the level that the boot has loaded, so the arrow can be seen
        // hidden first and shown only after play starts.
        using var g = new GameHarness();
        var goal = g.Control.currentPrefab!.Find("Level_1/Goal")!.GetComponent<TargetDefine>()!;
        Assert.NotNull(goal.arrow);
        Assert.False(goal.arrow!.ActiveSelf);
        g.StartPlay();
        g.Step(2);
        Assert.True(goal.arrow.ActiveInHierarchy);
    }

    [Fact]
    public void A_scenery_tree_struck_by_the_glove_shakes_and_sheds()
    {
        // big level 3, arena 2: a pine stands on the straight line before the goal
        using var g = new GameHarness(beforeBoot: _ => GameDataManager.Instance.player.bigLevel = 3);
        // The boot starts at arena 1, so one Next leads to arena 2, which is the node Level_2.
        g.Control.RefreshLevel(RefreshLevelType.Next, 1);
        g.Step();
        g.StartPlay();
        var tree = g.Control.currentPrefab!.Find("Level_2/Scenery/Pine_0")!;
        var shed = tree.GetComponent<TreeControl>()!;
        // Taken before the strike, because the check below measures the shift against it: the tree
        // must end 0.1 further along z.
        float z = tree.Position.Z;
        g.Strike(0f);
        Assert.True(g.Until(() => g.Control.gameState == GameState.End, 4f));
        Assert.InRange(tree.Position.Z - z, 0.099f, 0.101f);
        Assert.InRange(shed.center!.Children.Count(c => c.ActiveSelf), 10, 15);
    }

    [Theory]
    [InlineData("Tree")] [InlineData("AutumnTree")] [InlineData("Pine")]
    public void Scenery_trees_carry_what_they_shed(string piece)
    {
        using var g = new GameHarness();
        var tree = (Node)GameDataManager.get_object_res("Prefabs/Scenery/" + piece)!;
        Assert.True(tree.CompareTag("Tree"));
        Assert.NotNull(tree.GetComponent<TreeControl>()!.center);
    }

    [Fact]
    public void The_scenery_snowman_stops_the_glove()
    {
        using var g = new GameHarness();
        var arena = g.Control.currentPrefab!.Find("Level_1")!;
        var snowman = (Node)GameDataManager.get_object_res("Prefabs/Scenery/Snowman")!;
        // Placed 3 units ahead of the arena's origin and slightly to the side, in the way of the
        // nearly straight strike. The arena then ends with the goal alive and Bingo false, which
        // is a loss.
        Node.Instantiate(snowman, arena.Position + new System.Numerics.Vector3(0.3f, 0f, 3f), System.Numerics.Quaternion.Identity, arena);
        g.Step();
        g.StartPlay();
        var goal = arena.Find("Goal")!.GetComponent<TargetDefine>()!;
        g.Strike(2f);
        Assert.True(g.Until(() => g.Control.gameState == GameState.End, 4f));
        Assert.False(goal.dead);
        Assert.False(g.Data.Bingo);
    }
}
