namespace Haymaker.Engine;

/// <summary>
/// The game's named layers (0..31) and masks of them. Physics and cameras filter by these.
/// </summary>
public static class Layers
{
    public const int Default = 0;
    public const int UI = 5;
    public const int People = 8;
    public const int Animal = 9;
    public const int SceneObj = 10;
    public const int Obstacle = 11;
    public const int RewardProp = 12;
    public const int Dead = 13;

    static readonly string?[] names = new string?[32];

    static Layers()
    {
        names[Default] = "Default";
        names[UI] = "UI";
        names[People] = "People";
        names[Animal] = "Animal";
        names[SceneObj] = "SceneObj";
        names[Obstacle] = "Obstacle";
        names[RewardProp] = "RewardProp";
        names[Dead] = "Dead";
    }

    /// <summary>Layer index by name, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        for (int i = 0; i < names.Length; i++)
            if (names[i] == name) return i;
        return -1;
    }

    public static string LayerToName(int layer) =>
        layer >= 0 && layer < 32 ? names[layer] ?? "" : "";

    /// <summary>Mask with the bits of the named layers; unknown names add nothing.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var n in layerNames)
        {
            int l = NameToLayer(n);
            if (l >= 0) mask |= 1 << l;
        }
        return mask;
    }

    public static bool InMask(int layer, int mask) => (mask & (1 << layer)) != 0;

    public const int Everything = -1;
}
