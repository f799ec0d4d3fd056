namespace Haymaker.Game.Data;

/// <summary>The table of <see cref="Words"/> records, loaded from a configuration resource.</summary>
public class WordsManager
{
    public Words[] wordsArray = Array.Empty<Words>();
}
