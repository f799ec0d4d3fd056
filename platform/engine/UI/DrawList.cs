namespace Haymaker.Engine.UI;

/// <summary>
/// The UI's draw commands for the frame, in order. The arrays are reused; <see cref="Version"/>
/// changes only when the list was rebuilt, so a renderer can keep its own caches until then.
/// </summary>
public sealed class DrawList
{
    DrawCommand[] items = new DrawCommand[64];

    public int Count { get; private set; }

    public int Version { get; private set; }

    public ReadOnlySpan<DrawCommand> Commands => new(items, 0, Count);

    public ref readonly DrawCommand this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count) throw new ArgumentOutOfRangeException(nameof(index));
            return ref items[index];
        }
    }

    internal void Clear() => Count = 0;

    internal void Append(CommandBuffer b)
    {
        int need = Count + b.Count;
        if (need > items.Length)
        {
            int cap = items.Length;
            while (cap < need) cap *= 2;
            Array.Resize(ref items, cap);
        }
        Array.Copy(b.Items, 0, items, Count, b.Count);
        Count = need;
    }

    internal void Publish() => Version++;

    // Drops references past the end, so sprites and texts of closed screens can be collected.
    internal void ReleaseTail(int oldCount)
    {
        if (oldCount > Count) Array.Clear(items, Count, oldCount - Count);
    }
}
