using System.Collections;
using System.Numerics;
using Korvane.Engine;

namespace Korvane;

// The timed behaviours: spawn, stand-watch, patrol, attack, shoot, turn, model yaw and footsteps.
public partial class AI
{
    // fixed waits are shared: a wait's end is taken when it is yielded, so one instance serves every routine
    static readonly WaitForSeconds PassWait = new(0.3f);
    static readonly WaitForSeconds SpawnWait = new(0.1f);
    static readonly WaitForSeconds LevelStartWait = new(1f);

    readonly WaitForSeconds _shotWait = new(0f);

    const float TurnRotationSpeed = 20f;
    const float TurnTime = 2f;

    // a copy made from a soldier that already ran gets its own bodies: the shared ones would drive the original
    protected override void OnCloned(Component original)
    {
        base.OnCloned(original);
        _standWatch = null;
        _patrol = null;
        _attack = null;
        _spawn = null;
        _shoot = null;
        _footSteps = null;
        _modelYaw = null;
        _turn = null;
    }

    // the bodies are made with the soldier, which the pools do while the level loads, so the first attack, shot
    // or turn of a life makes nothing (a copy's Awake runs after OnCloned and makes its own)
    protected override void Awake()
    {
        MakeRoutineBodies();
        PreloadVoices();
    }

    // the calls and steps go to the mixer with the soldier, not at the first call-out of a match
    void PreloadVoices()
    {
        var mixer = Engine.Audio.AudioSystem.Of(World.Current);
        foreach (var clip in tauntSnds) mixer.Preload(clip);
        foreach (var clip in alertSnds) mixer.Preload(clip);
        foreach (var clip in footSteps) mixer.Preload(clip);
        mixer.Preload(stayFx1);
        mixer.Preload(stayFx2);
        mixer.Preload(followFx1);
        mixer.Preload(followFx2);
        mixer.Preload(jokeFx);
        mixer.Preload(jokeFx2);
    }

    void MakeRoutineBodies()
    {
        _spawn ??= new SpawnRoutine(this);
        _standWatch ??= new StandWatchRoutine(this);
        _patrol ??= new PatrolRoutine(this);
        _attack ??= new AttackRoutine(this);
        _shoot ??= new ShootRoutine(this);
        _turn ??= new TurnRoutine(this);
        _footSteps ??= new List<FootStepsRoutine>(2) { new FootStepsRoutine(this) };
        _modelYaw ??= new List<ModelYawRoutine>(2) { new ModelYawRoutine(this) };
    }

    /// <summary>Brings the soldier into action: onto the mesh, then hunting, patrolling or standing watch.</summary>
    SpawnRoutine? _spawn;

    public IEnumerator SpawnNPC() => _spawn ??= new SpawnRoutine(this);

    sealed class SpawnRoutine : SoldierRoutine
    {
        public SpawnRoutine(AI ai) : base(ai, nameof(SpawnNPC)) { }

        public override bool MoveNext()
        {
            var ai = _ai;
            switch (State)
            {
                case 0:
                    Current = SpawnWait;
                    State = 1;
                    return true;
                case 1:
                    var agent = ai.agent = ai.GetComponent<Engine.Navigation.NavMeshAgent>();
                    if (agent != null)
                    {
                        agent.Enabled = false;
                        agent.Enabled = true;
                        agent.Speed = ai.runSpeed;
                        agent.Acceleration = 60f;
                    }
                    if (agent == null || !agent.IsOnNavMesh)
                    {
                        // one more frame to land on the mesh
                        Current = null;
                        State = 2;
                        return true;
                    }
                    break;
                case 2:
                    if (ai.agent == null || !ai.agent.IsOnNavMesh)
                    {
                        State = 3;
                        return false; // stays inert
                    }
                    break;
                default:
                    return false;
            }
            State = 3;
            ai.EnterAction();
            return false;
        }
    }

