using System.Numerics;

namespace Haymaker.Engine;

/// <summary>
/// The keys of one node of a clip: local rotation, position and scale over time, each channel
/// optional. The node is named by its path from the animator's node ("Body/ArmL/Hand"; "" is the
/// animator's node itself). Values between keys are interpolated linearly (rotations by slerp);
/// before the first key and after the last the end value holds. Two keys at the same time make a jump.
/// </summary>
public sealed class AnimationTrack
{
    public string Path { get; }

    readonly List<float> rotationTimes = new();
    readonly List<Quaternion> rotations = new();
    readonly List<float> positionTimes = new();
    readonly List<Vector3> positions = new();
    readonly List<float> scaleTimes = new();
    readonly List<Vector3> scales = new();

    internal AnimationClip? owner;

    public AnimationTrack(string path) => Path = path ?? "";

    public int RotationKeyCount => rotationTimes.Count;
    public int PositionKeyCount => positionTimes.Count;
    public int ScaleKeyCount => scaleTimes.Count;

    public bool HasRotation => rotationTimes.Count > 0;
    public bool HasPosition => positionTimes.Count > 0;
    public bool HasScale => scaleTimes.Count > 0;

    /// <summary>Time of the last key of any channel.</summary>
    public float LastKeyTime
    {
        get
        {
            float t = 0;
            if (rotationTimes.Count > 0) t = MathF.Max(t, rotationTimes[^1]);
            if (positionTimes.Count > 0) t = MathF.Max(t, positionTimes[^1]);
            if (scaleTimes.Count > 0) t = MathF.Max(t, scaleTimes[^1]);
            return t;
        }
    }

    public void AddRotationKey(float time, Quaternion value) => rotations.Insert(InsertAt(rotationTimes, time), Quaternion.Normalize(value));

    /// <summary>A rotation key from Euler degrees (Z, then X, then Y, as everywhere in the engine).</summary>
    public void AddEulerKey(float time, Vector3 eulerDegrees) => AddRotationKey(time, MathX.Euler(eulerDegrees));

    public void AddPositionKey(float time, Vector3 value) => positions.Insert(InsertAt(positionTimes, time), value);

    public void AddScaleKey(float time, Vector3 value) => scales.Insert(InsertAt(scaleTimes, time), value);

    // Keeps times sorted; a key at an existing time goes after it, so the later one wins from there on.
    int InsertAt(List<float> times, float time)
    {
        if (float.IsNaN(time) || time < 0) throw new ArgumentOutOfRangeException(nameof(time), "key times are seconds from 0");
        owner?.KeysChanged();
        int i = times.Count;
        while (i > 0 && times[i - 1] > time) i--;
        times.Insert(i, time);
        return i;
    }

    public bool TrySampleRotation(float time, out Quaternion value)
    {
        int n = rotationTimes.Count;
        if (n == 0) { value = Quaternion.Identity; return false; }
        int i = Segment(rotationTimes, time, out float u);
        value = u <= 0f ? rotations[i] : Quaternion.Slerp(rotations[i], rotations[i + 1], u);
        return true;
    }

    public bool TrySamplePosition(float time, out Vector3 value) => Sample(positionTimes, positions, time, out value);

    public bool TrySampleScale(float time, out Vector3 value) => Sample(scaleTimes, scales, time, out value);

    static bool Sample(List<float> times, List<Vector3> values, float time, out Vector3 value)
    {
        if (times.Count == 0) { value = default; return false; }
        int i = Segment(times, time, out float u);
        value = u <= 0f ? values[i] : Vector3.Lerp(values[i], values[i + 1], u);
        return true;
    }

    // Index of the key to start from and the fraction towards the next one (0 when holding a value).
    static int Segment(List<float> times, float t, out float u)
    {
        int n = times.Count;
        u = 0f;
        if (t <= times[0]) return 0;
        if (t >= times[n - 1]) return n - 1;
        // last key with time <= t
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (times[mid] <= t) lo = mid;
            else hi = mid;
        }
        float span = times[lo + 1] - times[lo];
        u = span > 0f ? (t - times[lo]) / span : 0f;
        return lo;
    }
}
