namespace Haymaker.Game.Level;

/// <summary>A tree on the "Obstacle" layer (tag "Tree") that sheds its items when struck.</summary>
public interface IPunchTree
{
    void OnHitTree();
}
