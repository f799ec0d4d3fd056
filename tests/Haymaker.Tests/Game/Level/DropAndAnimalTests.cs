/*
 * Puts single characters into a CharacterWorld and steps it by hand, one physics step of 0.02 s
 * per frame. The tests cover a person falling off a ledge, the goal's crown, the elk's walk and
 * the layers that a sphere cast finds. Strikes are made by calling HitByPlayer, with AimGlove
 * giving the direction where it matters, so no punch has to be played. Most fields are set in the
 * setup callback or right after spawning, before the first frame.
 */
using System.Numerics;
using Haymaker.Engine;
using Xunit;

namespace Haymaker.Tests.Game.Level;

public class DropAndAnimalTests
{
    /// <summary>
    /// The falls are 3 and 2.5 units, both beyond the 1.5 that counts as a drop, so the person is
    /// marked as dropped while still in the air.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, -3f)]  // a bystander counts as dropped below height 0 - 1.5
    [InlineData(true, 2f, -0.5f)] // a goal, below where it started - 1.5
    public void A_person_walking_off_an_edge_is_dropped_and_goes_down_when_it_lands(bool goal, float top, float below)
    {
        using var w = new CharacterWorld(ground: false);
        CharacterWorld.Block(new Vector3(0, top - 0.5f, 0), new Vector3(4, 1, 4));   // the ledge
        CharacterWorld.Block(new Vector3(0, below - 0.5f, 0), new Vector3(40, 1, 40)); // the floor far below
        // Yaw 90 faces +X, towards the ledge's edge at x = 2.
        var man = w.Man(new Vector3(0, top, 0), goal: goal, walk: true, yaw: 90f);
        man.maxDelayTime = 0.1f;
        man.moveDistance = 6f; // well past the edge at x = 2
        // The goal's reference height is still 0 before the first frames and then becomes its
        // standing height of 2, from which the drop is measured.
        if (goal) Assert.Equal(0f, man.currentY);
        w.Frames(3);
        if (goal) Assert.Equal(top, man.currentY, 2);

        bool dropped = false;
        // Steps one frame at a time to catch the moment when the drop is flagged, and gives up
        // after 200 frames, which is 4 seconds.
        for (int i = 0; i < 200 && !man.dead; i++)
        {
            w.Frames(1);
            if (man.isDrop && !dropped)
            {
                dropped = true;
                Assert.False(man.dead); // dropped first, down on landing
                Assert.True((goal ? top : 0f) - man.Node.Position.Y > man.dropDead);
            }
        }
        Assert.True(dropped);
        Assert.True(man.dead);
        Assert.Equal(Layers.Dead, man.Node.Layer);
        // A fall counts like a hit by the player, and for a goal it also wins.
        Assert.Equal(1, w.Player.hitNumber);
        Assert.Equal(goal, w.GameData.Bingo);
        if (goal)
        {
            // the crown comes loose with no throw
            Assert.False(man.crownRb!.IsKinematic);
            w.Frames(1);
            // The limit tells a loose crown from a struck one: the struck crown in the next test
            // has more than 8 forward and 10 up, a speed above 12.8.
            Assert.InRange(man.crownRb.Velocity.Length(), 0f, 12f);
        }
    }

    [Fact]
    public void A_goal_wears_the_crown_and_the_goal_shirt_and_loses_the_crown_when_struck()
    {
        using var w = new CharacterWorld();
        var goal = w.Man(new Vector3(0, 0, 3), goal: true);
        var plain = w.Man(new Vector3(2, 0, 3));
        w.Frames(3);
        Assert.NotNull(goal.crown);
        Assert.Same(goal.head, goal.crown!.Parent);
        Assert.True(goal.crownRb!.IsKinematic);
        Assert.Same(Resources.Load<Material>("Materials/TargetMaterial"), goal.meshRenderer!.Material);
        Assert.Null(plain.crown);
        // Putting the goal material on one copy must not change the other, although both come from
        // the same prefab.
        Assert.NotSame(goal.meshRenderer.Material, plain.meshRenderer!.Material);

        var start = goal.crownRb.Position;
        goal.HitByPlayer();
        w.Frames(1);
        Assert.False(goal.crownRb.IsKinematic);
        Assert.True(goal.crownRb.Velocity.Z > 8f && goal.crownRb.Velocity.Y > 10f, goal.crownRb.Velocity.ToString());
        w.Seconds(0.3f);
        Assert.True(goal.crownRb.Position.Y > start.Y + 1f);
    }

