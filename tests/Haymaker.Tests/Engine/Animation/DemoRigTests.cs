/*
 * Plays a whole punch sequence through a scene, with the controller and clips read from JSON. The
 * int parameter drives the states, and the clips' events drive the parameter in return: the
 * wind-up's event starts a countdown in DemoRig, whose end selects the return clip, and that
 * clip's last event selects the win clip. The win clip loops, and its event sets off a particle
 * burst. The test sets only the first wind-up by hand, then steps frame by frame and records the
 * states, the launch angle and the particle count.
 */
using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Tests.Engine.Animation;

/// <summary>
/// A small figure run the way the game's rig is: one int parameter picks the pose, the wind-up
/// clip calls the launch, the return clip tells when it is over, the win clip plays a kick effect.
/// </summary>
public class DemoRigTests
{
    // Poses and their parameter values, as the rig uses them.
    const int Idle = 0, RightReady = 1, RightBack = 2, Win = 3;

    /// <summary>
    /// The parameter has no default and no default state is named, so play begins in Idle, the
    /// first state, which also matches the value 0. Rotation rows are times followed by Euler
    /// degrees. The clip of Win is missing from "clips" on purpose and is found by its path.
    /// </summary>
    const string ControllerJson = """
    {
      "name": "DemoRig",
      "parameters": [ { "name": "Animation", "type": "int" } ],
      "clips": {
        "Idle": { "loop": true, "tracks": [
          { "path": "Body/ArmR", "rotation": [[0, 0, 0, 0], [0.5, 10, 0, 0], [1, 0, 0, 0]] },
          { "path": "Body/ArmL", "rotation": [[0, 0, 0, 0], [0.5, -10, 0, 0], [1, 0, 0, 0]] } ] },
        "RightReady": {
          "tracks": [ { "path": "Body/ArmR", "rotation": [[0, 0, 0, 0], [0.25, 0, -60, 0]] },
                      { "path": "Body", "rotation": [[0, 0, 0, 0], [0.25, 0, -20, 0]] } ],
          "events": [ { "time": 0.25, "function": "Event_Fist", "int": 3 } ] },
        "RightBack": {
          "tracks": [ { "path": "Body/ArmR", "rotation": [[0, 0, -60, 0], [0.4, 0, 0, 0]] },
                      { "path": "Body", "rotation": [[0, 0, -20, 0], [0.4, 0, 0, 0]] } ],
          "events": [ { "time": 0.4, "function": "Event_End" } ] }
      },
      "states": [
        { "name": "Idle", "clip": "Idle" },
        { "name": "RightReady", "clip": "RightReady" },
        { "name": "RightBack", "clip": "RightBack" },
        { "name": "Win", "clip": "Animations/Demo/Win" }
      ],
      "transitions": [
        { "from": "any", "to": "Idle", "when": [["Animation", "==", 0]], "duration": 0.1 },
        { "from": "any", "to": "RightReady", "when": [["Animation", "==", 1]], "duration": 0.05 },
        { "from": "any", "to": "RightBack", "when": [["Animation", "==", 2]] },
        { "from": "any", "to": "Win", "when": [["Animation", "==", 3]] }
      ]
    }
    """;

    // A separate clip file, reached through the lookup the resource loader will provide.
    const string WinJson = """
    { "name": "Win", "loop": true,
      "tracks": [ { "path": "Body/ArmR", "rotation": [[0, 0, 0, -150], [0.3, 0, 0, -170], [0.6, 0, 0, -150]] },
                  { "path": "", "position": [[0, 0, 0, 0], [0.3, 0, 0.3, 0], [0.6, 0, 0, 0]] } ],
      "events": [ { "time": 0.3, "function": "Event_Effect", "int": 1 } ] }
    """;

    // Stands in for the rig's root component: drives the parameter and answers the events.
    sealed class DemoRig : Component
    {
        /// <summary>
        /// This reference and KickEffect are filled in by the test after the component is added and
        /// before the first step; the handlers use them without a null check.
        /// </summary>
        public Animator Animator = null!;
        public ParticleSystem KickEffect = null!;
        public readonly List<string> Journal = new();
        public int Launches;
        /// <summary>
        /// Seconds until the return clip starts; a negative value means that no return is pending.
        /// </summary>
        float backIn = -1;

        public void PlayAnim(int pose) => Animator.SetInteger("Animation", pose);

        public void Event_Fist(int type)
        {
            Journal.Add("fist " + type + " in " + Animator.CurrentStateName);
            if (type == 3) { Launches++; backIn = 0.3f; } // the glove flies, then comes back
        }

        public void Event_End()
        {
            Journal.Add("end");
            // Only sets the parameter. The state itself changes when the animator next evaluates
            // its transitions.
            PlayAnim(Win);
        }

