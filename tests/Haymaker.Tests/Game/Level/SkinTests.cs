/*
 * Builds a fresh StrikeRig for each test, with no person or crate in the arena, and checks how the
 * player's rig is dressed and which effects it plays. The first test changes the selected skins in
 * the shared GameDataManager, calls ChangeSkin and compares the nodes held from before with the
 * ones the control now refers to. The others call Event_Effect directly, or take prefabs out of
 * the object pool and put them back. Work spread over frames only shows after the rig has been
 * stepped.
 */
using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Tests.Game.Level;

public class SkinTests
{
    /// <summary>
    /// Gives the first mesh renderer's colour as text, inactive nodes included, or null when there
    /// is no renderer or material.
    /// </summary>
    static string? Look(Node n) => n.GetComponentInChildren<MeshRenderer>(includeInactive: true)?.Material?.Color.ToString();

    [Fact]
    public void The_rig_wears_the_starting_skins_and_a_new_fighter_replaces_model_arm_colour_and_all_four_gloves()
    {
        using var rig = new StrikeRig(person: false, crate: false);
        var c = rig.Control;
        Assert.StartsWith("Fist_0", c.rightFistSkin!.Name);
        Assert.StartsWith("Fist_0", c.leftFistSkin!.Name);
        // The left glove is the same model mirrored by a negative Y scale.
        Assert.Equal(-1f, c.leftFistSkin.LocalScale.Y);
        Assert.Equal("Man_0", c.line!.Material!.Name);
        Assert.Equal(PlayerControl.MODEL_NAME, rig.Player.GetChild(rig.Player.ChildCount - 1).Name);
        // start dresses twice (fighter, then gloves), each dressing puts a glove on the bone; they coincide
        Assert.All(c.rightSkeleton!.Children, g => Assert.StartsWith("Fist_0", g.Name));
        Assert.NotNull(c.colRight);
        Assert.False(c.colRight!.Enabled);
        // the character's own glove meshes give way to the fist skin on the hand bones
        Assert.False(c.rightGloves!.GetComponent<SkinnedMeshRenderer>()!.Enabled);

        var data = GameDataManager.Instance;
        data.player.currentMan = 9;   // Man_1
        data.player.currentFist = 2;  // Fist_1
        // Both nodes are held before the change because the control's fields point to the new ones
        // afterwards. The model is found as the player's last child, so it must stay last.
        var oldModel = rig.Player.GetChild(rig.Player.ChildCount - 1);
        var oldGlove = c.rightFistSkin;
        c.ChangeSkin(SkinType.Man);
        // Dressing takes several frames; 0.3 s leaves room for its two 0.1 s steps.
        rig.Run(0.3f);

        Assert.True(oldModel.IsDestroyed);
        Assert.True(oldGlove.IsDestroyed);
        var model = rig.Player.GetChild(rig.Player.ChildCount - 1);
        Assert.Equal(PlayerControl.MODEL_NAME, model.Name);
        Assert.Equal("Man_1", c.line.Material!.Name);
        Assert.True(c.rightSkeleton!.IsChildOf(model));
        Assert.True(c.leftSkeleton!.IsChildOf(model));
        foreach (var glove in new[] { c.rightFistSkin!, c.leftFistSkin!, c.rightSkinModel!, c.leftSkinModel! })
        {
            Assert.False(glove.IsDestroyed);
            Assert.StartsWith("Fist_1", glove.Name);
        }
        Assert.Equal(2, c.ctrPoint!.ChildCount);
        Assert.Same(c.rightFistSkin, c.ctrPoint.GetChild(0));
        Assert.Same(c.leftFistSkin, c.ctrPoint.GetChild(1));
        // One glove per hand bone: a leftover from the old skin would make two.
        Assert.Single(c.rightSkeleton.Children);
        Assert.Single(c.leftSkeleton.Children);
        Assert.NotEqual(Look(oldGlove), Look(c.rightFistSkin!));

        // and the new rig still strikes
        rig.Strike(200);
        Assert.True(rig.RunUntil(() => rig.Punch.process == FistProcess.Back, 2f));
        Assert.True(c.rightFistSkin!.ActiveSelf);
    }

    [Fact]
    public void Event_Effect_plays_the_kick_on_its_side_and_refuses_other_directions()
    {
        using var rig = new StrikeRig(person: false, crate: false);
        using var log = Log.Capture();
        var c = rig.Control;
        c.Event_Effect(1);
        Assert.True(c.rKickEffect!.IsAlive());
        Assert.False(c.lKickEffect!.IsAlive());
        c.Event_Effect(-1);
        Assert.True(c.lKickEffect.IsAlive());
        c.Event_Effect(0);
        Assert.Contains("参数错误", log.Errors);
    }

    [Theory]
    [InlineData("Prefabs/Pools/Track")]
    [InlineData("Prefabs/Effects/Bomb")]
    [InlineData("Prefabs/Effects/Bomb_AllOther")]
    [InlineData("Prefabs/Effects/Cast_Bood")]
    public void The_rig_s_pooled_pieces_load_and_effects_replay_each_time_they_come_out_of_the_pool(string path)
    {
        using var rig = new StrikeRig(person: false, crate: false);
        var pool = FrameWork.ObjectPool.Instance;
        // The second round runs after a recycle. The spot moves from x = 3 to x = 4, beyond the
        // 0.6 tolerance, so particles left at the old place would fail.
        for (int round = 0; round < 2; round++)
        {
            var made = pool.Create(path, null);
            Assert.NotNull(made);
            // placed after it came out, as the strike places its impact effect at the glove
            var at = new Vector3(3f + round, 1f, 5f);
            made!.Position = at;
            rig.Frame();
            foreach (var ps in made.GetComponentsInChildren<ParticleSystem>())
            {
                Assert.True(ps.Particles.Length > 0, $"{ps.Node.Path} bursts when it comes out (round {round})");
                Assert.True(Vector3.Distance(ps.WorldPosition(ps.Particles[0]), at) < 0.6f, $"{ps.Node.Path} bursts where it was put");
            }
            pool.Recycle(made, true, false);
            rig.Run(0.1f);
        }
    }
}
