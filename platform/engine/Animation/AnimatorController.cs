/*
 * Holds an animation state machine, built in code through the Add methods or read from JSON, and
 * resolves its names into indexes. Adding parts, changing a state's clip or adding a condition
 * calls Invalidate, which marks the layout stale and moves LayoutVersion. EnsureLayout rebuilds on
 * demand: it gives each distinct track path one slot, writes slot numbers into the states and
 * writes parameter indexes into the conditions. FromJson hands the parsed document to Read, which
 * takes parameters and clips first, then states, then transitions, because the later steps look up
 * names the earlier ones registered. Format errors in these readers surface in FromJson as a log
 * line and a null result.
 */
using System.Text.Json;

namespace Haymaker.Engine;

/// <summary>
/// The state machine an <see cref="Animator"/> runs: parameters, states with clips, transitions
/// from any state and from states (on conditions and/or at an exit time) and a default state.
/// A shared asset: many animators may run one controller, each with its own parameters and time.
/// Authored as JSON (see Animation/README.md) and read with <see cref="FromJson"/>.
/// </summary>
public sealed class AnimatorController
{
    public string Name { get; set; }

    readonly List<AnimatorParameter> parameters = new();
    readonly List<AnimatorState> states = new();
    readonly List<AnimatorTransition> anyState = new();
    /// <summary>
    /// Name lookup beside the list, filled by AddState. Keys compare by exact case, so "Run" and
    /// "run" are two states.
    /// </summary>
    readonly Dictionary<string, AnimatorState> stateByName = new();
    /// <summary>
    /// Maps a name to its position in the parameters list. Conditions store that position too, so
    /// reordering the list would make them read the wrong parameter.
    /// </summary>
    readonly Dictionary<string, int> parameterByName = new();
    AnimatorState? defaultState;

    // Layout shared by the animators: the distinct node paths of every clip, one binding slot each.
    readonly List<string> paths = new();
    /// <summary>
    /// Starts true so that the first call to EnsureLayout builds the layout.
    /// </summary>
    bool layoutDirty = true;

    /// <summary>Bumped whenever the layout changes; animators rebind when it moves.</summary>
    internal int LayoutVersion { get; private set; }

    public AnimatorController(string name = "Controller") => Name = name;

    public IReadOnlyList<AnimatorParameter> Parameters => parameters;
    public IReadOnlyList<AnimatorState> States => states;
    public IReadOnlyList<AnimatorTransition> AnyStateTransitions => anyState;
    internal List<AnimatorTransition> AnyStateList => anyState;
    /// <summary>
    /// Direct access to the list. An edit made here updates neither parameterByName nor
    /// LayoutVersion, unlike AddParameter.
    /// </summary>
    internal List<AnimatorParameter> ParameterList => parameters;

    /// <summary>The state an animator starts in; the first state added unless set.</summary>
    public AnimatorState? DefaultState
    {
        // The fallback is worked out on each read, so it follows the first state added, and it is
        // null while there are no states. Setting null brings the fallback back. The setter leaves
        // the layout alone because slots and parameter indexes don't depend on the start state.
        get => defaultState ?? (states.Count > 0 ? states[0] : null);
        set => defaultState = value;
    }

    /// <summary>
    /// Throws ArgumentException on a duplicate name; FromJson catches that and turns it into a
    /// logged error.
    /// </summary>
    public AnimatorParameter AddParameter(string name, AnimatorParameterType type, float defaultValue = 0)
    {
        if (parameterByName.ContainsKey(name)) throw new ArgumentException($"parameter '{name}' exists already");
        var p = new AnimatorParameter(name, type, defaultValue);
        // Must run before the Add below: the count at this moment is the index the new parameter
        // will get, 0 for the first.
        parameterByName[name] = parameters.Count;
        parameters.Add(p);
        // Conditions naming this parameter may have resolved to -1 earlier; the rebuild gives them
        // the real index.
        Invalidate();
        return p;
    }