    /// <summary>On the mesh: starts the footsteps and model yaw, then hunting, patrolling or standing watch.</summary>
    void EnterAction()
    {
        spawnTime = Time.GameTime;
        StartFootSteps();
        if (objectWithAnims != null && objectWithAnims != Transform) StartModelYaw();

        if (huntPlayer)
        {
            factionNum = 2;
            ApplyLevelSkill();
            TargetHuntQuarry();
            attackRange = 2048f;
            lastVisibleTargetPosition = TargetAIComponent != null ? TargetAIComponent.AimPoint : PlayerAimPoint;
            StartCoroutine(AttackTarget());
            speedAmt = runSpeed;
            if (target != null) TravelToPoint(target.Position);
            return;
        }

        var route = patrolRoute;
        if (!standWatch && route != null && firstWaypoint >= 1 && firstWaypoint <= route.waypoints.Count
            && route.waypoints[firstWaypoint - 1] != null)
        {
            curWayPoint = route.waypoints[firstWaypoint - 1];
            speedAmt = runSpeed;
            startPosition = curWayPoint.Position;
            TravelToPoint(startPosition);
            StartCoroutine(Patrol());
            return;
        }

        TravelToPoint(startPosition);
        StartCoroutine(StandWatch());
    }

    // started once per life (and again after each attack or patrol's end): one body each, kept for every life
    StandWatchRoutine? _standWatch;

    IEnumerator StandWatch() => _standWatch ??= new StandWatchRoutine(this);

    /// <summary>Watches from its post every pass: attacks what it sees or hears, else keeps to its post.</summary>
    sealed class StandWatchRoutine : SoldierRoutine
    {
        public StandWatchRoutine(AI ai) : base(ai, nameof(StandWatch)) { }

        public override bool MoveNext()
        {
            var ai = _ai;
            switch (State)
            {
                case 0:
                    if (ai.huntPlayer)
                    {
                        ai.StartCoroutine(ai.SpawnNPC());
                        State = 2;
                        return false;
                    }
                    if (ai.playerObj == null) ai.BindPlayer();
                    ai.UpdateRangeAndCollisions();
                    ai.CanSeeTarget();
                    if ((ai.target != null && ai.targetVisible) || ai.heardPlayer || ai.heardTarget)
                    {
                        Current = ai.StartCoroutine(ai.AttackTarget());
                        State = 1;
                        return true;
                    }
                    ai.FindTarget();
                    goto case 1;
                case 1:
                    if (ai.attackTime < Time.GameTime) ai.GuardMove(true);
                    Current = ai.animInit ? null : PassWait;
                    State = 0;
                    return true;
            }
            return false;
        }
    }

    /// <summary>
    /// Stand-watch's movement: home (or to an ordered position), after the player while following, else stand.
    /// </summary>
    void GuardMove(bool initializeAnim)
    {
        if (!followPlayer || orderedMove)
        {
            if (Vector3.Distance(Transform.Position, startPosition) > pickNextDestDist)
            {
                speedAmt = orderedMove ? runSpeed : walkSpeed;
                if (initializeAnim) InitializeAnim();
                TravelToPoint(startPosition);
                return;
            }
        }
        else if (FollowPlayer(initializeAnim)) return;
        StandStill();
    }

    /// <summary>Follows the player: runs when far behind, walks again 2 s after the last run. False when close.</summary>
    bool FollowPlayer(bool initializeAnim)
    {
        if (playerTransform == null) return false;
        float d = Vector3.Distance(Transform.Position, playerTransform.Position);
        if (d <= pickNextDestDist) return false;
        float now = Time.GameTime;
        if (d > 2f * pickNextDestDist)
        {
            speedAmt = runSpeed;
            lastRunTime = now;
        }
        else if (now > lastRunTime + 2f) speedAmt = walkSpeed;
        if (initializeAnim) InitializeAnim();
        TravelToPoint(playerTransform.Position);
        return true;
    }

    void StandStill()
    {
        speedAmt = 0f;
        if (agent != null) agent.IsStopped = true;
        SetSpeed(0f);
        if (attackFinished && attackTime < Time.GameTime) SetAnimState(0);
    }

    PatrolRoutine? _patrol;

    IEnumerator Patrol() => _patrol ??= new PatrolRoutine(this);

    /// <summary>Walks the route a pass at a time, breaking off to attack; ends by standing watch or respawning.</summary>
    sealed class PatrolRoutine : SoldierRoutine
    {
        public PatrolRoutine(AI ai) : base(ai, nameof(Patrol)) { }

