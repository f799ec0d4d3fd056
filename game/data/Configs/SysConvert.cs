namespace Haymaker.Game.Data;

/// <summary>Suffix for a number shortened by this entry's count of three-digit groups.</summary>
public class SysConvert
{
    public int Length;
    public string Convert = "";
}
