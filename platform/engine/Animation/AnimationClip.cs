/*
 * Holds a clip's tracks and events, works out its length and poses a node hierarchy from it.
 * FromJson parses the text and hands the root to Read, which fills the clip through ReadTrack and
 * ReadEvent, using the same Track and AddEvent calls that code building a clip by hand would use.
 * SampleInto wraps the time once, then applies each track to the node its path names. The length
 * taken from keys and events is cached, so whatever changes them must clear that cache.
 */
using System.Numerics;
using System.Text.Json;

namespace Haymaker.Engine;

/// <summary>
/// Keyed motion of a node hierarchy: one <see cref="AnimationTrack"/> per animated node plus
/// <see cref="AnimationEvent"/>s at clip times. A shared asset: animators only read it.
/// Authored as JSON (see Animation/README.md) and read with <see cref="FromJson"/>.
/// </summary>
public sealed class AnimationClip
{
    public string Name { get; set; }

    /// <summary>Loops by default when a state does not say otherwise.</summary>
    public bool Loop { get; set; }

    /// <summary>
    /// Negative means not set; 0 is a real, set length.
    /// </summary>
    float length = -1f;
    float keyedLength = -1f; // the last key or event time, worked out when first asked for
    readonly List<AnimationTrack> tracks = new();
    readonly List<AnimationEvent> events = new();

    public AnimationClip(string name = "Clip") => Name = name;

    /// <summary>Seconds; unless set, the time of the last key or event.</summary>
    public float Length
    {
        // A set length wins even when keys lie beyond it. Otherwise the latest time counts: tracks
        // ending at 0.8 and 1.2 with an event at 1.5 give 1.5, and a clip with no tracks or events
        // gives 0.
        get
        {
            if (length >= 0f) return length;
            if (keyedLength < 0f)
            {
                float t = 0;
                foreach (var tr in tracks) t = MathF.Max(t, tr.LastKeyTime);
                foreach (var e in events) t = MathF.Max(t, e.Time);
                keyedLength = t;
            }
            return keyedLength;
        }
        // Any negative value returns the clip to its keyed length.
        set => length = value < 0f ? -1f : value;
    }

    public IReadOnlyList<AnimationTrack> Tracks => tracks;
    internal List<AnimationTrack> TrackList => tracks;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => events;
    /// <summary>
    /// Adding through this list skips the time ordering and the cache reset that AddEvent does.
    /// </summary>
    internal List<AnimationEvent> EventList => events;

    /// <summary>The track of a path, made on first use.</summary>
    public AnimationTrack Track(string path)
    {
        // Null becomes the empty path, which SampleInto takes as the root itself.
        path ??= "";
        foreach (var t in tracks)
            if (t.Path == path) return t;
        // The owner link gives the track a way to reach KeysChanged on this clip.
        var made = new AnimationTrack(path) { owner = this };
        tracks.Add(made);
        return made;
    }

    /// <summary>
    /// Unlike Track, this adds nothing when the path is missing and does not turn null into the
    /// empty path.
    /// </summary>
    public AnimationTrack? FindTrack(string path)
    {
        foreach (var t in tracks)
            if (t.Path == path) return t;
        return null;
    }

    public AnimationEvent AddEvent(AnimationEvent e)
    {
        // NaN needs its own test because NaN < 0 is false, and it would also break the ordering
        // below.
        if (float.IsNaN(e.Time) || e.Time < 0) throw new ArgumentOutOfRangeException(nameof(e), "event times are seconds from 0");
        // Searches back from the end and stops at the first event that is not later, so equal
        // times keep the order they were added. Adding 0.5 to 0.2, 0.5, 0.9 inserts at index 2,
        // after the existing 0.5.
        int i = events.Count;
        while (i > 0 && events[i - 1].Time > e.Time) i--;
        events.Insert(i, e);
        keyedLength = -1f;
        return e;
    }

    public AnimationEvent AddEvent(float time, string function, int intArgument = 0) => AddEvent(new AnimationEvent(time, function, intArgument));

    /// <summary>
    /// Poses the hierarchy under <paramref name="root"/> at <paramref name="time"/> seconds (looped or
    /// clamped by <see cref="Loop"/>). For tools and tests; animators use their own bound path.
    /// </summary>
    public void SampleInto(Node root, float time)
    {
        float t = WrapTime(time, Loop);
        foreach (var tr in tracks)
        {
            // A path that finds no node is skipped, so a clip can pose a hierarchy that lacks some
            // of its nodes.
            var n = tr.Path.Length == 0 ? root : root.Find(tr.Path);
            if (n == null) continue;
            // When a channel gives no sample, the node keeps the value it had. Events are not
            // fired from here.
            if (tr.TrySamplePosition(t, out var p)) n.LocalPosition = p;
            if (tr.TrySampleRotation(t, out var q)) n.LocalRotation = q;
            if (tr.TrySampleScale(t, out var s)) n.LocalScale = s;
        }
    }

    /// <summary>Clip-local time for an unwrapped playback time.</summary>
    public float WrapTime(float time, bool loop)
    {
        float len = Length;
        // Also keeps the remainder below from dividing by zero, which would give NaN.
        if (len <= 0f) return 0f;
        if (!loop) return Math.Clamp(time, 0f, len);
        // The remainder keeps the sign of the time, hence the correction. With length 2, time 5
        // gives 1 and -0.5 gives 1.5; exactly 2 gives 0 when looping, but stays 2 when clamped.
        float w = time % len;
        return w < 0 ? w + len : w;
    }

    /// <summary>
    /// Without this call after a key change, Length would go on returning the old cached time.
    /// </summary>
    internal void KeysChanged() => keyedLength = -1f;

