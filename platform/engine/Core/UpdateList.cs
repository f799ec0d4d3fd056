namespace Haymaker.Engine;

// The members a scene system steps each frame. Removal while the system walks the list leaves a
// hole that is closed after the walk; members added during the walk are stepped from the next frame.
internal sealed class UpdateList<T> where T : Component
{
    readonly List<T?> items = new();
    bool walking, holes;

    public int Count { get; private set; }

    public void Add(T item)
    {
        if (items.Contains(item)) return;
        items.Add(item);
        Count++;
    }

    public void Remove(T item)
    {
        int i = items.IndexOf(item);
        if (i < 0) return;
        Count--;
        if (walking) { items[i] = null; holes = true; }
        else items.RemoveAt(i);
    }

    /// <summary>Starts a walk; returns how many slots to visit.</summary>
    public int BeginWalk()
    {
        walking = true;
        return items.Count;
    }

    public T? this[int i] => items[i];

    public void EndWalk()
    {
        walking = false;
        if (!holes) return;
        items.RemoveAll(static x => x == null);
        holes = false;
    }
}
