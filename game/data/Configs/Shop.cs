namespace Haymaker.Game.Data;

/// <summary>A shop pack: Type 1 coins, 2 diamonds; Number is what it grants, Price what it shows.</summary>
public class Shop
{
    public int Id;
    public int Type;
    public long Number;
    public float Price;
}
