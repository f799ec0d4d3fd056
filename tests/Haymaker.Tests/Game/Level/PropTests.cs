/*
 * Checks how props react to being struck: breaking, spilling coins, flying off, rolling, stopping
 * the glove, and for cars and trees their own movement and leaves. A test creates a StrikeRig
 * first, because Place copies prefabs into the active scene, then strikes with the glove or calls
 * the prop's hit method directly. The rig is run until a flag such as hasDestory or the glove's
 * process changes, and the results are read from the prop's children, its bodies and the rig's
 * message bus. The rig's own person and crate are switched off unless a test needs them, so that
 * the placed props alone meet the glove.
 */
using System.Numerics;
using FrameWork;
using Haymaker.Engine;

namespace Haymaker.Tests.Game.Level;

/// <summary>The props from "Prefabs/Props/", struck by the real glove in the small strike arena.</summary>
public class PropTests
{
    /// <summary>A copy of a prop prefab standing in the glove's straight path at <paramref name="z"/>.</summary>
    static Node Place(string prefab, float z, float x = 0.1f, Node? parent = null)
    {
        // Fails at once with the prefab's name, instead of with a null further on.
        var template = Resources.Load<Node>("Prefabs/Props/" + prefab) ?? throw new InvalidOperationException("no prop " + prefab);
        var n = Scene.Active!.Instantiate(template, parent);
        // Set after parenting and in world space, so z is the distance down the arena whatever the
        // parent.
        n.Position = new Vector3(x, 0, z);
        return n;
    }

    /// <summary>
    /// Runs one whole strike, out and back, and returns the furthest z the glove's handle reached.
    /// Either half running out of time fails the test.
    /// </summary>
    static float StrikeStraight(StrikeRig rig)
    {
        rig.Strike(0);
        float reach = 0;
        Assert.True(rig.RunUntil(() =>
        {
            // The condition also samples the reach, before it tests for the turn, so the frame in
            // which the glove turns back is still counted.
            reach = MathF.Max(reach, rig.Punch.handle!.Position.Z);
            return rig.Punch.process == FistProcess.Back;
        }, 2f), "the glove never turned back");
        // Waited for only after Back was seen; otherwise a glove that had not yet left could pass
        // for one that had returned.
        Assert.True(rig.RunUntil(() => rig.Punch.process == FistProcess.Prepare, 3f), "the glove never came back");
        return reach;
    }

    static SceneObject Prop(Node n) => n.GetComponentInChildren<SceneObject>()!;

    /// <summary>
    /// The length check matters because All is true for an empty array, which would let a prop with
    /// no renderers pass as hidden.
    /// </summary>
    static bool WholeHidden(SceneObject p) => p.meshRenderers!.Length > 0 && p.meshRenderers.All(r => !r.Enabled);

    /// <summary>
    /// The number of children is fixed at the call, but each child is fetched only during
    /// iteration, so use the result before children are added or removed.
    /// </summary>
    static IEnumerable<Node> Pieces(Node broken) => Enumerable.Range(0, broken.ChildCount).Select(broken.GetChild);

    /// <summary>
    /// Faster than 1 unit per second; a piece that merely lies there or settles stays below that.
    /// </summary>
    static bool Flying(Node piece) => piece.GetComponent<Rigidbody>()!.Velocity.Length() > 1f;

    public static TheoryData<string, bool> Breakables => new()
    {
        // prefab, the pieces' holder is child 0 (false: child 1)
        { "Cask", true },
        { "Broken", true },
        { "Snowman", false },
        { "TargetBoard", true },
        { "Pig", true },
    };

    [Theory]
    [MemberData(nameof(Breakables))]
    public void A_struck_breakable_hides_its_whole_look_and_throws_its_pieces(string prefab, bool firstChild)
    {
        using var rig = new StrikeRig(person: false, crate: false);
        var node = Place(prefab, 3f);
        var prop = Prop(node);
        var broken = node.GetChild(firstChild ? 0 : 1);
        // The pieces must start hidden, or finding them active later would prove nothing about the
        // strike.
        Assert.False(broken.ActiveSelf);

        rig.Strike(0);
        Assert.True(rig.RunUntil(() => prop.hasDestory, 1.5f), prefab + " was never struck");
        // One more frame after the hit lets the push on the pieces show up as velocity, while they
        // are still fast.
        rig.Frame();
        Assert.True(WholeHidden(prop));
        Assert.True(broken.ActiveSelf);
        Assert.All(Pieces(broken), p => Assert.True(Flying(p), p.Name + " did not fly"));
    }