    public override string ToString() => Name;

    // ---------------------------------------------------------------- JSON

    /// <summary>
    /// Reads a clip from its JSON text. Bad input logs an error naming <paramref name="source"/>
    /// and what is wrong, and gives null.
    /// </summary>
    public static AnimationClip? FromJson(string json, string source = "")
    {
        try
        {
            // The document is disposed on leaving the block, so Read must copy what it needs into
            // the clip and keep no JsonElement.
            using var doc = JsonDocument.Parse(json, AnimJson.Options);
            return Read(doc.RootElement, source, AnimJson.Label(source, "clip"));
        }
        catch (JsonException e)
        {
            Log.Error($"{AnimJson.Label(source, "clip")}: not valid JSON: {e.Message}");
        }
        catch (FormatException e)
        {
            Log.Error($"{AnimJson.Label(source, "clip")}: {e.Message}");
        }
        return null;
    }

    // Shared with the controller, which may hold clips inline. Throws FormatException on bad data.
    internal static AnimationClip Read(JsonElement root, string fallbackName, string label)
    {
        // Thrown messages leave out the label, since FromJson puts it in front when logging;
        // warnings are logged directly and add it themselves. An exception at any depth abandons
        // the half-filled clip.
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("a clip is a JSON object");
        var clip = new AnimationClip(fallbackName.Length > 0 ? fallbackName : "Clip");
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name": clip.Name = AnimJson.String(p.Value, "name"); break;
                case "loop": clip.Loop = AnimJson.Bool(p.Value, "loop"); break;
                case "length":
                    float len = AnimJson.Float(p.Value, "length");
                    // The Length setter would quietly take a negative as "not set", so it is
                    // refused before it gets there.
                    if (len < 0) throw new FormatException("'length' must not be negative");
                    clip.Length = len;
                    break;
                case "tracks":
                    if (p.Value.ValueKind != JsonValueKind.Array) throw new FormatException("'tracks' must be an array");
                    int ti = 0;
                    foreach (var t in p.Value.EnumerateArray()) ReadTrack(clip, t, ti++, label);
                    break;
                case "events":
                    if (p.Value.ValueKind != JsonValueKind.Array) throw new FormatException("'events' must be an array");
                    int ei = 0;
                    foreach (var e in p.Value.EnumerateArray()) ReadEvent(clip, e, ei++, label);
                    break;
                default:
                    Log.Warning($"{label}: unknown property '{p.Name}' ignored");
                    break;
            }
        }
        return clip;
    }

    static void ReadTrack(AnimationClip clip, JsonElement t, int index, string label)
    {
        if (t.ValueKind != JsonValueKind.Object) throw new FormatException($"track {index} is not an object");
        // The path is looked up ahead of the loop because the keys may stand before it in the
        // object.
        if (!t.TryGetProperty("path", out var pathEl)) throw new FormatException($"track {index} has no 'path'");
        string path = AnimJson.String(pathEl, $"track {index} path");
        // Two entries with the same path add their keys to one track.
        var track = clip.Track(path);
        string where = $"track '{path}'";
        foreach (var p in t.EnumerateObject())
        {
            switch (p.Name)
            {
                case "path": break;
                case "rotation":
                    foreach (var (time, v, n) in AnimJson.Keys(p.Value, where + " rotation", 3, 4))
                    {
                        // The number of values picks the form: three are Euler angles, four a
                        // quaternion in x, y, z, w order.
                        if (n == 3) track.AddEulerKey(time, new Vector3(v[0], v[1], v[2]));
                        else
                        {
                            var q = new Quaternion(v[0], v[1], v[2], v[3]);
                            // A quaternion this close to zero has no direction to normalise, so it
                            // cannot stand for a rotation.
                            if (q.LengthSquared() < 1e-12f) throw new FormatException($"{where} rotation: a zero quaternion at t={time}");
                            track.AddRotationKey(time, q);
                        }
                    }
                    break;
                case "position":
                    foreach (var (time, v, _) in AnimJson.Keys(p.Value, where + " position", 3, 3))
                        track.AddPositionKey(time, new Vector3(v[0], v[1], v[2]));
                    break;
                case "scale":
                    foreach (var (time, v, _) in AnimJson.Keys(p.Value, where + " scale", 3, 3))
                        track.AddScaleKey(time, new Vector3(v[0], v[1], v[2]));
                    break;
                default:
                    Log.Warning($"{label}: {where}: unknown property '{p.Name}' ignored");
                    break;
            }
        }
    }

    static void ReadEvent(AnimationClip clip, JsonElement e, int index, string label)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"event {index} is not an object");
        var ev = new AnimationEvent();
        // A flag is needed because 0 is a valid time and could not show that the property was
        // missing.
        bool hasTime = false;
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "time": ev.Time = AnimJson.Float(p.Value, $"event {index} time"); hasTime = true; break;
                case "function": ev.Function = AnimJson.String(p.Value, $"event {index} function"); break;
                case "int": ev.Int = AnimJson.Int(p.Value, $"event {index} int"); break;
                case "float": ev.Float = AnimJson.Float(p.Value, $"event {index} float"); break;
                case "string": ev.String = AnimJson.String(p.Value, $"event {index} string"); break;
                default: Log.Warning($"{label}: event {index}: unknown property '{p.Name}' ignored"); break;
            }
        }
        if (!hasTime) throw new FormatException($"event {index} has no 'time'");
        // Checked ahead of AddEvent, whose ArgumentOutOfRangeException FromJson does not catch.
        if (ev.Time < 0) throw new FormatException($"event {index} has a negative time");
        if (ev.Function.Length == 0) throw new FormatException($"event {index} has no 'function'");
        clip.AddEvent(ev);
    }
}
