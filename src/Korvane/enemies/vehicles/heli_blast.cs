using Korvane.Engine;

namespace Korvane;

/// <summary>
/// A shot-down helicopter going down in flames: 1.8 s after it appears, the wreck and a last explosion take its
/// place.
/// </summary>
public class heli_blast : Component
{
    public const float Delay = 1.8f;

    public Template? destroyedObj;
    public Template? Exp;

    protected override void Start() => Invoke(nameof(destory), Delay);

    public void destory()
    {
        var t = Transform;
        if (destroyedObj is not null) EngineObject.Instantiate(destroyedObj, t.Position, t.LocalRotation);
        if (Exp is not null) EngineObject.Instantiate(Exp, t.Position, t.LocalRotation);
        // the wreck replaces the falling hull
        Destroy(GameObject);
    }
}
