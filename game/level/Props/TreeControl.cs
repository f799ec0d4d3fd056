using System.Numerics;
using Haymaker.Engine;
using FrameWork;
using Haymaker.Game.Data;

namespace Haymaker.Game.Level;

/// <summary>What falls from a struck tree.</summary>
public enum TreeType
{
    Greenery = 0,
    PipeTree = 1,
    Coconut = 2,
}

/// <summary>A tree that shakes when struck and sheds pooled leaves, snowballs or coconuts around <see cref="center"/>.</summary>
public class TreeControl : Component, IPunchTree
{
    const float ItemLife = 5f;
    const float Nudge = 0.1f;

    public TreeType treeType = TreeType.Greenery;
    public Node? center;
    public float radius = 1f;
    public Vector2 count = new(10, 15);
    public Vector3 pos;

    static readonly Action<object> recycle = n =>
    {
        var item = (Node)n;
        if (!item.IsDestroyed) ObjectPool.Instance.Recycle(item, true, false);
    };

    public static string ItemPath(TreeType type) => type switch
    {
        TreeType.PipeTree => ConstManager.SNOWBALL_PATH,
        TreeType.Coconut => ConstManager.COCONUT_PATH,
        _ => ConstManager.LEAF_PATH,
    };

    public void OnHitTree()
    {
        Node.Position += new Vector3(0, 0, Nudge);
        var dice = Scene?.Random ?? RandomSource.Shared;
        var path = ItemPath(treeType);
        var parent = center ?? Node;
        // a fresh draw before each item: the first count.x always come, each further one while a draw beats the tally
        for (int made = 0; made < count.X + (count.Y - count.X) * dice.NextFloat(); made++)
        {
            var item = ObjectPool.Instance.Create(path, parent);
            if (item == null) return;
            pos = dice.InsideUnitSphere() * radius;
            item.LocalPosition = pos;
            DelayedTask.Fire(ItemLife, item, recycle);
        }
    }
}
