using Haymaker.Engine;

namespace Haymaker.Desktop;

/// <summary>
/// The social SDK on a desktop: initialises at once (and says so through the completion callback),
/// counts app activations, and never covers the game with screens of its own. Every call goes
/// to the journal.
/// </summary>
public sealed class DesktopSocialSdk(AnalyticsJournal journal) : ISocialSdk
{
    public bool IsInitialized { get; private set; }

    public int Activations { get; private set; }

    public void ActivateApp()
    {
        Activations++;
        journal.Record("social", "ActivateApp");
    }

    public void Init(Action onInitComplete, Action<bool> onHideGame, string? authResponse)
    {
        journal.Record("social", "Init", ("authResponse", authResponse));
        IsInitialized = true;
        onInitComplete();
    }
}
