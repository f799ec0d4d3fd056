/*
 * Checks goal props, reward markers, win effects and collectable rewards inside a GameHarness,
 * plus the spacing of emoji bubbles. Small helpers build each fixture under an arena node, because
 * the components learn from the names of the nodes above them which arena they belong to. Tests
 * then set the game's state, post a message and step the game so that it is handled, or call OnHit
 * or StopMove directly. State has to be set before the message, since the handlers read it on
 * delivery.
 */
using System.Numerics;
using FrameWork;
using Haymaker.Engine;
using Haymaker.Tests.Game.Play;

namespace Haymaker.Tests.Game.Level;

/// <summary>The goal props' setup, the reward props and the markers of reward arenas and win effects, on small fixtures in the real scene.</summary>
public class RewardTests
{
    /// <summary>A goal prop where the level content puts one: arena → holder → prop.</summary>
    static SetTarget Goal(GameHarness g, int arena, Action<SetTarget> setUp, string arenaName = "")
    {
        // Hangs the holder under "Level_" plus the number unless a name is given; the prop later
        // takes its littleLevel from that ancestor.
        var holder = new Node("Goals", g.Control.currentPrefab!.Find(arenaName.Length > 0 ? arenaName : "Level_" + arena));
        var prop = new Node("Board", holder) { LocalPosition = new Vector3(0, 0, 6) };
        var arrow = new Node("Arrow", prop) { LocalPosition = new Vector3(0, 2, 0) };
        arrow.SetActive(false);
        var t = prop.AddComponent<SetTarget>();
        t.arrow = arrow;
        // The link to the arrow and the caller's settings must be in place before the step below,
        // in which the prop starts up.
        setUp(t);
        g.Step();
        return t;
    }

    [Fact]
    public void A_goal_prop_slides_only_when_asked_starting_exactly_after_its_delay_and_taking_its_distance_over_its_speed_each_way()
    {
        using var g = new GameHarness();
        var still = Goal(g, 1, _ => { });
        // With the random part off, the slide starts after exactly 1 s and takes 8 / 2 = 4 s each
        // way.
        var slider = Goal(g, 2, t => { t.openMove = true; t.randomTime = false; t.maxDelayTime = 1f; t.moveDistance = 8f; t.speed = 2f; });
        Assert.Equal((1, 1), (still.littleLevel, still.bigLevel));
        Assert.Equal((2, 1), (slider.littleLevel, slider.bigLevel));
        var start = slider.Node.LocalPosition;

        // Still inside the 1 s delay; the next 0.1 s crosses it.
        g.Seconds(0.95f);
        Assert.Equal(start, slider.Node.LocalPosition);
        g.Seconds(0.1f);
        Assert.True(slider.Node.LocalPosition.X > start.X);
        // out 8 units in 4 s, back in 4 s
        g.Seconds(3.95f);
        // About 5 s have passed, 1 of delay and 4 of sliding, so the prop is near its far end. The
        // slack of 0.4 equals 0.2 s of travel at speed 2.
        Assert.InRange(slider.Node.LocalPosition.X - start.X, 7.6f, 8f);
        g.Seconds(4f);
        Assert.InRange(slider.Node.LocalPosition.X - start.X, 0f, 0.4f);
        Assert.Equal(new Vector3(0, 0, 6), still.Node.LocalPosition);
    }

    [Fact]
    public void A_goal_prop_struck_before_its_slide_starts_never_slides()
    {
        using var g = new GameHarness();
        var t = Goal(g, 1, t => { t.openMove = true; t.randomTime = false; t.maxDelayTime = 1f; });
        g.Seconds(0.5f);
        // Stopped halfway through the delay; the 2 s that follow run well past the moment the
        // slide would have begun.
        t.StopMove();
        g.Seconds(2f);
        Assert.Equal(new Vector3(0, 0, 6), t.Node.LocalPosition);
    }

