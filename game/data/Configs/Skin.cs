namespace Haymaker.Game.Data;

/// <summary>A skin: ItemType 1 a fist, 2 a character; PriceType 1 coins, 2 diamonds.</summary>
public class Skin
{
    public int Id;
    public int ItemType;
    public string ImgName = "";
    public long Price;
    public int PriceType;
    public string PrefabName = "";
}
