using System.Collections;

namespace Korvane.Engine;

/// <summary>
/// Behaviour attached to a scene object. The engine calls the moments below; override the ones you need.
/// Order for one component: Awake, OnEnable, Start (once, before its first frame), then each frame FixedUpdate
/// (per physics step), Update, LateUpdate; OnDisable when disabled or its object deactivated; OnDestroy last.
/// </summary>
public abstract class Component : EngineObject
{
    internal GameObject _gameObject = null!;
    internal bool _enabled = true;
    internal bool _awoken;
    internal bool _started;
    internal bool _enabledCalled; // OnEnable ran and OnDisable did not yet
    internal int _updateSlot = -1, _lateSlot = -1, _fixedSlot = -1;
    internal TypeInfoCache.Info? _info;

    public GameObject GameObject => _gameObject;
    public Transform Transform => _gameObject.Transform;

    public override string Name { get => _gameObject.Name; set => _gameObject.Name = value; }

    public string Tag { get => _gameObject.Tag; set => _gameObject.Tag = value; }

    public bool CompareTag(string tag) => _gameObject.CompareTag(tag);

    /// <summary>Enabled components get their frame moments; disabling calls OnDisable.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value || _destroyed) return;
            _enabled = value;
            World.Current.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an object that is active in the hierarchy.</summary>
    public bool IsActiveAndEnabled => _enabled && _gameObject.ActiveInHierarchy && !_destroyed;

    // ---- moments ----
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnCollisionStay(Collision collision) { }
    protected internal virtual void OnCollisionExit(Collision collision) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerStay(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnParticleCollision(GameObject other) { }

    internal Component CloneShallow()
    {
        var c = (Component)MemberwiseClone();
        c._awoken = c._started = c._enabledCalled = c._startQueued = false;
        c._destroyed = c._destroyPending = false;
        c._updateSlot = c._lateSlot = c._fixedSlot = -1;
        return c;
    }

    internal bool _startQueued;

    /// <summary>Called on a copy right after it was cloned from <paramref name="original"/>, before its Awake.</summary>
    protected internal virtual void OnCloned(Component original) { }

    /// <summary>
    /// Its object was made ahead by a pool's prewarm (while loading) for use in play: make now what its first
    /// showing would make, even where the object or this part is switched off until then.
    /// </summary>
    internal virtual void OnPrewarmed() { }

    // ---- helpers on the object ----
    public T? GetComponent<T>() where T : class => _gameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => _gameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => _gameObject.GetComponentInParent<T>();
    public void SendMessage(string method, object? argument = null, bool requireReceiver = false) => _gameObject.SendMessage(method, argument, requireReceiver);
    public void BroadcastMessage(string method, object? argument = null) => _gameObject.BroadcastMessage(method, argument);

    // ---- routines ----

    /// <summary>Starts a timed routine owned by this component. It runs at once up to its first wait.</summary>
    public Routine StartCoroutine(IEnumerator routine) => World.Current.Routines.Start(this, routine, null);

    /// <summary>Starts the named method (returning IEnumerator, with zero or one argument) as a routine.</summary>
    public Routine? StartCoroutine(string methodName, object? argument = null)
    {
        var e = Messages.InvokeForRoutine(this, methodName, argument);
        if (e is null)
        {
            Log.Warn($"StartCoroutine: '{GetType().Name}' has no routine named {methodName}.");
            return null;
        }
        return World.Current.Routines.Start(this, e, methodName);
    }

    /// <summary>Stops every routine of this component with that name (the iterator method's name).</summary>
    public void StopCoroutine(string methodName) => World.Current.Routines.StopByName(this, methodName);

    public void StopCoroutine(Routine? routine)
    {
        if (routine is not null) World.Current.Routines.Stop(routine);
    }

    public void StopAllCoroutines() => World.Current.Routines.StopAll(this);

    public bool IsRoutineRunning(string methodName) => World.Current.Routines.IsRunning(this, methodName);

    // ---- delayed calls ----

    /// <summary>Calls the named method after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => World.Current.Delayed.Schedule(this, methodName, delay, -1f);

    public void InvokeRepeating(string methodName, float delay, float rate) => World.Current.Delayed.Schedule(this, methodName, delay, rate);

    public void CancelInvoke() => World.Current.Delayed.Cancel(this, null);

    public void CancelInvoke(string methodName) => World.Current.Delayed.Cancel(this, methodName);

    public bool IsInvoking() => World.Current.Delayed.IsScheduled(this, null);

    public bool IsInvoking(string methodName) => World.Current.Delayed.IsScheduled(this, methodName);
}