    [Fact]
    public void The_tip_shows_only_over_goals_of_the_arena_in_play_and_goes_when_the_goal_is_struck()
    {
        using var g = new GameHarness();
        var here = Goal(g, 1, _ => { });
        var there = Goal(g, 2, _ => { });
        // Resting place, read before the tip is shown, as the base for the bob's height.
        var rest = here.arrow!.LocalPosition.Z;
        MessageCenter.Instance.add_message(new s_message { m_type = "ShowTargetHand" });
        g.Step(2);
        Assert.True(here.arrow!.ActiveSelf);
        Assert.False(there.arrow!.ActiveSelf);
        // it bobs along its holder's z by its height and back, over and over
        float top = 0f;
        for (int i = 0; i < 90; i++)
        {
            g.Step();
            top = MathF.Max(top, here.arrow.LocalPosition.Z - rest);
        }
        Assert.InRange(top, here.height - 0.1f, here.height + 0.01f);
        here.StopMove();
        Assert.False(here.arrow.ActiveSelf);
        // Asks for the tip again, to show that a struck goal does not get it back.
        MessageCenter.Instance.add_message(new s_message { m_type = "ShowTargetHand" });
        g.Step(2);
        Assert.False(here.arrow.ActiveSelf);
    }

    /// <summary>
    /// The first row is the match, and each later row changes one thing: the big level in play, the
    /// arena in play, a marker name without a number, one whose ending is not a number, and a
    /// parent without a number.
    /// </summary>
    [Theory]
    [InlineData("Reward_3", "BigLevel_5(Clone)", 5, 3, true)]
    [InlineData("Reward_3", "BigLevel_5(Clone)", 4, 3, false)]
    [InlineData("Reward_3", "BigLevel_5(Clone)", 5, 2, false)]
    [InlineData("Reward", "BigLevel_5(Clone)", 5, 3, false)]
    [InlineData("Reward_x", "BigLevel_5(Clone)", 5, 3, false)]
    [InlineData("Reward_3", "BigLevel(Clone)", 5, 3, false)]
    public void A_reward_marker_acts_on_entering_its_own_arena_of_its_own_big_level_and_never_with_a_bad_name(
        string name, string parent, int big, int level, bool rewards)
    {
        // The big level has to be in the player's data before the game boots.
        using var g = new GameHarness(beforeBoot: _ => GameDataManager.Instance.player.bigLevel = big);
        var root = new Node(parent);
        new Node(name, root).AddComponent<RewardLevel>();
        g.Data.Level = level;
        MessageCenter.Instance.add_message(new s_message { m_type = "RefreshLevel" });
        g.Step(2);
        Assert.Equal(rewards, g.Data.RewardLevel);
        Assert.Equal(rewards ? 3 : 1, g.Rig!.chance);
        // The log should speak up only when one of the two names yields no number. A marker that
        // is well named but belongs elsewhere stays quiet.
        Assert.Equal(!LevelNames.TryNumber(name, out _) || !LevelNames.TryNumber(parent, out _), g.Log.Contains("reward marker"));
    }

    static ParticleSystem WinFx(GameHarness g, string arena, string big = "")
    {
        // With a big level's name given, builds a separate pair of nodes, which allows arena names
        // the real level lacks; otherwise uses the current level's own arena.
        var parent = big.Length > 0 ? new Node(arena, new Node(big)) : g.Control.currentPrefab!.Find(arena)!;
        var n = new Node("WinEffect", parent);
        var ps = n.AddComponent<ParticleSystem>();
        // Must be off, or the effect would be playing before any strike came back.
        ps.PlayOnAwake = false;
        n.AddComponent<WinEffect>().winEffect = ps;
        return ps;
    }

    [Fact]
    public void A_win_effect_plays_on_the_return_of_its_own_arenas_last_winning_strike_only()
    {
        using var g = new GameHarness();
        g.StartPlay();
        var mine = WinFx(g, "Level_1");
        var next = WinFx(g, "Level_2");
        // An arena name without a number: this effect must stay still and be reported in the log.
        var badly = WinFx(g, "Level", "BigLevel_1(Clone)");
        g.Step();
        void Back(bool bingo, int chance)
        {
            g.Data.Bingo = bingo;
            g.Rig!.chance = chance;
            MessageCenter.Instance.add_message(new s_message { m_type = "PrepareBackFist" });
            g.Step(2);
        }
        // Neither a miss on the last chance nor a win with a chance left may start the effect.
        // These come first because the winning return would leave it playing.
        Back(false, 0);
        Back(true, 1);
        Assert.False(mine.IsPlaying);
        Back(true, 0);
        Assert.True(mine.IsPlaying);
        Assert.False(next.IsPlaying);
        Assert.False(badly.IsPlaying);
        Assert.True(g.Log.Contains("win effect 'WinEffect'"));
    }