        public override bool MoveNext()
        {
            switch (State)
            {
                case 0:
                    var wait = _ai.PatrolPass();
                    if (wait is null)
                    {
                        State = 2;
                        return false;
                    }
                    // back from an attack, the pass still ends with its wait
                    State = ReferenceEquals(wait, PassWait) ? 0 : 1;
                    Current = wait;
                    return true;
                case 1:
                    Current = PassWait;
                    State = 0;
                    return true;
            }
            return false;
        }
    }

    /// <summary>One pass of the patrol: what to wait on before the next (an attack or the pass wait), null when it ends.</summary>
    YieldInstruction? PatrolPass()
    {
        if (huntPlayer)
        {
            StartCoroutine(SpawnNPC());
            return null;
        }
        var route = patrolRoute;
        if (curWayPoint == null || route == null)
        {
            StartCoroutine(StandWatch());
            return null;
        }
        var p = curWayPoint.Position;
        float d = Vector3.Distance(Transform.Position, p);
        int n = route.waypoints.IndexOf(curWayPoint);
        int count = route.waypoints.Count;

        if (patrolOnce && n == count - 1)
        {
            if (d < pickNextDestDist)
            {
                StandAt(p);
                return null;
            }
        }
        else if (d < pickNextDestDist)
        {
            if (count == 1)
            {
                StandAt(p);
                return null;
            }
            curWayPoint = PickNextWaypoint(curWayPoint, n);
            if (spawned) walkOnPatrol = true;
        }

        if (playerObj == null) BindPlayer();
        UpdateRangeAndCollisions();
        CanSeeTarget();
        if ((target != null && targetVisible) || heardPlayer || heardTarget)
        {
            return StartCoroutine(AttackTarget());
        }
        else
        {
            FindTarget();
            if (attackTime < Time.GameTime)
            {
                if (orderedMove && followPlayer)
                {
                    speedAmt = walkOnPatrol ? walkSpeed : runSpeed;
                    TravelToPoint(p);
                }
                else if (orderedMove)
                {
                    if (Vector3.Distance(Transform.Position, startPosition) > pickNextDestDist)
                    {
                        speedAmt = runSpeed;
                        TravelToPoint(startPosition);
                    }
                    else
                    {
                        StandStill();
                        StartCoroutine(StandWatch());
                        return null;
                    }
                }
                else if (followPlayer)
                {
                    if (!FollowPlayer(false)) StandStill();
                }
                else
                {
                    speedAmt = walkOnPatrol ? walkSpeed : runSpeed;
                    TravelToPoint(p);
                }
            }
        }
        return PassWait;
    }

    /// <summary>The patrol ends at a waypoint: the soldier stands watch there.</summary>
    void StandAt(Vector3 p)
    {
        speedAmt = 0f;
        startPosition = p;
        StartCoroutine(StandWatch());
    }

    AttackRoutine? _attack;

    IEnumerator AttackTarget() => _attack ??= new AttackRoutine(this);

    /// <summary>Closes on, turns to and shoots at the target a pass at a time, until it is lost or out of range.</summary>
    sealed class AttackRoutine : SoldierRoutine
    {
        public AttackRoutine(AI ai) : base(ai, nameof(AttackTarget)) { }

        public override bool MoveNext()
        {
            var ai = _ai;
            switch (State)
            {
                case 0:
                    if (Time.TimeSinceLevelLoad < 1f)
                    {
                        Current = LevelStartWait;
                        State = 1;
                        return true;
                    }
                    goto case 1;
                case 1:
                    if (!ai.AttackPass(out var shot))
                    {
                        State = 3;
                        return false;
                    }
                    if (shot is not null)
                    {
                        Current = shot;
                        State = 2;
                        return true;
                    }
                    goto case 2;
                case 2:
                    Current = ai.animInit ? null : PassWait;
                    State = 0;
                    return true;
            }
            return false;
        }
    }

