using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Animation;
using Korvane.Engine.Audio;
using Korvane.Engine.Navigation;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

// Fields the game declares but never reads are kept: templates and tools may still set them.
#pragma warning disable CS0169, CS0414, IDE0051, IDE0052

namespace Korvane;

/// <summary>
/// The soldier brain: state, perception and the timed behaviours. The whole field table is here with its
/// defaults, grouped by who sets each field (fields marked "not used" included, since templates and tools may set
/// them); start-up and orders, perception and the routines live in the other AI files.
/// </summary>
public partial class AI : Component
{
    // ---- tuning, set by the templates (soldier rig, soldier templates, patrol posts) ----
    public EnemyType MyType = EnemyType.Compaign;
    public bool IsSniper;
    public int factionNum = 1;
    public bool ignoreFriendlyFire;
    public Material[] bodyColor = Array.Empty<Material>();
    public float randomSpawnChance = 1.0f;
    public bool recycleNpcObjOnDeath;
    public float runSpeed = 6.0f;
    public float walkSpeed = 1.0f;
    public float walkAnimSpeed = 1.0f, runAnimSpeed = 1.0f; // not used
    public float idleYaw, movingYaw;
    public float walkStepTime = 1.0f, runStepTime = 1.0f;
    public float footStepVol = 0.5f;
    public bool standWatch;
    public bool patrolOnce;
    public int firstWaypoint = 1;
    public float pickNextDestDist = 2.5f;
    public bool followOnUse;
    public bool leadPlayer; // not used
    public bool playerFollow; // not used
    public float shootRange = 15f;
    public float attackRange = 30f;
    public float listenRange = 30f;
    public float sneakRangeMod = 0.4f;
    public float eyeHeight = 0.4f;
    public float shotDuration;
    public float shootAnimSpeed = 1.0f; // not used
    float shootAngle = 3f;
    public float delayShootTime = 0.35f;
    public float randShotDelay = 0.75f;
    public bool cancelAttackTaunt;
    public float tauntDelay = 2.0f;
    public float tauntChance = 0.5f;
    public float tauntVol = 0.7f;
    public float alertVol = 0.7f;
    public float vocalVol = 0.7f;
    public int jokeActivate = 33;
    public bool drawDebugGizmos;

    // ---- sounds, given by SoldierVoices ----
    public AudioClip? stayFx1, stayFx2, followFx1, followFx2;
    public AudioClip? moveToFx1, moveToFx2; // not used
    public AudioClip? jokeFx, jokeFx2;
    public AudioClip[] tauntSnds = Array.Empty<AudioClip>();
    public AudioClip[] alertSnds = Array.Empty<AudioClip>();
    public AudioClip[] footSteps = Array.Empty<AudioClip>();

    // ---- links: its own parts and the player (the player only through BindPlayer) ----
    public Transform? myTransform;
    public MeshRenderer? MyMesh;
    public Collider? MyCOllider; // not used
    public Collider[] colliders = Array.Empty<Collider>();
    public Transform? objectWithAnims;
    public AnimationPlayer? AnimationComponent; // not used
    public Animator? AnimatorComponent;
    public NavMeshAgent? agent;
    public NpcWeapon? npcWeapon;
    public GameObject? weaponObj; // not used
    public NpcDamageReceiver? damageReceiver;
    public NpcDamageReceiver? targetDamageReceiver; // not used
    public AudioSource? vocalFx;
    AudioSource? footstepsFx;
    public GameObject? PlayerDeathCamTargetPoint;
    public PatrolRoute? patrolRoute;
    public GameObject? NPCMgrObj;
    public NpcRegistry? soldierRegistry;
    public Component? soldierSpawner; // not used
    public GameObject? playerObj;
    public Transform? playerTransform;
    public PlayerMover? playerMover;
    public PlayerWeapons? weaponSwitcher;
    Weapon? playerWeapon;

    // ---- perception: what the soldier sees, hears and aims at ----
    public Transform? target;
    public AI? TargetAIComponent;
    public bool targetVisible;
    float lastVisibleTime; // not used
    Vector3 targetPos;
    public float targetRadius; // not used
    float targetDistance;
    Vector3 targetDirection;
    // hits of the last sight ray, refilled by each test (a list with room for a few in line, so the test allocates nothing)
    readonly List<RaycastHit> hits = new(16);
    bool sightBlocked;
    public bool playerIsBehind;
    public float targetEyeHeight;
    bool pursueTarget;
    public Vector3 lastVisibleTargetPosition;
    public float timeout;
    public bool heardPlayer;
    public bool heardTarget;
    public bool isenemyfound;
    public float attackRangeAmt = 30f;
    public int searchMask;
    public RaycastHit attackHit;
    Vector3 upVec = VMath.Up;

