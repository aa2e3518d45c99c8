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

    static Target? Build(Type type, string name)
    {
        const BindingFlags F = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        MethodInfo? zero = null, one = null;
        for (var t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(F | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name || m.IsGenericMethodDefinition) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) zero ??= m;
                else if (ps.Length == 1 && !ps[0].ParameterType.IsByRef) one ??= m;
            }
        }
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