    public AnimatorState AddState(string name, AnimationClip? clip = null, float speed = 1f, bool? loop = null)
    {
        if (stateByName.ContainsKey(name)) throw new ArgumentException($"state '{name}' exists already");
        // The constructor stores the clip without going through the Clip setter, so Invalidate is
        // called below. Setting the owner lets later clip changes and new transitions on this
        // state invalidate the controller by themselves.
        var s = new AnimatorState(name, clip) { Speed = speed, Loop = loop, owner = this };
        stateByName[name] = s;
        states.Add(s);
        Invalidate();
        return s;
    }

    /// <summary>A transition taken from whatever state plays (checked before the state's own).</summary>
    public AnimatorTransition AddAnyStateTransition(AnimatorState to)
    {
        // The owner is needed so that a later When on the returned transition invalidates the
        // layout and its condition gets resolved.
        var t = new AnimatorTransition(to) { owner = this };
        anyState.Add(t);
        Invalidate();
        return t;
    }

    public AnimatorState? FindState(string name) => stateByName.TryGetValue(name, out var s) ? s : null;

    /// <summary>Index of a parameter, or -1.</summary>
    public int FindParameter(string name) => parameterByName.TryGetValue(name, out var i) ? i : -1;

    /// <summary>
    /// Called after each change that affects slots or parameter indexes. It only marks the layout,
    /// so a run of edits costs one rebuild: two AddState calls and one AddParameter move the
    /// version by 3, and the next EnsureLayout does the work once.
    /// </summary>
    internal void Invalidate()
    {
        layoutDirty = true;
        LayoutVersion++;
    }

    internal IReadOnlyList<string> BindingPaths
    {
        // Returns the live list, which a later rebuild clears and refills in place; slot numbers
        // are indexes into it.
        get { EnsureLayout(); return paths; }
    }

    /// <summary>
    /// Gives tracks with the same path the same slot, across all states. With clips whose tracks
    /// are [Hip, Arm] and [Arm, Head], paths becomes Hip, Arm, Head and the states get slots [0, 1]
    /// and [1, 2]. Slots follow the order of states and tracks, so adding a clip to an early state
    /// can renumber later ones.
    /// </summary>
    internal void EnsureLayout()
    {
        if (!layoutDirty) return;
        layoutDirty = false;
        paths.Clear();
        var slotOf = new Dictionary<string, int>();
        foreach (var s in states)
        {
            var clip = s.Clip;
            // A state without a clip gets an empty array, which also drops slots left over from a
            // clip it had before.
            if (clip == null) { s.trackSlots = Array.Empty<int>(); continue; }
            var slots = new int[clip.Tracks.Count];
            for (int i = 0; i < slots.Length; i++)
            {
                var path = clip.Tracks[i].Path;
                if (!slotOf.TryGetValue(path, out int slot))
                {
                    slot = paths.Count;
                    slotOf[path] = slot;
                    paths.Add(path);
                }
                slots[i] = slot;
            }
            s.trackSlots = slots;
        }
        foreach (var t in anyState) Resolve(t);
        foreach (var s in states)
            foreach (var t in s.Transitions) Resolve(t);
    }

    /// <summary>
    /// Looks up each condition's parameter once and stores the index on the condition itself, which
    /// animators sharing this controller have in common. An unknown name stores -1 and is logged
    /// again at each rebuild until the parameter exists.
    /// </summary>
    void Resolve(AnimatorTransition t)
    {
        foreach (var c in t.Conditions)
        {
            c.parameterIndex = FindParameter(c.Parameter);
            if (c.parameterIndex < 0)
                Log.Error($"animation controller '{Name}': a transition to '{t.To.Name}' tests the unknown parameter '{c.Parameter}'; it never holds");
        }
    }

    public override string ToString() => Name;

    // ---------------------------------------------------------------- JSON

