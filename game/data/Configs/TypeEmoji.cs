namespace Haymaker.Game.Data;

/// <summary>The emoji ids drawn from in one situation; entry t is situation t.</summary>
public class TypeEmoji
{
    public int Type;
    public List<int> EmojiId = new();
}
