namespace Korvane.Engine.Navigation;

/// <summary>
/// Holds each scene's baked mesh and moves the enabled agents once a frame, after Update (so destinations set this
/// frame are walked at once) and before LateUpdate (so cameras see where agents ended up).
/// </summary>
public sealed class NavigationSystem : EngineSystem
{
    readonly Dictionary<Scene, NavMesh> _meshes = new();
    readonly List<NavMeshAgent?> _agents = new();
    int _holes;
    Scene? _cachedScene;
    NavMesh? _cachedMesh;
    bool _cacheValid;

    /// <summary>The mesh of the active scene, or null when it has none.</summary>
    public NavMesh? Mesh
    {
        get
        {
            var active = World.Scenes.Active;
            if (!_cacheValid || !ReferenceEquals(active, _cachedScene))
            {
                _cachedScene = active;
                _cachedMesh = _meshes.TryGetValue(active, out var m) ? m : null;
                _cacheValid = true;
            }
            return _cachedMesh;
        }
    }

    /// <summary>The mesh of <paramref name="scene"/>, or null.</summary>
    public NavMesh? MeshOf(Scene scene) => _meshes.TryGetValue(scene, out var m) ? m : null;

    /// <summary>Sets (or with null, removes) the mesh of <paramref name="scene"/>.</summary>
    public void SetMesh(Scene scene, NavMesh? mesh)
    {
        if (mesh is null) _meshes.Remove(scene);
        else _meshes[scene] = mesh;
        _cacheValid = false;
    }

    public int AgentCount => _agents.Count - _holes;

    internal void Register(NavMeshAgent agent)
    {
        if (agent._slot >= 0) return;
        agent._slot = _agents.Count;
        _agents.Add(agent);
    }

    internal void Unregister(NavMeshAgent agent)
    {
        if (agent._slot < 0) return;
        _agents[agent._slot] = null;
        agent._slot = -1;
        _holes++;
    }

    protected internal override void PostUpdate()
    {
        float dt = Time.DeltaTime;
        var mesh = Mesh;
        var agents = _agents;
        for (int i = 0; i < agents.Count; i++)
        {
            var a = agents[i];
            if (a is null) continue;
            try { a.Tick(mesh, dt); }
            catch (Exception ex) { Log.Error($"NavMeshAgent on '{a.Name}' failed: {ex}"); }
        }
        if (_holes > 0) Compact();
    }

    void Compact()
    {
        int k = 0;
        for (int i = 0; i < _agents.Count; i++)
        {
            var a = _agents[i];
            if (a is null) continue;
            a._slot = k;
            _agents[k++] = a;
        }
        _agents.RemoveRange(k, _agents.Count - k);
        _holes = 0;
    }

    protected internal override void OnSceneUnloaded(Scene scene)
    {
        _meshes.Remove(scene);
        _cacheValid = false;
    }
}