        public void Event_Effect(int dir)
        {
            Journal.Add("effect " + dir);
            if (dir == 1) KickEffect.Play();
        }

        protected internal override void Update()
        {
            if (backIn < 0) return;
            // Counts down the 0.3 s set by the launch. The frame that takes it below 0 starts the
            // return, and the negative value then stops further calls, so it happens once per
            // launch.
            backIn -= Time.DeltaTime;
            if (backIn < 0) PlayAnim(RightBack);
        }
    }

    [Fact]
    public void The_demo_figure_winds_up_launches_once_returns_and_cheers()
    {
        var scene = new Scene { ThrowExceptions = true };
        var clips = new Dictionary<string, AnimationClip> { ["Animations/Demo/Win"] = AnimationClip.FromJson(WinJson, "Animations/Demo/Win")! };
        // GetValueOrDefault gives null for an unknown path, which is how the lookup reports a clip
        // it can't find.
        var controller = AnimatorController.FromJson(ControllerJson, p => clips.GetValueOrDefault(p), "Animations/Demo/Rig");
        Assert.NotNull(controller);

        var root = new Node("Player");
        // The clips only rotate Body and the arms, so the offsets given here stay in place
        // throughout.
        var body = new Node("Body", root) { LocalPosition = new Vector3(0, 1, 0) };
        var armR = new Node("ArmR", body) { LocalPosition = new Vector3(0.3f, 0.4f, 0) };
        new Node("HandR", armR) { LocalPosition = new Vector3(0, -0.5f, 0) };
        var armL = new Node("ArmL", body) { LocalPosition = new Vector3(-0.3f, 0.4f, 0) };
        MeshRenderer.Create(body, PrimitiveShape.Capsule, Color.Blue);
        MeshRenderer.Create(armR, PrimitiveShape.Box, Color.Red);

        var kick = new Node("KickEffect", root).AddComponent<ParticleSystem>();
        kick.PlayOnAwake = false;
        kick.Looping = false;
        kick.Duration = 0.1f;
        // With no steady emission and no looping, the burst of 12 at time 0 is the only source of
        // particles, which makes the count exact. The fixed seed keeps runs alike.
        kick.RateOverTime = 0;
        kick.Bursts = new[] { new ParticleBurst(0, 12) };
        kick.StartLifetime = 0.5f;
        kick.Random = new RandomSource(1);

        var animator = root.AddComponent<Animator>();
        animator.Controller = controller;
        var rig = root.AddComponent<DemoRig>();
        rig.Animator = animator;
        rig.KickEffect = kick;

        scene.RunFor(0.5f);                                  // idle: the right arm swings up to 10°
        Assert.Equal("Idle", animator.CurrentStateName);
        // The key at 0.5 s is the 10 degree peak; the lower limit leaves room for a frame that
        // ends slightly off it.
        Assert.InRange(MathX.AngleDegrees(Quaternion.Identity, armR.LocalRotation), 9f, 10.01f);

        rig.PlayAnim(RightReady);
        var visited = new List<string>();
        float launchYaw = float.NaN;
        int most = 0;
        for (int f = 0; f < 120; f++)
        {
            scene.Step(1f / 60);
            // Notes a state only when it differs from the last one, which turns 120 frames into
            // the order of states.
            if (visited.Count == 0 || visited[^1] != animator.CurrentStateName) visited.Add(animator.CurrentStateName);
            // Keeps the angle from the first frame in which the launch is seen; later frames would
            // already show the return.
            if (rig.Launches == 1 && float.IsNaN(launchYaw)) launchYaw = MathX.ToEuler(armR.LocalRotation).Y;
            most = Math.Max(most, kick.ParticleCount);
        }

        Assert.Equal(new[] { "RightReady", "RightBack", "Win" }, visited);
        Assert.Equal(1, rig.Launches);                       // the parameter stayed 1 through the wind-up
        // ToEuler reports -60 as 300. The 0.05 s blend into the wind-up ended long before the
        // event at 0.25, so the angle is the clip's own.
        Assert.Equal(300f, launchYaw, 0);                    // wound back to -60° when the glove leaves
        // Take(3) is needed because the win clip loops and notes its effect again within the 2 s
        // watched.
        Assert.Equal(new[] { "fist 3 in RightReady", "end", "effect 1" }, rig.Journal.Take(3));
        // The bursts are 0.6 s apart and particles live 0.5 s, so one burst is gone before the
        // next and the count never reaches 24.
        Assert.Equal(12, most);                              // the kick burst, in the frame of the event
        // The empty path in the win clip stands for the animator's own node, so this track moves
        // the root.
        Assert.True(root.LocalPosition.Y > 0);               // the cheer hops the whole figure
    }
}
