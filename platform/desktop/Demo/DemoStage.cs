using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Desktop.Demo;

/// <summary>
/// What the demo scenes share: the camera over a small arena under a blue sky, the afternoon sun,
/// and the flow that lets the player strike and sets the arena up again a while after each strike.
/// </summary>
public static class DemoStage
{
    public static readonly Color Sky = Color.FromBytes(168, 214, 246);

    /// <summary>The "Main Camera" at <paramref name="position"/> looking at <paramref name="lookAt"/>.</summary>
    public static Camera Camera(Vector3 position, Vector3 lookAt, float fieldOfView)
    {
        var camNode = new Node("Main Camera") { Position = position };
        camNode.LookAt(lookAt);
        var cam = camNode.AddComponent<Camera>();
        cam.FieldOfView = fieldOfView;
        cam.NearClip = 0.3f;
        cam.FarClip = 90f;
        cam.ClearColor = Sky;
        return cam;
    }

    /// <summary>The "Sun": a warm light from the upper left with a cool fill.</summary>
    public static Light Sun()
    {
        var sun = new Node("Sun") { Rotation = MathX.Euler(50f, -32f, 0f) };
        var light = sun.AddComponent<Light>();
        light.Color = Color.FromBytes(255, 244, 226);
        light.Intensity = 0.74f;
        light.Ambient = Color.FromBytes(108, 120, 146);
        return light;
    }

    /// <summary>
    /// Sets the arena up (<see cref="Place"/>), lets the player strike, and sets it up again
    /// <see cref="ResetAfter"/> seconds after each strike, once the glove is back.
    /// </summary>
    public abstract class ResetFlow : Component
    {
        public PlayerControl? Player;
        public float ResetAfter = 3.2f;

        float since = -1f;
        float clock;

        /// <summary>Takes the last strike's leftovers away and puts the arena's pieces in place.</summary>
        protected abstract void Place();

        protected override void Start() => SetUp();

        void SetUp()
        {
            Place();
            since = -1f;
            GameControl.Instance.gameData.Bingo = false;
            if (Player != null)
            {
                Player.PlayAnim(FistAnimtor.Idle);
                Player.chance = 1;
            }
        }

        protected override void FixedUpdate()
        {
            clock += Time.FixedDeltaTime;
            var punch = Player?.punch;
            if (Player == null || punch?.handle == null) return;
            // the rig blocks input at its start until the level lets it aim
            if (clock > 0.3f && since < 0 && Player.stop && punch.canPunch && punch.process == FistProcess.Prepare) Player.stop = false;
            if (since < 0 && !punch.canPunch) since = 0;
            if (since >= 0)
            {
                since += Time.FixedDeltaTime;
                if (since > ResetAfter && punch.canPunch)
                {
                    SetUp();
                    Player.stop = false;
                }
            }
        }
    }
}