    /// <summary>
    /// Reads a controller from JSON. Clips are named by a state's "clip": first among the file's own
    /// "clips", then through <paramref name="clipLookup"/> (the resource loader: "Animations/Player/Idle").
    /// Bad input logs an error naming <paramref name="source"/> and gives null; a clip that cannot be
    /// found is logged and its state plays without one.
    /// </summary>
    public static AnimatorController? FromJson(string json, Func<string, AnimationClip?>? clipLookup = null, string source = "")
    {
        string label = AnimJson.Label(source, "controller");
        try
        {
            using var doc = JsonDocument.Parse(json, AnimJson.Options);
            // Read finishes with the elements before the document is disposed; they can't be used
            // after that.
            return Read(doc.RootElement, clipLookup, source, label);
        }
        catch (JsonException e)
        {
            Log.Error($"{label}: not valid JSON: {e.Message}");
        }
        catch (FormatException e)
        {
            Log.Error($"{label}: {e.Message}");
        }
        catch (ArgumentException e)
        {
            // Reached for instance when two parameters share a name, which AddParameter rejects.
            Log.Error($"{label}: {e.Message}");
        }
        // A controller left half built by an error is dropped rather than returned.
        return null;
    }

    static AnimatorController Read(JsonElement root, Func<string, AnimationClip?>? clipLookup, string source, string label)
    {
        if (root.ValueKind != JsonValueKind.Object) throw new FormatException("a controller is a JSON object");
        // The source serves as the name until a "name" property replaces it.
        var c = new AnimatorController(source.Length > 0 ? source : "Controller");

        var inline = new Dictionary<string, AnimationClip>();
        // States and transitions are only remembered in the loop below and read after it, so
        // properties may come in whatever order in the file. An element left at default has the
        // kind Undefined, which is how a missing property is told apart.
        JsonElement statesEl = default, transitionsEl = default;
        string? defaultName = null;
        foreach (var p in root.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name": c.Name = AnimJson.String(p.Value, "name"); break;
                case "defaultState": defaultName = AnimJson.String(p.Value, "defaultState"); break;
                case "parameters":
                    if (p.Value.ValueKind != JsonValueKind.Array) throw new FormatException("'parameters' must be an array");
                    foreach (var e in p.Value.EnumerateArray()) ReadParameter(c, e);
                    break;
                case "clips":
                    if (p.Value.ValueKind != JsonValueKind.Object) throw new FormatException("'clips' must be an object of name: clip");
                    foreach (var cp in p.Value.EnumerateObject())
                    {
                        // A clip name given twice keeps the last one. The catch adds the clip's
                        // name to the message, then lets the error end the whole load.
                        try { inline[cp.Name] = AnimationClip.Read(cp.Value, cp.Name, $"{label} clip '{cp.Name}'"); }
                        catch (FormatException e) { throw new FormatException($"clip '{cp.Name}': {e.Message}"); }
                    }
                    break;
                case "states": statesEl = p.Value; break;
                case "transitions": transitionsEl = p.Value; break;
                default: Log.Warning($"{label}: unknown property '{p.Name}' ignored"); break;
            }
        }

        // The kind is tested first because GetArrayLength throws InvalidOperationException on
        // anything but an array, and FromJson doesn't catch that type. A missing "states" is
        // Undefined and fails here as well.
        if (statesEl.ValueKind != JsonValueKind.Array || statesEl.GetArrayLength() == 0)
            throw new FormatException("'states' must be a non-empty array");
        int si = 0;
        // The index counts from 0 and serves error messages, since a faulty state may have no name
        // to show.
        foreach (var e in statesEl.EnumerateArray()) ReadState(c, e, si++, inline, clipLookup, label);

        // A missing "transitions" is allowed and skipped, but an explicit null is not: its kind is
        // Null, so it throws.
        if (transitionsEl.ValueKind == JsonValueKind.Array)
        {
            int ti = 0;
            foreach (var e in transitionsEl.EnumerateArray()) ReadTransition(c, e, ti++, label);
        }
        else if (transitionsEl.ValueKind != JsonValueKind.Undefined)
            throw new FormatException("'transitions' must be an array");

