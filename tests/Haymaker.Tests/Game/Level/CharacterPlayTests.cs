/*
 * Plays whole strikes in the booted game through GameHarness and checks how the characters react.
 * In fetches a character by its arena and name, Emoji reads what it shows, and NamesOf gives the
 * set allowed for an occasion. The tests ask for membership in that set, not for one fixed emoji.
 * Waits are bounded by Until, so a strike that misses fails instead of hanging.
 */
using System.Numerics;
using FrameWork;
using Haymaker.Engine;
using Haymaker.Tests.Game.Play;
using Xunit;

namespace Haymaker.Tests.Game.Level;

/// <summary>The characters in the real game, booted headless and played with the pointer.</summary>
public class CharacterPlayTests
{
    static T In<T>(GameHarness g, int level, string name) where T : class =>
        g.Control.currentPrefab!.Find("Level_" + level + "/" + name)!.GetComponent<T>()!;

    /// <summary>
    /// Returns the first active child's tag name, or an empty string when none is shown.
    /// </summary>
    static string Emoji(TargetDefine t)
    {
        foreach (var c in t.emojiPos!.Children)
            if (c.ActiveSelf) return c.GetComponent<tag>()!.name;
        return "";
    }

    /// <summary>
    /// Prefixes each name with the emoji path so that it can be compared with the tag name that
    /// Emoji returns.
    /// </summary>
    static HashSet<string> NamesOf(LoadEmojiType kind)
    {
        var set = new HashSet<string>();
        foreach (int id in GameDataManager.Instance.typeEmojiManager.typeEmojis[(int)kind].EmojiId)
            set.Add(ConstManager.EMOJIS_PATH + TableManager.FindNameById(id));
        return set;
    }

    [Fact]
    public void A_struck_goal_flies_off_ahead_losing_its_crown_and_the_next_arena_greets_the_player()
    {
        using var g = new GameHarness();
        g.StartPlay();
        var goal = In<PeopleMove>(g, 1, "Goal");
        var next = In<PeopleMove>(g, 2, "Goal");
        var start = goal.Node.Position;
        // Taken before the strike, as the later distance check needs the crown's resting place.
        var crownStart = goal.crownRb!.Position;
        Assert.Equal("", Emoji(next)); // only the arena in play shows emojis

        g.Strike(2f);
        Assert.True(g.Until(() => goal.dead, 2f), "the glove never reached the goal");
        Assert.Contains(Emoji(goal), NamesOf(LoadEmojiType.BeHit));
        g.Seconds(0.4f);
        var chest = goal.Node.Find("Chest")!.Position;
        Assert.True(chest.Z - start.Z > 5f, $"the goal only got to {chest}");
        Assert.False(goal.crownRb.IsKinematic);
        Assert.True(Vector3.Distance(goal.crownRb.Position, crownStart) > 3f);
        Assert.True(g.Data.Bingo);

        Assert.True(g.Until(() => g.Data.Level == 2, 6f), "the next arena never came");
        g.Seconds(0.2f);
        Assert.Contains(Emoji(next), NamesOf(LoadEmojiType.EnterLevel));
    }

    // Big level 3, arena 2: the bystander stands off to the left of the goal.
    [Theory]
    [InlineData(374f, LoadEmojiType.Win)]   // the hook round to the goal from the right
    [InlineData(200f, LoadEmojiType.Fail)]  // a bend that passes the goal on the right
    public void The_bystander_cheers_a_win_and_mocks_a_miss_as_the_glove_comes_back(float dx, LoadEmojiType expected)
    {
        // The big level is set before boot, and RefreshLevel with 1 then moves on to arena 2,
        // where the bystander stands.
        using var g = new GameHarness(beforeBoot: _ => GameDataManager.Instance.player.bigLevel = 3);
        g.Control.RefreshLevel(RefreshLevelType.Next, 1);
        g.Step();
        g.StartPlay();
        var bystander = In<PeopleMove>(g, 2, "Bystander");
        g.Seconds(0.5f);

        g.Strike(dx);
        // Waits for the message that the glove is about to return, since the bystander reacts then
        // and not at the hit.
        Assert.True(g.Until(() => g.Count("PrepareBackFist") > 0, 3f));
        g.Step(2);
        // Both drags must miss the bystander itself; otherwise its emoji would be a reaction to
        // being struck.
        Assert.False(bystander.dead);
        Assert.Equal(expected == LoadEmojiType.Win, g.Data.Bingo);
        Assert.Contains(Emoji(bystander), NamesOf(expected));
    }
}
