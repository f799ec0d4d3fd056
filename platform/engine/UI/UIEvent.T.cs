/*
 * Runs the calls bound in the layout and then the listeners added in code, handing each the same
 * value; edits go to a list, while Invoke loops over an array that is copied from it again only
 * after an edit has marked it stale.
 */
namespace Haymaker.Engine.UI;

/// <summary>A widget event carrying a value (a toggle's state, a scrollbar's value); see <see cref="UIEvent"/>.</summary>
[Serializable]
public sealed class UIEvent<T>
{
    public List<PersistentCall> Calls = new();

    [NonSerialized] readonly List<Action<T>> listeners = new();
    [NonSerialized] Action<T>[] snapshot = Array.Empty<Action<T>>();
    [NonSerialized] bool snapshotStale;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        snapshotStale = true;
    }

    public void RemoveListener(Action<T> listener)
    {
        if (listeners.Remove(listener)) snapshotStale = true;
    }

    public void RemoveAllListeners()
    {
        if (listeners.Count == 0) return;
        listeners.Clear();
        snapshotStale = true;
    }

    public void Invoke(T value)
    {
        for (int i = 0; i < Calls.Count; i++) Calls[i].Invoke(value, typeof(T));
        if (snapshotStale)
        {
            snapshot = listeners.ToArray();
            snapshotStale = false;
        }
        // The local holds one array for the whole run: a listener that edits the list and invokes
        // again replaces the field, not this array.
        var s = snapshot;
        for (int i = 0; i < s.Length; i++) s[i](value);
    }
}
