/*
 * Ties a name, tag, layer and activation state to one Transform and a list of components, and
 * reports changes to the current World. The constructor creates the transform and registers the
 * object; components then come in through Attach. Look-ups walk the component list and skip
 * destroyed entries, and the hierarchy versions follow the transform's children or parents.
 * Activation has two flags: the object's own, set by SetActive, and a cached effective one that
 * also depends on the parents and the scene, recomputed here and handed to the World when it
 * changes.
 */
using System.Numerics;

namespace Korvane.Engine;

/// <summary>A scene object: name, tag, layer, activation, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    /// <summary>The tag of an object nobody tagged.</summary>
    public const string Untagged = "Untagged";

    string _name;
    string _tag = Untagged;
    int _layer;
    bool _activeSelf = true;
    /// <summary>
    /// Cached result of ComputeActiveInHierarchy, so reading it needs no walk up the parents. It is
    /// written only through SetActiveInHierarchyFlag.
    /// </summary>
    bool _activeInHierarchy;
    internal readonly List<Component> _components = new();
    internal Scene? _scene;
    internal bool _registered;

    public GameObject(string name = "GameObject")
    {
        _name = name;
        Transform = new Transform(this);
        // Comes last, so the World receives an object that already has its name and transform.
        World.Current.Register(this);
    }

    public GameObject(string name, params Type[] components) : this(name)
    {
        foreach (var t in components) AddComponent(t);
    }

    public override string Name { get => _name; set => _name = value; }

    public Transform Transform { get; }

    public Scene? Scene => _scene;

    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value) return;
            var old = _tag;
            // A null tag is stored as Untagged, so the field is never null.
            _tag = value ?? Untagged;
            World.Current.OnTagChanged(this, old);
        }
    }

    /// <summary>Layer 0 to 31; used by physics masks and per-layer drawing distances.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            // The cast turns negative values into huge ones, so one comparison checks both ends:
            // -1 becomes 4294967295 and is refused.
            if ((uint)value > 31u)
            {
                Log.Warn($"Layer {value} of '{_name}' is outside 0..31; kept {_layer}.");
                return;
            }
            if (_layer == value) return;
            _layer = value;
            if (Transform.PhysicsWatchers != 0) Physics.PhysicsSystem.ObjectChanged(this, layer: true);
        }
    }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy;

    public bool CompareTag(string tag) => _tag == tag;

    public void SetActive(bool value)
    {
        if (_activeSelf == value || _destroyed) return;
        // Taken before the own flag changes, so that the old and new effective states can be
        // compared. Under an inactive parent both are false, and only the own flag changes.
        bool was = _activeInHierarchy;
        _activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new()
    {
        // The component's constructor runs before Attach sets its _gameObject, so it cannot reach
        // its object through that field yet.
        var c = new T();
        Attach(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        // The cast below and CreateInstance would fail on such types as well; this check gives one
        // clear error for both cases.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type} is not a concrete component type");
        var c = (Component)Activator.CreateInstance(type)!;
        Attach(c);
        return c;
    }

    void Attach(Component c)
    {
        // Owner and list entry are set before the World hears of the component, so whatever it
        // calls can already find both.
        c._gameObject = this;
        _components.Add(c);
        World.Current.OnComponentAdded(c);
    }

    /// <summary>
    /// Returns the first match in list order, or null. T may be an interface, since it is only
    /// bound to be a class type.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c._destroyed && ComponentIs<T>.Test(c)) return ComponentIs<T>.As(c);
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        var c = GetComponent<T>();
        // Null when the method returns false, in spite of the non-nullable out type, so callers
        // must check the result first.
        component = c!;
        return c is not null;
    }

    public Component? GetComponent(Type type)
    {
        var list = _components;
        for (int i = 0; i < list.Count; i++)
            if (type.IsInstanceOfType(list[i]) && !list[i]._destroyed) return list[i];
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        results.Clear();
        var list = _components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c._destroyed && ComponentIs<T>.Test(c)) results.Add(ComponentIs<T>.As(c));
        }
    }

    public T[] GetComponents<T>() where T : class
    {
        var l = new List<T>();
        GetComponents(l);
        return l.ToArray();
    }

    /// <summary>This object's component or the first one found below it (depth first).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // A registered object that is inactive, itself or through a parent, gives null at once.
        // Below it only each child's own flag needs testing, because the levels above have already
        // passed.
        if (!includeInactive && !_activeInHierarchy && _registered) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        var ch = Transform.Children;
        for (int i = 0; i < ch.Count; i++)
        {
            var go = ch[i].GameObject;
            if (!includeInactive && !go._activeSelf) continue;
            var r = go.GetComponentInChildren<T>(includeInactive);
            if (r is not null) return r;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        results.Clear();
        // Clearing is left to this caller, because the collector calls itself for each child and
        // must append to what it has found so far.
        CollectInChildren(results, includeInactive);
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var l = new List<T>();
        CollectInChildren(l, includeInactive);
        return l.ToArray();
    }

    void CollectInChildren<T>(List<T> results, bool includeInactive) where T : class
    {
        // Tests the object's own flag at each level, so an inactive object hides its whole
        // subtree, though parents above the starting object are not looked at.
        if (!includeInactive && !_activeSelf) return;
        var list = _components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c._destroyed && ComponentIs<T>.Test(c)) results.Add(ComponentIs<T>.As(c));
        }
        var ch = Transform.Children;
        for (int i = 0; i < ch.Count; i++) ch[i].GameObject.CollectInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts with this object itself and pays no heed to activation; the nearest match wins.
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal IReadOnlyList<Component> Components => _components;

    // ---- messages by name ----

    /// <summary>Calls the named method on every component of this object. A missing receiver is no error unless required.</summary>
    public void SendMessage(string method, object? argument = null, bool requireReceiver = false)
        => Messages.Send(this, method, argument, requireReceiver);

    /// <summary>Calls the named method on this object and every object below it.</summary>
    public void BroadcastMessage(string method, object? argument = null, bool requireReceiver = false)
    {
        bool any = Messages.Broadcast(this, method, argument);
        if (!any && requireReceiver) Log.Warn($"BroadcastMessage {method} has no receiver below '{_name}'.");
    }

    /// <summary>Calls the named method on this object and every parent up to the root.</summary>
    public void SendMessageUpwards(string method, object? argument = null, bool requireReceiver = false)
    {
        bool any = false;
        // The |= operator does not short-circuit, so the parents further up still get the message
        // after one has received it.
        for (var t = Transform; t is not null; t = t.Parent)
            any |= Messages.SendNoWarn(t.GameObject, method, argument);
        if (!any && requireReceiver) Log.Warn($"SendMessageUpwards {method} has no receiver above '{_name}'.");
    }

    // ---- finding ----

    public static GameObject? Find(string name) => World.Current.FindByName(name);

    public static GameObject? FindWithTag(string tag) => World.Current.FindWithTag(tag);

    public static GameObject? FindGameObjectWithTag(string tag) => World.Current.FindWithTag(tag);

    public static GameObject[] FindGameObjectsWithTag(string tag) => World.Current.FindAllWithTag(tag);

    public static void FindGameObjectsWithTag(string tag, List<GameObject> results) => World.Current.FindAllWithTag(tag, results);

    // ---- activation plumbing ----

    internal void OnParentChanged()
    {
        // objects follow their parent's scene
        var p = Transform.Parent;
        // Children are visited only when the scene really differs, so moving an object within one
        // scene costs no walk through its subtree.
        if (p is not null && !ReferenceEquals(p.GameObject._scene, _scene))
            SetSceneRecursive(p.GameObject._scene);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        _scene = scene;
        var ch = Transform.Children;
        for (int i = 0; i < ch.Count; i++) ch[i].GameObject.SetSceneRecursive(scene);
    }

    internal bool ComputeActiveInHierarchy()
    {
        if (!_activeSelf || _destroyed) return false;
        var p = Transform.Parent;
        // Reads the parent's cached flag instead of walking to the root, so a parent must be
        // updated before its children. A root object depends on whether its scene is live.
        return p is null ? World.Current.IsSceneLive(_scene) : p.GameObject._activeInHierarchy;
    }

    internal void OnHierarchyActiveMaybeChanged(bool was)
    {
        bool now = ComputeActiveInHierarchy();
        // Both must agree: the state the caller saw before its change, and the cached flag, which
        // may have moved since.
        if (now == was && now == _activeInHierarchy) return;
        World.Current.SetHierarchyActive(this, now);
    }

    internal void SetActiveInHierarchyFlag(bool v) => _activeInHierarchy = v;

    /// <summary>Creates an object with a component in one call, for scene building code.</summary>
    public static GameObject Create(string name, Vector3 position, Transform? parent = null)
    {
        var go = new GameObject(name);
        // Parented first, so the position is set on the object in its final place in the
        // hierarchy.
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.Position = position;
        return go;
    }
}
