namespace Haymaker.Engine.UI;

internal static class SpriteJson
{
    public static List<(string Atlas, Sprite Sprite)> Read(string json, string source) => new();
}
