using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Animation;
using Korvane.Engine.Audio;
using Korvane.Engine.Navigation;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane;

// Start-up, registration and the orders other components give a soldier.
public partial class AI
{
    /// <summary>The sight layers: world 0, terrain 10, player capsule 11, cover 13, player lean 20.</summary>
    public const int SightMask = (1 << 0) | (1 << 10) | (1 << 11) | (1 << 13) | (1 << 20);

    /// <summary>Hearing and voices carry this far.</summary>
    public const float VoiceDistance = 10f;

    readonly List<Collider> _colliderScratch = new();

    protected override void OnEnable()
    {
        myTransform = Transform;
        upVec = VMath.Up;
        startPosition = Transform.Position;
        timeout = 0f;
        attackedTime = -16f;
        if (jokeFx != null) jokePlaying = -2f * jokeFx.Length;
        collisionState = false;

        // re-enabling reuses the two sources rather than piling up new ones
        footstepsFx = SetUpSource(footstepsFx, footStepVol);
        vocalFx = SetUpSource(vocalFx, vocalVol);

        searchMask = SightMask;
        if (objectWithAnims == null) objectWithAnims = Transform;
        AnimatorComponent = objectWithAnims.GetComponent<Animator>();

        BindPlayer();

        npcWeapon = GetComponentInChildren<NpcWeapon>();
        damageReceiver = GetComponent<NpcDamageReceiver>();
        GameObject.GetComponentsInChildren(_colliderScratch);
        // a reused soldier has the same hit boxes as in its last life: the array is made again only if they changed
        if (!SameColliders()) colliders = _colliderScratch.ToArray();
        _colliderScratch.Clear();
        attackRangeAmt = attackRange;

        SetAnimState(0);

        if (!spawned)
        {
            StopAllCoroutines();
            // routines cut short must not leave the soldier believing it is still mid-shot or mid-turn
            attackFinished = true;
            turning = false;
            StartCoroutine(SpawnNPC());
        }
    }

    bool SameColliders()
    {
        if (colliders.Length != _colliderScratch.Count) return false;
        for (int i = 0; i < colliders.Length; i++)
            if (!ReferenceEquals(colliders[i], _colliderScratch[i])) return false;
        return true;
    }

    protected override void Start() => BeginLife();

    // the start of a life: at the first frame, and again each time a pool hands the soldier out
    void BeginLife()
    {
        if (bodyColor.Length > 0)
        {
            int i = Rand.Range(0, bodyColor.Length);
            if (MyMesh != null && bodyColor[i] != null) MyMesh.SharedMaterial = bodyColor[i];
        }
        PlayerDied = false;

        NPCMgrObj = GameObject.Find(NpcRegistry.ObjectName);
        soldierRegistry = NPCMgrObj != null ? NPCMgrObj.GetComponent<NpcRegistry>() : null;
        if (soldierRegistry != null) JoinRegistry(soldierRegistry);
        else Log.Warn($"Soldier '{Name}': the scene has no \"{NpcRegistry.ObjectName}\"; it will not look for opponents.");

        BindPlayer();
        agent = GetComponent<NavMeshAgent>();
        ApplyLevelSkill();

        if (Rand.Range(0f, 1f) > randomSpawnChance)
        {
            soldierRegistry?.UnregisterNPC(this);
            Destroy(GameObject);
        }
    }

    protected override void OnDestroy()
    {
        // whatever removed the soldier, it is no longer anyone's opponent
        if (soldierRegistry != null) soldierRegistry.UnregisterNPC(this);
    }

    /// <summary>
    /// An opponent of the player shoots as well as the level asks (the difficulty curve); the player's own side
    /// keeps its rifle as designed.
    /// </summary>
    public void ApplyLevelSkill()
    {
        if (npcWeapon == null) return;
        var curve = LevelTables.Curve;
        if (factionNum == 1)
        {
            npcWeapon.skillSpread = 1f;
            npcWeapon.skillDamage = GameManager.ModeNum == 1 ? curve.CompanionDamage(GameManager.level_no) : 1f;
            return;
        }
        npcWeapon.skillSpread = curve.AimSpread(GameManager.level_no);
        npcWeapon.skillDamage = curve.Damage(GameManager.level_no);
        if (GameManager.ModeNum == 1)
        {
            npcWeapon.skillSpread *= curve.TeamSpread(GameManager.level_no);
            npcWeapon.skillDamage *= curve.TeamDamage(GameManager.level_no);
        }
    }

    /// <summary>
    /// The one way a soldier finds the player; the rig and the damage receiver call it too, so whoever calls first
    /// the soldier ends up with the same player. The main camera's camera control names the player and its weapons;
    /// without one, the object tagged "Player", else <paramref name="fallback"/> (the attacker when shot). Binds the
    /// object, its transform, its mover and the weapon switcher together. Returns whether a player was found.
    /// </summary>
    public bool BindPlayer(Transform? fallback = null)
    {
        var cam = Camera.Main;
        var control = cam != null ? cam.GetComponent<CameraControl>() : null;
        if (control == null) control = FindObjectOfType<CameraControl>();
        var player = control != null ? control.playerObj : null;
        var weapons = control != null ? control.weaponObj : null;
        if (player == null) player = GameObject.FindWithTag(Tags.Player) ?? fallback?.GameObject;
        if (player == null) return false;
        if (weapons == null)
        {
            var character = player.GetComponent<PlayerCharacter>();
            if (character != null) weapons = character.weaponObj;
        }
        playerObj = player;
        playerTransform = player.Transform;
        // the body may be switched off behind the start panel: its own mover is found even then
        playerMover = player.GetComponent<PlayerMover>() ?? player.GetComponentInChildren<PlayerMover>();
        if (weapons != null) weaponSwitcher = weapons.GetComponentInChildren<PlayerWeapons>(includeInactive: true);
        return true;
    }

