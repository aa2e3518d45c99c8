using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>Keeps one shooting soldier at its post: when it dies another takes its place a few seconds later.</summary>
public class RangePost : Component
{
    public Template? Soldier;
    public float RespawnDelay = 4f;
    GameObject? _current;
    float _deadSince = -1f;

    protected override void Start() => Spawn();

    protected override void Update()
    {
        if (_current != null && !_current.GetComponent<NpcDamageReceiver>()!.IsDead) return;
        if (_deadSince < 0f) _deadSince = Time.GameTime;
        if (Time.GameTime - _deadSince >= RespawnDelay) Spawn();
    }

    void Spawn()
    {
        _deadSince = -1f;
        if (Soldier is null) return;
        _current = EngineObject.Instantiate(Soldier, Transform.Position, Transform.Rotation);
        _current.AddComponent<RangeShooter>();
    }
}
