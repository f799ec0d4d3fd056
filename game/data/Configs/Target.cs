namespace Haymaker.Game.Data;

/// <summary>A kind of goal.</summary>
public class Target
{
    public int Id;
    public string Name = "";
}