    /// <summary>Joins the soldiers' registry; a brain already listed is not listed twice.</summary>
    public void JoinRegistry(NpcRegistry registry)
    {
        soldierRegistry = registry;
        NPCMgrObj = registry.GameObject;
        registry.RegisterNPC(this);
    }

    AudioSource SetUpSource(AudioSource? source, float volume)
    {
        source ??= GameObject.AddComponent<AudioSource>();
        source.SpatialBlend = 1f;
        source.Pitch = 1f;
        source.DopplerLevel = 0f;
        source.BypassEffects = true;
        source.BypassListenerEffects = true;
        source.BypassReverbZones = true;
        source.MaxDistance = VoiceDistance;
        source.RolloffMode = AudioRolloffMode.Linear;
        source.PlayOnAwake = false;
        source.Volume = volume;
        return source;
    }

    void SetAnimState(int state)
    {
        if (AnimatorComponent != null) AnimatorComponent.SetInteger(SoldierAnim.StateParameter, state);
    }

    // ---- orders ----

    /// <summary>The player's use action on a friendly soldier: follow or stay, and a joke after many quick presses.</summary>
    public void CommandNPC()
    {
        float now = Time.GameTime;
        if (factionNum == 1 && followOnUse && now > commandedTime + 0.5f)
        {
            orderedMove = false;
            cancelRotate = false;
            commandedTime = now;
            if (attackFinished && !turning && playerTransform != null)
            {
                StopCoroutine(nameof(RotateTowards));
                StartCoroutine(RotateTowards(playerTransform.Position, 10f, 2f, false));
            }
            if (followPlayer)
            {
                Say(stayFx1, stayFx2);
                startPosition = Transform.Position;
                followPlayer = false;
            }
            else
            {
                Say(followFx1, followFx2);
                followPlayer = true;
            }
        }

        if (jokeFx != null && factionNum == 1 && followOnUse)
        {
            // the first press of a series always counts
            bool quick = jokeCount == 0 || now - talkedTime < 0.5f;
            if (!quick)
            {
                jokeCount = 0;
                return;
            }
            talkedTime = now;
            jokeCount++;
            if (jokeCount <= jokeActivate) return;
            var joke = jokeFx2 != null && Rand.Range(0f, 1f) <= 0.5f ? jokeFx2 : jokeFx;
            Voice(joke, vocalVol);
            jokePlaying = now;
            jokeCount = 0;
        }
    }

    /// <summary>Plays one of a pair of acknowledgements, unless a joke is still playing.</summary>
    void Say(AudioClip? first, AudioClip? second)
    {
        if (first == null && second == null) return;
        if (jokeFx != null && jokePlaying + jokeFx.Length >= Time.GameTime) return;
        var clip = Rand.Range(0f, 1f) > 0.5f ? first ?? second : second ?? first;
        Voice(clip, vocalVol);
    }

    void Voice(AudioClip? clip, float volume)
    {
        if (vocalFx == null || clip == null) return;
        vocalFx.Volume = volume;
        vocalFx.Pitch = Rand.Range(0.94f, 0.99999f);
        vocalFx.SpatialBlend = 1f;
        vocalFx.PlayOneShot(clip);
    }

    /// <summary>Orders the soldier to a position; stand-watch takes it there.</summary>
    public void GoToPosition(Vector3 position, bool runToPos)
    {
        startPosition = position;
        orderedMove = runToPos;
        cancelRotate = true;
    }

    /// <summary>
    /// A hit reported by the damage receiver: the soldier remembers it was hurt and turns on whoever fired (the
    /// player, another soldier, or failing both the attacker itself).
    /// </summary>
    public void TakeHit(Transform? attacker, bool isPlayer)
    {
        float now = Time.GameTime;
        damaged = true;
        lastDamageTime = now;
        if (isPlayer)
        {
            playerAttacked = true;
            attackedTime = now;
            if (playerTransform == null) BindPlayer(attacker?.Root);
            if (playerTransform != null) TargetPlayer();
            return;
        }
        if (attacker == null) return;
        var other = attacker.GameObject.GetComponentInParent<AI>();
        if (other != null && !ReferenceEquals(other, this)) TargetSoldier(other);
        else target = attacker;
    }

    /// <summary>Changes side; the old target is dropped either way.</summary>
    public void ChangeFaction(int factionChange)
    {
        target = null;
        factionNum = factionChange;
        ApplyLevelSkill();
    }

    /// <summary>Whether the soldier's routines are bringing it into action, guarding, patrolling or attacking.</summary>
    public bool IsPatrolling => IsRoutineRunning(nameof(Patrol));
    public bool IsStandingWatch => IsRoutineRunning(nameof(StandWatch));
    public bool IsAttacking => IsRoutineRunning(nameof(AttackTarget));

    /// <summary>Home position of stand-watch (the last ordered position, or where it was enabled).</summary>
    public Vector3 StartPosition => startPosition;

    /// <summary>Whether no shot sequence is running.</summary>
    public bool AttackFinished => attackFinished;

    /// <summary>Seconds between footsteps right now; −1 while standing.</summary>
    public float StepInterval => stepInterval;

    /// <summary>When the last joke started (negative before the first).</summary>
    public float LastJokeTime => jokePlaying;

    /// <summary>The waypoint being walked to.</summary>
    public Transform? CurrentWaypoint => curWayPoint;
}