    [Fact]
    public void A_cask_turns_its_shape_to_a_trigger_and_splashes_for_four_seconds()
    {
        using var rig = new StrikeRig(person: false, crate: false);
        // Gives the cask a parent of the test's own, because the splash is looked for among the
        // cask's siblings.
        var holder = new Node("Arena");
        var cask = Place("Cask", 3f, parent: holder);
        rig.Frame();
        StrikeStraight(rig);
        Assert.True(cask.GetComponent<Collider>()!.IsTrigger);
        var splash = Assert.Single(Pieces(holder), c => c.Name.StartsWith("Cast_Bood"));
        // Read once the glove is back, so the splash has to outlast the whole strike.
        Assert.True(splash.ActiveInHierarchy);
        // Longer than the four seconds by itself, whatever part of them the glove's return has
        // already used.
        rig.Run(4.2f);
        Assert.False(splash.ActiveSelf);
    }

    [Fact]
    public void A_snowman_leaves_a_puff_and_a_pig_spills_its_coins()
    {
        using var rig = new StrikeRig(person: false, crate: false);
        // The two stand on either side of the path, one behind the other, so a single strike must
        // pass the snowman to reach the pig.
        var snowman = Place("Snowman", 3f, x: -0.3f);
        var pig = Place("Pig", 5f, x: 0.3f);
        rig.Strike(0);
        Assert.True(rig.RunUntil(() => Prop(snowman).hasDestory && Prop(pig).hasDestory, 2f));
        rig.Frame();
        // Child 2 is the puff; the snowman's pieces are under child 1. For the pig, child 1 holds
        // the coins and child 0 the pieces.
        Assert.True(snowman.GetChild(2).ActiveSelf);
        Assert.All(Pieces(pig.GetChild(1)), c => Assert.True(Flying(c)));
    }

    [Fact]
    public void Goal_boards_and_pigs_post_the_cheer_and_set_the_goal_flag()
    {
        using var rig = new StrikeRig(person: false, crate: false);
        Place("TargetBoard", 3f);
        StrikeStraight(rig);
        // Counted after the glove is back, so a second cheer on the return would fail this.
        Assert.Equal(1, rig.Bus.Count("ShowScreenText"));
        Assert.True(rig.Game.gameData.Bingo);
    }

    [Fact]
    public void A_bottle_showers_its_coins_and_a_bottle_of_none_is_still_spent()
    {
        using var rig = new StrikeRig(person: false, crate: false);
        var holder = new Node("Arena");
        var full = Place("Bottle", 2.5f, x: -0.2f, parent: holder);
        var empty = Place("Bottle", 4.5f, x: 0.3f, parent: holder);
        // Changed before the first frame. With no coins to give, the bottle must still be marked
        // as spent.
        Prop(empty).count = 0;
        rig.Frame();
        StrikeStraight(rig);
        Assert.True(Prop(full).hasDestory);
        Assert.True(Prop(empty).hasDestory);
        var coins = Pieces(holder).Where(c => c.Name.StartsWith("Coin3D")).ToList();
        // Both bottles share the holder, so this total also proves that the one set to none added
        // no coin.
        Assert.Equal(10, coins.Count);
        // The coins are solid, so they can come to rest on the ground.
        Assert.All(coins, c => Assert.False(c.GetComponent<Collider>()!.IsTrigger));
        // their looks stay as they were
        Assert.All(Prop(full).meshRenderers!, r => Assert.True(r.Enabled));
    }

    [Fact]
    public void A_second_hit_on_a_spent_prop_does_nothing_not_even_a_shake()
    {
        using var rig = new StrikeRig(person: false, crate: false);
        string[] spent = { "Cask", "Bottle", "Fly", "Broken", "Car", "Snowman", "TargetBoard", "Pig", "Balloon" };
        // Spaced 3 apart from z 10, so the ninth stands at 10 + 3 * 8 = 34. The glove stays out of
        // this test; the props are hit by direct calls.
        var props = spent.Select((name, i) => Prop(Place(name, 10f + 3 * i))).ToList();
        rig.Frame();
        foreach (var p in props) p.HitByPlayer();
        rig.Frame();
        Assert.All(props, p => Assert.True(p.hasDestory));
        // Two of the nine cheer in the first round, so the comparison below starts from a count
        // above zero.
        Assert.Equal(2, rig.Bus.Count("ShowScreenText"));
        // Taken after the first round, so that whatever the second round adds shows up as a
        // difference.
        int shakes = rig.World.Host.Shakes.Count, cheers = rig.Bus.Count("ShowScreenText");
        foreach (var p in props) p.HitByPlayer();
        rig.Frame();
        Assert.Equal(shakes, rig.World.Host.Shakes.Count);
        Assert.Equal(cheers, rig.Bus.Count("ShowScreenText"));
    }

