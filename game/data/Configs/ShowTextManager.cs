namespace Haymaker.Game.Data;

/// <summary>The table of <see cref="ShowText"/> records, loaded from a configuration resource.</summary>
public class ShowTextManager
{
    public ShowText[] showTexts = Array.Empty<ShowText>();
}
