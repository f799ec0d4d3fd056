/*
 * Runs an Animator inside a stepped scene and checks its timing, events, state changes and binding
 * to nodes. Most tests follow one path: build a controller from Ramp clips, hand it to MakeRig,
 * step the scene by known amounts, then read the arm's position, the state time and the calls
 * noted by Receiver. Since a Ramp clip moves the arm one unit per clip second, the arm's x doubles
 * as a clock. Where messages matter, the log capture is opened before the step or call that should
 * write them.
 */
using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Tests.Engine.Animation;

public class AnimatorTests
{
    // Hears the events by name, as the game's rig does.
    class Receiver : Component
    {
        /// <summary>
        /// Calls and Times grow together, so index i in one belongs to index i in the other.
        /// </summary>
        public readonly List<string> Calls = new();
        public readonly List<float> Times = new();
        public Animator? Animator;
        public Action<string>? OnCall;

        void Note(string what)
        {
            Calls.Add(what);
            // Read before OnCall runs, because that callback may switch the state and with it the
            // time. A receiver without an animator notes 0.
            Times.Add(Animator?.StateTime ?? 0);
            OnCall?.Invoke(what);
        }

        public void Event_Fist(int type) => Note("Fist" + type);
        void Event_End() => Note("End");                   // private methods are found too
        public void Mark(string text) => Note("Mark:" + text);
        public void Weigh(float f) => Note("Weigh:" + f);
    }

    sealed class DerivedReceiver : Receiver { }              // inherits the methods

    sealed class Bystander : Component
    {
        /// <summary>
        /// Sums the arguments instead of counting calls, so the total also shows that the event's
        /// int arrived.
        /// </summary>
        public int Fists;
        public void Event_Fist(int type) => Fists += type;
    }

    sealed class Rig
    {
        public Scene Scene = null!;
        public Node Root = null!, Body = null!, Arm = null!;
        public Animator Animator = null!;
        public Receiver Receiver = null!;
    }

    static Rig MakeRig(AnimatorController controller)
    {
        // Exceptions thrown in components surface and fail the test instead of ending up only in
        // the log.
        var r = new Rig { Scene = new Scene { ThrowExceptions = true } };
        r.Scene.Time.MaximumDeltaTime = 10f; // the tests step over whole loops in one frame
        r.Root = new Node("Player");
        r.Body = new Node("Body", r.Root);
        r.Arm = new Node("ArmR", r.Body);
        // The animator sits on Player, so track paths start below it: "Body/ArmR" is its
        // grandchild. The receiver goes on the same node because events are delivered there.
        r.Animator = r.Root.AddComponent<Animator>();
        r.Animator.Controller = controller;
        r.Receiver = r.Root.AddComponent<Receiver>();
        r.Receiver.Animator = r.Animator;
        return r;
    }

    // Arm x moves from 0 to `length` over the clip, so its position tells the clip time.
    static AnimationClip Ramp(string name, float length, bool loop)
    {
        var c = new AnimationClip(name) { Loop = loop };
        c.Track("Body/ArmR").AddPositionKey(0, Vector3.Zero);
        // Track returns the existing track when the path is already known, so both keys land in
        // one track.
        c.Track("Body/ArmR").AddPositionKey(length, new Vector3(length, 0, 0));
        return c;
    }

    static AnimatorController OneState(AnimationClip clip, float speed = 1f)
    {
        var c = new AnimatorController("Test");
        // No default state is named; the first one added is where playback starts.
        c.AddState("Only", clip, speed);
        return c;
    }

