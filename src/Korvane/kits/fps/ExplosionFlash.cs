using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// The flash ball and light of one blast, from the scene's <see cref="WeaponEffects"/> pool: it grows and fades
/// over the effects' flash time after each take, then goes back (at once without effects to time it).
/// </summary>
public class ExplosionFlash : Component, IPooled
{
    public WeaponEffects? effects;

    Light? _light;
    float _start;

    protected override void Awake() => _light = GetComponent<Light>();

    void IPooled.OnTakenFromPool()
    {
        _start = Time.GameTime;
        Transform.LocalScale = Vector3.One * 0.5f;
    }

    void IPooled.OnReturnedToPool() { }

    protected override void Update()
    {
        float k = effects != null ? (Time.GameTime - _start) / MathF.Max(effects.flashDuration, 0.01f) : 1f;
        if (k >= 1f)
        {
            if (!ObjectPool.ReturnToPool(GameObject)) GameObject.SetActive(false);
            return;
        }
        Transform.LocalScale = Vector3.One * (0.5f + (effects!.flashMaxSize - 0.5f) * MathF.Sqrt(k));
        if (_light != null) _light.Intensity = 3f * (1f - k);
    }
}
