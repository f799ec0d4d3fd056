namespace Haymaker.Game.Level;

/// <summary>Authored classification of a hittable character.</summary>
public enum EnemyType
{
    People = 0,
    Target = 1,
}
