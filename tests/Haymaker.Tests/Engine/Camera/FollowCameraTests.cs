using System.Numerics;
using Haymaker.Engine;

// Not Engine.Camera: a namespace of that name would hide the Camera type from every engine test.
namespace Haymaker.Tests.Engine;

public class FollowCameraTests
{
    sealed class Rig
    {
        public Scene Scene = null!;
        public Node Player = null!;
        public FollowCamera Follow = null!;
        public Camera Camera = null!;
    }

    static Rig Make(Vector3 damping, float rotationDamping = 0.2f)
    {
        var r = new Rig { Scene = new Scene { ThrowExceptions = true } };
        r.Player = new Node("Player");
        // the virtual camera on its own node drives the real one, as in the game scene
        r.Camera = new Node("Main Camera").AddComponent<Camera>();
        r.Follow = new Node("VirtualCamera").AddComponent<FollowCamera>();
        r.Follow.Follow = r.Follow.LookAt = r.Player;
        r.Follow.FollowOffset = new Vector3(0, 4, -8);
        r.Follow.LookAtOffset = new Vector3(0, 1, 0);
        r.Follow.Damping = damping;
        r.Follow.RotationDamping = rotationDamping;
        r.Follow.FieldOfView = 90f;
        return r;
    }

    static void LooksAt(Node cam, Vector3 point, float degrees = 0.5f) =>
        Assert.True(MathX.AngleDegrees(cam.Forward, point - cam.Position) < degrees, $"{cam.Forward} vs {point - cam.Position}");

    [Fact]
    public void It_snaps_on_the_first_frame_then_converges_on_a_moved_target_and_looks_at_it()
    {
        var r = Make(new Vector3(0.5f, 0.5f, 0.5f));
        r.Player.Position = new Vector3(3, 0, 2);
        r.Scene.Step(1f / 60);
        var cam = r.Camera.Node;
        Assert.True(Vector3.Distance(new Vector3(3, 4, -6), cam.Position) < 1e-4f);
        LooksAt(cam, new Vector3(3, 1, 2), 0.01f);
        Assert.Equal(90f, r.Camera.FieldOfView);

        r.Player.Position = new Vector3(3, 0, 152);             // the next big level
        r.Scene.Step(1f / 60);
        // damped: a frame closes 1 - 0.01^(dt / damping) of the 150 unit gap
        Assert.Equal(-6f + 150f * (1f - MathF.Pow(0.01f, 1f / 30)), cam.Position.Z, 2);
        r.Scene.Run(29);                                        // half a second: 99 % of the gap
        Assert.Equal(144f - 1.5f, cam.Position.Z, 2);
        r.Scene.RunFor(1.5f);
        Assert.True(Vector3.Distance(new Vector3(3, 4, 144), cam.Position) < 0.01f);
        LooksAt(cam, new Vector3(3, 1, 152));

        r.Follow.FieldOfView = 70f;                             // the level flow's zoom
        r.Scene.Step(1f / 60);
        Assert.Equal(70f, r.Camera.FieldOfView);
    }

    [Fact]
    public void Damping_gives_the_same_path_at_any_frame_rate()
    {
        Vector3 After(float dt)
        {
            var r = Make(new Vector3(0.3f, 0.6f, 1f));
            r.Scene.Step(dt);
            r.Player.Position = new Vector3(10, 5, 20);
            r.Scene.RunFor(0.6f, dt);
            return r.Camera.Node.Position;
        }
        var fast = After(1f / 240);
        var slow = After(1f / 20);
        Assert.True(Vector3.Distance(fast, slow) < 0.01f, $"{fast} vs {slow}");
        // per axis: x (0.3 s) has settled, z (1 s) is still on its way
        Assert.Equal(10f, fast.X, 1);
        Assert.Equal(-8f + 20f * (1f - MathF.Pow(0.01f, 0.6f)), fast.Z, 2);
    }

    [Fact]
    public void A_target_space_offset_turns_with_the_target_and_snap_jumps_there()
    {
        var r = Make(new Vector3(1, 1, 1), rotationDamping: 1f);
        r.Follow.OffsetSpace = OffsetSpace.Target;
        r.Scene.Step(1f / 60);
        r.Player.Rotation = MathX.Euler(0, 90, 0);              // the player turns right: behind it is now -X
        r.Follow.Snap();
        var cam = r.Camera.Node;
        Assert.True(Vector3.Distance(new Vector3(-8, 4, 0), cam.Position) < 1e-3f, cam.Position.ToString());
        LooksAt(cam, new Vector3(0, 1, 0), 0.01f);
    }
}
