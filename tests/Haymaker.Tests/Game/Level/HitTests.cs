/*
 * Checks what happens to a character when the glove or a falling body hits it: the switch from
 * standing figure to ragdoll, the push, the hit count and the goal flag. Tests call HitByPlayer,
 * HitByEnemy or the sensor's OnTriggerEnter directly, then run frames so that physics can act on
 * the result. State such as dead and the layers is read straight after the call, while velocities
 * are read a frame later. The character's layer links the cases, since it decides what the glove's
 * sweep finds and what a sensor takes for a falling body.
 */
using System.Numerics;
using FrameWork;
using Haymaker.Engine;
using Xunit;

namespace Haymaker.Tests.Game.Level;

public class HitTests
{
    static Rigidbody Part(TargetDefine t, string name) => t.Node.Find(name)!.GetComponent<Rigidbody>()!;

    [Theory]
    [InlineData(0f, false)]
    [InlineData(90f, true)]
    public void A_struck_person_goes_limp_onto_Dead_and_flies_along_the_glove_with_the_lift(float yaw, bool goal)
    {
        using var w = new CharacterWorld();
        var man = w.Man(new Vector3(0, 0, 3), goal: goal, yaw: 180f); // facing the player
        // Lets the figure settle on its feet before it is struck.
        w.Seconds(0.5f);
        w.AimGlove(yaw);

        man.HitByPlayer();
        Assert.True(man.dead);
        Assert.True(man.openRagdoll);
        Assert.All(man.ragdollRigidbodys, rb => Assert.False(rb.IsKinematic));
        Assert.All(man.ragdollColliders, c => Assert.False(c.IsTrigger));
        // every shape of the figure (crown included) leaves the sweep's layers
        Assert.All(man.GetComponentsInChildren<Collider>(), c => Assert.Equal(Layers.Dead, c.Node.Layer));
        Assert.Equal(1, w.Player.hitNumber);

        w.Frames(1);
        // one step of 1600 along the glove and 900 up: about 32 and 18 units per second
        var dir = Vector3.Transform(Vector3.UnitZ, MathX.Euler(0, yaw, 0));
        // Over a step of 0.02 s, 1600 gives 32 and 900 gives 18. The ranges reach further down
        // than up, leaving room for gravity and the pull of the joints.
        var v = Part(man, "Pelvis").Velocity;
        Assert.InRange(Vector3.Dot(v, dir), 25f, 34f);
        Assert.InRange(v.Y, 12f, 19f);
        Assert.False(man.animator!.Enabled); // let go after the frame it was struck in

        w.Seconds(0.4f);
        // Measures from the chest's starting place, 1.3 up. At about 32 units per second, 0.4 s
        // would cover some 12.8, so 6 leaves ample room for slowing down.
        Assert.True(Vector3.Dot(Part(man, "Chest").Position - new Vector3(0, 1.3f, 3), dir) > 6f);
        // flies as one figure: no joint has come apart
        Assert.All(man.GetComponentsInChildren<CharacterJoint>(), j => Assert.InRange(j.Separation, 0f, 0.05f));

        // The goal flag and the cheer must follow the goal setting, so the plain person proves
        // that a strike alone triggers neither.
        Assert.Equal(goal, w.GameData.Bingo);
        Assert.Equal(goal ? 1 : 0, w.Posted.Count(t => t == "ShowScreenText"));
    }

    [Fact]
    public void A_second_strike_on_a_downed_person_changes_nothing()
    {
        using var w = new CharacterWorld();
        var man = w.Man(new Vector3(0, 0, 3), goal: true);
        int downs = 0;
        // Subscribed before the first strike, so that each raising of the event is counted.
        man.hitEvent += () => downs++;
        w.Frames(5);
        man.HitByPlayer();
        w.Frames(2);
        man.HitByPlayer();
        w.Frames(2);
        Assert.Equal(1, w.Player.hitNumber);
        Assert.Equal(1, downs);
        Assert.Equal(1, w.Posted.Count(t => t == "ShowScreenText"));
    }

