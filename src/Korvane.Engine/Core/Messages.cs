using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Korvane.Engine;

/// <summary>
/// Calls methods by name on components. The look-up is done once per type and name and compiled to a delegate,
/// so a message costs a dictionary probe and a delegate call.
/// </summary>
public static class Messages
{
    internal sealed class Target
    {
        public Func<Component, object?, object?> Call = null!;
        public bool ReturnsRoutine;
        public Type? ParameterType;
    }

    static readonly ConcurrentDictionary<(Type, string), Target?> Cache = new();

    internal static Target? Resolve(Type type, string name) => Cache.GetOrAdd((type, name), static k => Build(k.Item1, k.Item2));

    const BindingFlags Lookup = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    // per type, the methods a message can call by name (the most derived first), read once per type
    static readonly ConcurrentDictionary<Type, Dictionary<string, (MethodInfo? Zero, MethodInfo? One)>> Callable = new();

    static Dictionary<string, (MethodInfo? Zero, MethodInfo? One)> CallableOn(Type type) => Callable.GetOrAdd(type, static type =>
    {
        var byName = new Dictionary<string, (MethodInfo? Zero, MethodInfo? One)>(StringComparer.Ordinal);
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(Lookup | BindingFlags.DeclaredOnly))
            {
                if (m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                byName.TryGetValue(m.Name, out var found);
                if (ps.Length == 0) found.Zero ??= m;
                else if (ps.Length == 1 && !ps[0].ParameterType.IsByRef) found.One ??= m;
                else continue;
                byName[m.Name] = found;
            }
        }
        return byName;
    });

    static Target? Build(Type type, string name)
    {
        if (!CallableOn(type).TryGetValue(name, out var found)) return null;
        var (zero, one) = found;
        var mi = one ?? zero;
        if (mi is null) return null;
        // with an argument prefer the one-parameter overload, without one the parameterless one
        var target = new Target { ReturnsRoutine = typeof(IEnumerator).IsAssignableFrom(mi.ReturnType) };
        var c = Expression.Parameter(typeof(Component), "c");
        var a = Expression.Parameter(typeof(object), "a");
        var inst = Expression.Convert(c, mi.DeclaringType!);
        Expression call;
        if (one is not null && zero is not null)
        {
            var p1 = one.GetParameters()[0].ParameterType;
            target.ParameterType = p1;
            var callOne = Wrap(Expression.Call(inst, one, Expression.Convert(a, p1)));
            var callZero = Wrap(Expression.Call(inst, zero));
            call = Expression.Condition(Expression.Equal(a, Expression.Constant(null)), callZero, callOne);
        }
        else if (one is not null)
        {
            var p1 = one.GetParameters()[0].ParameterType;
            target.ParameterType = p1;
            // a missing argument becomes the parameter's default value
            Expression arg = p1.IsValueType
                ? Expression.Condition(Expression.Equal(a, Expression.Constant(null)), Expression.Default(p1), Expression.Convert(a, p1))
                : Expression.Convert(a, p1);
            call = Wrap(Expression.Call(inst, one, arg));
        }
        else call = Wrap(Expression.Call(inst, zero!));
        target.Call = Expression.Lambda<Func<Component, object?, object?>>(call, c, a).Compile();
        return target;
    }

    static Expression Wrap(MethodCallExpression call)
        => call.Type == typeof(void)
            ? Expression.Block(typeof(object), call, Expression.Constant(null))
            : Expression.Convert(call, typeof(object));

    // names looked up on every component type as it is first attached (a type first met in play pays then anyway)
    static readonly HashSet<string> ForEveryType = new(StringComparer.Ordinal);
    static readonly object ForEveryTypeLock = new();

    /// <summary>
    /// Looks <paramref name="names"/> up on every component type met so far and on each one met later, when it is
    /// first attached (while loading, for a level's types): a message sent by one of these names in a match then
    /// builds nothing. Names given before are skipped.
    /// </summary>
    public static void PrepareForEveryType(IReadOnlyList<string> names)
    {
        var added = new List<string>();
        lock (ForEveryTypeLock)
            for (int i = 0; i < names.Count; i++)
                if (ForEveryType.Add(names[i])) added.Add(names[i]);
        if (added.Count == 0) return;
        foreach (var type in TypeInfoCache.Known)
            foreach (var name in added) Resolve(type, name);
    }

    /// <summary>The names given to <see cref="PrepareForEveryType"/>, looked up on a type met for the first time.</summary>
    internal static void PrepareType(Type type)
    {
        lock (ForEveryTypeLock)
            foreach (var name in ForEveryType) Resolve(type, name);
    }

    /// <summary>
    /// Looks the named method up now on every component of <paramref name="go"/> (while loading): the first message
    /// or delayed call by that name in a match then builds nothing.
    /// </summary>
    public static void Prepare(GameObject go, string method)
    {
        var comps = go._components;
        for (int i = 0; i < comps.Count; i++) Resolve(comps[i].GetType(), method);
    }

    /// <summary>Calls one named method on one component; returns false when it has none.</summary>
    public static bool Invoke(Component c, string method, object? argument = null)
    {
        var t = Resolve(c.GetType(), method);
        if (t is null) return false;
        Run(c, t, method, argument);
        return true;
    }

    static void Run(Component c, Target t, string method, object? argument)
    {
        object? arg = Coerce(t, argument, c, method, out bool ok);
        if (!ok) return;
        try
        {
            var r = t.Call(c, arg);
            if (t.ReturnsRoutine && r is IEnumerator e) World.Current.Routines.Start(c, e, method);
        }
        catch (Exception ex)
        {
            Log.Error($"{c.GetType().Name}.{method} on '{c.Name}' failed: {ex}");
        }
    }

    static object? Coerce(Target t, object? argument, Component c, string method, out bool ok)
    {
        ok = true;
        var pt = t.ParameterType;
        if (argument is null || pt is null || pt.IsInstanceOfType(argument)) return argument;
        try
        {
            if (argument is IConvertible && (pt.IsPrimitive || pt == typeof(string) || pt == typeof(decimal)))
                return Convert.ChangeType(argument, pt, System.Globalization.CultureInfo.InvariantCulture);
        }
        catch (Exception) { }
        Log.Warn($"Message {method} to {c.GetType().Name} on '{c.Name}': argument {argument.GetType().Name} does not fit {pt.Name}.");
        ok = false;
        return null;
    }

    internal static void Send(GameObject go, string method, object? argument, bool requireReceiver)
    {
        bool any = SendNoWarn(go, method, argument);
        if (!any && requireReceiver) Log.Warn($"SendMessage {method} has no receiver on '{go.Name}'.");
    }

    internal static bool SendNoWarn(GameObject go, string method, object? argument)
    {
        if (go._destroyed) return false;
        bool any = false;
        var list = go._components;
        int n = list.Count;
        for (int i = 0; i < n && i < list.Count; i++)
        {
            var c = list[i];
            if (c._destroyed) continue;
            var t = Resolve(c.GetType(), method);
            if (t is null) continue;
            any = true;
            Run(c, t, method, argument);
        }
        return any;
    }

    internal static bool Broadcast(GameObject go, string method, object? argument)
    {
        bool any = SendNoWarn(go, method, argument);
        var ch = go.Transform.Children;
        for (int i = 0; i < ch.Count; i++) any |= Broadcast(ch[i].GameObject, method, argument);
        return any;
    }

    internal static IEnumerator? InvokeForRoutine(Component c, string method, object? argument)
    {
        var t = Resolve(c.GetType(), method);
        if (t is null || !t.ReturnsRoutine) return null;
        var arg = Coerce(t, argument, c, method, out bool ok);
        if (!ok) return null;
        return t.Call(c, arg) as IEnumerator;
    }

    /// <summary>Calls a parameterless method by name (delayed calls); false when there is none.</summary>
    internal static bool InvokeNoArg(Component c, string method)
    {
        var t = Resolve(c.GetType(), method);
        if (t is null) return false;
        Run(c, t, method, null);
        return true;
    }
}