    [Theory]
    // loop, event time, state speed, dt, frames, expected calls
    [InlineData(false, 0.5f, 1f, 1f / 60, 90, 1)]   // small steps
    [InlineData(false, 0.5f, 1f, 0.4f, 5, 1)]       // a frame steps over it
    [InlineData(false, 0.5f, 1f, 3f, 2, 1)]         // one frame covers the whole clip
    [InlineData(false, 1.0f, 1f, 0.25f, 8, 1)]      // at the very end of a one-shot
    [InlineData(true, 0.5f, 1f, 1f / 60, 180, 3)]   // once per loop
    [InlineData(true, 0.5f, 1f, 0.3f, 10, 3)]       // 3.0 s, stepping over it each loop
    [InlineData(true, 0.5f, 1f, 2.5f, 1, 3)]        // one frame over three passes, the last exactly at its end
    [InlineData(true, 0f, 1f, 0.25f, 8, 3)]         // at 0: on entry, then at each wrap (1.0 and 2.0)
    [InlineData(true, 0.5f, 2f, 0.1f, 10, 2)]       // double speed: 2 s of clip in 1 s
    public void An_event_fires_exactly_once_per_pass(bool loop, float at, float speed, float dt, int frames, int expected)
    {
        var clip = Ramp("Clip", 1f, loop);
        clip.AddEvent(at, "Event_Fist", 3);
        var r = MakeRig(OneState(clip, speed));
        r.Scene.Run(frames, dt);
        r.Scene.Step(0.01f); // a following frame must not fire it again
        // Counts calls over the whole run plus the extra 0.01 s. In the 2.5 s row, a single frame
        // has to deliver three calls.
        Assert.Equal(expected, r.Receiver.Calls.Count);
        Assert.All(r.Receiver.Calls, c => Assert.Equal("Fist3", c));
        // each call happens in the frame that reached the event time
        for (int i = 0; i < r.Receiver.Times.Count; i++)
        {
            // Takes whole passes off the noted time so that one window fits them all: with the
            // event at 0.5, a time of 1.8 gives 1.8 - floor(1.3001) = 0.8. The small addition
            // keeps a difference that rounding left just under a whole number from losing a pass.
            float reached = loop ? r.Receiver.Times[i] - MathF.Floor(r.Receiver.Times[i] - at + 1e-4f) : r.Receiver.Times[i];
            // The upper bound is the clip time one frame covers, dt * speed, past the event; a
            // call noted later than that came a frame late.
            Assert.InRange(reached, at - 1e-4f, at + dt * speed + 1e-4f);
        }
    }

    [Fact]
    public void Changing_the_speed_mid_clip_neither_skips_nor_repeats_events()
    {
        var clip = Ramp("Clip", 1f, loop: true);
        clip.AddEvent(0.5f, "Event_Fist", 1);
        var r = MakeRig(OneState(clip));
        r.Scene.Run(20, 0.02f);            // 0.4 of clip time
        // From here a step of 0.02 covers 0.08 of clip time. Events must be found from the clip
        // time actually covered, not from frame time or a count of frames.
        r.Animator.Speed = 4f;
        r.Scene.Step(0.02f);               // 0.4 -> 0.48
        r.Scene.Step(0.02f);               // 0.48 -> 0.56: passes it
        Assert.Single(r.Receiver.Calls);
        r.Animator.Speed = 0.5f;
        r.Scene.Run(5, 0.02f);             // 0.56 -> 0.61
        Assert.Single(r.Receiver.Calls);
        // State time is kept in clip seconds: 0.56 + 5 * 0.02 * 0.5 = 0.61.
        Assert.Equal(0.61f, r.Animator.StateTime, 3);
    }

