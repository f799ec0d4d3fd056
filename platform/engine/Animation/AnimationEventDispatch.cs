using System.Linq.Expressions;
using System.Reflection;

namespace Haymaker.Engine;

// Calls an event's method by name on a component. The method is looked up once per component type
// and name (public or not, base types included) and compiled into a delegate, so firing an event
// neither reflects nor boxes.
internal static class AnimationEventDispatch
{
    enum ArgKind { None, Int, Float, String, Bool, Event }

    sealed class Invoker
    {
        public ArgKind Kind;
        public Action<Component>? None;
        public Action<Component, int>? Int;
        public Action<Component, float>? Float;
        public Action<Component, string>? String;
        public Action<Component, bool>? Bool;
        public Action<Component, AnimationEvent>? Event;
    }

    static readonly Dictionary<(Type, string), Invoker?> cache = new();

    /// <summary>Calls the event on every live component of the node that has it; false when none had it.</summary>
    internal static bool Fire(Node node, AnimationEvent e, Scene? scene)
    {
        bool any = false;
        var comps = node.components;
        // by index over the count at the start: a handler may add components
        for (int i = 0, n = comps.Count; i < n && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            var inv = Find(c.GetType(), e.Function);
            if (inv == null) continue;
            any = true;
            try
            {
                switch (inv.Kind)
                {
                    case ArgKind.None: inv.None!(c); break;
                    case ArgKind.Int: inv.Int!(c, e.Int); break;
                    case ArgKind.Float: inv.Float!(c, e.Float); break;
                    case ArgKind.String: inv.String!(c, e.String); break;
                    case ArgKind.Bool: inv.Bool!(c, e.Int != 0); break;
                    case ArgKind.Event: inv.Event!(c, e); break;
                }
            }
            catch (Exception x) when (scene == null || !scene.ThrowExceptions)
            {
                if (scene != null) scene.ReportException(x, c, "animation event " + e.Function);
                else Log.Error($"exception in animation event {e.Function} on '{node.Name}': {x}");
            }
        }
        return any;
    }

    /// <summary>
    /// Looks up (and compiles) the handlers of every event in the controller's clips on the node's
    /// components, on the thread pool: compiling one is some tens of KB and a few milliseconds,
    /// better paid beside the game when the animator is bound than on the frame the event first
    /// fires (the glove's launch) or in the first frame. An event firing before its handler is
    /// ready builds it there as before; one that cannot be compiled is left to fail there as it
    /// always did.
    /// </summary>
    internal static void Prepare(Node node, AnimatorController controller)
    {
        List<(Type, string)>? todo = null;
        var states = controller.States;
        var comps = node.components;
        lock (cache)
        {
            for (int s = 0; s < states.Count; s++)
            {
                var clip = states[s].Clip;
                if (clip == null) continue;
                var evs = clip.EventList;
                for (int e = 0; e < evs.Count; e++)
                    for (int i = 0; i < comps.Count; i++)
                    {
                        var key = (comps[i].GetType(), evs[e].Function);
                        if (!comps[i].IsDestroyed && !cache.ContainsKey(key)) (todo ??= new()).Add(key);
                    }
            }
        }
        if (todo == null) return;
        ThreadPool.UnsafeQueueUserWorkItem(static keys =>
        {
            foreach (var (type, name) in keys)
            {
                try { Find(type, name); }
                catch (Exception) { /* made again, and reported, where it fires */ }
            }
        }, todo, preferLocal: false);
    }

    // Built outside the lock, so an event firing on the game's thread never waits for a compile
    // the thread pool is doing for another handler; two builds of one handler keep the first.
    static Invoker? Find(Type type, string name)
    {
        lock (cache)
        {
            if (cache.TryGetValue((type, name), out var inv)) return inv;
        }
        var built = Build(type, name);
        lock (cache)
        {
            if (cache.TryGetValue((type, name), out var first)) return first;
            cache[(type, name)] = built;
            return built;
        }
    }

    // Preference when a name is overloaded: int, float, string, bool, the event, no parameter.
    static readonly Type[] order = { typeof(int), typeof(float), typeof(string), typeof(bool), typeof(AnimationEvent) };

    static Invoker? Build(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        MethodInfo? best = null;
        int bestRank = int.MaxValue;
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                int rank;
                if (ps.Length == 0) rank = order.Length;
                else if (ps.Length == 1) { rank = Array.IndexOf(order, ps[0].ParameterType); if (rank < 0) continue; }
                else continue;
                if (rank < bestRank) { best = m; bestRank = rank; }
            }
            if (best != null) break; // the most derived declaration wins
        }
        if (best == null) return null;

        var target = Expression.Parameter(typeof(Component), "c");
        var self = Expression.Convert(target, best.DeclaringType!);
        if (bestRank == order.Length)
            return new Invoker { Kind = ArgKind.None, None = Expression.Lambda<Action<Component>>(Expression.Call(self, best), target).Compile() };
        var argType = order[bestRank];
        var arg = Expression.Parameter(argType, "a");
        var call = Expression.Call(self, best, arg);
        var inv = new Invoker();
        switch (bestRank)
        {
            case 0: inv.Kind = ArgKind.Int; inv.Int = Expression.Lambda<Action<Component, int>>(call, target, arg).Compile(); break;
            case 1: inv.Kind = ArgKind.Float; inv.Float = Expression.Lambda<Action<Component, float>>(call, target, arg).Compile(); break;
            case 2: inv.Kind = ArgKind.String; inv.String = Expression.Lambda<Action<Component, string>>(call, target, arg).Compile(); break;
            case 3: inv.Kind = ArgKind.Bool; inv.Bool = Expression.Lambda<Action<Component, bool>>(call, target, arg).Compile(); break;
            default: inv.Kind = ArgKind.Event; inv.Event = Expression.Lambda<Action<Component, AnimationEvent>>(call, target, arg).Compile(); break;
        }
        return inv;
    }
}