    // ---- hits taken, written through TakeHit ----
    public bool playerAttacked;
    public float attackedTime = -16f;
    public bool damaged;
    bool damagedState; // not used
    public float lastDamageTime;

    // ---- behaviour state: movement, orders, voices, the shot sequence ----
    float spawnTime;
    Vector3 startPosition;
    bool collisionState;
    float animSpeed; // not used
    float speedAmt = 1.0f;
    float lastRunTime;
    float yawAmt;
    Transform? curWayPoint;
    public bool walkOnPatrol = true;
    bool countBackwards;
    public bool followPlayer;
    public bool orderedMove;
    bool animInit, animInitialized;
    float commandedTime, talkedTime;
    float stepInterval;
    float stepTime; // not used
    float jokePlaying;
    int jokeCount;
    float lastTauntTime;
    bool alertTaunt;
    public float attackTime = -16f;
    bool attackFinished = true;
    bool turning;
    public bool cancelRotate;
    public bool followed; // not used

    // ---- flags written by others (wave system, results screen, vehicles, damage receiver) ----
    public bool spawned;
    public bool huntPlayer;
    public bool IsAllowToAttack;
    public bool AmAttacking;
    public bool PlayerDied;

    /// <summary>The soldier's eye: its position raised by <see cref="eyeHeight"/>.</summary>
    public Vector3 EyePosition => Transform.Position + VMath.Up * eyeHeight;

    /// <summary>Where another soldier aims at this one: its position raised along its up by its eye height.</summary>
    public Vector3 AimPoint => Transform.Position + Transform.Up * eyeHeight;

    /// <summary>Height above the player's position that soldiers aim at: a quarter of the player's capsule.</summary>
    public float PlayerAimHeight => (playerMover != null ? playerMover.CapsuleHeight : DefaultPlayerHeight) * 0.25f;

    /// <summary>Capsule height assumed while the player mover is not known.</summary>
    public const float DefaultPlayerHeight = 2f;

    /// <summary>Makes the player the target: its transform, aimed a quarter of the capsule up, no target brain.</summary>
    public void TargetPlayer()
    {
        target = playerTransform;
        targetEyeHeight = PlayerAimHeight;
        TargetAIComponent = null;
    }

    /// <summary>
    /// A hunter's quarry: the player, or in team mode a companion clearly nearer than the player (a hunter that let
    /// the companions shoot it unanswered gave the player's side its score for free). A companion already targeted
    /// is kept while it is no farther than the player, so a hunter between two does not turn back and forth.
    /// </summary>
    public void TargetHuntQuarry()
    {
        var pick = MyType == EnemyType.Tdm ? NearestCompanion() : null;
        if (pick == null || playerTransform == null)
        {
            TargetPlayer();
            return;
        }
        var pos = Transform.Position;
        float toPlayer = Vector3.DistanceSquared(pos, playerTransform.Position);
        float toPick = Vector3.DistanceSquared(pos, pick.Transform.Position);
        float keep = ReferenceEquals(pick, TargetAIComponent) ? 1f : HuntSwitchShare * HuntSwitchShare;
        if (toPick < toPlayer * keep) TargetSoldier(pick);
        else TargetPlayer();
    }

    /// <summary>A companion takes a hunter's attention when it is nearer than this share of the player's distance.</summary>
    public const float HuntSwitchShare = 0.75f;

    AI? NearestCompanion()
    {
        var reg = soldierRegistry;
        if (reg == null) return null;
        AI? best = null;
        float bestSq = float.MaxValue;
        var pos = Transform.Position;
        var list = reg.Npcs;
        for (int i = 0; i < list.Count; i++)
        {
            var other = list[i];
            if (other == null || ReferenceEquals(other, this) || other.factionNum != 1 || !other.IsActiveAndEnabled) continue;
            var receiver = other.damageReceiver;
            if (receiver != null && receiver.IsDead) continue;
            float d = Vector3.DistanceSquared(pos, other.Transform.Position);
            if (d < bestSq)
            {
                bestSq = d;
                best = other;
            }
        }
        return best;
    }

    /// <summary>Takes the registry's pick as the target; with nothing picked the target stays. Returns whether one was picked.</summary>
    public bool TakeTarget(TargetPick pick)
    {
        if (pick.IsPlayer) TargetPlayer();
        else if (pick.Soldier is not null) TargetSoldier(pick.Soldier);
        return pick.Found;
    }

    /// <summary>Makes another soldier the target and remembers where it is aimed at.</summary>
    public void TargetSoldier(AI other)
    {
        TargetAIComponent = other;
        target = other.Transform;
        targetEyeHeight = other.eyeHeight;
        lastVisibleTargetPosition = other.AimPoint;
    }
}
