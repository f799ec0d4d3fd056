namespace Haymaker.Game.Data;

/// <summary>The table of <see cref="Shop"/> records, loaded from a configuration resource.</summary>
public class ShopManager
{
    public Shop[] shops = Array.Empty<Shop>();
}
