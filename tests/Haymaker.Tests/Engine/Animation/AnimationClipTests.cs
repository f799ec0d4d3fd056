/*
 * Checks keyframe tracks and clip loading on their own, with no scene or animator running. The
 * first two tests build tracks key by key, sample them at chosen times and compare the result
 * through the Near helpers. The other two go through AnimationClip.FromJson: one reads a full clip
 * and samples a track from it, the other feeds broken text and expects null plus one logged error.
 * The tests share no state, since each builds its own track or clip.
 */
using System.Numerics;
using Haymaker.Engine;

namespace Haymaker.Tests.Engine.Animation;

public class AnimationClipTests
{
    /// <summary>
    /// Compares by distance because interpolated floats seldom match exactly. The quaternion
    /// overload below measures the angle between rotations instead of comparing components.
    /// </summary>
    static void Near(Vector3 a, Vector3 b, float eps = 1e-4f) => Assert.True(Vector3.Distance(a, b) < eps, $"{a} vs {b}");
    static void Near(Quaternion a, Quaternion b, float degrees = 0.01f) => Assert.True(MathX.AngleDegrees(a, b) < degrees, $"{a} vs {b}");

    [Fact]
    public void Sampling_interpolates_between_keys_and_holds_outside_them()
    {
        var track = new AnimationTrack("Arm");
        track.AddRotationKey(0f, Quaternion.Identity);
        track.AddEulerKey(1f, new Vector3(0, 90, 0));
        track.AddPositionKey(2f, new Vector3(4, 0, 0));   // added out of order on purpose
        // Sampling relies on keys ordered by time, so adding this one after the key at 2 must
        // still give the segment from 0 to 2.
        track.AddPositionKey(0f, Vector3.Zero);
        track.AddScaleKey(0.5f, Vector3.One);

        Assert.True(track.TrySampleRotation(0.5f, out var q));
        Near(MathX.Euler(0, 45, 0), q); // slerp midpoint, not a normalised lerp of the Euler angles' ends
        track.TrySampleRotation(-1f, out q);
        Near(Quaternion.Identity, q);
        track.TrySampleRotation(5f, out q);
        Near(MathX.Euler(0, 90, 0), q);

        track.TrySamplePosition(0.5f, out var p);
        // A quarter of the way from x 0 at time 0 to x 4 at time 2: 4 * 0.5 / 2 = 1.
        Near(new Vector3(1, 0, 0), p);
        // A track with one key gives that key's value at a time far from it as well.
        track.TrySampleScale(3f, out var s);
        Near(Vector3.One, s);

        // a second key at the same time makes a jump: before it the first value, from it the second
        track.AddPositionKey(1f, new Vector3(10, 0, 0));
        track.AddPositionKey(1f, new Vector3(-10, 0, 0));
        track.TrySamplePosition(0.999f, out p);
        // Still in the segment from 0 to 1, where x climbs from 0 to 10: 0.999 gives about 9.99.
        Assert.True(p.X > 9.9f, p.ToString());
        track.TrySamplePosition(1f, out p);
        Near(new Vector3(-10, 0, 0), p);
    }

    [Fact]
    public void Slerp_takes_the_short_way_between_keys_on_opposite_hemispheres()
    {
        var track = new AnimationTrack("");
        var a = MathX.Euler(0, 170, 0);
        var b = MathX.Euler(0, -170, 0);
        track.AddRotationKey(0, a);
        track.AddRotationKey(1, -b); // the same rotation written with the other sign
        track.TrySampleRotation(0.5f, out var mid);
        // Yaw 170 and -170 are 20 degrees apart by way of 180. Interpolating the raw components
        // without flipping a sign would go the long way round and give a yaw near 0.
        Near(MathX.Euler(0, 180, 0), mid);
    }

    [Fact]
    public void Json_reads_tracks_in_both_rotation_forms_events_and_default_length()
    {
        const string json = """
        {
          "name": "Wave",
          "loop": true,
          "tracks": [
            { "path": "Body/ArmR",
              "rotation": [[0, 0, 0, 0], [0.5, 0, 0, 0.7071068, 0.7071068]],
              "position": [[0, 0, 1, 0], [0.5, 0, 2, 0]] },
            { "path": "", "scale": [[0, 1, 1, 1], [0.25, 2, 2, 2]] }
          ],
          "events": [ { "time": 0.6, "function": "Event_End" }, { "time": 0.1, "function": "Event_Fist", "int": 3 } ],
        }
        """;
        // A rotation row is its time plus either three Euler angles or four quaternion components,
        // and the text mixes both in one track. It also ends the events array with a trailing
        // comma, which the reader must accept.
        var clip = AnimationClip.FromJson(json, "Animations/Test/Wave");
        Assert.NotNull(clip);
        Assert.Equal("Wave", clip!.Name);
        Assert.True(clip.Loop);
        Assert.Equal(0.6f, clip.Length, 5); // the last event is later than the last key
        // The text lists Event_End first, so this order shows that events are sorted by time on
        // loading.
        Assert.Equal(new[] { "Event_Fist", "Event_End" }, clip.Events.Select(e => e.Function));
        Assert.Equal(3, clip.Events[0].Int);

        var arm = clip.FindTrack("Body/ArmR")!;
        arm.TrySampleRotation(0.25f, out var q);
        // Time 0.25 is halfway between no rotation and the quaternion key, a quarter turn about Z,
        // hence PI / 4.
        Near(Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 4), q);
        Assert.True(clip.FindTrack("")!.HasScale);
    }

    [Theory]
    [InlineData("{ \"tracks\": [ { \"path\": \"A\", \"position\": [[0, 1, 2]] } ] }", "needs a time and 3 values")]
    [InlineData("{ \"tracks\": [ { \"path\": \"A\", \"rotation\": [[0, 1]] } ] }", "3 to 4 values")]
    [InlineData("{ \"tracks\": [ { \"position\": [] } ] }", "has no 'path'")]
    [InlineData("{ \"tracks\": [ { \"path\": \"A\", \"position\": [[-1, 0, 0, 0]] } ] }", "negative time")]
    [InlineData("{ \"events\": [ { \"time\": 0.2 } ] }", "has no 'function'")]
    [InlineData("{ \"events\": [ { \"function\": \"F\", \"time\": \"soon\" } ] }", "must be a number")]
    [InlineData("{ \"tracks\": [ { \"path\": \"A\", \"rotation\": [[0, 0, 0, 0, 0]] } ] }", "zero quaternion")]
    [InlineData("{ \"tracks\": ", "not valid JSON")]
    [InlineData("[1, 2]", "a clip is a JSON object")]
    public void Bad_clip_json_logs_an_error_naming_the_file_and_gives_null(string json, string expected)
    {
        using var log = Log.Capture();
        Assert.Null(AnimationClip.FromJson(json, "Animations/Bad"));
        // Single also fails on a second message, so one mistake must not set off a chain of
        // errors.
        var error = Assert.Single(log.Errors);
        Assert.Contains("'Animations/Bad'", error);
        Assert.Contains(expected, error);
    }
}