    [Fact]
    public void A_struck_elk_flies_off_without_counting_as_a_hit_or_a_goal()
    {
        using var w = new CharacterWorld();
        var elk = w.Spawn<ElkControl>("Prefabs/Characters/Elk", new Vector3(0, 0, 4), yaw: 90f, setup: e => e.maxDelayTime = 0.05f);
        w.Seconds(0.3f);
        Assert.NotNull(elk.sequence);
        Assert.Equal(1, elk.animator!.GetInteger("Animation")); // walking its leg
        Assert.Equal(Layers.Animal, elk.Node.Layer);

        // The elk faces +X while the glove points along +Z, so the speed checked below can only
        // come from the glove's direction.
        w.AimGlove(0f);
        elk.HitByPlayer();
        // The second hit must do nothing. For a body of mass 1, one push gives 900 * 0.02 = 18
        // forward and 700 * 0.02 = 14 up before gravity; two pushes would double that and leave
        // the ranges.
        elk.HitByPlayer();
        Assert.True(elk.dead);
        Assert.False(elk.sequence!.IsActive);
        // The colliders sit on several nodes, so each must change layer; moving the root alone
        // would leave parts of the body on the old one.
        Assert.All(elk.GetComponentsInChildren<Collider>(), c => Assert.Equal(Layers.Dead, c.Node.Layer));
        w.Frames(1);
        var v = elk.Node.Find("Body")!.GetComponent<Rigidbody>()!.Velocity;
        Assert.InRange(v.Z, 14f, 19f); // 900 along the glove for one step
        Assert.InRange(v.Y, 8f, 14.5f); // and 700 up
        Assert.Equal(0, w.Player.hitNumber);
        Assert.False(w.GameData.Bingo);
        Assert.DoesNotContain("ShowScreenText", w.Posted);
    }

    [Fact]
    public void An_elk_rests_between_legs_and_one_that_may_not_walk_stands_still()
    {
        using var w = new CharacterWorld();
        var elk = w.Spawn<ElkControl>("Prefabs/Characters/Elk", new Vector3(0, 0, 4), setup: e =>
        {
            e.maxDelayTime = 0.01f;
            e.speed = 6f; // 0.5 s a leg
        });
        var still = w.Spawn<ElkControl>("Prefabs/Characters/Elk", new Vector3(4, 0, 4), setup: e => e.moveOpen = false);
        // At 0.3 s the elk is in the middle of its first leg. At 0.8 s the leg of 0.5 s is over
        // and it rests.
        w.Seconds(0.3f);
        Assert.Equal(1, elk.animator!.GetInteger("Animation"));
        w.Seconds(0.5f);
        Assert.Equal(0, elk.animator.GetInteger("Animation")); // waiting at the end of the line
        // A leg of 0.5 s at speed 6 covers 3 units, from z = 4 to z = 7. The elk's own height is
        // used in the target so that only x and z are judged.
        Assert.True(Vector3.Distance(elk.Node.Position, new Vector3(0, elk.Node.Position.Y, 7)) < 0.1f);
        Assert.Null(still.sequence);
    }

    [Fact]
    public void Sheep_and_elk_stand_on_the_layers_the_glove_sweeps()
    {
        using var w = new CharacterWorld();
        var sheep = w.Spawn<SheepControl>("Prefabs/Characters/Sheep", new Vector3(0, 0, 4));
        var elk = w.Spawn<ElkControl>("Prefabs/Characters/Elk", new Vector3(3, 0, 4));
        w.Frames(3);
        var world = w.Scene.GetSystem<PhysicsWorld>();
        var hits = new List<RaycastHit>();
        // The sheep is found under the People mask and the elk under Animal, so a sweep needs both
        // layers to meet both. The owner is looked up through the parents, which also works when
        // the collider sits on a child node.
        world.SphereCastNonAlloc(new Vector3(0, 0.6f, 0), 0.24f, Vector3.UnitZ, 8f, Layers.GetMask("People"), hits);
        Assert.Contains(hits, h => h.Collider.Node.GetComponentInParent<TargetDefine>() == sheep);
        world.SphereCastNonAlloc(new Vector3(3, 1f, 0), 0.24f, Vector3.UnitZ, 8f, Layers.GetMask("Animal"), hits);
        Assert.Contains(hits, h => h.Collider.Node.GetComponentInParent<AnimalBase>() == elk);
    }
}
