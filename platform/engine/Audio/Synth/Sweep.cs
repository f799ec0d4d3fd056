namespace Haymaker.Engine;

/// <summary>A value moving from a start to an end over a time, one step per sample (pitch glides, filter sweeps).</summary>
public struct Sweep
{
    public float Value;
    readonly float end, step;
    readonly GlideCurve curve;
    int left;

    public Sweep(float start, float end, float seconds, GlideCurve curve)
    {
        Value = start;
        this.end = end;
        this.curve = curve;
        left = seconds > 0f && start != end ? Math.Max(1, (int)(seconds * Synth.SampleRate)) : 0;
        if (left == 0) { Value = end; step = 0; return; }
        if (curve == GlideCurve.Exponential && (start <= 0f || end <= 0f)) this.curve = GlideCurve.Linear;
        step = this.curve switch
        {
            GlideCurve.Linear => (end - start) / left,
            GlideCurve.Exponential => MathF.Pow(end / start, 1f / left),
            _ => MathF.Exp(-5f / left),
        };
    }

    /// <summary>True once the value has reached its end and will not move again.</summary>
    public readonly bool Settled => left == 0 && Value == end;

    /// <summary>The current value, then one step on.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    public float Next()
    {
        float v = Value;
        if (curve == GlideCurve.Drop)
        {
            // Keeps settling after its time (99.3% of the way there by then), then snaps.
            if (left > 0) left--;
            if (Value != end)
            {
                Value = end + (Value - end) * step;
                if (left == 0 && MathF.Abs(Value - end) <= 1e-4f * MathF.Abs(end)) Value = end;
            }
            return v;
        }
        if (left > 0)
        {
            Value = curve == GlideCurve.Linear ? Value + step : Value * step;
            if (--left == 0) Value = end;
        }
        return v;
    }
}