    [Fact]
    public void Events_reach_every_component_with_the_method_whatever_its_parameter()
    {
        var clip = Ramp("Clip", 1f, loop: false);
        clip.AddEvent(0.1f, "Event_Fist", 3);
        clip.AddEvent(0.2f, "Event_End");
        clip.AddEvent(new AnimationEvent { Time = 0.3f, Function = "Mark", String = "kick" });
        clip.AddEvent(new AnimationEvent { Time = 0.4f, Function = "Weigh", Float = 0.25f });
        // No component has this method. Using the name twice shows that the warning is tied to the
        // name, not to the single event.
        clip.AddEvent(0.5f, "NobodyHasThis");
        clip.AddEvent(0.6f, "NobodyHasThis");
        var r = MakeRig(OneState(clip));
        var derived = r.Root.AddComponent<DerivedReceiver>();
        var bystander = r.Root.AddComponent<Bystander>();
        var elsewhere = r.Arm.AddComponent<Bystander>(); // not on the animator's node

        using var log = Log.Capture();
        r.Scene.Run(60, 1f / 60);

        var expected = new[] { "Fist3", "End", "Mark:kick", "Weigh:0.25" };
        // Each handler takes a different parameter (int, none, string, float), and the call passes
        // the event field of that type.
        Assert.Equal(expected, r.Receiver.Calls);
        // Event_End is private in the base class, and reflection on a derived type does not return
        // such methods, so the lookup has to go through the base types too.
        Assert.Equal(expected, derived.Calls);
        Assert.Equal(3, bystander.Fists);
        Assert.Equal(0, elsewhere.Fists);
        Assert.Equal(1, log.Count("'NobodyHasThis'")); // told once, not at every pass
    }

    sealed class Faulty : Component
    {
        public void Event_End() => throw new InvalidOperationException("broken handler");
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_animation_goes_on()
    {
        var clip = Ramp("Clip", 1f, loop: false);
        clip.AddEvent(0.1f, "Event_End");
        clip.AddEvent(0.2f, "Event_Fist", 2);
        var r = MakeRig(OneState(clip));
        // MakeRig turns this on; here the exception has to go to the log so that the frame can
        // carry on.
        r.Scene.ThrowExceptions = false;
        r.Root.AddComponent<Faulty>();
        using var log = Log.Capture();
        // One frame covers both events, so the second event and the pose both come after the throw
        // within the same step.
        r.Scene.Step(0.5f);
        Assert.Contains(log.Errors, e => e.Contains("animation event Event_End") && e.Contains("broken handler"));
        Assert.Equal(new[] { "End", "Fist2" }, r.Receiver.Calls);   // the other receiver and the later event still ran
        Assert.Equal(0.5f, r.Arm.LocalPosition.X, 4);
    }

    [Fact]
    public void Copies_of_a_rig_template_animate_their_own_bones()
    {
        var r = MakeRig(OneState(Ramp("Clip", 1f, loop: true)));
        var template = Node.CreateTemplate("Enemy");
        var tb = Node.CreateTemplate("Body", template);
        Node.CreateTemplate("ArmR", tb);
        // The template and the first rig share one controller object, so playback time and bound
        // nodes must be kept per animator and not in the controller.
        template.AddComponent<Animator>().Controller = r.Animator.Controller;

        var a = Node.Instantiate(template);
        r.Scene.Step(0.25f);
        var b = Node.Instantiate(template);
        r.Scene.Step(0.25f);
        // The first copy lived through both steps, 0.25 + 0.25, and the second through one. Equal
        // positions would mean shared time or shared bones.
        Assert.Equal(0.5f, a.Find("Body/ArmR")!.LocalPosition.X, 3);
        Assert.Equal(0.25f, b.Find("Body/ArmR")!.LocalPosition.X, 3);
        Assert.Equal(Vector3.Zero, template.Find("Body/ArmR")!.LocalPosition); // the template is never played
    }

