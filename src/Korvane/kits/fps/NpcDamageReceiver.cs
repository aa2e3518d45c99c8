using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// A soldier's hit points and death. Hits tell the brain who attacked; spawn protection (team mode) keeps a fresh
/// soldier from being hurt while its meshes blink; a death is reported to the wave system (or, for a companion, to
/// the level start-up), the brain leaves the registry, and the soldier is replaced by its fallen body.
/// </summary>
public class NpcDamageReceiver : Component, IPooled
{
    public float hitPoints = 100f;

    /// <summary>Hit points at creation (what a heal or a respawn would return to).</summary>
    public float maximumHitPoints;

    /// <summary>In team mode, hits are ignored while this is false (spawn protection).</summary>
    public bool CanGetDamage = true;

    /// <summary>Starts spawn protection: the meshes blink for <see cref="blinkTime"/>, then damage is allowed again.</summary>
    public bool CanBlink;

    public float blinkTime = 3f;
    public float blinkInterval = 0.12f;

    /// <summary>A soldier of the player's side: the player's shots do not hurt it, and its death is the team's loss.</summary>
    public bool IsCompanion;

    /// <summary>The body is thrown rather than falling where it stood (set by the air strike).</summary>
    public bool ragdoll;

    /// <summary>The fallen body shown in the soldier's place (an inactive child of the template).</summary>
    public GameObject? deadBody;

    /// <summary>Seconds the fallen body stays before it is removed (0: it stays).</summary>
    public float deadBodyLifetime = 20f;

    /// <summary>What a body of this soldier's pool of bodies is made from (the kit sets it beside <see cref="deadBody"/>).</summary>
    public Template? bodyTemplate;

    /// <summary>
    /// Where a pooled soldier's fallen body comes from (its pools set it): with one, the soldier goes back to its pool
    /// the moment it dies and a body of the pool lies in its place; without, its own body lies and holds it back.
    /// </summary>
    public ObjectPool? bodyPool;

    bool _dead;
    bool _blinking;
    float _blinkStart;
    AI? _brain;
    readonly List<MeshRenderer> _renderers = new();
    readonly List<MeshRenderer> _scratch = new();

    public bool IsDead => _dead;

    /// <summary>The killing hit came from the player.</summary>
    public bool KilledByPlayer { get; private set; }

    /// <summary>The killing hit was a head shot. When it came from the player it is also counted for the match and
    /// shown on the HUD, from here only.</summary>
    public bool KilledByHeadShot { get; private set; }

    /// <summary>Spawn protection is running.</summary>
    public bool IsBlinking => _blinking;

    public AI? Brain => _brain != null ? _brain : (_brain = GetComponent<AI>());

    // at creation (while a pool fills), not at the first frame of a first life in the match
    protected override void Awake()
    {
        if (maximumHitPoints <= 0f) maximumHitPoints = hitPoints;
        CollectRenderers();
    }

    void CollectRenderers()
    {
        _renderers.Clear();
        GameObject.GetComponentsInChildren(_scratch, includeInactive: true);
        var body = deadBody != null ? deadBody.Transform : null;
        foreach (var r in _scratch)
            if (body is null || !(r.Transform == body || r.Transform.IsChildOf(body))) _renderers.Add(r);
        _scratch.Clear();
    }

    protected override void Update()
    {
        if (_dead) return;
        if (CanBlink && !_blinking)
        {
            _blinking = true;
            _blinkStart = Time.GameTime;
        }
        if (!_blinking) return;
        float t = Time.GameTime - _blinkStart;
        if (t >= blinkTime || !CanBlink)
        {
            EndProtection();
            return;
        }
        bool visible = ((int)(t / MathF.Max(blinkInterval, 0.01f)) & 1) == 1;
        SetVisible(visible);
    }

    void EndProtection()
    {
        _blinking = false;
        CanBlink = false;
        CanGetDamage = true;
        SetVisible(true);
    }

    void SetVisible(bool visible)
    {
        for (int i = 0; i < _renderers.Count; i++)
            if (_renderers[i] != null) _renderers[i].Visible = visible;
    }

    /// <summary>
    /// Takes a hit. Ignored while dead, in team mode during spawn protection, and from the player on a companion.
    /// Returns true when this hit killed the soldier.
    /// </summary>
    public bool ApplyDamage(float damage, Vector3 dir, Vector3 point, Transform? attacker, bool isPlayer, bool headShot)
    {
        if (_dead || !(damage > 0f)) return false;
        if (GameManager.ModeNum != 0 && !CanGetDamage) return false;
        if (isPlayer && IsCompanion) return false;

        hitPoints -= damage;
        var brain = Brain;
        if (brain != null) brain.TakeHit(attacker, isPlayer);
        if (hitPoints > 0f) return false;

        KilledByPlayer = isPlayer;
        KilledByHeadShot = headShot;
        Die(isPlayer, dir);
        return true;
    }

