namespace Haymaker.Engine.UI;

internal static class BuiltInSprites
{
    public static void RegisterAll() { }
}
