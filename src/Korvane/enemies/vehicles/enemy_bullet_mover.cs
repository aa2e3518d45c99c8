using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// A shot of a vehicle's or helicopter's gun: flies straight to the point it was aimed at and vanishes there.
/// It hurts nobody by itself; the template carries what does (contact damage on a bullet, the blast on a rocket).
/// Shots that come from a pool go back to it instead of being destroyed.
/// </summary>
public class enemy_bullet_mover : Component
{
    public const float Speed = 150f;
    public const float MaxLifetime = 10f;

    public Vector3 target;
    /// <summary>Kept from the template's data; the damage is the template's business.</summary>
    public float damage = 2f;
    public bool is_rocket;
    /// <summary>Kept from the template's data; not used.</summary>
    public bool on_boat;

    GameObject? player;
    ProjectilePool? _pool;
    float _born = -1f;
    bool _done;

    public GameObject? Player => player;

    protected override void Awake() => FaceTarget();

    protected override void Start()
    {
        player = GameObject.FindWithTag("Player");
        FaceTarget();
    }

    /// <summary>Sends the shot (new or reused) towards <paramref name="point"/>; a pooled shot returns to <paramref name="pool"/>.</summary>
    public void Launch(Vector3 point, ProjectilePool? pool)
    {
        target = point;
        _pool = pool;
        _born = -1f;
        _done = false;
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
        Transform.Position = VMath.MoveTowards(pos, target, Speed * Time.DeltaTime);
        FaceTarget();
    }

    void Arrive()
    {
        GameObject.SendMessage("show_explosion");
        // one rocket in four shakes the view
        if (Rand.Range(1, 5) != 3) return;
        if (GameObject.FindWithTag("Player") == null) return;
        var shake = Camera.Main?.GetComponent<ViewShake>();
        if (shake != null) shake.Enabled = true;
    }

    /// <summary>Ends the flight now: back to the pool, or destroyed.</summary>
    public void Finish()
    {
        if (_done) return;
        _done = true;
        if (_pool != null)
        {
            Enabled = false;
            _pool.Park(GameObject);
        }
        else Destroy(GameObject);
    }

    /// <summary>The shot has arrived or timed out (parked or being destroyed).</summary>
    public bool IsDone => _done;
}
