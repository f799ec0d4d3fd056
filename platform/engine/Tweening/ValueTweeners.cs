/*
 * Supplies the arithmetic that Tweener<T> needs to animate floats, vectors, colours and rotations.
 * When a tween starts or its end changes, Add turns a relative end into an absolute one. On each
 * update of an incremental tween past its first loop, Shift moves both ends on, then Lerp blends
 * between them unless progress is exactly 0 or 1. The classes keep no state; the base holds the
 * ends and accessors.
 */
using System.Numerics;

namespace Haymaker.Engine;

sealed class FloatTweener(Func<float> get, Action<float> set, float end, float duration)
    : Tweener<float>(get, set, end, duration)
{
    /// <summary>
    /// Not clamped: from 0 to 10, a t of 1.1 gives 11.
    /// </summary>
    internal override float Lerp(float a, float b, float t) => a + (b - a) * t;
    internal override float Add(float a, float b) => a + b;
    internal override void Shift(ref float a, ref float b, long loops)
    {
        // Taken before either end moves: 2 to 5 with loops 2 gives 6, so the loop runs 8 to 11.
        float d = (b - a) * loops;
        a += d;
        b += d;
    }
}

sealed class Vector2Tweener(Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration)
    : Tweener<Vector2>(get, set, end, duration)
{
    internal override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
    internal override Vector2 Add(Vector2 a, Vector2 b) => a + b;
    internal override void Shift(ref Vector2 a, ref Vector2 b, long loops)
    {
        var d = (b - a) * loops;
        a += d;
        b += d;
    }
}

sealed class Vector3Tweener(Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration)
    : Tweener<Vector3>(get, set, end, duration)
{
    internal override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
    internal override Vector3 Add(Vector3 a, Vector3 b) => a + b;
    internal override void Shift(ref Vector3 a, ref Vector3 b, long loops)
    {
        var d = (b - a) * loops;
        a += d;
        b += d;
    }
}

sealed class ColorTweener(Func<Color> get, Action<Color> set, Color end, float duration)
    : Tweener<Color>(get, set, end, duration)
{
    internal override Color Lerp(Color a, Color b, float t) => Color.Lerp(a, b, t);
    internal override Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    internal override void Shift(ref Color a, ref Color b, long loops)
    {
        var d = new Color((b.R - a.R) * loops, (b.G - a.G) * loops, (b.B - a.B) * loops, (b.A - a.A) * loops);
        a = Add(a, d);
        b = Add(b, d);
    }
}

/// <summary>Orientation by the shortest way; relative ends turn about the start's own axes.</summary>
sealed class QuaternionTweener(Func<Quaternion> get, Action<Quaternion> set, Quaternion end, float duration)
    : Tweener<Quaternion>(get, set, end, duration)
{
    internal override Quaternion Lerp(Quaternion a, Quaternion b, float t) => Quaternion.Slerp(a, b, t);
    internal override Quaternion Add(Quaternion a, Quaternion b) => Quaternion.Normalize(a * b);
    internal override void Shift(ref Quaternion a, ref Quaternion b, long loops)
    {
        // One loop's turn, in the start's frame, repeated.
        var step = Quaternion.Normalize(Quaternion.Inverse(a) * b);
        // q and -q are the same orientation; a non-negative W picks the turn of at most 180
        // degrees.
        if (step.W < 0) step = Quaternion.Negate(step);
        double w = Math.Clamp(step.W, -1f, 1f);
        double s = Math.Sqrt(1 - w * w);
        // Almost no turn: the ends stay put, and the axis division by s is avoided.
        if (s < 1e-9) return;
        var axis = new Vector3((float)(step.X / s), (float)(step.Y / s), (float)(step.Z / s));
        // W is the cosine of half the angle, hence the 2; a 90 degree step with loops 3 turns 270.
        var turn = Quaternion.CreateFromAxisAngle(axis, (float)(2 * Math.Acos(w) * loops));
        a = Quaternion.Normalize(a * turn);
        // Needs the a already moved above.
        b = Quaternion.Normalize(a * step);
    }
}