        // Without "defaultState" nothing is set, and the DefaultState getter gives the first state
        // in the array.
        if (defaultName != null)
            c.DefaultState = c.FindState(defaultName) ?? throw new FormatException($"defaultState '{defaultName}' is not a state");
        return c;
    }

    static void ReadParameter(AnimatorController c, JsonElement e)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("name", out var n)) throw new FormatException("a parameter needs a 'name'");
        string name = AnimJson.String(n, "parameter name");
        // A parameter without a "type" is an Int.
        var type = AnimatorParameterType.Int;
        if (e.TryGetProperty("type", out var t))
        {
            type = AnimJson.String(t, $"parameter '{name}' type") switch
            {
                "int" => AnimatorParameterType.Int,
                "float" => AnimatorParameterType.Float,
                "bool" => AnimatorParameterType.Bool,
                "trigger" => AnimatorParameterType.Trigger,
                var other => throw new FormatException($"parameter '{name}': unknown type '{other}' (int, float, bool, trigger)"),
            };
        }
        // Stays 0 when no default is given. True and false become 1 and 0 whatever the type, and
        // the AnimatorParameter constructor rounds the default of an Int.
        float def = 0;
        if (e.TryGetProperty("default", out var d))
            def = d.ValueKind is JsonValueKind.True or JsonValueKind.False ? (AnimJson.Bool(d, "default") ? 1 : 0) : AnimJson.Float(d, $"parameter '{name}' default");
        c.AddParameter(name, type, def);
    }

    static void ReadState(AnimatorController c, JsonElement e, int index, Dictionary<string, AnimationClip> inline,
        Func<string, AnimationClip?>? clipLookup, string label)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("name", out var n)) throw new FormatException($"state {index} needs a 'name'");
        string name = AnimJson.String(n, $"state {index} name");
        // ReadTransition compares "from" with "any" before it looks up states, so a state of that
        // name could not be used as a source.
        if (name == "any") throw new FormatException("'any' is kept for transitions from any state; name the state otherwise");
        if (c.FindState(name) != null) throw new FormatException($"state '{name}' appears twice");
        // Added with defaults first; the loop then fills it in property by property, so omitted
        // ones keep speed 1, no loop override and no clip.
        var s = c.AddState(name);
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "name": break;
                case "speed": s.Speed = AnimJson.Float(p.Value, $"state '{name}' speed"); break;
                case "loop": s.Loop = AnimJson.Bool(p.Value, $"state '{name}' loop"); break;
                case "clip":
                    // A clip written out in place belongs to this state alone and takes the
                    // state's name.
                    if (p.Value.ValueKind == JsonValueKind.Object)
                    {
                        try { s.Clip = AnimationClip.Read(p.Value, name, $"{label} state '{name}'"); }
                        catch (FormatException x) { throw new FormatException($"state '{name}' clip: {x.Message}"); }
                        // Leaves the switch only; the loop goes on to the state's next property.
                        break;
                    }
                    string clipName = AnimJson.String(p.Value, $"state '{name}' clip");
                    if (inline.TryGetValue(clipName, out var clip)) s.Clip = clip;
                    else
                    {
                        // Without a lookup function this gives null, handled like a clip not
                        // found: the error is logged and loading goes on.
                        s.Clip = clipLookup?.Invoke(clipName);
                        if (s.Clip == null) Log.Error($"{label}: state '{name}': clip '{clipName}' not found; the state holds its pose");
                    }
                    break;
                default: Log.Warning($"{label}: state '{name}': unknown property '{p.Name}' ignored"); break;
            }
        }
    }

    /// <summary>
    /// Runs after the states have been read, because both ends are looked up by name. Creates the
    /// transition first, then applies the optional properties to it.
    /// </summary>
    static void ReadTransition(AnimatorController c, JsonElement e, int index, string label)
    {
        if (e.ValueKind != JsonValueKind.Object) throw new FormatException($"transition {index} is not an object");
        string where = $"transition {index}";
        if (!e.TryGetProperty("from", out var fromEl)) throw new FormatException($"{where} needs 'from' (a state or \"any\")");
        if (!e.TryGetProperty("to", out var toEl)) throw new FormatException($"{where} needs 'to'");
        string from = AnimJson.String(fromEl, where + " from");
        string toName = AnimJson.String(toEl, where + " to");
        var to = c.FindState(toName) ?? throw new FormatException($"{where}: 'to' names no state ('{toName}')");
        AnimatorTransition t;
        if (from == "any") t = c.AddAnyStateTransition(to);
        else
        {
            var src = c.FindState(from) ?? throw new FormatException($"{where}: 'from' names no state ('{from}')");
            // Appended to the source state's list, so transitions keep the order of the file.
            t = src.AddTransition(to);
        }
        where = $"transition {from} -> {toName}";
        foreach (var p in e.EnumerateObject())
        {
            switch (p.Name)
            {
                case "from": case "to": break;
                // Also sets HasExitTime, so an "exitTime" of 0 still counts as having one.
                case "exitTime": t.AfterExitTime(AnimJson.Float(p.Value, where + " exitTime")); break;
                // WithDuration raises a negative value to 0.
                case "duration": t.WithDuration(AnimJson.Float(p.Value, where + " duration")); break;
                case "self": t.CanTransitionToSelf = AnimJson.Bool(p.Value, where + " self"); break;
                case "when":
                    if (p.Value.ValueKind != JsonValueKind.Array) throw new FormatException($"{where}: 'when' must be an array of conditions");
                    // Conditions add up, and an empty array adds none, leaving the transition
                    // unconditional.
                    foreach (var cond in p.Value.EnumerateArray()) ReadCondition(c, t, cond, where);
                    break;
                default: Log.Warning($"{label}: {where}: unknown property '{p.Name}' ignored"); break;
            }
        }
        // This only warns and keeps the transition. Transitions from "any" are left out of the
        // check.
        if (from != "any" && !t.HasExitTime && t.Conditions.Count == 0)
            Log.Warning($"{label}: {where} has neither conditions nor an exit time; it is taken at once");
    }

    // ["Animation", "==", 1] or ["Grounded"] (a bool or trigger that is set)
    static void ReadCondition(AnimatorController c, AnimatorTransition t, JsonElement e, string where)
    {
        // Lengths such as 0, 2 or 4 are rejected here, so the indexing below stays in range.
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() is not (1 or 3))
            throw new FormatException($"{where}: a condition is [parameter, op, value] or [parameter]");
        string param = AnimJson.String(e[0], where + " condition parameter");
        // Stricter than Resolve, which only logs an unknown name: here it fails the load.
        // Parameters have been read by now, wherever they stand in the file.
        if (c.FindParameter(param) < 0) throw new FormatException($"{where}: unknown parameter '{param}'");
        if (e.GetArrayLength() == 1)
        {
            t.When(param, AnimatorConditionMode.If);
            return;
        }
        string op = AnimJson.String(e[1], where + " condition operator");
        var v = e[2];
        // Tests against true or false map to If and IfNot instead of a numeric threshold.
        // ["Grounded", "!=", false] becomes If, the same as ["Grounded"], while ["Grounded", "==",
        // false] becomes IfNot.
        if (v.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            bool b = v.ValueKind == JsonValueKind.True;
            if (op == "==") t.When(param, b ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot);
            else if (op == "!=") t.When(param, b ? AnimatorConditionMode.IfNot : AnimatorConditionMode.If);
            else throw new FormatException($"{where}: a true/false test uses == or !=");
            return;
        }
        float threshold = AnimJson.Float(v, where + " condition value");
        var mode = op switch
        {
            "==" => AnimatorConditionMode.Equals,
            "!=" => AnimatorConditionMode.NotEquals,
            ">" => AnimatorConditionMode.Greater,
            "<" => AnimatorConditionMode.Less,
            ">=" => AnimatorConditionMode.GreaterOrEqual,
            "<=" => AnimatorConditionMode.LessOrEqual,
            _ => throw new FormatException($"{where}: unknown operator '{op}' (==, !=, >, <, >=, <=)"),
        };
        t.When(param, mode, threshold);
    }
}
