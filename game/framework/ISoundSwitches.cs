namespace FrameWork;

/// <summary>
/// The player's music and sound switches, as the sound manager reads them. The game's data owner
/// lends itself to the run as this (found with <c>RunContext.Find&lt;ISoundSwitches&gt;()</c>).
/// </summary>
public interface ISoundSwitches
{
    bool MusicOn { get; }
    bool SoundOn { get; }
}
