using System.Numerics;
using FrameWork;
using Haymaker.Engine;

namespace Haymaker.Tests.Game.Level;

/// <summary>Whole strikes played headless: press, drag, release, frames at 1/60 s, outcome read from the rig.</summary>
public class StrikeTests
{
    /// <summary>A scene prop as the glove sees it; it is spent once hit, as a burst cask is.</summary>
    sealed class FakeProp : Component, IPunchSceneObject
    {
        public SceneObjectType kind;
        public int hits;
        public SceneObjectType objectType => kind;
        public bool hasDestory => hits > 0;
        public void HitByPlayer() => hits++;
    }

    sealed class FakeReward : Component, IPunchReward
    {
        public int hits;
        public void OnHit() => hits++;
    }

    static Node Prop(string layer, float z, float height = 1.2f)
    {
        var n = new Node("Prop" + z) { Position = new Vector3(0.1f, height / 2, z), Layer = Layers.NameToLayer(layer) };
        n.AddComponent<BoxCollider>().Size = new Vector3(0.5f, height, 0.3f);
        return n;
    }

    static FakeProp Scenery(SceneObjectType kind, float z)
    {
        var p = Prop("SceneObj", z).AddComponent<FakeProp>();
        p.kind = kind;
        return p;
    }

    /// <summary>Strikes straight ahead and returns how far the glove got before it turned back.</summary>
    static float Reach(StrikeRig rig)
    {
        rig.Strike(0);
        float reach = 0;
        Assert.True(rig.RunUntil(() =>
        {
            reach = MathF.Max(reach, rig.Punch.handle!.Position.Z);
            return rig.Punch.process == FistProcess.Back;
        }, 2f), "the glove never turned back");
        Assert.True(rig.RunUntil(() => rig.Punch.process == FistProcess.Prepare, 3f), "the glove never came back");
        return reach;
    }

    const float End = 7.5f;

