namespace Haymaker.Game.Data;

/// <summary>The table of <see cref="TypeEmoji"/> records, loaded from a configuration resource.</summary>
public class TypeEmojiManager
{
    public TypeEmoji[] typeEmojis = Array.Empty<TypeEmoji>();
}
