using Haymaker.Engine;

namespace Haymaker.Game.Services;

/// <summary>
/// The game's settings, declared by the code that owns them when a run starts: the program calls
/// <see cref="Declare"/> before it opens the settings file, so a new file lists every one.
/// </summary>
public static class GameSettings
{
    /// <summary>Declares every setting of the game (again: no harm, the same ones come back).</summary>
    public static void Declare()
    {
        TopOnAD.DeclareSettings();
        GetPhoneInfoManager.DeclareSettings();
        Net_http.DeclareSettings();
        AnalyticsBoot.DeclareSettings();
    }
}