    [Fact]
    public void A_dropped_person_struck_by_the_glove_falls_without_a_push_but_still_counts()
    {
        using var w = new CharacterWorld();
        var man = w.Man(new Vector3(0, 0, 3), goal: true);
        w.Frames(5);
        // Must be set before the strike, which reads it to decide on the push.
        man.isDrop = true;
        man.HitByPlayer();
        w.Frames(1);
        var v = Part(man, "Pelvis").Velocity;
        // A pushed pelvis moves at 25 or more along the glove; below 2 leaves only the start of a
        // fall.
        Assert.InRange(v.Length(), 0f, 2f);
        Assert.Equal(1, w.Player.hitNumber);
        Assert.True(w.GameData.Bingo);
    }

    [Fact]
    public void A_body_knocked_into_a_bystander_downs_it_but_never_a_goal()
    {
        using var w = new CharacterWorld();
        var struck = w.Man(new Vector3(0, 0, 2));
        // Two lanes with the same layout: each struck person has someone 1.2 further on, slightly
        // to the side. Only the goal setting differs between the two who are standing behind.
        var bystander = w.Man(new Vector3(0.15f, 0, 3.2f));
        var goal = w.Man(new Vector3(-1.6f, 0, 2.9f), goal: true);
        var struck2 = w.Man(new Vector3(-1.6f, 0, 1.7f));
        w.Seconds(0.5f);

        struck.HitByPlayer();
        struck2.HitByPlayer();
        w.Seconds(1f);

        Assert.True(bystander.dead);
        Assert.True(bystander.openRagdoll);
        Assert.Equal(Layers.Dead, bystander.Node.Layer);
        Assert.False(goal.dead);
        Assert.Equal(Layers.People, goal.Node.Layer);
        // the glove downed two; the bystander is not the glove's
        Assert.Equal(2, w.Player.hitNumber);
        Assert.False(w.GameData.Bingo);
    }

    [Fact]
    public void Downed_by_a_falling_body_there_is_no_push_sound_emoji_or_count_and_it_can_down_others()
    {
        using var w = new CharacterWorld();
        var a = w.Man(new Vector3(0, 0, 3));
        var b = w.Man(new Vector3(3, 0, 3));
        w.Seconds(0.5f);

        a.HitByEnemy();
        w.Frames(1);
        Assert.True(a.dead);
        Assert.InRange(Part(a, "Pelvis").Velocity.Length(), 0f, 1.5f);
        // No bubble here, whereas a strike by the glove puts one up.
        Assert.Empty(CharacterWorld.Shown(a));
        Assert.Equal(0, w.Player.hitNumber);

        // a's parts now lie on "Dead": b's sensor takes them for a falling body
        var sensor = b.Node.Find("HitSensor")!.GetComponent<OnHit>()!;
        // Calls the handler by hand, because the two stand 3 units apart and physics would not
        // bring them together.
        sensor.OnTriggerEnter(a.Node.Find("Chest")!.GetComponent<Collider>()!);
        Assert.True(b.dead);
        // The sensor records whose body part touched it, found from the collider alone.
        Assert.Same(a, sensor.other);

        // a standing one's parts are not a falling body
        var c = w.Man(new Vector3(6, 0, 3));
        var d = w.Man(new Vector3(9, 0, 3));
        w.Frames(2);
        d.Node.Find("HitSensor")!.GetComponent<OnHit>()!.OnTriggerEnter(c.Node.Find("Chest")!.GetComponent<Collider>()!);
        Assert.False(d.dead);
    }

    [Fact]
    public void After_the_hit_the_sweep_passes_through_the_body()
    {
        using var w = new CharacterWorld();
        var man = w.Man(new Vector3(0, 0, 3));
        w.Frames(3);
        // The glove's layers. Dead is not among them, which is why a downed body drops out of the
        // sweep.
        int mask = Layers.GetMask("People", "Animal");
        var world = w.Scene.GetSystem<PhysicsWorld>();
        var hits = new List<RaycastHit>();
        // This first cast proves that the line does meet the person; without it, the zero below
        // could simply be a miss.
        Assert.True(world.SphereCastNonAlloc(new Vector3(0, 1.3f, 0), 0.24f, Vector3.UnitZ, 6f, mask, hits) > 0);
        man.HitByPlayer();
        Assert.Equal(0, world.SphereCastNonAlloc(new Vector3(0, 1.3f, 0), 0.24f, Vector3.UnitZ, 6f, mask, hits));
    }
}
