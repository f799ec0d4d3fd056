namespace Haymaker.Game.Level;

/// <summary>What a skin dresses: the gloves or the character.</summary>
public enum SkinType
{
    Fist = 0,
    Man = 1,
}
