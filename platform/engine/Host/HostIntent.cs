namespace Haymaker.Engine;

/// <summary>What the game asks the host to do: an action and the address it acts on.</summary>
public sealed class HostIntent
{
    /// <summary>Show the address to the user (a web or store page).</summary>
    public const string ACTION_VIEW = "android.intent.action.VIEW";

    public HostIntent(string action, Uri data)
    {
        Action = action;
        Data = data;
    }

    public string Action { get; }
    public Uri Data { get; }

    public override string ToString() => Action + " " + Data;
}
