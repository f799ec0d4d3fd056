/*
 * Looks up this thread's active scene on each access and forwards to its clock, so nothing is
 * cached between scenes.
 */
namespace Haymaker.Engine;

/// <summary>The active scene's clock, for code that reads time the usual way.</summary>
public static class Time
{
    static GameTime T => Scene.Active?.Time ?? Fallback;
    /// <summary>
    /// With no active scene, writes to TimeScale and TargetFrameRate land here, and a scene made
    /// later does not see them.
    /// </summary>
    static readonly GameTime Fallback = new();

    public static float DeltaTime => T.DeltaTime;
    public static float UnscaledDeltaTime => T.UnscaledDeltaTime;
    public static float FixedDeltaTime => T.FixedDeltaTime;
    public static float TimeScale { get => T.TimeScale; set => T.TimeScale = value; }
    public static double GameTime => T.GameTimeSeconds;
    public static double RealTime => T.RealTime;
    public static long FrameCount => T.FrameCount;
    public static bool InFixedStep => T.InFixedStep;
    public static int TargetFrameRate { get => T.TargetFrameRate; set => T.TargetFrameRate = value; }
}
