using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane;

/// <summary>
/// The tracer of a turret: flies along its own axis and goes back to its turret's pool 3 s after each shot.
/// A helicopter's tracer entering anything shows <see cref="exp"/> by the player. The tracer has no collider of
/// its own: it sweeps the stretch it flew each frame, so switching it off and on for the pool costs nothing.
/// </summary>
public class TurretBullet : Component
{
    public const float ActiveSeconds = 3f;

    public bool heli = true;
    public float speed = 5f;
    public Template? exp;
    /// <summary>What the tracer can enter: everything but effects and other shots (ignore-raycast).</summary>
    public int enterMask = ~(1 << 2);
    Transform? player;
    /// <summary>The owning turret of another kind (ground turrets; none in this game yet).</summary>
    Component? parent;
    HeliTurret? parent_root;
    ColliderComponent? _inside;
    ObjectPool? _effects;

    public HeliTurret? Owner => parent_root;
    public Component? GroundOwner => parent;

    /// <summary>Things entered since this tracer was made (tests).</summary>
    public int Entries { get; private set; }

    protected override void Awake()
    {
        FindOwner();
        Messages.Prepare(GameObject, nameof(deactive)); // called by name in the match: looked up now
    }

    protected override void Start()
    {
        if (heli ? parent_root == null : parent == null) FindOwner();
    }

    void FindOwner()
    {
        if (heli)
        {
            parent_root ??= GetComponentInParent<HeliTurret>();
            player = GameObject.FindWithTag(Tags.Player)?.Transform;
        }
        else parent = Transform.Parent != null ? Transform.Parent.GameObject.GetComponent<Component>() : null;
    }

    /// <summary>A pooled tracer belongs to the turret that made it, wherever it flies; its effects come from the turret's pool.</summary>
    public void SetOwner(HeliTurret turret, ObjectPool? effects)
    {
        parent_root = turret;
        _effects = effects;
    }

    protected override void OnEnable()
    {
        _inside = null;
        Invoke(nameof(deactive), ActiveSeconds);
    }

    protected override void OnDisable() => CancelInvoke(nameof(deactive));

    public void deactive()
    {
        if (!ObjectPool.ReturnToPool(GameObject)) GameObject.SetActive(false);
    }

    protected override void Update()
    {
        var from = Transform.Position;
        float step = speed * Time.DeltaTime;
        var fwd = Transform.Forward;
        Transform.Position = from + fwd * step;
        if (step <= 0f) return;
        if (!Physics.Raycast(from, fwd, out var hit, step, enterMask, QueryTriggers.Ignore))
        {
            _inside = null;
            return;
        }
        if (ReferenceEquals(hit.Collider, _inside)) return;
        _inside = hit.Collider;
        // its own helicopter is not something it enters
        var root = parent_root != null ? parent_root.Transform.Root : null;
        if (root != null && hit.Transform.IsChildOf(root)) return;
        Entered();
    }

    void Entered()
    {
        Entries++;
        if (!heli) return;
        if (player == null) player = GameObject.FindWithTag(Tags.Player)?.Transform;
        if (player == null || exp is null) return;
        var at = player.Position + VMath.Forward * 3.5f;
        if (_effects != null) _effects.Take(at);
        else EngineObject.Instantiate(exp, at, Quaternion.Identity);
    }
}