    public static TheoryData<SceneObjectType, SceneObjectType, bool, bool> Pairs => new()
    {
        // two props ahead (z 2 and 4): stops at the first, stops at the second
        { SceneObjectType.Cask, SceneObjectType.Cask, false, true },
        { SceneObjectType.Fly, SceneObjectType.Snowman, false, true },
        { SceneObjectType.Bottle, SceneObjectType.Balloon, false, false },
        { SceneObjectType.Broken, SceneObjectType.Button, false, false },
        { SceneObjectType.Cask, SceneObjectType.Bottle, false, false },
        { SceneObjectType.Pipe, SceneObjectType.Cask, true, false },
        { SceneObjectType.Car, SceneObjectType.Cask, true, false },
        { SceneObjectType.Tree, SceneObjectType.Cask, true, false },
        { (SceneObjectType)99, SceneObjectType.Cask, true, false },
        { SceneObjectType.TargetGoal, SceneObjectType.Pig, false, false },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Props_stop_the_glove_or_let_it_through(SceneObjectType first, SceneObjectType second, bool stopsFirst, bool stopsSecond)
    {
        using var rig = new StrikeRig(person: false, crate: false);
        var a = Scenery(first, 2f);
        var b = Scenery(second, 4f);
        float reach = Reach(rig);
        Assert.Equal(1, a.hits);
        if (stopsFirst)
        {
            Assert.InRange(reach, 1.3f, 2f);
            Assert.Equal(0, b.hits);
        }
        else if (stopsSecond) Assert.InRange(reach, 3.3f, 4f);
        else Assert.Equal(End, reach, 2);
        if (!stopsFirst) Assert.Equal(1, b.hits);
        bool goal = first is SceneObjectType.TargetGoal or SceneObjectType.Pig || second is SceneObjectType.TargetGoal or SceneObjectType.Pig;
        Assert.Equal(goal, rig.Game.gameData.Bingo);
        rig.Run(1.2f);
        Assert.Equal(1, rig.Bus.Count("PrepareBackFist"));
        // the return animation's end picks the pose: a won arena cheers, a lost one hangs its head
        Assert.Equal(goal ? (int)FistAnimtor.Win : (int)FistAnimtor.Lose, rig.Control.animator!.GetInteger("Animation"));
    }

    [Fact]
    public void Obstacles_stop_the_glove_and_coins_let_it_through()
    {
        using var rig = new StrikeRig(person: false, crate: false);
        var coin = Prop("RewardProp", 2f).AddComponent<FakeReward>();
        Prop("Obstacle", 4f);
        // met in the same sweep as the wall, behind it: ignored once the glove has stopped
        var hidden = Prop("RewardProp", 4.01f).AddComponent<FakeReward>();
        float reach = Reach(rig);
        Assert.True(coin.hits >= 1);
        Assert.Equal(0, hidden.hits);
        Assert.InRange(reach, 3.3f, 4f);
        var fx = ObjectPool.Instance.pools.GetValueOrDefault(ConstManager.EFFECT_BOMBO);
        Assert.NotNull(fx);
        // four vibrations at most: the coin (on each step it is swept) and the wall
        Assert.Contains(rig.World.Host.Shakes, s => s.Pattern[1] == 150);
    }

    [Fact]
    public void A_hit_cuts_the_path_at_the_nearest_sample_and_the_return_takes_hitPoint_over_13_seconds()
    {
        using var rig = new StrikeRig(crate: false);
        var p = rig.Punch;
        rig.Strike(0);
        Assert.True(rig.RunUntil(() => p.process == FistProcess.Back, 2f));
        var glove = p.handle!.Position;
        Assert.InRange(p.hitPoint, 1, 11);
        Assert.Equal(p.hitPoint / 13f, p.processTime, 6);
        // paths now runs back from the impact sample to the start
        Assert.Equal(p.hitPoint + 1, p.paths.Count);
        var flight = p.CurrentFlight!;
        Assert.Equal(p.processTime, flight.Duration, 5);
        float before = p.paths[0].Z;
        Assert.True(MathF.Abs(before - glove.Z) < 0.6f, "the cut path starts by the impact");

        // the people effect went off at the impact
        var bomb = ObjectPool.Instance.pools.GetValueOrDefault(ConstManager.EFFECT_BOMB);
        Assert.NotNull(bomb);

        int frames = 0;
        Assert.True(rig.RunUntil(() => { frames++; return p.process == FistProcess.Prepare; }, 2f));
        float seconds = frames / 60f;
        Assert.InRange(seconds, p.processTime - 0.04f, p.processTime + 0.06f);
        Assert.True(p.canPunch);
        Assert.All(p.m_points, m => Assert.True(m.IsDestroyed || m.Scene == null || !m.ActiveSelf));
    }

    [Fact]
    public void A_strike_that_meets_nothing_reaches_the_end_point_and_returns_in_one_second()
    {
        using var rig = new StrikeRig(person: false, crate: false);
        var p = rig.Punch;
        var rest = p.handle!.Position;
        rig.Strike(0);
        var shakes = rig.World.Host.Shakes.Count;
        int outFrames = 0;
        Assert.True(rig.RunUntil(() => { outFrames++; return p.process == FistProcess.Back; }, 2f));
        Assert.Equal(1f, p.processTime);
        Assert.True(Vector3.Distance(p.handle.Position, p.targetPoint!.Position) < 1e-3f);
        Assert.Equal(shakes + 1, rig.World.Host.Shakes.Count);
        int backFrames = 0;
        Assert.True(rig.RunUntil(() => { backFrames++; return p.process == FistProcess.Prepare; }, 3f));
        Assert.InRange(backFrames / 60f, 0.96f, 1.06f);
        Assert.True(Vector3.Distance(rest, p.handle.Position) < 1e-3f);
    }

    [Fact]
    public void One_strike_posts_its_messages_once_counts_the_strike_and_shows_the_flying_glove_only_while_out()
    {
        using var rig = new StrikeRig();
        var c = rig.Control;
        var p = rig.Punch;
        Assert.False(c.rightFistSkin!.ActiveSelf);
        Assert.True(c.rightSkeleton!.ActiveSelf);
        rig.Strike(0);
        Assert.True(rig.RunUntil(() => p.process == FistProcess.Back || !p.canPunch, 1f));
        Assert.Equal(0, c.chance);
        Assert.True(c.stop);
        Assert.True(c.rightFistSkin.ActiveSelf);
        Assert.False(c.rightSkeleton.ActiveSelf);
        Assert.True(p.line!.Enabled);
        Assert.True(c.colRight!.Enabled);
        Assert.True(c.colRight.IsTrigger);
        Assert.False(c.colLeft!.Enabled);

        // the arm: the shoulder, the markers the glove has passed, the glove, smoothed between them
        rig.RunUntil(() => p.process == FistProcess.Back, 1f);
        var arm = p.LinePath;
        Assert.True(arm.Length > 5, $"the arm has {arm.Length} points");
        Assert.True(Vector3.Distance(arm[^1], p.handle!.Position) < 1e-4f, "the arm ends at the glove");
        for (int i = 1; i < arm.Length; i++)
            Assert.True(Vector3.Distance(arm[i - 1], arm[i]) < 0.35f, "no long straight gaps in the arm");

        // the person went down: a ragdoll on "Dead", the arena won
        var person = rig.Person!.GetComponent<TargetDefine>()!;
        Assert.True(person.dead);
        Assert.Equal(Layers.Dead, rig.Person.Layer);
        Assert.True(rig.Game.gameData.Bingo);
        Assert.Equal(1, c.hitNumber);

        rig.Run(2.5f);
        Assert.Equal(1, rig.Bus.Count("ShowScreenText"));
        Assert.Equal((int)FistAnimtor.Win, c.animator!.GetInteger("Animation"));
        Assert.Equal(1, rig.Bus.Count("OnePunch"));
        Assert.Equal(1, rig.Bus.Count("PrepareBackFist"));
        Assert.Equal(0, rig.Bus.Count("ReduceFistChance"));
        Assert.False(p.line.Enabled);
        // the glove stopped colliding when it turned back
        Assert.False(c.colRight.Enabled);
        Assert.False(c.rightFistSkin.ActiveSelf);
        Assert.True(c.rightSkeleton.ActiveSelf);
        // the level flow ends the arena; the rig is ready for the next one
        Assert.Equal(1, c.chance);
    }

    [Fact]
    public void On_a_reward_level_each_return_frees_the_input_at_once()
    {
        using var rig = new StrikeRig(crate: false, person: false);
        var c = rig.Control;
        rig.Game.gameData.RewardLevel = true;
        rig.Game.gameData.Bingo = true;
        c.chance = 3;
        for (int strike = 1; strike <= 3; strike++)
        {
            rig.Strike(strike == 2 ? 300 : -200);
            Assert.True(rig.RunUntil(() => c.stop, 1f));
            Assert.True(rig.RunUntil(() => !c.stop || c.chance == 0 && rig.Punch.process == FistProcess.Prepare && !c.rightFistSkin!.ActiveSelf && !c.leftFistSkin!.ActiveSelf, 4f));
            Assert.Equal(3 - strike, c.chance);
            rig.Frame();
        }
        Assert.True(c.stop);
        Assert.Equal(3, rig.Bus.Count("ReduceFistChance"));
        Assert.Equal(3, rig.Bus.Count("OnePunch"));
        Assert.Equal(3, rig.Bus.Count("PrepareBackFist"));
    }

    [Fact]
    public void A_glove_stopped_at_its_start_still_comes_home_and_frees_the_rig()
    {
        // A person pressed right up against the player: the first sweep meets it, the nearest sample is the start.
        using var rig = new StrikeRig(crate: false, personZ: 0.75f);
        var p = rig.Punch;
        rig.Strike(0);
        Assert.True(rig.RunUntil(() => p.process == FistProcess.Back, 1f));
        Assert.Equal(0, p.hitPoint);
        Assert.Equal(0f, p.processTime);
        Assert.True(rig.RunUntil(() => p.process == FistProcess.Prepare, 1f));
        rig.Run(1.2f);
        Assert.False(rig.Control.rightFistSkin!.ActiveSelf);
        Assert.Equal(1, rig.Control.chance);
    }
}
