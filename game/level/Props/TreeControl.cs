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

    // What one hit sheds with, kept so that shedding needs no closure.
    Func<bool>? makeOne;
    string shedPath = "";
    Node? shedParent;
    IRandom? shedDice;

    public void OnHitTree()
    {
        Node.Position += new Vector3(0, 0, Nudge);
        shedDice = Scene?.Random ?? RandomSource.Shared;
        shedPath = ItemPath(treeType);
        shedParent = center ?? Node;
        Shed(count, shedDice, makeOne ??= MakeOne);
    }

    /// <summary>
    /// How one hit sheds: a fresh draw before each item; the first <c>count.X</c> always come, each
    /// further one while a draw beats the tally. <paramref name="make"/> makes one (false: no more can
    /// be made). Returns how many were made.
    /// </summary>
    public static int Shed(Vector2 count, IRandom dice, Func<bool> make)
    {
        int made = 0;
        while (made < count.X + (count.Y - count.X) * dice.NextFloat())
        {
            if (!make()) break;
            made++;
        }
        return made;
    }

    bool MakeOne()
    {
        var item = ObjectPool.Instance.Create(shedPath, shedParent);
        if (item == null) return false;
        pos = shedDice!.InsideUnitSphere() * radius;
        item.LocalPosition = pos;
        DelayedTask.Fire(ItemLife, item, recycle);
        return true;
    }
}
