namespace Haymaker.Engine;

/// <summary>
/// A timeline of tweens, intervals and callbacks, played as one tween. The tweens inside are driven
/// by the sequence (their own clock and pause state are ignored). Build it before it starts; its ease
/// (linear unless set) bends the whole timeline, each inner tween keeps its own. On a restarting loop
/// every inner tween goes back to the start value it read the first time.
/// </summary>
public sealed class Sequence : Tween
{
    struct Item
    {
        public double At;
        public Tween? Tween;
        public Action? Callback;
    }

    readonly List<Item> items = new();
    double length;
    double lastStart;
    double cursor = -1; // timeline position last played; -1 before anything of this loop

    internal Sequence() => ease = EaseType.Linear;

    internal override double LoopDuration => length;

    /// <summary>Adds <paramref name="tween"/> at the end of the timeline.</summary>
    public Sequence Append(Tween tween)
    {
        Adopt(tween);
        Add(length, tween, null);
        lastStart = length;
        length += tween.FullLength;
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> starting with the tween (or interval) added last.</summary>
    public Sequence Join(Tween tween)
    {
        Adopt(tween);
        Add(lastStart, tween, null);
        length = Math.Max(length, lastStart + tween.FullLength);
        return this;
    }

    /// <summary>Adds <paramref name="tween"/> at <paramref name="at"/> seconds into the timeline.</summary>
    public Sequence Insert(float at, Tween tween)
    {
        Adopt(tween);
        double a = CleanDuration(at);
        Add(a, tween, null);
        lastStart = a;
        length = Math.Max(length, a + tween.FullLength);
        return this;
    }

    /// <summary>Adds a wait of <paramref name="seconds"/> at the end.</summary>
    public Sequence AppendInterval(float seconds)
    {
        EnsureOpen();
        lastStart = length;
        length += CleanDuration(seconds);
        return this;
    }

    /// <summary>Adds a call at the end of what is there so far.</summary>
    public Sequence AppendCallback(Action callback) => InsertCallback((float)length, callback);

    /// <summary>Adds a call at <paramref name="at"/> seconds into the timeline.</summary>
    public Sequence InsertCallback(float at, Action callback)
    {
        EnsureOpen();
        ArgumentNullException.ThrowIfNull(callback);
        double a = at == (float)length ? length : CleanDuration(at);
        Add(a, null, callback);
        length = Math.Max(length, a);
        return this;
    }

    void EnsureOpen()
    {
        if (killed) throw new InvalidOperationException("the sequence was killed");
        if (started) throw new InvalidOperationException("a sequence cannot change once it has started");
    }

    void Adopt(Tween t)
    {
        EnsureOpen();
        ArgumentNullException.ThrowIfNull(t);
        if (t == this) throw new ArgumentException("a sequence cannot contain itself");
        if (t.parent != null) throw new ArgumentException("the tween is already in a sequence");
        if (t.killed) throw new ArgumentException("the tween was killed");
        if (t.started) throw new ArgumentException("a tween that has started cannot join a sequence");
        if (t.manager != manager) throw new ArgumentException("the tween belongs to another scene");
        for (var p = parent; p != null; p = p.parent)
            if (p == t) throw new ArgumentException("a sequence cannot contain its own parent");
        if (t.loops < 0)
        {
            Log.Warning("an endless tween inside a sequence plays once");
            t.loops = 1;
        }
        t.parent = this;
        manager?.OnNested(t);
    }

    // Keeps items sorted by start time, in the order they were added among equal times.
    void Add(double at, Tween? t, Action? cb)
    {
        int i = items.Count;
        while (i > 0 && items[i - 1].At > at) i--;
        items.Insert(i, new Item { At = at, Tween = t, Callback = cb });
    }

    internal override void Startup() { }

    internal override void Apply(long loopIndex, double fraction, bool fire)
    {
        if (LinkDead()) return;
        double e = Progress(loopIndex, fraction);
        double target = e == 1 ? length : e * length;
        Drive(target, fire);
    }

    void Drive(double target, bool fire)
    {
        int v = version;
        double from = cursor;
        if (target == from) return;
        cursor = target;
        if (target > from)
        {
            for (int i = 0; i < items.Count; i++)
            {
                var it = items[i];
                if (target < it.At - TimeEpsilon) break;
                if (it.Callback != null)
                {
                    // fires once, when the timeline first reaches it
                    if (fire && from < it.At - TimeEpsilon) it.Callback();
                }
                else
                {
                    var t = it.Tween!;
                    if (t.killed) continue;
                    double full = t.FullLength;
                    if (t.complete && from >= it.At + full - TimeEpsilon) continue;
                    double local = Math.Clamp(target - it.At, 0, full);
                    t.GotoTime(local, fire);
                }
                if (version != v) return;
            }
        }
        else
        {
            for (int i = items.Count - 1; i >= 0; i--)
            {
                var it = items[i];
                var t = it.Tween;
                if (t == null || t.killed || from <= it.At) continue;
                t.GotoTime(Math.Clamp(target - it.At, 0, t.FullLength), false);
                if (version != v) return;
            }
        }
    }

    internal override void LoopBegins(long loopIndex)
    {
        if (loopType != LoopType.Yoyo) RewindChildren();
    }

    internal override void Rewind()
    {
        if (!started) return;
        time = 0;
        loop = 0;
        complete = false;
        RewindChildren();
    }

    // Latest first, so a value several inner tweens write ends as the earliest one left it.
    void RewindChildren()
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var t = items[i].Tween;
            if (t != null && !t.killed) t.Rewind();
        }
        cursor = -1;
    }

    internal override void KillChildren()
    {
        for (int i = 0; i < items.Count; i++) items[i].Tween?.Kill();
    }

    internal override bool Touches(Node root)
    {
        if (base.Touches(root)) return true;
        for (int i = 0; i < items.Count; i++)
        {
            var t = items[i].Tween;
            if (t != null && !t.killed && t.Touches(root)) return true;
        }
        return false;
    }
}