    static RewardProp Reward(GameHarness g, RewardType kind, Vector3 at)
    {
        var n = new Node(kind.ToString(), g.Control.currentPrefab!.Find("Level_1")) { LocalPosition = at, Layer = Layers.NameToLayer("RewardProp") };
        n.AddComponent<SphereCollider>().IsTrigger = true;
        var r = n.AddComponent<RewardProp>();
        r.rewardType = kind;
        // For the coin this is the angle in degrees turned at each physics step.
        r.speed = 5f;
        return r;
    }

    [Fact]
    public void A_coin_spins_a_diamond_bobs_until_collected_and_a_key_goes_to_the_level_and_says_so()
    {
        using var g = new GameHarness();
        var coin = Reward(g, RewardType.Coin, new Vector3(0, 1.3f, 2));
        var gem = Reward(g, RewardType.Diamond, new Vector3(1, 1.3f, 2));
        var key = Reward(g, RewardType.Key, new Vector3(-1, 1.3f, 2));
        g.Seconds(0.5f);
        // 25 physics steps of 5 degrees about its own forward axis
        Assert.InRange(MathX.AngleDegrees(Quaternion.Identity, coin.Node.LocalRotation), 115f, 130f);
        Assert.InRange(gem.Node.LocalPosition.Y, 1.7f, 1.8f);

        // Drops the messages from the start-up, so that only what the hits post is counted.
        g.ClearMessages();
        gem.OnHit();
        key.OnHit();
        coin.OnHit();
        coin.OnHit(); // a second sweep hit before it leaves the world pays nothing more
        var y = gem.Node.LocalPosition.Y;
        g.Seconds(0.3f);
        // Exact equality: once collected, the diamond must not bob any further, not even slightly.
        Assert.Equal(y, gem.Node.LocalPosition.Y);
        Assert.Equal((1, 1), (g.Profile.coin, g.Profile.diamond));
        Assert.Equal((1, 1), (g.Data.LevelCoin, g.Data.LevelDiamond));
        Assert.Equal((1, 1), (g.Data.KeyCount, g.Data.TempKeyCount));
        Assert.Equal(1, g.Count("GetKey"));
        Assert.False(coin.Node.ActiveSelf || gem.Node.ActiveSelf || key.Node.ActiveSelf);
    }
}

/// <summary>
/// Places three bubbles almost in line before the camera and checks, from the eye's point of view,
/// that they have moved apart far enough for their discs not to cover one another.
/// </summary>
public class EmojiNeighbourTests
{
    [Fact]
    public void Bubbles_of_neighbours_standing_close_keep_out_of_each_others_way()
    {
        using var g = new Haymaker.Tests.Game.Play.GameHarness();
        var cam = Camera.Main!.Node;
        var bubbles = new List<EmojiBubble>();
        foreach (var x in new[] { 0f, 0.35f, 0.2f })
        {
            // All three are 8 units ahead and at most 0.35 apart sideways, so they overlap at the
            // start.
            var n = new Node("Bubble", null) { Position = cam.Position + cam.Forward * 8f + cam.Right * x };
            bubbles.Add(n.AddComponent<EmojiBubble>());
        }
        g.Seconds(0.5f);
        // the discs (each bubble's first sprite) as the camera sees them: directions from the eye
        var eye = cam.Position;
        var discs = bubbles.Select(b => b.Node.GetChild(0).Position).ToList();
        for (int i = 0; i < discs.Count; i++)
            for (int j = i + 1; j < discs.Count; j++)
            {
                float apart = MathX.AngleDegrees(discs[i] - eye, discs[j] - eye) * MathX.Deg2Rad;
                // The angle a disc covers, as width over distance, with 0.45 times the size as its
                // radius. For size 1 that is 0.9 / 8 = 0.1125 radians, and the check below grants
                // 5 percent of slack.
                float need = 2 * 0.45f * bubbles[i].size / 8f;
                Assert.True(apart >= need * 0.95f, $"bubbles {i} and {j} overlap: {apart} < {need}");
            }
    }
}
