using System.Collections.Concurrent;
using System.Reflection;

namespace Korvane.Engine;

/// <summary>Per component type: which frame moments it overrides, so the loop only calls real work.</summary>
internal static class TypeInfoCache
{
    internal sealed class Info
    {
        public bool HasUpdate, HasLateUpdate, HasFixedUpdate, HasContacts, HasTriggers, HasParticle;

        /// <summary>A small number of its own, for tables indexed by component type (<see cref="ComponentIs{T}"/>).</summary>
        public int Id;

        public Type Type = null!;
    }

    static readonly ConcurrentDictionary<Type, Info> Cache = new();
    static int s_nextId;

    /// <summary>Component types numbered so far.</summary>
    public static int Count => Volatile.Read(ref s_nextId);

    public static Info Get(Type t)
    {
        if (Cache.TryGetValue(t, out var info)) return info;
        info = Cache.GetOrAdd(t, Build);
        Messages.PrepareType(t); // a type's first attach is usually while loading
        RoutineNames.Learn(t.Assembly);
        return info;
    }

    /// <summary>Every component type attached so far.</summary>
    public static ICollection<Type> Known => Cache.Keys;

    static Info Build(Type t) => new()
    {
        Type = t,
        Id = Interlocked.Increment(ref s_nextId) - 1,
        HasUpdate = Overrides(t, "Update"),
        HasLateUpdate = Overrides(t, "LateUpdate"),
        HasFixedUpdate = Overrides(t, "FixedUpdate"),
        HasContacts = Overrides(t, "OnCollisionEnter") || Overrides(t, "OnCollisionStay") || Overrides(t, "OnCollisionExit"),
        HasTriggers = Overrides(t, "OnTriggerEnter") || Overrides(t, "OnTriggerStay") || Overrides(t, "OnTriggerExit"),
        HasParticle = Overrides(t, "OnParticleCollision"),
    };

    static bool Overrides(Type t, string name)
    {
        const BindingFlags F = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        foreach (var m in t.GetMethods(F))
        {
            if (m.Name != name || !m.IsVirtual) continue;
            if (m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component)) return true;
        }
        return false;
    }
}
