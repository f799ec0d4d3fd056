namespace Haymaker.Engine;

/// <summary>A value at a point (0..1) of a <see cref="FloatCurve"/>.</summary>
[Serializable]
public struct CurveKey
{
    public float Time;
    public float Value;

    public CurveKey(float time, float value) { Time = time; Value = value; }
}