    [Fact]
    public void A_balloon_pops_in_confetti()
    {
        using var rig = new StrikeRig(person: false, crate: false);
        var balloon = Place("Balloon", 3f);
        rig.Strike(0);
        Assert.True(rig.RunUntil(() => Prop(balloon).hasDestory, 1.5f));
        rig.Frame();
        Assert.True(WholeHidden(Prop(balloon)));
        var pop = balloon.GetChild(0);
        Assert.True(pop.ActiveSelf);
        // Particles must already be out one frame after the hit; an active but empty effect would
        // not do.
        Assert.True(pop.GetComponent<ParticleSystem>()!.ParticleCount > 0);
    }

    [Fact]
    public void A_fly_is_batted_away_along_the_glove()
    {
        using var rig = new StrikeRig(person: false, crate: false);
        var fly = Place("Fly", 3f);
        StrikeStraight(rig);
        Assert.True(Prop(fly).hasDestory);
        var rb = fly.GetComponent<Rigidbody>()!;
        Assert.False(rb.IsKinematic);
        // More than 5 units beyond where it stood, so it was thrown and not just nudged.
        Assert.True(fly.Position.Z > 8f, "the fly is at " + fly.Position);
    }

    [Fact]
    public void A_pipe_rolls_on_every_strike()
    {
        using var rig = new StrikeRig(person: false, crate: false);
        var pipe = Place("Pipe", 3f);
        rig.Frame();
        var prop = Prop(pipe);
        // Kinematic until the first strike, which keeps it from rolling away by itself.
        Assert.True(prop.rb!.IsKinematic);
        StrikeStraight(rig);
        // Not being marked as destroyed is what sets the pipe apart from the spent props, which
        // ignore a second hit.
        Assert.False(prop.hasDestory);
        Assert.False(prop.rb.IsKinematic);
        rig.Run(1f);
        float first = pipe.Position.Z;
        Assert.True(first > 3.05f, "first push left it at " + first);
        // Hit by direct call, since the pipe has rolled from its place, and compared with where
        // the first push left it.
        prop.HitByPlayer();
        rig.Run(1f);
        Assert.True(pipe.Position.Z > first + 0.05f, "second push left it at " + pipe.Position.Z);
    }

    [Fact]
    public void The_first_cask_is_smashed_through_and_the_second_stops_the_glove()
    {
        using var rig = new StrikeRig(person: false, crate: false);
        var one = Prop(Place("Cask", 2f));
        float reachOne = StrikeStraight(rig);
        Assert.True(one.hasDestory);
        Assert.True(reachOne > 6f, "one cask stopped the glove at " + reachOne);

        // The first rig lives until the end of the test. Place uses the active scene, which must
        // now be this rig's for the glove to meet these casks.
        using var rig2 = new StrikeRig(person: false, crate: false);
        var a = Prop(Place("Cask", 2f));
        var b = Prop(Place("Cask", 4f));
        float reach = StrikeStraight(rig2);
        Assert.True(a.hasDestory && b.hasDestory);
        // The second cask stands at 4, so the glove may reach barely beyond it, against more than
        // 6 with a single cask.
        Assert.InRange(reach, 2f, 4.5f);
    }

    [Fact]
    public void A_struck_car_wrecks_stops_for_good_and_stops_the_cars_it_leads()
    {
        using var rig = new StrikeRig(person: false, crate: false);
        var car = Place("Car", 3f);
        // Far out of the glove's way, so it can only be stopped through the link from the struck
        // car.
        var other = Place("Car", 30f);
        var drive = car.GetComponent<CarControl>()!;
        var led = other.GetComponent<CarControl>()!;
        // A fixed delay of 5 s for both cars, so the strike lands while they are still waiting to
        // set off.
        drive.maxDelayTime = led.maxDelayTime = 5f;
        drive.randomTime = led.randomTime = false;
        drive.carControls = new[] { led };
        rig.Frame();
        StrikeStraight(rig);
        Assert.True(Prop(car).hasDestory);
        var wreck = car.GetChild(0);
        Assert.True(wreck.ActiveSelf);
        // The first part of the wreck stays where it is; the rest are thrown, which is why the
        // next check skips one.
        Assert.False(Flying(wreck.GetChild(0)));
        Assert.All(Pieces(wreck).Skip(1), p => Assert.True(Flying(p), p.Name));
        var at = other.Position;
        // Runs past the 5 s delay, so a car that had not been stopped would have moved by the end.
        rig.Run(8f);
        Assert.Null(drive.sequence);
        Assert.Equal(at, other.Position);
    }