    /// <summary>Killed by an air-strike missile: the blast, then a thrown body. Not counted as the player's kill.</summary>
    public void DieWithAirStrike()
    {
        if (_dead) return;
        ragdoll = true;
        var pos = Transform.Position;
        hitPoints = 0f;
        // dead first, so nothing the blast does can kill it a second time
        Die(false, VMath.Up);
        var waves = GameObject.FindWithTag(Tags.WaveSystem)?.GetComponent<EnemyWaveSystem>();
        if (waves != null) waves.ExplosionEffect(pos);
        else WeaponEffects.Find().ExplosionEffect(pos);
    }

    void Die(bool byPlayer, Vector3 dir)
    {
        if (_dead) return;
        _dead = true;
        if (hitPoints > 0f) hitPoints = 0f;
        if (_blinking) EndProtection();

        var brain = Brain;
        if (brain != null) brain.AmAttacking = false;

        // asked before the death is reported: the kill that ends the match still counts as the player's
        bool counts = !GameManager.MatchHasEnded();
        if (IsCompanion)
            FindObjectOfType<game_starter>()?.CompanionDiedTdm();
        else
            GameObject.FindWithTag(Tags.WaveSystem)?.GetComponent<EnemyWaveSystem>()?.EnemyDiedNew(brain != null && brain.IsSniper);

        if (byPlayer && counts)
        {
            GameManager.SoldiersKilledByPlayerTDM++;
            if (KilledByHeadShot) CountHeadShot();
        }

        if (brain != null)
        {
            var registry = brain.soldierRegistry != null ? brain.soldierRegistry : NpcRegistry.Find();
            registry?.UnregisterNPC(brain);
        }

        bool pooled = GameObject.GetComponent<PoolMember>() != null;
        ShowDeadBody(dir, pooled);
        if (!pooled)
        {
            Destroy(GameObject);
            return;
        }
        GameObject.FindWithTag(Tags.WaveSystem)?.GetComponent<EnemyWaveSystem>()?.ForgetSoldier(GameObject);
        // with a body of its own lying, the soldier waits for it; otherwise it is free for the next spawn at once
        if (bodyPool is null || !ObjectPool.ReturnToPool(GameObject)) GameObject.SetActive(false);
    }

    static void CountHeadShot()
    {
        GameManager.head_shot_count++;
        GameObject.FindWithTag(Tags.InGameGui)?.GetComponent<InGameGUI>()?.PlayHeadShot();
    }

    void ShowDeadBody(Vector3 dir, bool pooled)
    {
        var body = deadBody;
        if (body == null) return;
        var t = Transform;
        var f = t.Forward;
        float yaw = f.X * f.X + f.Z * f.Z > 1e-8f ? MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg : 0f;
        if (pooled && bodyPool is not null)
        {
            // where the soldier's own body would lie (at the feet), but one of the pool's, so the soldier is not held
            var lent = bodyPool.Take(body.Transform.Position, VMath.Euler(0f, yaw, 0f));
            var fallen = lent.GetComponent<DeadBody>();
            fallen?.Fall(dir, ragdoll);
            if (deadBodyLifetime > 0f) fallen?.ReturnAfter(deadBodyLifetime);
            return;
        }
        if (!_bodyPlaceKept)
        {
            _bodyPlaceKept = true;
            _bodyLocalPosition = body.Transform.LocalPosition;
            _bodyLocalRotation = body.Transform.LocalRotation;
        }
        var at = body.Transform.Position; // where the template put it: at the feet
        body.Transform.SetParent(null, true);
        body.Transform.SetPositionAndRotation(at, VMath.Euler(0f, yaw, 0f));
        // the body keeps the template's shared materials: a burnt one is given a shared charred material, never a copy
        body.SetActive(true);
        body.GetComponent<DeadBody>()?.Fall(dir, ragdoll);
        if (deadBodyLifetime <= 0f) return;
        if (pooled) body.GetComponent<DeadBody>()?.ReturnOwnerAfter(GameObject, deadBodyLifetime);
        else Destroy(body, deadBodyLifetime);
    }

    bool _bodyPlaceKept;
    Vector3 _bodyLocalPosition;
    Quaternion _bodyLocalRotation;

    // alive again only when handed out: a soldier back in its pool at its death stays dead to a blast that is still
    // going through the colliders it found
    void IPooled.OnTakenFromPool() => _dead = false;

    void IPooled.OnReturnedToPool()
    {
        // back to the soldier the template made: full health, unprotected, its body folded away under it
        hitPoints = maximumHitPoints;
        _blinking = false;
        CanGetDamage = true;
        CanBlink = false;
        ragdoll = false;
        KilledByPlayer = false;
        KilledByHeadShot = false;
        SetVisible(true);
        var body = deadBody;
        if (body == null) return;
        if (body.Transform.Parent != Transform)
        {
            body.Transform.SetParent(Transform, false);
            if (_bodyPlaceKept)
            {
                body.Transform.LocalPosition = _bodyLocalPosition;
                body.Transform.LocalRotation = _bodyLocalRotation;
            }
        }
        body.SetActive(false);
    }
}
