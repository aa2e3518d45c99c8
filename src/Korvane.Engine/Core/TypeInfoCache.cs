using System.Collections.Concurrent;
using System.Reflection;

namespace Korvane.Engine;

/// <summary>Per component type: which frame moments it overrides, so the loop only calls real work.</summary>
internal static class TypeInfoCache
{
    internal sealed class Info
    {
        public bool HasUpdate, HasLateUpdate, HasFixedUpdate, HasContacts, HasTriggers, HasParticle;
    }

    static readonly ConcurrentDictionary<Type, Info> Cache = new();

    public static Info Get(Type t)
    {
        if (Cache.TryGetValue(t, out var info)) return info;
        info = Cache.GetOrAdd(t, Build);
        Messages.PrepareType(t); // a type's first attach is usually while loading
        return info;
    }

    /// <summary>Every component type attached so far.</summary>
    public static ICollection<Type> Known => Cache.Keys;

    static Info Build(Type t) => new()
    {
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
