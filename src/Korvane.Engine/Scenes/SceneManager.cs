namespace Korvane.Engine;

/// <summary>
/// Named scenes built by code. Loading replaces the active scene at the end of a frame; objects marked to
/// survive loads live in a scene of their own.
/// </summary>
public sealed class SceneManager
{
    readonly World _world;
    readonly Dictionary<string, Func<Scene, IEnumerable<float>>> _builders = new(StringComparer.Ordinal);
    readonly List<string> _order = new();
    readonly List<AsyncOperation> _async = new();
    string? _pendingSync;
    Scene? _building;

    internal SceneManager(World world)
    {
        _world = world;
        Persistent = new Scene("DontDestroyOnLoad", persistent: true) { IsLive = true, BuildIndex = -1 };
        Active = new Scene("Untitled") { IsLive = true, BuildIndex = -1 };
    }

    public Scene Active { get; private set; }

    public Scene Persistent { get; }

    /// <summary>Raised after a new scene became active and its objects woke up.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised before the old scene's objects are destroyed.</summary>
    public event Action<Scene>? SceneUnloading;

    /// <summary>Raised when a load names a scene that does not exist.</summary>
    public event Action<string>? LoadFailed;

    internal Scene SceneForNewObject => _building ?? Active;

    /// <summary>Registers a scene whose builder runs in one go.</summary>
    public void Register(string name, Action<Scene> build)
        => Register(name, s => { build(s); return Array.Empty<float>(); });

    /// <summary>
    /// Registers a scene whose builder yields its progress (0 to 1) between steps; a background load runs one
    /// step per frame, so a big level shows a moving bar.
    /// </summary>
    public void Register(string name, Func<Scene, IEnumerable<float>> build)
    {
        if (!_builders.ContainsKey(name)) _order.Add(name);
        _builders[name] = build;
    }

    public bool Exists(string name) => _builders.ContainsKey(name);

    public IReadOnlyList<string> Names => _order;

    /// <summary>Loads the scene at the end of this frame (at once when called outside a frame).</summary>
    public bool LoadScene(string name)
    {
        if (!Exists(name))
        {
            Refuse(name);
            return false;
        }
        _pendingSync = name;
        if (!_world.InFrame) ProcessEndOfFrame();
        return true;
    }

    /// <summary>Starts a background load. An unknown name gives an operation that is done and failed.</summary>
    public AsyncOperation LoadSceneAsync(string name)
    {
        var op = new AsyncOperation { SceneName = name };
        if (!Exists(name))
        {
            Refuse(name);
            op.Failed = true;
            op.IsDone = true;
            return op;
        }
        _async.Add(op);
        return op;
    }

    void Refuse(string name)
    {
        Log.Warn($"Scene '{name}' does not exist; staying on '{Active.Name}'.");
        LoadFailed?.Invoke(name);
    }

    internal void MakePersistent(GameObject root)
    {
        if (root.Transform.Parent is not null) return;
        root.SetSceneRecursive(Persistent);
    }

    internal void ProcessEndOfFrame()
    {
        if (_pendingSync is not null)
        {
            var name = _pendingSync;
            _pendingSync = null;
            var scene = new Scene(name) { BuildIndex = _order.IndexOf(name) };
            _building = scene;
            IEnumerator<float>? steps = null;
            try
            {
                // a plain builder runs inside this call, an iterator builder in MoveNext: both see _building
                steps = _builders[name](scene).GetEnumerator();
                while (steps.MoveNext()) { }
            }
            catch (Exception ex) { Log.Error($"Building scene '{name}' failed: {ex}"); }
            finally { _building = null; steps?.Dispose(); }
            Activate(scene);
            // a sync load replaces any background load in flight
            foreach (var op in _async) DiscardAsync(op);
            _async.Clear();
            return;
        }

        for (int i = 0; i < _async.Count; i++)
        {
            var op = _async[i];
            if (!op._started)
            {
                op._started = true;
                op._scene = new Scene(op.SceneName) { BuildIndex = _order.IndexOf(op.SceneName) };
                _building = op._scene;
                try { op._steps = _builders[op.SceneName](op._scene).GetEnumerator(); }
                catch (Exception ex)
                {
                    Log.Error($"Building scene '{op.SceneName}' failed: {ex}");
                    op._steps = null;
                }
                finally { _building = null; }
                op.Progress = 0f;
                // the first step runs on the next frame, so the caller sees progress 0 once
                continue;
            }
            if (op._steps is not null)
            {
                bool more;
                _building = op._scene;
                try
                {
                    more = op._steps.MoveNext();
                    if (more) op.Progress = 0.9f * Mathf.Clamp01(op._steps.Current);
                }
                catch (Exception ex)
                {
                    Log.Error($"Building scene '{op.SceneName}' failed: {ex}");
                    more = false;
                }
                finally { _building = null; }
                if (!more)
                {
                    op._steps.Dispose();
                    op._steps = null;
                    op.Progress = 0.9f;
                }
                continue;
            }
            if (op.AllowSceneActivation)
            {
                _async.RemoveAt(i);
                // only one scene can take over; later ones in the same frame wait for the next
                Activate(op._scene!);
                op.Progress = 1f;
                op.Complete();
                return;
            }
        }
    }

    void DiscardAsync(AsyncOperation op)
    {
        if (op._scene is not null) _world.DestroyScene(op._scene);
        op._steps?.Dispose();
        op.Failed = true;
        op.IsDone = true;
    }

    void Activate(Scene scene)
    {
        var old = Active;
        try { SceneUnloading?.Invoke(old); }
        catch (Exception ex) { Log.Error($"Scene unloading handler failed: {ex}"); }
        old.IsLive = false;
        _world.DestroyScene(old);
        PlayerPrefs.SaveIfOpen(); // progress is on disk before the next scene starts
        _world.NotifySceneUnloaded(old);
        Active = scene;
        scene.IsLive = true;
        _world.Time.MarkLevelLoaded();
        _world.ActivateScene(scene);
        _world.NotifySceneLoaded(scene);
        try { SceneLoaded?.Invoke(scene); }
        catch (Exception ex) { Log.Error($"Scene loaded handler failed: {ex}"); }
    }
}