    [Fact]
    public void An_int_parameter_switches_the_state_from_any_state_without_restarting_it()
    {
        var c = new AnimatorController("Rig");
        c.AddParameter("Animation", AnimatorParameterType.Int);
        var idle = c.AddState("Idle", Ramp("Idle", 1f, loop: true));
        var readyClip = Ramp("Ready", 0.5f, loop: false);
        readyClip.AddEvent(0.1f, "Event_Fist", 3);
        var ready = c.AddState("Ready", readyClip);
        var back = c.AddState("Back", Ramp("Back", 0.5f, loop: false));
        // These conditions stay true for as long as the parameter keeps its value, so a transition
        // into the state already playing must not be taken again.
        c.AddAnyStateTransition(idle).WhenEquals("Animation", 0);
        c.AddAnyStateTransition(ready).WhenEquals("Animation", 1);
        c.AddAnyStateTransition(back).WhenEquals("Animation", 2);

        var r = MakeRig(c);
        r.Scene.Run(10);
        Assert.Equal("Idle", r.Animator.CurrentStateName);

        r.Animator.SetInteger("Animation", 1);
        Assert.Equal(1, r.Animator.GetInteger("Animation"));
        r.Scene.Step(1f / 60);
        Assert.Equal("Ready", r.Animator.CurrentStateName);
        r.Scene.Run(120);                    // the parameter stays 1 long after the clip ended
        // A restart on each frame would fire this event over and over, or hold the clip before it
        // at 0.1.
        Assert.Equal(new[] { "Fist3" }, r.Receiver.Calls);
        Assert.Equal("Ready", r.Animator.CurrentStateName);
        // The time of a clip that does not loop runs on past its end, while the state stays
        // current.
        Assert.True(r.Animator.NormalizedTime > 1f);

        r.Animator.SetInteger("Animation", 2);
        r.Scene.Step(0.1f);
        Assert.Equal("Back", r.Animator.CurrentStateName);
        // The switch comes first and the full 0.1 s is spent in Back. No duration was set, so
        // nothing of the Ready pose is blended in.
        Assert.Equal(0.1f, r.Arm.LocalPosition.X, 3); // the new state's pose from its start

        using var log = Log.Capture();
        r.Animator.SetInteger("Nope", 5);
        Assert.Equal(0, r.Animator.GetInteger("Nope"));
        // Setting and reading the unknown name give one line between them, and the read falls back
        // to 0.
        Assert.Contains("no parameter 'Nope'", Assert.Single(log.Lines).Text);
    }

    [Fact]
    public void An_exit_time_transition_carries_the_rest_of_the_frame_into_the_next_state()
    {
        var c = new AnimatorController("Rig");
        c.AddParameter("Go", AnimatorParameterType.Trigger);
        var wait = c.AddState("Wait", null);             // no clip: holds the pose
        var ready = c.AddState("Ready", Ramp("Ready", 0.5f, loop: false));
        var backClip = Ramp("Back", 1f, loop: false);
        backClip.AddEvent(0.05f, "Event_End");
        var back = c.AddState("Back", backClip);
        wait.AddTransition(ready).When("Go", AnimatorConditionMode.If);
        // Exit time is a fraction of the clip, so 1 means the end of Ready at 0.5 s.
        ready.AddTransition(back).AfterExitTime(1f);

        var r = MakeRig(c);
        r.Scene.Run(3, 0.1f);
        Assert.Equal("Wait", r.Animator.CurrentStateName);
        r.Animator.SetTrigger("Go");
        // Ready takes up this whole frame and stands at 0.3, short of its end.
        r.Scene.Step(0.3f);
        Assert.Equal("Ready", r.Animator.CurrentStateName);
        Assert.False(r.Animator.GetBool("Go")); // spent by the transition that used it
        r.Scene.Step(0.3f);                      // 0.6 of a 0.5 s clip
        Assert.Equal("Back", r.Animator.CurrentStateName);
        // Ready used 0.2 of the 0.3 s step to reach its end; the remaining 0.1 belongs to Back.
        // Starting Back at 0 would lose time at each change and make the motion depend on frame
        // rate.
        Assert.Equal(0.1f, r.Animator.StateTime, 4);
        Assert.Equal(0.1f, r.Arm.LocalPosition.X, 4);
        Assert.Equal(new[] { "End" }, r.Receiver.Calls); // at 0.05 of Back, inside the carried part
    }

