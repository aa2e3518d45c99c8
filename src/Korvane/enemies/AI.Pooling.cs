/*
 * Resets a pooled soldier by copying fields back from a snapshot of itself. The first take or
 * return clones the component once into _fresh, and that clone serves as the source for later
 * resets. Going back to the pool stops running work, undoes state held in other objects, then
 * copies the fields, so a soldier waits in the pool already reset. Taking it out again only has to
 * start the new life through BeginLife, while the first life is left to the normal start.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane;

// Reuse from a pool: a soldier handed out again starts its life as the one the template made.
public partial class AI : IPooled
{
    // the brain as the template left it, taken before its first life; restored when it goes back
    AI? _fresh;
    /// <summary>
    /// RestoreFrom leaves this out on purpose: it must stay true across lives, or a reused soldier
    /// would wait for a Start that does not come again.
    /// </summary>
    bool _lived;
    Quaternion _modelRotation = Quaternion.Identity;

    void KeepFresh()
    {
        // Only the first call may take the snapshot; a later one would record a used soldier as
        // the template.
        if (_fresh is not null) return;
        // The clone is shallow and holds just a reference to the model's transform, which
        // ModelYawRoutine turns, so the rotation itself is saved here.
        if (objectWithAnims != null) _modelRotation = objectWithAnims.LocalRotation;
        _fresh = (AI)MemberwiseClone();
    }

    /// <summary>
    /// While its pool fills: the player's capsule is told now to pass through this soldier's hit boxes, so a first life
    /// in the match finds the pairs there and adds none (the soldier still asks at the start of every life).
    /// </summary>
    public void KeepOff(Collider capsule)
    {
        // Empty slots are skipped, but the array itself must be set before this is called.
        for (int i = 0; i < colliders.Length; i++)
            if (colliders[i] != null) Engine.Physics.Physics.IgnoreCollision(colliders[i], capsule, true);
    }

    void IPooled.OnTakenFromPool()
    {
        KeepFresh();
        if (!_lived)
        {
            _lived = true;
            return; // the first life starts as any made soldier does
        }
        // Start does not run again for an object that already started: its per-life half runs here
        BeginLife();
    }

    void IPooled.OnReturnedToPool()
    {
        // Guarantees a snapshot for RestoreFrom below, even if none was taken on the way out.
        KeepFresh();
        // Loops must end before the fields are copied, or a later step would write last life's
        // state over them.
        StopAllCoroutines();
        CancelInvoke();
        // Has to come before RestoreFrom, which overwrites soldierRegistry with the snapshot's
        // reference.
        soldierRegistry?.UnregisterNPC(this);
        // Skipped when the model is the soldier's own transform, the same test EnterAction uses
        // before starting the model yaw.
        if (objectWithAnims != null && objectWithAnims != Transform) objectWithAnims.LocalRotation = _modelRotation;
        AnimatorComponent?.Rebind();
        // A shallow clone shares this collection, so copying the field back would not empty it.
        hits.Clear();
        RestoreFrom(_fresh!);
    }

    /// <summary>
    /// Copies by hand, field by field: a field that changes during a life and has no line here
    /// carries over into the next. References are put back, not the state of the objects they point
    /// to.
    /// </summary>
    void RestoreFrom(AI f)
    {
        MyType = f.MyType;
        IsSniper = f.IsSniper;
        // EnterAction sets this to 2 for a hunting soldier, and attackRange to 2048, so both need
        // undoing.
        factionNum = f.factionNum;
        ignoreFriendlyFire = f.ignoreFriendlyFire;
        randomSpawnChance = f.randomSpawnChance;
        recycleNpcObjOnDeath = f.recycleNpcObjOnDeath;
        runSpeed = f.runSpeed;
        walkSpeed = f.walkSpeed;
        walkAnimSpeed = f.walkAnimSpeed;
        runAnimSpeed = f.runAnimSpeed;
        idleYaw = f.idleYaw;
        movingYaw = f.movingYaw;
        walkStepTime = f.walkStepTime;
        runStepTime = f.runStepTime;
        footStepVol = f.footStepVol;
        standWatch = f.standWatch;
        patrolOnce = f.patrolOnce;
        firstWaypoint = f.firstWaypoint;
        pickNextDestDist = f.pickNextDestDist;
        followOnUse = f.followOnUse;
        leadPlayer = f.leadPlayer;
        playerFollow = f.playerFollow;
        shootRange = f.shootRange;
        attackRange = f.attackRange;
        listenRange = f.listenRange;
        sneakRangeMod = f.sneakRangeMod;
        eyeHeight = f.eyeHeight;
        shotDuration = f.shotDuration;
        shootAnimSpeed = f.shootAnimSpeed;
        shootAngle = f.shootAngle;
        delayShootTime = f.delayShootTime;
        randShotDelay = f.randShotDelay;
        cancelAttackTaunt = f.cancelAttackTaunt;
        tauntDelay = f.tauntDelay;
        tauntChance = f.tauntChance;
        tauntVol = f.tauntVol;
        alertVol = f.alertVol;
        vocalVol = f.vocalVol;
        jokeActivate = f.jokeActivate;
        drawDebugGizmos = f.drawDebugGizmos;
        stayFx1 = f.stayFx1;
        stayFx2 = f.stayFx2;
        followFx1 = f.followFx1;
        followFx2 = f.followFx2;
        moveToFx1 = f.moveToFx1;
        moveToFx2 = f.moveToFx2;
        jokeFx = f.jokeFx;
        jokeFx2 = f.jokeFx2;
        myTransform = f.myTransform;
        MyMesh = f.MyMesh;
        MyCOllider = f.MyCOllider;
        objectWithAnims = f.objectWithAnims;
        AnimationComponent = f.AnimationComponent;
        AnimatorComponent = f.AnimatorComponent;
        agent = f.agent;
        npcWeapon = f.npcWeapon;
        weaponObj = f.weaponObj;
        damageReceiver = f.damageReceiver;
        targetDamageReceiver = f.targetDamageReceiver;
        vocalFx = f.vocalFx;
        footstepsFx = f.footstepsFx;
        PlayerDeathCamTargetPoint = f.PlayerDeathCamTargetPoint;
        NPCMgrObj = f.NPCMgrObj;
        soldierRegistry = f.soldierRegistry;
        soldierSpawner = f.soldierSpawner;
        playerObj = f.playerObj;
        playerTransform = f.playerTransform;
        playerMover = f.playerMover;
        weaponSwitcher = f.weaponSwitcher;
        playerWeapon = f.playerWeapon;
        target = f.target;
        TargetAIComponent = f.TargetAIComponent;
        targetVisible = f.targetVisible;
        lastVisibleTime = f.lastVisibleTime;
        targetPos = f.targetPos;
        targetRadius = f.targetRadius;
        targetDistance = f.targetDistance;
        targetDirection = f.targetDirection;
        sightBlocked = f.sightBlocked;
        playerIsBehind = f.playerIsBehind;
        targetEyeHeight = f.targetEyeHeight;
        pursueTarget = f.pursueTarget;
        lastVisibleTargetPosition = f.lastVisibleTargetPosition;
        timeout = f.timeout;
        heardPlayer = f.heardPlayer;
        heardTarget = f.heardTarget;
        isenemyfound = f.isenemyfound;
        attackRangeAmt = f.attackRangeAmt;
        searchMask = f.searchMask;
        attackHit = f.attackHit;
        upVec = f.upVec;
        playerAttacked = f.playerAttacked;
        attackedTime = f.attackedTime;
        damaged = f.damaged;
        damagedState = f.damagedState;
        lastDamageTime = f.lastDamageTime;
        spawnTime = f.spawnTime;
        startPosition = f.startPosition;
        collisionState = f.collisionState;
        animSpeed = f.animSpeed;
        speedAmt = f.speedAmt;
        lastRunTime = f.lastRunTime;
        // Must agree with the restored model rotation: with 30 left here and a goal of 0, the
        // first 1/60 s frame would put the model at 27 degrees.
        yawAmt = f.yawAmt;
        curWayPoint = f.curWayPoint;
        walkOnPatrol = f.walkOnPatrol;
        // Decides the patrol's direction: from index 1 of three waypoints, true leads to index 0
        // and false to index 2.
        countBackwards = f.countBackwards;
        followPlayer = f.followPlayer;
        orderedMove = f.orderedMove;
        animInit = f.animInit;
        animInitialized = f.animInitialized;
        commandedTime = f.commandedTime;
        talkedTime = f.talkedTime;
        stepInterval = f.stepInterval;
        stepTime = f.stepTime;
        jokePlaying = f.jokePlaying;
        jokeCount = f.jokeCount;
        lastTauntTime = f.lastTauntTime;
        alertTaunt = f.alertTaunt;
        attackTime = f.attackTime;
        // A shot cut off by StopAllCoroutines leaves this false, and TravelToPoint ignores moves
        // while it is false.
        attackFinished = f.attackFinished;
        // A turn clears this only when it ends by itself; left true, it would keep AttackPass from
        // starting another.
        turning = f.turning;
        cancelRotate = f.cancelRotate;
        followed = f.followed;
        spawned = f.spawned;
        huntPlayer = f.huntPlayer;
        IsAllowToAttack = f.IsAllowToAttack;
        AmAttacking = f.AmAttacking;
        PlayerDied = f.PlayerDied;
    }
}
