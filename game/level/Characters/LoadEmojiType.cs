namespace Haymaker.Game.Level;

/// <summary>Kinds of emoji a character shows; the emoji-type table is ordered by these values.</summary>
public enum LoadEmojiType
{
    EnterLevel = 0,
    BeHit = 1,
    Fail = 2,
    Win = 3,
}
