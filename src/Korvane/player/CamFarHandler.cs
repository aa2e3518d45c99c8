using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// Sets the drawing distance of layer 29 on the camera it sits on (0 or less: the camera's far plane). It writes the
/// camera's 32 per-layer distances when it starts and again only when <see cref="Val"/> changes, so a steady frame
/// neither copies nor logs anything.
/// </summary>
public class CamFarHandler : Component
{
    public const int Layer = 29;

    public float Val = -20f;

    Camera? camera;
    readonly float[] distances = new float[Camera.LayerCount];
    float _applied;
    bool _hasApplied;

    protected override void Start()
    {
        Log.Info("run");
        camera = GetComponent<Camera>();
        if (camera == null) Log.Warn($"CamFarHandler on '{Name}' has no camera beside it; it sets nothing.");
        Apply();
    }

    protected override void Update()
    {
        if (!_hasApplied || !Val.Equals(_applied)) Apply();
    }

    void Apply()
    {
        if (camera == null) return;
        distances[Layer] = Val;
        camera.SetLayerCullDistances(distances);
        _applied = Val;
        _hasApplied = true;
        if (!LogController.can_show_logs) return;
        for (int i = 0; i < distances.Length; i++) Log.Info($"layer {i} drawing distance {distances[i]}");
    }
}