    [Fact]
    public void A_disabled_animator_leaves_the_pose_exactly_as_it_is_and_fires_nothing()
    {
        var clip = Ramp("Clip", 1f, loop: true);
        // Turns a second node as well, so that both position and rotation can be checked for stray
        // writes.
        clip.Track("Body").AddEulerKey(0, Vector3.Zero);
        clip.Track("Body").AddEulerKey(1, new Vector3(0, 180, 0));
        clip.AddEvent(0.5f, "Event_Fist", 1);
        var r = MakeRig(OneState(clip));
        r.Scene.Run(12);                                  // 0.2 s
        r.Animator.Enabled = false;
        // a ragdoll takes over the bones from here
        r.Arm.LocalPosition = new Vector3(7, 8, 9);
        var bodyRotation = r.Body.LocalRotation;
        float time = r.Animator.StateTime;

        // Two seconds is two full passes of the clip, so a disabled animator that still ran would
        // fire the event.
        r.Scene.Run(120);
        Assert.Equal(new Vector3(7, 8, 9), r.Arm.LocalPosition);
        Assert.Equal(bodyRotation, r.Body.LocalRotation);
        Assert.Empty(r.Receiver.Calls);
        Assert.Equal(time, r.Animator.StateTime);
        r.Animator.Advance(1f);                           // by hand too
        Assert.Equal(new Vector3(7, 8, 9), r.Arm.LocalPosition);

        r.Animator.Enabled = true;                        // goes on from where it stopped
        r.Scene.Step(0.1f);
        // Only the 0.1 s since enabling is added; the time spent disabled is not caught up. That
        // gives about 0.3, still short of the event at 0.5.
        Assert.Equal(time + 0.1f, r.Animator.StateTime, 4);
        Assert.Equal(time + 0.1f, r.Arm.LocalPosition.X, 3);

        // an inactive node counts as disabled
        r.Root.SetActive(false);
        // Set after the node went inactive, so a later pose write would overwrite it and show.
        r.Arm.LocalPosition = Vector3.One;
        r.Scene.Run(60);
        Assert.Equal(Vector3.One, r.Arm.LocalPosition);
        Assert.Empty(r.Receiver.Calls);
    }

    [Fact]
    public void Play_by_name_starts_a_state_at_a_normalized_time()
    {
        var c = new AnimatorController("Rig");
        c.AddState("Idle", Ramp("Idle", 1f, loop: true));
        var appearClip = Ramp("SkinAppar", 2f, loop: false);
        appearClip.AddEvent(1f, "Event_End");
        c.AddState("SkinAppar", appearClip);
        var r = MakeRig(c);
        r.Scene.Run(5);

        r.Animator.Speed = 2f;
        r.Animator.Play("SkinAppar", 0.25f);
        // Play takes effect at once, with no step in between. A normalized 0.25 of the 2 s clip is
        // 0.5 s.
        Assert.Equal("SkinAppar", r.Animator.CurrentStateName);
        Assert.Equal(0.25f, r.Animator.NormalizedTime, 4);
        r.Scene.Step(0.1f);                        // 0.5 s + 0.1 s × 2
        Assert.Equal(0.7f, r.Arm.LocalPosition.X, 3);
        r.Scene.Run(2, 0.1f);                      // 1.1 s: passes the event once
        Assert.Single(r.Receiver.Calls);

        r.Animator.Play("SkinAppar");              // again from its start
        // Speed is still 2, as Play does not reset it: 6 * 0.1 * 2 = 1.2 s, past the event at 1
        // again.
        r.Scene.Run(6, 0.1f);
        Assert.Equal(2, r.Receiver.Calls.Count);

        using var log = Log.Capture();
        r.Animator.Play("Missing");
        // An unknown name is logged and leaves the current state playing.
        Assert.Equal("SkinAppar", r.Animator.CurrentStateName);
        Assert.True(log.Contains("no state 'Missing'"));
    }

