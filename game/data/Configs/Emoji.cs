namespace Haymaker.Game.Data;

/// <summary>An emoji bubble: its template is "Prefabs/Emojis/" + Name.</summary>
public class Emoji
{
    public int Id;
    public string Name = "";
}
