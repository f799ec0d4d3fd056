namespace Haymaker.Engine;

/// <summary>
/// The social SDK: app activation events. It calls back on the game's thread: once when its
/// initialisation is done, and with false when its own screens cover the game, true when they close.
/// </summary>
public interface ISocialSdk
{
    bool IsInitialized { get; }

    /// <summary>Records one activation of the app.</summary>
    void ActivateApp();

    void Init(Action onInitComplete, Action<bool> onHideGame, string? authResponse);
}
