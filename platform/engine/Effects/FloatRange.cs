namespace Haymaker.Engine;

/// <summary>A value drawn uniformly between <see cref="Min"/> and <see cref="Max"/> (a constant when equal).</summary>
[Serializable]
public struct FloatRange
{
    public float Min;
    public float Max;

    public FloatRange(float value) { Min = value; Max = value; }
    public FloatRange(float min, float max) { Min = min; Max = max; }

    public static implicit operator FloatRange(float value) => new(value);

    public float Draw(IRandom random) => Min == Max ? Min : Min + (Max - Min) * random.NextFloat();

    public override string ToString() => Min == Max ? $"{Min}" : $"{Min}..{Max}";
}