    /// <summary>
    /// BackAndForth covers 8 at speed 4 in 2 s: at 0.5 and 1.5 s it is at -2 and -6, at 2.5 and 3.5
    /// s on the way back at -6 and -2, then out again at -2. Origin covers 6 at speed 3 in 2 s and
    /// jumps to its start, so 2.5 s gives 1.5 again, as 0.5 s did.
    /// </summary>
    public static TheoryData<CarMoveType, float, float, float[]> Drives => new()
    {
        // pattern, distance, speed, x at 0.5 s and every 1 s after (from x 0, facing +Z so its right is +X)
        { CarMoveType.BackAndForth, -8f, 4f, new[] { -2f, -6f, -6f, -2f, -2f } },
        { CarMoveType.Origin, 6f, 3f, new[] { 1.5f, 4.5f, 1.5f, 4.5f } },
        { CarMoveType.Origin, -6f, 3f, new[] { -1.5f, -4.5f, -1.5f } },
    };

    [Theory]
    [MemberData(nameof(Drives))]
    public void A_car_drives_its_pattern_on_time(CarMoveType pattern, float distance, float speed, float[] xs)
    {
        using var rig = new StrikeRig(person: false, crate: false);
        var car = Place("Car", 30f, x: 0f);
        var drive = car.GetComponent<CarControl>()!;
        drive.moveType = pattern;
        drive.moveDistance = distance;
        drive.speed = speed;
        // Keeps the car from setting off by itself, so that time runs from the call to Move.
        drive.openMove = false;
        rig.Frame();
        drive.Move();
        for (int i = 0; i < xs.Length; i++)
        {
            // The half-second start keeps the samples away from the turning points, which fall on
            // whole seconds.
            rig.Run(i == 0 ? 0.5f : 1f);
            Assert.Equal(xs[i], car.Position.X, 1);
        }
    }

    [Fact]
    public void A_round_car_turns_once_every_ten_over_speed_seconds()
    {
        using var rig = new StrikeRig(person: false, crate: false);
        var car = Place("Car", 30f, x: 0f);
        var drive = car.GetComponent<CarControl>()!;
        drive.moveType = CarMoveType.Round;
        drive.speed = 5f;
        drive.openMove = false;
        rig.Frame();
        drive.Move();
        // At speed 5 a turn takes 10 / 5 = 2 s, so half a second is a quarter turn, taking the
        // right side from +X to -Z. Another 1.5 s completes the turn.
        rig.Run(0.5f);
        Assert.Equal(1f, Vector3.Dot(car.Right, -Vector3.UnitZ), 1);
        rig.Run(1.5f);
        Assert.Equal(1f, Vector3.Dot(car.Right, Vector3.UnitX), 1);
        // The car turns on the spot, so its place must be unchanged.
        Assert.Equal(new Vector3(0, 0, 30f), car.Position);
    }

    [Fact]
    public void A_struck_tree_shakes_and_sheds_a_batch_of_leaves_that_go_back_to_the_pool()
    {
        using var rig = new StrikeRig(person: false, crate: false);
        var tree = Place("Tree", 3f);
        var center = tree.Find("Center")!;
        rig.Frame();
        StrikeStraight(rig);
        // Counted after the glove is back, and before the five seconds after which leaves are
        // taken in.
        int first = Active(center);
        Assert.InRange(first, 11, 15);
        // Each hit leaves the tree 0.1 further along z, and the shifts add up: 3.1 now, 3.2 after
        // the second hit.
        Assert.Equal(3.1f, tree.Position.Z, 3);
        tree.GetComponent<TreeControl>()!.OnHitTree();
        // The first batch is still out, so it is subtracted to get the size of the second alone.
        Assert.InRange(Active(center) - first, 11, 15);
        Assert.Equal(3.2f, tree.Position.Z, 3);
        rig.Run(5.5f);
        Assert.Equal(0, Active(center));
    }

    /// <summary>
    /// Leaves that were taken back stay under the same node but inactive, so only active ones
    /// count. The name check keeps out other children.
    /// </summary>
    static int Active(Node n) => Enumerable.Range(0, n.ChildCount).Count(i => n.GetChild(i).ActiveSelf && n.GetChild(i).Name.StartsWith("Leaf"));

