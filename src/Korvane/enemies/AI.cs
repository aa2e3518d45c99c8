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
/// defaults (fields marked "not used" included, since templates and tools may set them); perception and the
/// routines are filled in by the soldier behaviour work.
/// </summary>
public partial class AI : Component
{
    public Material[] bodyColor = Array.Empty<Material>();
    public EnemyType MyType = EnemyType.Compaign;
    public bool PlayerDied;
    public bool IsSniper;
    public GameObject? PlayerDeathCamTargetPoint;
    public MeshRenderer? MyMesh;
    public Collider? MyCOllider; // not used
    public bool spawned;
    public GameObject? playerObj;
    public Transform? playerTransform;
    public GameObject? NPCMgrObj;
    public GameObject? weaponObj; // not used
    public PlayerMover? playerMover;
    public NpcWeapon? npcWeapon;
    public PlayerWeapons? weaponSwitcher;
    Weapon? playerWeapon;
    public NpcDamageReceiver? targetDamageReceiver; // not used
    public NpcDamageReceiver? damageReceiver;
    public Component? soldierSpawner; // not used
    public NpcRegistry? soldierRegistry;
    public AI? TargetAIComponent;
    public NavMeshAgent? agent;
    public Collider[] colliders = Array.Empty<Collider>();
    bool collisionState;
    public AnimationPlayer? AnimationComponent; // not used
    public Animator? AnimatorComponent;
    float animSpeed; // not used
    public bool recycleNpcObjOnDeath;
    public Transform? objectWithAnims;
    public float randomSpawnChance = 1.0f;
    public float runSpeed = 6.0f;
    public float walkSpeed = 1.0f;
    public float walkAnimSpeed = 1.0f, runAnimSpeed = 1.0f; // not used
    float speedAmt = 1.0f;
    float lastRunTime;
    public float idleYaw, movingYaw;
    float yawAmt;
    public int factionNum = 1;
    public bool ignoreFriendlyFire;
    public bool playerAttacked;
    public float attackedTime = -16f;
    public Transform? myTransform;
    Vector3 upVec = VMath.Up;
    public bool huntPlayer;
    public bool patrolOnce;
    public bool walkOnPatrol = true;
    Transform? curWayPoint;
    public PatrolRoute? patrolRoute;
    public int firstWaypoint = 1;
    public bool standWatch;
    public bool followPlayer;
    public bool followOnUse;
    public bool leadPlayer; // not used
    public bool orderedMove;
    public bool playerFollow; // not used
    bool animInit, animInitialized;
    float commandedTime, talkedTime;
    bool countBackwards;
    public float pickNextDestDist = 2.5f;
    Vector3 startPosition;
    float spawnTime;
    public float vocalVol = 0.7f;
    public AudioClip? stayFx1, stayFx2, followFx1, followFx2;
    public AudioClip? moveToFx1, moveToFx2; // not used
    public AudioClip? jokeFx, jokeFx2;
    public int jokeActivate = 33;
    float jokePlaying;
    int jokeCount;
    public AudioClip[] tauntSnds = Array.Empty<AudioClip>();
    public bool cancelAttackTaunt;
    float lastTauntTime;
    public float tauntDelay = 2.0f;
    public float tauntChance = 0.5f;
    public float tauntVol = 0.7f;
    public AudioClip[] alertSnds = Array.Empty<AudioClip>();
    public float alertVol = 0.7f;
    bool alertTaunt;
    public AudioSource? vocalFx;
    AudioSource? footstepsFx;
    public AudioClip[] footSteps = Array.Empty<AudioClip>();
    public float footStepVol = 0.5f;
    public float walkStepTime = 1.0f, runStepTime = 1.0f;
    float stepInterval;
    float stepTime; // not used
    public float shootRange = 15f;
    public float attackRange = 30f;
    public float listenRange = 30f;
    public float shotDuration;
    public float shootAnimSpeed = 1.0f; // not used
    public float attackRangeAmt = 30f;
    public float sneakRangeMod = 0.4f;
    float shootAngle = 3f;
    public float delayShootTime = 0.35f;
    public float randShotDelay = 0.75f;
    public float eyeHeight = 0.4f;
    public bool drawDebugGizmos;
    public Transform? target;
    public bool targetVisible;
    float lastVisibleTime; // not used
    Vector3 targetPos;
    public float targetRadius; // not used
    public float attackTime = -16f;
    bool attackFinished = true;
    bool turning;
    public bool cancelRotate;
    public bool followed; // not used
    float targetDistance;
    Vector3 targetDirection;
    // hits of the last sight ray, refilled by each test (a list, so the test allocates nothing)
    readonly List<RaycastHit> hits = new();
    bool sightBlocked;
    public bool playerIsBehind;
    public float targetEyeHeight;
    bool pursueTarget;
    public Vector3 lastVisibleTargetPosition;
    public float timeout;
    public bool heardPlayer;
    public bool heardTarget;
    public bool damaged;
    bool damagedState; // not used
    public float lastDamageTime;
    public int searchMask;
    public RaycastHit attackHit;
    public bool AmAttacking;
    public bool IsAllowToAttack;
    public bool isenemyfound;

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