    /// <summary>One pass of the attack; false when it ends. <paramref name="shot"/> is the shot to wait for, if one began.</summary>
    bool AttackPass(out Routine? shot)
    {
        shot = null;
        if (target == null || (TargetAIComponent != null && !TargetAIComponent.Enabled && !huntPlayer))
        {
            TargetAIComponent = null;
            timeout = 0f;
            heardPlayer = false;
            heardTarget = false;
            damaged = false;
            return false;
        }

        float now = Time.GameTime;
        if (now > lastTauntTime + tauntDelay && Rand.Range(0f, 1f) < tauntChance
            && (alertTaunt || alertSnds.Length == 0) && tauntSnds.Length > 0)
        {
            if (!PlayerDied) Voice(tauntSnds[Rand.Range(0, tauntSnds.Length)], tauntVol);
            lastTauntTime = now;
        }
        if (!alertTaunt && alertSnds.Length > 0)
        {
            if (!PlayerDied) Voice(alertSnds[Rand.Range(0, alertSnds.Length)], alertVol);
            lastTauntTime = now;
            alertTaunt = true;
        }

        float a = Vector3.Distance(Transform.Position, target.Position);
        if (huntPlayer)
        {
            InitializeAnim();
            TargetHuntQuarry();
            speedAmt = runSpeed;
            if (target != null) TravelToPoint(target.Position);
            if (target == null) return false;
        }
        else
        {
            if (heardPlayer && (TargetIsPlayer || TargetIsLean))
            {
                InitializeAnim();
                speedAmt = runSpeed;
                SearchTarget(lastVisibleTargetPosition);
            }
            if (heardTarget)
            {
                InitializeAnim();
                speedAmt = runSpeed;
                SearchTarget(lastVisibleTargetPosition);
            }
            if (a > attackRangeAmt)
            {
                target = null;
                speedAmt = walkSpeed;
                return false;
            }
        }

        var lean = LeanTransform;
        lastVisibleTargetPosition = pursueTarget && lean != null ? lean.Position : target.Position + target.Up * targetEyeHeight;

        CanSeeTarget();
        if (targetVisible)
        {
            timeout = Time.GameTime + 6f;
            if (a > shootRange)
            {
                if (!huntPlayer) SearchTarget(lastVisibleTargetPosition);
            }
            else
            {
                if (!turning)
                {
                    StopCoroutine(nameof(RotateTowards));
                    StartCoroutine(RotateTowards(lastVisibleTargetPosition, TurnRotationSpeed, TurnTime, true));
                }
                speedAmt = 0f;
                SetSpeed(0f);
                if (agent != null) agent.Speed = 0f;
            }
            InitializeAnim();
            speedAmt = runSpeed;

            if (a < shootRange && FacingAngle() < shootAngle)
            {
                if (attackFinished)
                {
                    shot = StartCoroutine(Shoot());
                    return true;
                }
                else
                {
                    speedAmt = 0f;
                    SetSpeed(0f);
                    if (agent != null) agent.IsStopped = true;
                }
            }
        }
        else
        {
            AmAttacking = false;
            if (!huntPlayer && attackFinished)
            {
                if (timeout <= Time.GameTime)
                {
                    heardPlayer = false;
                    heardTarget = false;
                    alertTaunt = false;
                    speedAmt = 0f;
                    SetSpeed(0f);
                    if (agent != null) agent.IsStopped = true;
                    target = null;
                    return false;
                }
                InitializeAnim();
                speedAmt = runSpeed;
                SetSpeed(runSpeed);
                SearchTarget(lastVisibleTargetPosition);
            }
        }
        return true;
    }

    /// <summary>Degrees between the soldier's facing and the flat line from its eye to the aim point.</summary>
    float FacingAngle()
    {
        var f = Transform.Forward;
        var to = lastVisibleTargetPosition - EyePosition;
        to.Y = 0f;
        float lengths = f.Length() * to.Length();
        if (lengths < 1e-15f) return 0f;
        float cos = Math.Clamp(Vector3.Dot(f, to) / lengths, -1f, 1f);
        return MathF.Acos(cos) * Mathf.Rad2Deg;
    }

    // started per shot and per turn: one body each, started again every time, so firing makes no garbage
    ShootRoutine? _shoot;
    TurnRoutine? _turn;

    IEnumerator Shoot() => _shoot ??= new ShootRoutine(this);

    /// <summary>Aims, waits the draw time, fires once, then holds the attack pose for the shot's duration.</summary>
    sealed class ShootRoutine : SoldierRoutine
    {
        public ShootRoutine(AI ai) : base(ai, nameof(Shoot)) { }

