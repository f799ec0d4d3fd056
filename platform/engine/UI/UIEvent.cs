namespace Haymaker.Engine.UI;

/// <summary>
/// A widget event with no value (a button's click). Calls bound in the layout run first, then the
/// listeners added in code, in the order they were added. Listeners added or removed while the
/// event runs take effect from the next call. Copies of a node tree keep the bound calls but
/// start with no code listeners.
/// </summary>
[Serializable]
public sealed class UIEvent
{
    public List<PersistentCall> Calls = new();

    [NonSerialized] readonly List<Action> listeners = new();
    [NonSerialized] Action[] snapshot = Array.Empty<Action>();
    [NonSerialized] bool snapshotStale;

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        listeners.Add(listener);
        snapshotStale = true;
    }

    public void RemoveListener(Action listener)
    {
        if (listeners.Remove(listener)) snapshotStale = true;
    }

    /// <summary>Removes the code listeners (bound calls stay, as they belong to the layout).</summary>
    public void RemoveAllListeners()
    {
        if (listeners.Count == 0) return;
        listeners.Clear();
        snapshotStale = true;
    }

    public void Invoke()
    {
        for (int i = 0; i < Calls.Count; i++) Calls[i].Invoke(null, null);
        if (snapshotStale)
        {
            snapshot = listeners.ToArray();
            snapshotStale = false;
        }
        var s = snapshot;
        for (int i = 0; i < s.Length; i++) s[i]();
    }
}
