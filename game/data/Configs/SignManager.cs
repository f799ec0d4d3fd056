namespace Haymaker.Game.Data;

/// <summary>The table of <see cref="Sign"/> records, loaded from a configuration resource.</summary>
public class SignManager
{
    public Sign[] signArray = Array.Empty<Sign>();
}
