namespace Haymaker.Game.Data;

/// <summary>The table of <see cref="Translation"/> records, loaded from a configuration resource.</summary>
public class TranslationManager
{
    public Translation[] translationArray = Array.Empty<Translation>();
}
