using System.Reflection;

namespace Korvane.Engine;

/// <summary>
/// Grows the runtime's cast cache to its full size while loading. The runtime remembers type checks that are not
/// settled inline (a test against a type parameter, a store into an array of a base type) in one table per process
/// that starts small and doubles when one of its buckets fills, up to 4,096 entries: a doubling in play is 49 or
/// 98 KB in one frame, whenever a match first meets enough new pairs of types. The table never shrinks, so filling it
/// once with pairs nobody will ask about again leaves play nothing to grow.
/// </summary>
public static class CastCacheRoom
{
    // pairs tried: well past four times the table's full size, so every doubling gets its full bucket
    const int Sources = 160, Targets = 120;

    static bool s_grown;

    /// <summary>Grows the table once per process; later calls return at once.</summary>
    public static void Grow()
    {
        if (s_grown) return;
        s_grown = true;
        var types = Candidates(typeof(CastCacheRoom).Assembly, Sources + Targets);
        if (types.Count < 2)
        {
            Log.Warn("Cast cache left to grow in play: no types to warm it with.");
            return;
        }
        int split = types.Count * Sources / (Sources + Targets);
        Fill(types.GetRange(0, split), types.GetRange(split, types.Count - split));
    }

    /// <summary>Asks every source whether it is every target, each pair once.</summary>
    static void Fill(List<Type> sources, List<Type> targets)
    {
        // empty arrays: one distinct runtime type each, made without running anybody's constructor
        var objects = new object[sources.Count];
        for (int i = 0; i < sources.Count; i++) objects[i] = Array.CreateInstance(sources[i], 0);
        var test = typeof(CastCacheRoom).GetMethod(nameof(Is), BindingFlags.NonPublic | BindingFlags.Static)!;
        int hits = 0;
        foreach (var target in targets)
        {
            var isTarget = test.MakeGenericMethod(target).CreateDelegate<Func<object, bool>>();
            for (int i = 0; i < objects.Length; i++)
                if (isTarget(objects[i])) hits++;
        }
        GC.KeepAlive(hits);
    }

    // shared generic code tests through the cache for any T, which is what fills it
    static bool Is<T>(object o) where T : class => o is T;

    /// <summary>Up to <paramref name="count"/> plain types of <paramref name="assembly"/> that an array can hold.</summary>
    static List<Type> Candidates(Assembly assembly, int count)
    {
        var list = new List<Type>(count);
        Type[] all;
        try { all = assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { all = e.Types.Where(t => t != null).ToArray()!; }
        foreach (var t in all)
        {
            if (list.Count == count) break;
            if (t.IsGenericTypeDefinition || t.ContainsGenericParameters || t.IsByRefLike || t.IsPointer) continue;
            if (t.IsAbstract && t.IsSealed) continue; // static classes
            if (!t.IsClass && !t.IsInterface) continue;
            list.Add(t);
        }
        return list;
    }
}
