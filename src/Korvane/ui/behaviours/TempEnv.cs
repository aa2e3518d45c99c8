using Korvane.Engine;

namespace Korvane;

/// <summary>
/// Places a copy of the baked environment resource under its object, at start and again when shown with none placed.
/// A missing resource is said once in the log and not looked for again.
/// </summary>
public class TempEnv : Component
{
    public const string ResourceName = "desert_oasis_baked-mesh-mesh";

    public Template? env;
    public GameObject? placedObj;

    bool _missing, _startDone;

    protected override void Start()
    {
        _startDone = true;
        Place();
    }

    protected override void OnEnable()
    {
        // the first showing comes before Start, which places it then
        if (_startDone && placedObj == null) Place();
    }

    void Place()
    {
        if (env == null && !_missing)
        {
            env = Resources.Load(ResourceName);
            if (env == null)
            {
                _missing = true;
                Log.Warn($"TempEnv on '{Name}': there is no resource \"{ResourceName}\"; nothing is placed.");
            }
        }
        if (env == null || placedObj != null) return;
        placedObj = env.Create(null, null, Transform);
    }
}
