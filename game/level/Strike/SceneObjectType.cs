namespace Haymaker.Game.Level;

/// <summary>Kinds of scene props; the glove reacts to each differently.</summary>
public enum SceneObjectType
{
    Cask = 0,
    Bottle = 1,
    Fly = 2,
    Pipe = 3,
    Broken = 4,
    Car = 5,
    Obstacle = 6,
    Tree = 7,
    Snowman = 8,
    TargetGoal = 9,
    Pig = 10,
    Button = 11,
    Balloon = 12,
}