        public override bool MoveNext()
        {
            var ai = _ai;
            switch (State)
            {
                case 0:
                    ai.isenemyfound = true;
                    if (!ai.IsAllowToAttack) return false;
                    ai.AmAttacking = true;
                    ai.attackFinished = false;
                    ai.speedAmt = 0f;
                    ai.SetSpeed(0f);
                    if (ai.agent != null) ai.agent.IsStopped = true;
                    ai.SetAnimState(3);
                    if (ai.AnimatorComponent != null) ai.AnimatorComponent.SetTrigger(SoldierAnim.AttackTrigger);
                    ai._shotWait.Seconds = ai.delayShootTime;
                    Current = ai._shotWait;
                    State = 1;
                    return true;
                case 1:
                    if (ai.npcWeapon != null) ai.npcWeapon.Fire();
                    if (ai.cancelAttackTaunt && ai.vocalFx != null) ai.vocalFx.Stop();
                    ai.attackTime = Time.GameTime + 2f;
                    ai._shotWait.Seconds = ai.delayShootTime + Rand.Range(ai.shotDuration, ai.shotDuration + 0.75f);
                    Current = ai._shotWait;
                    State = 2;
                    return true;
                case 2:
                    ai.attackFinished = true;
                    ai.SetAnimState(0);
                    State = 3;
                    return false;
            }
            return false;
        }
    }

    /// <summary>Turns the soldier on the spot towards its target (attacking) or a point, for at most <paramref name="turnTimer"/> s.</summary>
    public IEnumerator RotateTowards(Vector3 position, float rotationSpeed, float turnTimer, bool attacking)
    {
        var turn = _turn ??= new TurnRoutine(this);
        turn.Position = position;
        turn.RotationSpeed = rotationSpeed;
        turn.TurnTimer = turnTimer;
        turn.Attacking = attacking;
        return turn;
    }

    sealed class TurnRoutine : SoldierRoutine
    {
        public Vector3 Position;
        public float RotationSpeed, TurnTimer;
        public bool Attacking;
        float _start;

        public TurnRoutine(AI ai) : base(ai, nameof(RotateTowards)) { }

        public override bool MoveNext()
        {
            var ai = _ai;
            if (State == 0)
            {
                _start = Time.GameTime;
                ai.SetSpeed(0f);
                if (ai.agent != null) ai.agent.IsStopped = true;
                State = 1;
            }
            else if (State != 1) return false;
            if (Time.GameTime < _start + TurnTimer && !ai.cancelRotate && ai.TurnStep(Position, RotationSpeed, Attacking))
            {
                Current = null;
                return true;
            }
            ai.turning = false;
            ai.cancelRotate = false;
            State = 2;
            return false;
        }
    }

    /// <summary>One frame of a turn on the spot; false when there is no flat direction to turn to.</summary>
    bool TurnStep(Vector3 position, float rotationSpeed, bool attacking)
    {
        turning = true;
        if (!pursueTarget)
        {
            if (attacking && target != null && (TargetIsPlayer || (TargetAIComponent != null && TargetAIComponent.Enabled)))
                lastVisibleTargetPosition = target.Position + target.Up * targetEyeHeight;
            else
                lastVisibleTargetPosition = position;
        }
        var me = Transform;
        float dx = lastVisibleTargetPosition.X - me.Position.X;
        float dz = lastVisibleTargetPosition.Z - me.Position.Z;
        if (dx == 0f || dz == 0f) return false;
        var goal = VMath.LookRotation(new Vector3(dx, 0f, dz));
        var r = Quaternion.Slerp(me.Rotation, goal, Mathf.Clamp01(rotationSpeed * Time.DeltaTime));
        var f = Vector3.Transform(VMath.Forward, r);
        float yaw = MathF.Atan2(f.X, f.Z) * Mathf.Rad2Deg;
        me.Rotation = VMath.Euler(0f, yaw, 0f);
        return true;
    }

    // a spawn restarted within a life runs a second footsteps and model-yaw loop beside the first, as it always
    // has: keep a body per loop that runs at once, and let the next life reuse them
    List<FootStepsRoutine>? _footSteps;
    List<ModelYawRoutine>? _modelYaw;

