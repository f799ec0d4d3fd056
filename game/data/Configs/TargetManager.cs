namespace Haymaker.Game.Data;

/// <summary>The table of <see cref="Target"/> records, loaded from a configuration resource.</summary>
public class TargetManager
{
    public Target[] targets = Array.Empty<Target>();
}
