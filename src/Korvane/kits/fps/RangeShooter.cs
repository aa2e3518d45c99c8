using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Animation;
using Korvane.Engine.Physics;

namespace Korvane;

/// <summary>
/// A firing-range drill that replaces a soldier's mind: it switches the brain off, turns to the player and fires a
/// burst every few seconds while the player is in range and in sight. Levels use the brain's own behaviours; this
/// is only added by scenes that want targets that stay at their post and shoot back.
/// </summary>
public class RangeShooter : Component
{
    public float range = 40f;
    public float interval = 2.5f;
    public float turnSpeed = 240f;

    /// <summary>Fire only while the brain is allowed to attack (off in the firing range, which has no wave system).</summary>
    public bool requirePermission;

    /// <summary>What blocks the view: the brain's sight layers (world, terrain, player, cover, lean).</summary>
    public int sightMask = 1059841;

    AI? _brain;
    NpcWeapon? _weapon;
    Animator? _animator;
    Transform? _player;
    float _nextShot;
    float _aimUntil;

    protected override void Start()
    {
        _brain = GetComponent<AI>();
        if (_brain != null)
        {
            // the drill is this soldier's whole mind: the brain's own routines would walk it off its post
            _brain.StopAllCoroutines();
            _brain.Enabled = false;
        }
        _weapon = _brain != null ? _brain.npcWeapon : GetComponentInChildren<NpcWeapon>();
        _animator = _brain != null ? _brain.AnimatorComponent : GetComponentInChildren<Animator>();
        _nextShot = Time.GameTime + Rand.Range(0.5f, interval);
    }

    protected override void Update()
    {
        if (_brain == null || _weapon == null || _brain.damageReceiver is { IsDead: true }) return;
        if (_player == null) _player = _brain.playerTransform != null ? _brain.playerTransform : GameObject.FindWithTag(Tags.Player)?.Transform;
        if (_player == null || !_player.GameObject.ActiveInHierarchy) return;
        float now = Time.GameTime;
        var eye = _brain.EyePosition;
        var aim = _player.Position + VMath.Up * _brain.PlayerAimHeight;
        var to = aim - eye;
        float dist = to.Length();
        if (dist > range || dist < 0.01f)
        {
            SetAnim(0);
            return;
        }

        var flat = new Vector3(to.X, 0f, to.Z);
        if (flat.LengthSquared() > 1e-6f)
            Transform.Rotation = VMath.RotateTowards(Transform.Rotation, VMath.LookRotation(flat), turnSpeed * Time.DeltaTime);
        SetAnim(now < _aimUntil ? 3 : 0);

        if (now < _nextShot) return;
        _nextShot = now + interval;
        if (requirePermission && !_brain.IsAllowToAttack) return;
        // a clear line: the first thing on the way is the player (capsule or lean collider)
        if (Physics.Raycast(eye, to / dist, out var hit, dist + 1f, sightMask, QueryTriggers.Ignore))
        {
            int layer = hit.GameObject.Layer;
            if (layer != NpcWeapon.PlayerLayer && layer != NpcWeapon.LeanLayer)
            {
                _weapon.TrackSight(_player, false);
                return;
            }
        }
        // the brain is off, so the drill tells the rifle what it sees: its aim settles while the line stays clear
        _weapon.TrackSight(_player, true);
        _brain.lastVisibleTargetPosition = aim;
        _aimUntil = now + 0.8f;
        SetAnim(3);
        _animator?.SetTrigger(SoldierAnim.AttackTrigger);
        _weapon.Fire();
    }

    void SetAnim(int state)
    {
        if (_animator != null && _animator.GetInteger(SoldierAnim.StateParameter) != state)
            _animator.SetInteger(SoldierAnim.StateParameter, state);
    }
}
