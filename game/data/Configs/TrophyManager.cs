namespace Haymaker.Game.Data;

/// <summary>The table of <see cref="Trophy"/> records, loaded from a configuration resource.</summary>
public class TrophyManager
{
    public Trophy[] trophies = Array.Empty<Trophy>();
}
