namespace Haymaker.Game.Data;

/// <summary>The table of <see cref="Emoji"/> records, loaded from a configuration resource.</summary>
public class EmojiManager
{
    public Emoji[] emojis = Array.Empty<Emoji>();
}
