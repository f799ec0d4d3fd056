namespace Haymaker.Game.Services;

/// <summary>
/// What the adverts need from the game above them: whether the player paid to remove adverts, and
/// someone to tell the player a video is not ready. The game's data owner lends itself to the run
/// as this (the adverts find it with <c>RunContext.Find&lt;IAdAudience&gt;()</c>).
/// </summary>
public interface IAdAudience
{
    /// <summary>The player bought the removal of banners and interstitials.</summary>
    bool AdsRemoved { get; }

    /// <summary>Tells the player that no rewarded video is ready yet.</summary>
    void VideoNotReady();
}