    void StartFootSteps()
    {
        var bodies = _footSteps ??= new List<FootStepsRoutine>(2);
        FootStepsRoutine? body = null;
        foreach (var b in bodies)
            if (b.Handle is null || b.Handle.IsDone) { body = b; break; }
        if (body is null) bodies.Add(body = new FootStepsRoutine(this));
        body.Handle = StartCoroutine(body);
    }

    void StartModelYaw()
    {
        var bodies = _modelYaw ??= new List<ModelYawRoutine>(2);
        ModelYawRoutine? body = null;
        foreach (var b in bodies)
            if (b.Handle is null || b.Handle.IsDone) { body = b; break; }
        if (body is null) bodies.Add(body = new ModelYawRoutine(this));
        body.Handle = StartCoroutine(body);
    }

    /// <summary>Eases the model's yaw towards the moving or idle offset every frame.</summary>
    sealed class ModelYawRoutine : SoldierRoutine
    {
        public Routine? Handle;
        public ModelYawRoutine(AI ai) : base(ai, "UpdateModelYaw") { }

        public override bool MoveNext()
        {
            var ai = _ai;
            var model = ai.objectWithAnims;
            if (State != 0 || model == null)
            {
                State = 1;
                return false;
            }
            float goal = ai.stepInterval > 0f ? ai.movingYaw : ai.idleYaw;
            ai.yawAmt = Mathf.MoveTowards(ai.yawAmt, goal, 180f * Time.DeltaTime);
            model.LocalRotation = VMath.Euler(0f, ai.yawAmt, 0f);
            Current = null;
            return true;
        }
    }

    /// <summary>A footstep at every step interval while the soldier moves; checks again each frame while it stands.</summary>
    sealed class FootStepsRoutine : SoldierRoutine
    {
        readonly WaitForSeconds _wait = new(0f); // each loop its own
        public Routine? Handle;
        public FootStepsRoutine(AI ai) : base(ai, "PlayFootSteps") { }

        public override bool MoveNext()
        {
            if (State != 0) return false;
            var ai = _ai;
            if (ai.footSteps.Length > 0 && ai.stepInterval > 0f && ai.footstepsFx != null)
            {
                ai.footstepsFx.Pitch = 1f;
                ai.footstepsFx.Volume = ai.footStepVol;
                ai.footstepsFx.PlayOneShot(ai.footSteps[Rand.Range(0, ai.footSteps.Length)]);
            }
            if (ai.stepInterval > 0f)
            {
                _wait.Seconds = ai.stepInterval;
                Current = _wait;
            }
            else Current = null;
            return true;
        }
    }

    /// <summary>Sends the soldier to a point at <see cref="speedAmt"/>; dropped mid-shot or off the mesh.</summary>
    void TravelToPoint(Vector3 position)
    {
        if (!attackFinished) return;
        if (agent == null || !agent.IsOnNavMesh)
        {
            Log.Warn("Agent is not on a NavMesh.");
            return;
        }
        agent.SetDestination(position);
        agent.IsStopped = false;
        agent.Speed = speedAmt;
        SetSpeed(speedAmt);
    }

    /// <summary>Keeps the animation and the footsteps in step with the travel speed.</summary>
    void SetSpeed(float speed)
    {
        bool hasPath = agent != null && agent.HasPath;
        if (speed > walkSpeed && hasPath)
        {
            SetAnimState(2);
            stepInterval = runStepTime;
        }
        else if (speed > 0f && hasPath)
        {
            SetAnimState(1);
            stepInterval = walkStepTime;
        }
        else
        {
            if (attackFinished && attackTime < Time.GameTime) SetAnimState(0);
            stepInterval = -1f;
        }
    }

    /// <summary>The waypoint after number <paramref name="curWaypointNumber"/>, walking the route back and forth.</summary>
    Transform PickNextWaypoint(Transform currentWaypoint, int curWaypointNumber)
    {
        var list = patrolRoute!.waypoints;
        int n = curWaypointNumber;
        if (countBackwards)
        {
            if (n != 0) return list[n - 1];
            countBackwards = false;
            return list[Math.Min(1, list.Count - 1)];
        }
        if (n < list.Count - 1) return list[n + 1];
        countBackwards = true;
        return list[Math.Max(n - 1, 0)];
    }
}
