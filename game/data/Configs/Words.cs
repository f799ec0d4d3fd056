namespace Haymaker.Game.Data;

/// <summary>A cheering word in both languages.</summary>
public class Words
{
    public int Id;
    public string CHWorld = "";
    public string ENWorld = "";
}
