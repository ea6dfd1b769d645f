/*
 * Turns the hook name of an animation event into a delegate that calls the matching method on a
 * component. Resolve answers from a cache under a lock and on a miss runs Build, which gathers the
 * methods of that name, picks one by Rank and has Compile make the delegate. The animator then
 * invokes that delegate for each component that has one. SetArgument must have filled the event's
 * typed arguments before a delegate runs, since the compiled code reads them directly or through
 * BoolArg and EnumArg.
 */
using System.Globalization;
using System.Linq.Expressions;
using System.Reflection;

namespace Trova.Platform;

/// <summary>
/// Finds the method an animation event names on a component type and turns it into a delegate, once per
/// (type, hook). Accepted shapes: no parameter, or one of string, int, float, bool, an enum (parsed from the
/// argument's text, or its number) or <see cref="AnimationEvent"/>. Public or not, declared here or on a base.
/// </summary>
static class HookBinder
{
    /// <summary>
    /// Both fields null means the type has no such hook; a Problem with a null Call means the name
    /// exists but no overload can be called.
    /// </summary>
    internal readonly struct Binding
    {
        public readonly Action<Component, AnimationEvent> Call;
        public readonly string Problem;
        public Binding(Action<Component, AnimationEvent> call, string problem) { Call = call; Problem = problem; }
    }

    /// <summary>
    /// Misses are stored too, as default bindings, so a component without the hook is searched by
    /// reflection only once.
    /// </summary>
    static readonly Dictionary<(Type, string), Binding> _cache = new();

    public static Binding Resolve(Type type, string hook)
    {
        lock (_cache)
        {
            if (_cache.TryGetValue((type, hook), out var b)) return b;
            b = Build(type, hook);
            _cache[(type, hook)] = b;
            return b;
        }
    }

    static Binding Build(Type type, string hook)
    {
        if (string.IsNullOrEmpty(hook) || !typeof(Component).IsAssignableFrom(type)) return default;
        var candidates = new List<MethodInfo>();
        // Walks the bases one by one because reflection on a derived type leaves out private
        // methods of its bases. Derived types come first, so the base definition test keeps an
        // override and drops the method it overrides.
        for (var t = type; t != null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (m.Name == hook && !m.IsGenericMethodDefinition && !candidates.Any(c => c.GetBaseDefinition() == m.GetBaseDefinition()))
                    candidates.Add(m);
        if (candidates.Count == 0) return default;
        // An event-taking overload sees everything; then a typed argument; then none.
        var pick = candidates.OrderBy(Rank).First();
        if (Rank(pick) >= 9)
            return new Binding(null, $"hook '{hook}' on {type.Name} takes parameters an animation event cannot give");
        return new Binding(Compile(type, pick), null);
    }

    /// <summary>
    /// Lowest wins: with Hit() at 3 and Hit(string) at 1, the string overload is called. Equal
    /// ranks keep the order found, derived before base, as OrderBy is stable; 9 marks a method that
    /// cannot be called.
    /// </summary>
    static int Rank(MethodInfo m)
    {
        var ps = m.GetParameters();
        if (ps.Length == 0) return 3;
        if (ps.Length > 1 || ps[0].ParameterType.IsByRef) return 9;
        var p = ps[0].ParameterType;
        if (p == typeof(AnimationEvent)) return 0;
        if (p == typeof(string) || p == typeof(int) || p == typeof(float) || p == typeof(bool) || p.IsEnum) return 1;
        return 9;
    }

    static Action<Component, AnimationEvent> Compile(Type type, MethodInfo m)
    {
        var c = Expression.Parameter(typeof(Component), "c");
        var e = Expression.Parameter(typeof(AnimationEvent), "e");
        var target = Expression.Convert(c, type);
        var ps = m.GetParameters();
        Expression call;
        if (ps.Length == 0) call = Expression.Call(target, m);
        else
        {
            var p = ps[0].ParameterType;
            Expression arg;
            if (p == typeof(AnimationEvent)) arg = e;
            else if (p == typeof(string)) arg = Expression.Field(e, nameof(AnimationEvent.StringArg));
            else if (p == typeof(int)) arg = Expression.Field(e, nameof(AnimationEvent.IntArg));
            else if (p == typeof(float)) arg = Expression.Field(e, nameof(AnimationEvent.FloatArg));
            else if (p == typeof(bool)) arg = Expression.Call(typeof(HookBinder).GetMethod(nameof(BoolArg), BindingFlags.Static | BindingFlags.NonPublic)!, e);
            else arg = Expression.Call(typeof(HookBinder).GetMethod(nameof(EnumArg), BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(p), e);
            call = Expression.Call(target, m, arg);
        }
        // An Action lambda accepts a body of any type, so a hook may return a value, which is
        // dropped.
        return Expression.Lambda<Action<Component, AnimationEvent>>(call, c, e).Compile();
    }

    /// <summary>
    /// Text "true" or "false" decides; otherwise the number does, so "1" gives true and "0.5", cut
    /// to 0, gives false.
    /// </summary>
    static bool BoolArg(AnimationEvent e) =>
        e.StringArg != null && bool.TryParse(e.StringArg, out var b) ? b : e.IntArg != 0;

    static T EnumArg<T>(AnimationEvent e) where T : struct, Enum
    {
        // The event remembers one enum type at a time, and a later change to its text or number is
        // not seen while that type matches.
        if (e._enumCacheType == typeof(T)) return (T)e._enumCache;
        T v;
        if (e.StringArg == null || !Enum.TryParse(e.StringArg, false, out v))
            v = (T)Enum.ToObject(typeof(T), e.IntArg);
        e._enumCache = v;
        e._enumCacheType = typeof(T);
        return v;
    }

    /// <summary>Fills the typed arguments from the text as written in the file.</summary>
    internal static void SetArgument(AnimationEvent e, string text)
    {
        e.StringArg = text;
        if (text == null) return;
        var inv = CultureInfo.InvariantCulture;
        if (float.TryParse(text, NumberStyles.Float, inv, out var f)) e.FloatArg = f;
        // "2.7" gives FloatArg 2.7 and IntArg 2; text that is no number leaves both as they were.
        if (int.TryParse(text, NumberStyles.Integer, inv, out var i)) e.IntArg = i;
        else if (float.TryParse(text, NumberStyles.Float, inv, out f)) e.IntArg = (int)f;
    }
}