    // The spread of a hit depends on the dice alone: counted over many hits of the rule itself, each
    // item drawing its place as the tree does; the real tree is struck a few times below.
    [Fact]
    public void Each_further_leaf_comes_only_while_a_fresh_draw_beats_the_tally()
    {
        // A fixed seed makes the counts the same on each run.
        var dice = new RandomSource(20261223);
        // One slot for each batch size from 0 to 15; a larger batch would run off the array and
        // fail the test.
        var sizes = new int[16];
        for (int i = 0; i < 1000; i++)
            sizes[TreeControl.Shed(new Vector2(10, 15), dice, () => { dice.InsideUnitSphere(); return true; })]++;
        Assert.Equal(0, sizes.Take(11).Sum());
        // 0.2, 0.32, 0.288, 0.1536, 0.0384
        Assert.InRange(sizes[11], 150, 250);
        Assert.InRange(sizes[12], 260, 380);
        Assert.InRange(sizes[13], 230, 345);
        Assert.InRange(sizes[14], 110, 200);
        Assert.InRange(sizes[15], 20, 60);

        // Nothing more once an item cannot be made.
        int tries = 0;
        // The fourth item fails, so three are reported after four tries: the first failure ends
        // the batch without another attempt, even below the minimum of ten.
        Assert.Equal(3, TreeControl.Shed(new Vector2(10, 15), dice, () => ++tries <= 3));
        Assert.Equal(4, tries);
    }

    [Fact]
    public void A_struck_tree_sheds_its_pooled_leaves_each_hit_and_takes_them_back_after_five_seconds()
    {
        using var rig = new StrikeRig(person: false, crate: false);
        var tree = Place("Tree", 20f);
        var shed = tree.GetComponent<TreeControl>()!;
        var center = tree.Find("Center")!;
        for (int i = 0; i < 3; i++)
        {
            int before = Active(center);
            // The three hits follow without a frame between them, so up to 45 leaves are out
            // together. A leaf reused while still out would make the difference too small.
            shed.OnHitTree();
            Assert.InRange(Active(center) - before, 11, 15);
        }
        rig.Run(5.1f);
        Assert.Equal(0, Active(center));
    }

    /// <summary>A button 2 m ahead whose stamp hangs off to the right of the glove's path, over (2.6, 0, 2).</summary>
    static Node StampOverTheSide()
    {
        var stand = Place("Button", 2f);
        // A quarter turn about the stand's own origin swings the stamp to the side, while the
        // button stays in the glove's path.
        stand.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI / 2, 0, 0);
        return stand.Find("Fist_toilet_stamp/Fist_toilet_stamp")!;
    }

    [Fact]
    public void The_stamp_downs_the_person_below_and_rides_on_the_body()
    {
        using var rig = new StrikeRig(crate: false);
        var man = rig.Person!;
        // Moved out of the glove's path to beneath the stamp, so only the stamp can down this
        // person.
        man.Position = new Vector3(2.6f, 0, 2f);
        var stamp = StampOverTheSide();
        var target = man.GetComponent<TargetDefine>()!;
        rig.Frame();
        rig.Strike(0);
        Assert.True(rig.RunUntil(() => target.dead, 2f), "the stamp missed; it is at " + stamp.Position);
        Assert.True(rig.Game.gameData.Bingo);
        rig.Frame();
        // With its body removed, the stamp no longer obeys physics and simply follows its new
        // parent, the belly.
        Assert.Null(stamp.GetComponent<Rigidbody>());
        Assert.Same(man.GetComponent<PeopleMove>()!.belly, stamp.Parent);
    }

    [Fact]
    public void The_stamp_breaks_a_goal_board_below_and_cheers()
    {
        using var rig = new StrikeRig(person: false, crate: false);
        // Set at the side under the stamp, so the glove itself misses the board and the button has
        // to do the work.
        var board = Prop(Place("TargetBoard", 2f, x: 2.6f));
        StampOverTheSide();
        rig.Frame();
        rig.Strike(0);
        Assert.True(rig.RunUntil(() => board.hasDestory, 2f), "the stamp missed the board");
        rig.Frame();
        Assert.Equal(1, rig.Bus.Count("ShowScreenText"));
        Assert.True(rig.Game.gameData.Bingo);
        Assert.True(board.Node.GetComponent<BoxCollider>()!.IsTrigger);
    }
}
