using System.Numerics;
using Haymaker.Engine;
using Haymaker.Engine.UI;

namespace Haymaker.Game.Screens;

/// <summary>The icons of a reward burst: a coin or a diamond about the size of the counter's icon, taking no touches.</summary>
internal static class FlyArt
{
    public static Node BuildCoin() => Icon("CoinFly", "commonAtlas/coin");
    public static Node BuildDiamond() => Icon("DiamondFly", "commonAtlas/diamond");

    static Node Icon(string name, string sprite)
    {
        var n = Node.CreateTemplate(name);
        var rt = n.AddComponent<RectTransform>();
        rt.SetAnchors(new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f));
        rt.SizeDelta = new Vector2(96, 96);
        UiKit.Paint(n, sprite);
        return n;
    }
}
