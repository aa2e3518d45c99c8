using Korvane.Engine;
using Korvane.Engine.Navigation;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// Sits on an environment's root. The level keeps every environment in the same place and shows one, so the one
/// being switched on brings its own sky and sun and installs its own navigation mesh for the scene.
/// </summary>
public sealed class EnvironmentActivator : Component
{
    public EnvironmentAtmosphere? Atmosphere;
    public Light? Sun;
    public NavMesh? NavMesh;

    protected override void OnEnable()
    {
        Atmosphere?.Apply(Sun);
        if (NavMesh is null) return;
        var scene = GameObject.Scene;
        if (scene is null) NavMeshBuilder.SetMesh(NavMesh);
        else World.Current.GetOrAddSystem<NavigationSystem>().SetMesh(scene, NavMesh);
    }

    protected override void OnDisable()
    {
        if (!World.HasCurrent) return;
        if (Sun != null && ReferenceEquals(RenderSettings.Sun, Sun)) RenderSettings.Sun = null;
        // only take the mesh away if a sibling environment has not installed its own since
        var scene = GameObject.Scene;
        if (NavMesh is null || scene is null) return;
        var nav = World.Current.GetOrAddSystem<NavigationSystem>();
        if (ReferenceEquals(nav.MeshOf(scene), NavMesh)) nav.SetMesh(scene, null);
    }
}
