namespace Haymaker.Engine;

/// <summary>How a looping tween starts its next loop.</summary>
public enum LoopType
{
    /// <summary>Jump back to the start value and play again.</summary>
    Restart,
    /// <summary>Play back and forth; each way counts as one loop.</summary>
    Yoyo,
    /// <summary>Each loop carries on from where the last ended, by the same change (sequences restart).</summary>
    Incremental,
}
