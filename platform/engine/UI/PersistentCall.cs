/*
 * Calls a method chosen by name through reflection. Invoke checks that the target is alive, has
 * Resolve pick an overload when the target's type differs from the last one, then passes no
 * argument, the converted fixed text or the event's value. The chosen method is kept between
 * calls, while the text is parsed on each call.
 */
using System.Globalization;
using System.Reflection;

namespace Haymaker.Engine.UI;

/// <summary>
/// A listener bound in a layout: a method called by name on a node or component of the screen,
/// with no argument, a fixed argument (int, float, bool or string, written as text), or the
/// event's own value. Copied with its node tree; the target follows the copy.
/// </summary>
[Serializable]
public sealed class PersistentCall
{
    public object? Target;
    public string Method = "";
    /// <summary>Fixed argument as text; null passes the event's own value (if the method takes one).</summary>
    public string? Argument;

    [NonSerialized] MethodInfo? method;
    /// <summary>
    /// The type of the last lookup, recorded even when nothing was found, so a missing method is
    /// logged once rather than on each event.
    /// </summary>
    [NonSerialized] Type? resolvedFor;
    /// <summary>
    /// Set after the first unreadable argument, so that later failures stay silent.
    /// </summary>
    [NonSerialized] bool failed;

    public PersistentCall() { }

    public PersistentCall(object target, string method, string? argument = null)
    {
        Target = target;
        Method = method;
        Argument = argument;
    }

    internal void Invoke(object? eventValue, Type? eventType)
    {
        var target = Target;
        if (target == null) return;
        if (target is Component c && c.IsDestroyed) return;
        if (target is Node n && n.IsDestroyed) return;
        var t = target.GetType();
        if (resolvedFor != t) { Resolve(t, eventType); resolvedFor = t; }
        if (method == null) return;
        var ps = method.GetParameters();
        object?[]? args = null;
        // Resolve accepts only methods with no or one parameter; with none, args stays null.
        if (ps.Length == 1)
        {
            if (Argument != null)
            {
                if (!TryConvert(Argument, ps[0].ParameterType, out var v))
                {
                    if (!failed) Log.Error($"bound call {t.Name}.{Method}: cannot read '{Argument}' as {ps[0].ParameterType.Name}");
                    failed = true;
                    return;
                }
                args = new[] { v };
            }
            else args = new[] { eventValue };
        }
        method.Invoke(target, args);
    }

    /// <summary>
    /// With no fixed argument, an event with a value prefers a method that accepts its type and
    /// keeps a parameterless one as fallback: for a float event, Set(float) wins over Set() in
    /// whichever order they are listed. With a fixed argument, only a method with one convertible
    /// parameter fits.
    /// </summary>
    void Resolve(Type t, Type? eventType)
    {
        method = null;
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
        foreach (var m in t.GetMethods(flags))
        {
            // Open generic methods cannot be invoked, so they are passed over.
            if (m.Name != Method || m.ContainsGenericParameters) continue;
            var ps = m.GetParameters();
            if (Argument == null)
            {
                if (ps.Length == 0 && eventType == null) { method = m; break; }
                if (ps.Length == 1 && eventType != null && ps[0].ParameterType.IsAssignableFrom(eventType)) { method = m; break; }
                if (ps.Length == 0) method ??= m;
            }
            else if (ps.Length == 1 && IsConvertible(ps[0].ParameterType)) { method = m; break; }
        }
        if (method == null) Log.Error($"bound call: {t.Name} has no method '{Method}' that fits");
    }

    /// <summary>
    /// Keep in step with TryConvert: a type listed only here would resolve and then fail on
    /// conversion.
    /// </summary>
    static bool IsConvertible(Type t) => t == typeof(int) || t == typeof(float) || t == typeof(bool) || t == typeof(string) || t == typeof(long) || t == typeof(double);

    static bool TryConvert(string s, Type t, out object? value)
    {
        value = null;
        // Invariant culture makes "0.5" read the same whatever the device's locale.
        var ci = CultureInfo.InvariantCulture;
        if (t == typeof(string)) { value = s; return true; }
        if (t == typeof(int) && int.TryParse(s, NumberStyles.Integer, ci, out var i)) { value = i; return true; }
        if (t == typeof(long) && long.TryParse(s, NumberStyles.Integer, ci, out var l)) { value = l; return true; }
        if (t == typeof(float) && float.TryParse(s, NumberStyles.Float, ci, out var f)) { value = f; return true; }
        if (t == typeof(double) && double.TryParse(s, NumberStyles.Float, ci, out var d)) { value = d; return true; }
        if (t == typeof(bool) && bool.TryParse(s, out var b)) { value = b; return true; }
        return false;
    }
}
