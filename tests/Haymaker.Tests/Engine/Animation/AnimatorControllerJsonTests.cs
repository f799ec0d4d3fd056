/*
 * Loads animator controllers from JSON text and checks the object graph that results, without
 * playing it. The shared text Good feeds two tests: in one the clip lookup succeeds, in the other
 * it finds nothing, which costs a state its clip but not the whole controller. The last test
 * passes malformed text and expects the opposite outcome, null with a single error. Together they
 * mark the line between a missing clip, which is survivable, and a broken definition, which is
 * not.
 */
using Haymaker.Engine;

namespace Haymaker.Tests.Engine.Animation;

public class AnimatorControllerJsonTests
{
    /// <summary>
    /// Covers three ways to give a state its clip: an object written in place (Ready), a name from
    /// the "clips" table (Idle) and a path for the lookup function (Shared). It names Idle as
    /// default although Ready is listed first, so taking the first state would be noticed.
    /// </summary>
    const string Good = """
    {
      "name": "Rig",
      "parameters": [ { "name": "Animation", "type": "int", "default": 0 }, { "name": "Hit", "type": "trigger" } ],
      "defaultState": "Idle",
      "clips": { "Idle": { "loop": true, "tracks": [ { "path": "Body", "position": [[0, 0, 0, 0], [1, 0, 1, 0]] } ] } },
      "states": [
        { "name": "Ready", "clip": { "length": 0.5 }, "speed": 1.5 },
        { "name": "Idle", "clip": "Idle" },
        { "name": "Shared", "clip": "Animations/Shared/Wave", "loop": false }
      ],
      "transitions": [
        { "from": "any", "to": "Ready", "when": [["Animation", "==", 1]], "duration": 0.1 },
        { "from": "Ready", "to": "Idle", "exitTime": 1 },
        { "from": "Idle", "to": "Shared", "when": [["Hit"], ["Animation", ">=", 0]] }
      ]
    }
    """;

    [Fact]
    public void A_controller_reads_parameters_states_clips_and_transitions()
    {
        var shared = new AnimationClip("Wave") { Loop = true };
        // The lookup answers just the shared path, so "Idle" can only come from the controller's
        // own "clips" table.
        var c = AnimatorController.FromJson(Good, path => path == "Animations/Shared/Wave" ? shared : null, "Animations/Rig");
        Assert.NotNull(c);
        Assert.Equal("Idle", c!.DefaultState!.Name);
        Assert.Equal(new[] { "Animation", "Hit" }, c.Parameters.Select(p => p.Name));
        Assert.Equal(AnimatorParameterType.Trigger, c.Parameters[1].Type);

        var ready = c.FindState("Ready")!;
        Assert.Equal(1.5f, ready.Speed);
        // The clip in place has a length and no tracks. The state's speed of 1.5 leaves Length in
        // clip seconds: 0.5, not 0.5 / 1.5.
        Assert.Equal(0.5f, ready.Length);
        Assert.True(c.FindState("Idle")!.IsLooping);
        var sharedState = c.FindState("Shared")!;
        Assert.Same(shared, sharedState.Clip);
        Assert.False(sharedState.IsLooping); // the state's flag wins over the clip's

        var any = Assert.Single(c.AnyStateTransitions);
        Assert.Equal(0.1f, any.Duration);
        Assert.Equal(AnimatorConditionMode.Equals, any.Conditions[0].Mode);
        // Writing "exitTime" in the transition is what switches the flag on; this one has no
        // "when" at all.
        Assert.True(Assert.Single(ready.Transitions).HasExitTime);
        var hit = Assert.Single(c.FindState("Idle")!.Transitions);
        // A condition of one element, ["Hit"], reads as If, while three elements give parameter,
        // operator and value. Their order is kept.
        Assert.Equal(new[] { AnimatorConditionMode.If, AnimatorConditionMode.GreaterOrEqual }, hit.Conditions.Select(x => x.Mode));
    }

    [Fact]
    public void A_clip_that_cannot_be_found_is_logged_and_its_state_holds_its_pose()
    {
        using var log = Log.Capture();
        var c = AnimatorController.FromJson(Good, _ => null, "Animations/Rig");
        Assert.NotNull(c);
        Assert.Null(c!.FindState("Shared")!.Clip);
        // One error in all: Ready and Idle get their clips from the text itself and never depend
        // on the lookup.
        Assert.Contains("clip 'Animations/Shared/Wave' not found", Assert.Single(log.Errors));
    }

    [Theory]
    [InlineData("""{ "states": [] }""", "'states' must be a non-empty array")]
    [InlineData("""{ "states": [ { "name": "A" }, { "name": "A" } ] }""", "state 'A' appears twice")]
    [InlineData("""{ "states": [ { "name": "A" } ], "transitions": [ { "from": "any", "to": "B" } ] }""", "'to' names no state ('B')")]
    [InlineData("""{ "states": [ { "name": "A" } ], "transitions": [ { "from": "any", "to": "A", "when": [["Speed", ">", 1]] } ] }""", "unknown parameter 'Speed'")]
    [InlineData("""{ "parameters": [ { "name": "P" } ], "states": [ { "name": "A" } ], "transitions": [ { "from": "any", "to": "A", "when": [["P", "=", 1]] } ] }""", "unknown operator '='")]
    [InlineData("""{ "parameters": [ { "name": "P", "type": "vector" } ], "states": [ { "name": "A" } ] }""", "unknown type 'vector'")]
    [InlineData("""{ "parameters": [ { "name": "P" }, { "name": "P" } ], "states": [ { "name": "A" } ] }""", "parameter 'P' exists already")]
    [InlineData("""{ "states": [ { "name": "A" } ], "defaultState": "B" }""", "defaultState 'B' is not a state")]
    [InlineData("""{ "states": [ { "name": "A", "clip": { "tracks": 3 } } ] }""", "state 'A' clip: 'tracks' must be an array")]
    public void Bad_controller_json_logs_an_error_naming_the_file_and_gives_null(string json, string expected)
    {
        using var log = Log.Capture();
        // No lookup is passed, which works because none of the rows refers to a clip by name or
        // path.
        Assert.Null(AnimatorController.FromJson(json, null, "Animations/Bad"));
        var error = Assert.Single(log.Errors);
        Assert.Contains("'Animations/Bad'", error);
        // Each row holds one mistake, and the expected fragment names the offending item, so a
        // message that is merely general would fail.
        Assert.Contains(expected, error);
    }
}
