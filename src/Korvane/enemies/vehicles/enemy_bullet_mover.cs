using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// A shot of a vehicle's or helicopter's gun: flies straight to the point it was aimed at and vanishes there.
/// It hurts nobody by itself; the template carries what does (contact damage on a bullet, the blast on a rocket).
/// A bullet stops where the level's geometry (walls, cover, the ground) is in its way and kicks up dust there, so
/// its trigger never reaches a player behind cover. Shots that come from a pool go back to it instead of being
/// destroyed.
/// </summary>
public class enemy_bullet_mover : Component, IPooled
{
    public const float Speed = 150f;
    public const float MaxLifetime = 10f;
    /// <summary>How near the aimed point geometry no longer stops a bullet.</summary>
    public const float TargetMargin = 0.5f;

    public Vector3 target;
    /// <summary>Kept from the template's data; the damage is the template's business.</summary>
    public float damage = 2f;
    public bool is_rocket;
    /// <summary>Kept from the template's data; not used.</summary>
    public bool on_boat;

    /// <summary>What stops a bullet: world, terrain and cover (not soldiers, vehicles or the player).</summary>
    public int blockMask = (1 << 0) | (1 << 10) | (1 << 13);

    /// <summary>Where the last bullet struck the level, if it did (tests).</summary>
    public bool Blocked { get; private set; }
    public Vector3 BlockedAt { get; private set; }

    GameObject? player;
    float _born = -1f;
    bool _done;
    WeaponEffects? _fx;

    public GameObject? Player => player;

    protected override void Awake() => FaceTarget();

    protected override void Start()
    {
        player = GameObject.FindWithTag(Tags.Player);
        FaceTarget();
    }

    /// <summary>Sends the shot (new or reused) towards <paramref name="point"/>.</summary>
    public void Launch(Vector3 point)
    {
        target = point;
        _born = -1f;
        _done = false;
        Blocked = false;
        Enabled = true;
        FaceTarget();
    }

    void FaceTarget()
    {
        var d = target - Transform.Position;
        if (d.LengthSquared() > 1e-8f) Transform.Rotation = VMath.LookRotation(d);
    }

    protected override void Update()
    {
        if (_done) return;
        float now = Time.GameTime;
        if (_born < 0f) _born = now;
        else if (now - _born >= MaxLifetime)
        {
            Finish();
            return;
        }
        if (target == Vector3.Zero) return;

        var pos = Transform.Position;
        if (Vector3.DistanceSquared(pos, target) < 1e-10f)
        {
            if (is_rocket) Arrive();
            Finish();
            return;
        }
        var next = VMath.MoveTowards(pos, target, Speed * Time.DeltaTime);
        if (!is_rocket && StruckLevel(pos, next)) return;
        Transform.Position = next;
        FaceTarget();
    }

    // the stretch flown this frame, checked before the move: a wall on it ends the flight at the wall. The last
    // stretch before the aimed point is not checked: rounds aimed at the feet end at ground level, in the player.
    bool StruckLevel(Vector3 from, Vector3 to)
    {
        var d = to - from;
        float len = d.Length();
        if (!(len > 1e-5f)) return false;
        float check = MathF.Min(len, Vector3.Distance(from, target) - TargetMargin);
        if (!(check > 0f) || !Physics.Raycast(from, d / len, out var hit, check, blockMask, QueryTriggers.Ignore)) return false;
        Blocked = true;
        BlockedAt = hit.Point;
        if (_fx == null) _fx = WeaponEffects.Find();
        _fx.Impact(hit.Point, hit.Normal, HitSurface.World);
        Finish();
        return true;
    }

    void Arrive()
    {
        GameObject.SendMessage(MessageNames.ShowExplosion);
        // one rocket in four shakes the view
        if (Rand.Range(1, 5) != 3) return;
        if (GameObject.FindWithTag(Tags.Player) == null) return;
        var shake = Camera.Main?.GetComponent<ViewShake>();
        if (shake != null) shake.Enabled = true;
    }

    /// <summary>Ends the flight now: back to the pool, or destroyed.</summary>
    public void Finish()
    {
        if (_done) return;
        _done = true;
        if (!ObjectPool.ReturnToPool(GameObject)) Destroy(GameObject);
    }

    void IPooled.OnTakenFromPool() { }

    // parked under the map until the next launch
    void IPooled.OnReturnedToPool() => Enabled = false;

    /// <summary>The shot has arrived or timed out (parked or being destroyed).</summary>
    public bool IsDone => _done;
}