    [Fact]
    public void An_event_that_switches_state_drops_the_old_clips_later_events()
    {
        var c = new AnimatorController("Rig");
        var a = Ramp("A", 1f, loop: false);
        a.AddEvent(0.1f, "Event_End");
        a.AddEvent(0.2f, "Event_Fist", 1);
        c.AddState("A", a);
        var b = Ramp("B", 1f, loop: false);
        // An event at time 0 shows when B really begins to play: not in the frame of the switch,
        // but in the next one.
        b.AddEvent(0f, "Event_Fist", 2);
        c.AddState("B", b);
        var r = MakeRig(c);
        // Calls Play from inside event delivery, while the animator is still working through the
        // events of clip A.
        r.Receiver.OnCall = what => { if (what == "End") r.Animator.Play("B"); };
        r.Scene.Step(0.5f);                        // over both of A's events in one frame
        // Event_Fist of A at 0.2 lies within the same 0.5 s step but is dropped, because A is no
        // longer the current state.
        Assert.Equal(new[] { "End" }, r.Receiver.Calls);
        r.Scene.Step(0.1f);
        Assert.Equal(new[] { "End", "Fist2" }, r.Receiver.Calls);
    }

    [Fact]
    public void Rebind_finds_nodes_that_replaced_the_animated_ones()
    {
        var r = MakeRig(OneState(Ramp("Clip", 1f, loop: true)));
        r.Scene.Step(0.25f);
        Assert.Equal(0.25f, r.Arm.LocalPosition.X, 3);

        // swap the model: same names, new nodes
        Node.Destroy(r.Body);
        r.Scene.Step(0.01f);
        var body = new Node("Body", r.Root);
        var arm = new Node("ArmR", body);
        r.Scene.Step(0.1f);
        // The path matches again, but bindings are not looked up anew on each frame; Rebind has to
        // be called after nodes are swapped.
        Assert.Equal(Vector3.Zero, arm.LocalPosition); // still bound to the old nodes

        r.Animator.Rebind();
        Assert.Equal(0, r.Animator.MissingNodeCount);
        r.Scene.Step(0.1f);
        // The clock kept running while the new arm stood still: 0.25 + 0.01 + 0.1 + 0.1 = 0.46.
        Assert.Equal(0.46f, arm.LocalPosition.X, 3);
        Assert.Equal("Only", r.Animator.CurrentStateName); // rebinding keeps the state and time

        Node.Destroy(body);
        r.Scene.Step(0.01f);
        using var log = Log.Capture();
        r.Animator.Rebind();
        Assert.Equal(1, r.Animator.MissingNodeCount);
        Assert.True(log.Contains("'Body/ArmR'"));
        r.Scene.Step(0.1f);                        // a missing node is skipped, not an error
    }

    [Fact]
    public void A_cross_fade_blends_from_the_pose_it_had()
    {
        var c = new AnimatorController("Rig");
        var still = new AnimationClip("Still");
        // A single key makes a constant pose, so the values measured during the fade come from the
        // blend alone.
        still.Track("Body/ArmR").AddPositionKey(0, Vector3.Zero);
        var far = new AnimationClip("Far");
        far.Track("Body/ArmR").AddPositionKey(0, new Vector3(10, 0, 0));
        far.Track("Body/ArmR").AddEulerKey(0, new Vector3(0, 90, 0));
        c.AddState("Still", still);
        c.AddState("Far", far);
        var r = MakeRig(c);
        r.Scene.Step(0.1f);

        r.Animator.CrossFade("Far", 0.2f);
        r.Scene.Step(0.1f);
        Assert.True(r.Animator.IsInTransition);
        // Half of the 0.2 s fade has passed: midway between 0 and 10.
        Assert.Equal(5f, r.Arm.LocalPosition.X, 3);
        // Still has no rotation track, so the blend starts from the rotation the node already had,
        // identity, and is at 45 of 90 degrees.
        Assert.True(MathX.AngleDegrees(MathX.Euler(0, 45, 0), r.Arm.LocalRotation) < 0.05f);
        // Brings the total to 0.25 s, beyond the fade's 0.2, so the target pose must be reached
        // exactly.
        r.Scene.Step(0.15f);
        Assert.False(r.Animator.IsInTransition);
        Assert.Equal(10f, r.Arm.LocalPosition.X, 3);
    }
}
