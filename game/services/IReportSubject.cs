namespace Haymaker.Game.Services;

/// <summary>
/// Who the collection server's reports are about: the game and the device of the saved profile,
/// the big level being played and the time as the server reads it. The game's data owner lends
/// itself to the run as this (the client finds it with <c>RunContext.Find&lt;IReportSubject&gt;()</c>).
/// </summary>
public interface IReportSubject
{
    string GameID { get; }

    /// <summary>The installation's identifier kept in the profile.</summary>
    string DeviceCode { get; }

    int BigLevel { get; }

    /// <summary>Now, written the way the server expects it.</summary>
    string ReportTime { get; }
}
