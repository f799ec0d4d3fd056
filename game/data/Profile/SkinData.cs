namespace Haymaker.Game.Data;

/// <summary>Whether one skin is owned.</summary>
public class SkinData
{
    public int id;
    public bool get;
}
