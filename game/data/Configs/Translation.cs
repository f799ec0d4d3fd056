namespace Haymaker.Game.Data;

/// <summary>One text in Chinese and in English.</summary>
public class Translation
{
    public string CN = "";
    public string EN = "";
}
