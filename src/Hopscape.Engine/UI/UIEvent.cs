/*
 * Invoke runs the bindings in list order, then the listeners. For each binding, Call resolves the
 * method name by reflection through Find, keeps the result in a cache shared by every event, and
 * has Convert turn the text argument into the parameter's type. A missing target, an unknown
 * method or badly formatted text is logged once and that binding skipped, while an exception from
 * the bound method goes to the runtime's error report.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;

namespace Hopscape.Engine.UI;

/// <summary>
/// An event with bindings (persistent, copied with the object) and listeners added by code at run
/// time (delegates, which a copy does not carry). A failing call is logged and the others still run.
/// </summary>
public sealed class UIEvent
{
    /// <summary>
    /// Keyed by the target's runtime type, the method name and whether an argument is given; a null
    /// value records a failed search, so it is not repeated.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string, bool), MethodInfo?> Methods = new();

    public List<EventBinding> Bindings = new();
    [NotCopied] private Action? listeners;

    public UIEvent Bind(Component target, string method, string? argument = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        Bindings.Add(new EventBinding(target, method, argument));
        return this;
    }

    public void AddListener(Action a) => listeners += a;
    public void RemoveListener(Action a) => listeners -= a;
    public void RemoveAllListeners() => listeners = null;

    /// <summary>Runs the bindings, then the listeners; <paramref name="owner"/> is named when one fails.</summary>
    public void Invoke(Component owner)
    {
        // By index over the count at the start: a handler that adds bindings does not run them now.
        for (int i = 0, n = Bindings.Count; i < n && i < Bindings.Count; i++) Call(Bindings[i]);
        if (listeners is null) return;
        // The invocation list is a snapshot, so a listener added or removed by a handler here
        // counts from the next Invoke. Calling each one separately lets the rest run after one
        // throws.
        foreach (Action a in listeners.GetInvocationList())
        {
            try { a(); }
            catch (Exception ex) { Runtime.Current.ReportCallbackError(owner, "event listener", ex); }
        }
    }

    private static void Call(EventBinding b)
    {
        if (b.Target is null || b.Target == null) { Log.WarnOnce($"binding-gone:{b.Method}", $"interface binding {b.Method}: its target is missing or destroyed"); return; }
        var m = Methods.GetOrAdd((b.Target.GetType(), b.Method, b.Argument is not null), static k => Find(k.Item1, k.Item2, k.Item3));
        if (m is null)
        {
            Log.WarnOnce($"binding-missing:{b.Target.GetType().Name}.{b.Method}",
                $"interface binding: {b.Target.GetType().Name} has no public method '{b.Method}' taking {(b.Argument is null ? "no argument" : "one argument")}");
            return;
        }
        object?[]? args = null;
        if (b.Argument is not null)
        {
            var pt = m.GetParameters()[0].ParameterType;
            try { args = new[] { Convert(b.Argument, pt) }; }
            catch (FormatException) { Log.WarnOnce($"binding-arg:{b}", $"interface binding {b}: '{b.Argument}' is not a {pt.Name}"); return; }
        }
        // Reflection wraps whatever the method throws, so the inner exception is the one reported.
        try { m.Invoke(b.Target, args); }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            Runtime.Current.ReportCallbackError(b.Target, b.Method, ex.InnerException);
        }
    }

    /// <summary>
    /// The first fitting public instance method wins. Optional parameters still count: M(int x = 0)
    /// is not found for a binding without an argument.
    /// </summary>
    private static MethodInfo? Find(Type t, string name, bool withArgument)
    {
        foreach (var m in t.GetMethods(BindingFlags.Public | BindingFlags.Instance))
        {
            if (m.Name != name || m.IsGenericMethodDefinition) continue;
            var ps = m.GetParameters();
            if (!withArgument && ps.Length == 0) return m;
            if (withArgument && ps.Length == 1 && IsConvertible(ps[0].ParameterType)) return m;
        }
        return null;
    }

    /// <summary>
    /// Must accept the same types as Convert, which throws for others.
    /// </summary>
    private static bool IsConvertible(Type t) => t == typeof(string) || t == typeof(int) || t == typeof(float) || t == typeof(bool) || t == typeof(double) || t.IsEnum;

    private static object Convert(string s, Type t)
    {
        if (t == typeof(string)) return s;
        if (t == typeof(int)) return int.Parse(s, CultureInfo.InvariantCulture);
        if (t == typeof(float)) return float.Parse(s, CultureInfo.InvariantCulture);
        if (t == typeof(double)) return double.Parse(s, CultureInfo.InvariantCulture);
        if (t == typeof(bool)) return bool.Parse(s);
        // Names match in any case, and numeric text such as "2" also parses. A failure becomes a
        // FormatException, which Call catches and logs.
        if (t.IsEnum) return Enum.TryParse(t, s, true, out var e) ? e! : throw new FormatException();
        throw new FormatException();
    }
}
