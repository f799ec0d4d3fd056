namespace Haymaker.Game.Data;

/// <summary>The word ids shown in one situation.</summary>
public class ShowText
{
    public int Type;
    public List<int> Texts = new();
}
