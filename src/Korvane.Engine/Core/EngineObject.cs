namespace Korvane.Engine;

/// <summary>
/// Base of scene objects and components. A destroyed object compares equal to null, so game code can keep
/// references to enemies that die and test them with "== null" the way scene code usually does.
/// </summary>
public abstract class EngineObject
{
    internal bool _destroyed;
    internal bool _destroyPending;

    public abstract string Name { get; set; }

    /// <summary>True once the object was destroyed (or is about to be at the end of this frame).</summary>
    public bool IsDestroyed => _destroyed;

    public static bool operator ==(EngineObject? a, EngineObject? b)
    {
        bool aNull = a is null || a._destroyed;
        bool bNull = b is null || b._destroyed;
        if (aNull || bNull) return aNull && bNull;
        return ReferenceEquals(a, b);
    }

    public static bool operator !=(EngineObject? a, EngineObject? b) => !(a == b);

    public static implicit operator bool(EngineObject? o) => o is not null && !o._destroyed;

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);

    public override int GetHashCode() => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(this);

    public override string ToString() => Name;

    /// <summary>Destroys an object or a component at the end of the frame (or after a delay in game time).</summary>
    public static void Destroy(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj._destroyed) return;
        World.Current.ScheduleDestroy(obj, delay);
    }

    /// <summary>Destroys at once; for editor-like code and tests, not for gameplay.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is null || obj._destroyed) return;
        World.Current.DestroyNow(obj);
    }

    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go is null) return;
        World.Current.Scenes.MakePersistent(go.Transform.Root.GameObject);
    }

    public static T? FindObjectOfType<T>() where T : Component => World.Current.FindObjectOfType<T>();

    public static void FindObjectsOfType<T>(List<T> results) where T : Component => World.Current.FindObjectsOfType(results);

    public static GameObject Instantiate(GameObject original) => World.Current.Clone(original, null, null, null);

    public static GameObject Instantiate(GameObject original, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => World.Current.Clone(original, position, rotation, parent);

    public static GameObject Instantiate(GameObject original, Transform parent) => World.Current.Clone(original, null, null, parent);

    public static GameObject Instantiate(Template template) => template.Create(null, null, null);

    public static GameObject Instantiate(Template template, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null)
        => template.Create(position, rotation, parent);
}
