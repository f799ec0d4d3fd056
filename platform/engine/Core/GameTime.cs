namespace Haymaker.Engine;

/// <summary>A scene's clock: scaled and real frame times, the fixed step and the time scale.</summary>
public sealed class GameTime
{
    public const float DefaultFixedStep = 0.02f;

    /// <summary>Longest frame the clock accepts; a longer hitch is cut so physics does not run away.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    public float FixedDeltaTime { get; set; } = DefaultFixedStep;

    float timeScale = 1f;
    public float TimeScale
    {
        get => timeScale;
        set => timeScale = value < 0 ? 0 : value;
    }

    /// <summary>Scaled seconds of this frame (the fixed step inside a fixed update).</summary>
    public float DeltaTime => InFixedStep ? FixedDeltaTime : frameDelta;
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start (fixed time inside a fixed update).</summary>
    public double GameTimeSeconds => InFixedStep ? FixedTime : gameTime;
    public double RealTime { get; private set; }
    public double FixedTime { get; private set; }
    public long FrameCount { get; private set; }
    public bool InFixedStep { get; internal set; }

    /// <summary>Frames per second the program asks for; -1 means as fast as it goes.</summary>
    public int TargetFrameRate { get; set; } = -1;

    float frameDelta;
    double gameTime;

    internal void BeginFrame(float unscaled)
    {
        if (unscaled < 0 || float.IsNaN(unscaled)) unscaled = 0;
        if (unscaled > MaximumDeltaTime) unscaled = MaximumDeltaTime;
        UnscaledDeltaTime = unscaled;
        frameDelta = unscaled * timeScale;
        gameTime += frameDelta;
        RealTime += unscaled;
        FrameCount++;
    }

    internal float ScaledFrameDelta => frameDelta;

    internal void AdvanceFixed() => FixedTime += FixedDeltaTime;
}
