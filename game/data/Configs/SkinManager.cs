namespace Haymaker.Game.Data;

/// <summary>The table of <see cref="Skin"/> records, loaded from a configuration resource.</summary>
public class SkinManager
{
    public Skin[] skins = Array.Empty<Skin>();
}
