/*
 * Builds the kit's soldiers from code and poses them while they live. KitTemplates turns a
 * SoldierSpec into a template: SoldierMeshes makes the meshes and materials once, and BuildSoldier
 * then assembles the brain, agent, rig, weapon, hit zones and a hidden fallen body around them.
 * SoldierBody takes over at run time, where Start links the brain to the scene and puts the feet
 * on the ground, and LateUpdate turns the animator's current state and phase into joint angles.
 * The states come from the one controller that SoldierAnim caches for the whole program. Heights
 * are measured from the body centre, so SoldierBody.OriginHeight has to agree with the leg mesh,
 * the agent's offset and the fallen body's placement.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Animation;
using Korvane.Engine.Navigation;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>What a kit soldier is: side, role, colour and handling. Templates are built from this.</summary>
public sealed record SoldierSpec
{
    public string Name { get; init; } = "Soldier";
    public int Faction { get; init; } = 2;
    public bool IsSniper { get; init; }
    public bool IsCompanion { get; init; }
    public Color Colour { get; init; } = new(0.42f, 0.40f, 0.30f);
    /// <summary>
    /// Copied to both the current and the maximum hit points of the damage receiver, so a soldier
    /// starts at full health.
    /// </summary>
    public float HitPoints { get; init; } = 100f;
    public float DamageMin { get; init; } = 2f;
    public float DamageMax { get; init; } = 4f;
    public float Spread { get; init; } = 2.5f;
    /// <summary>
    /// Rounds per burst, handed to the weapon's burstCount.
    /// </summary>
    public int Burst { get; init; } = 3;
    /// <summary>
    /// How far the weapon reaches, separate from the two brain ranges below. Both presets keep
    /// WeaponRange &gt; AttackRange &gt; ShootRange: 150, 30, 15 for the usual soldier and 300, 90,
    /// 80 for a sniper.
    /// </summary>
    public float WeaponRange { get; init; } = 150f;
    public float AttackRange { get; init; } = 30f;
    public float ShootRange { get; init; } = 15f;
    public float ListenRange { get; init; } = 30f;

    /// <summary>The usual soldier of a side; snipers hit harder, one round at a time, from much farther.</summary>
    public static SoldierSpec For(int faction, bool isSniper, bool isCompanion, Color colour)
    {
        // The companion flag wins for the name, but the sniper numbers depend on isSniper alone:
        // with both flags set the result is called "Companion" and still has the 300 range and
        // single-round burst.
        var s = new SoldierSpec
        {
            Name = isCompanion ? "Companion" : isSniper ? "Sniper" : "Soldier",
            Faction = faction,
            IsSniper = isSniper,
            IsCompanion = isCompanion,
            Colour = colour,
        };
        // The spec has init-only properties, so the sniper values go into a copy made by "with";
        // whatever this list leaves out, such as HitPoints, keeps its earlier value.
        if (isSniper)
            s = s with { DamageMin = 8f, DamageMax = 12f, Spread = 0.6f, Burst = 1, WeaponRange = 300f, AttackRange = 90f, ShootRange = 80f, ListenRange = 45f };
        return s;
    }
}

/// <summary>
/// The kit soldier's body: a low-poly rig of boxes and spheres posed every frame from the animator's state (idle,
/// walk, run, aim), so the brain only drives "AnimState" and "Attack". It also gets the soldier ready to be shot and
/// counted: a registry for the brain to join when the scene has none, and standing on the ground.
/// </summary>
public class SoldierBody : Component, IPooled
{
    /// <summary>How far the soldier's origin (its body centre) sits above its feet.</summary>
    public const float OriginHeight = 1.1f;

    public Transform? model;
    /// <summary>
    /// Joints that LateUpdate turns. Head, arms and weapon holder hang under the torso and follow
    /// its lean; the legs hang under the model and do not.
    /// </summary>
    public Transform? torso, head, armL, armR, legL, legR, weaponHolder;
    public Animator? animator;

    /// <summary>Layers the soldier stands on when no navigation mesh places it.</summary>
    public int groundMask = (1 << 0) | (1 << 10) | (1 << 13);

    float _bob;
    /// <summary>
    /// Attempts left to find ground; zero means the search is over, either through a hit, through
    /// running out, or because a navigation mesh holds the soldier.
    /// </summary>
    int _groundTries;

    /// <summary>
    /// Set by the first take from the pool, so that later takes can be told from it.
    /// </summary>
    bool _lived;

    void IPooled.OnTakenFromPool()
    {
        if (!_lived)
        {
            _lived = true;
            return; // the first life starts at Start
        }
        // A reused soldier needs its links checked and its feet placed again at the new spot, so
        // the start-up is run by hand for the second and later lives.
        Start();
    }

    void IPooled.OnReturnedToPool() => _bob = 0f;

    protected override void Start()
    {
        // Relies on the brain's own start-up having run, which BuildSoldier arranges by adding AI
        // before this component. Run earlier, this would find no registry yet and create or join
        // one ahead of the brain. Both links are made only where missing, so a repeated Start
        // leaves existing ones in place.
        var brain = GetComponent<AI>();
        if (brain != null)
        {
            // the brain joins the scene's registry itself; a scene without one gets one here
            if (brain.soldierRegistry == null) brain.JoinRegistry(NpcRegistry.GetOrCreate());
            if (brain.playerTransform == null) brain.BindPlayer();
        }
        var agent = GetComponent<NavMeshAgent>();
        // An agent on a mesh gets its height from BaseOffset, so no search is needed. Otherwise
        // there are five attempts: one right here and up to four more, one per LateUpdate.
        _groundTries = agent == null || !agent.IsOnNavMesh ? 5 : 0;
        if (_groundTries > 0) StandOnGround();
    }

    /// <summary>
    /// Without a navigation mesh the soldier is put with its feet on the ground under it. Ground built in the same
    /// frame only reaches the physics queries with the next step, so a miss is tried again for a few frames.
    /// </summary>
    void StandOnGround()
    {
        // Counted before the ray is cast, so a miss uses up an attempt; a hit then ends the search
        // by setting the count to zero.
        _groundTries--;
        var p = Transform.Position;
        // The ray starts 2 above the origin and is 6.1 long, so it ends 3 below the feet. With the
        // origin at y = 5 it runs from 7 down to 0.9; ground at 3.5 puts the origin at 4.6.
        // Starting above lets a soldier sunk a little into the floor come back up. A hit on the
        // soldier's own hierarchy counts as a miss.
        if (Physics.Raycast(p + VMath.Up * 2f, VMath.Down, out var hit, 2f + OriginHeight + 3f, groundMask, QueryTriggers.Ignore)
            && !hit.Transform.IsChildOf(Transform))
        {
            Transform.Position = hit.Point + VMath.Up * OriginHeight;
            _groundTries = 0;
        }
    }

    protected override void LateUpdate()
    {
        // Comes before the rig check, so a soldier without an animator or model is still put on
        // the ground.
        if (_groundTries > 0) StandOnGround();
        if (animator == null || model == null) return;
        var info = animator.GetCurrentStateInfo();
        // One pass through the state becomes one full turn of the sine, so a looping stride joins
        // up without a jump.
        float phase = info.Phase * MathF.Tau;
        // Angles in degrees for the relaxed pose, which Idle keeps as it is: arms slightly raised
        // and the gun tilted. The branches below override just what differs.
        float swing = 0f, lean = 0f, armPitch = -25f, gunPitch = 35f, kick = 0f;
        if (info.IsName(SoldierAnim.Walk)) { swing = 24f; lean = 3f; }
        else if (info.IsName(SoldierAnim.Run)) { swing = 42f; lean = 12f; armPitch = -40f; gunPitch = 20f; }
        else if (info.IsName(SoldierAnim.Shoot))
        {
            armPitch = -85f;
            gunPitch = 0f;
            float t = info.Phase;
            // Recoil over the first 15% of the shot, fading in a straight line from 6 degrees:
            // phase 0 gives 6, 0.05 gives 4, 0.15 and later give 0. The Attack trigger re-enters
            // the state, which starts the kick again.
            kick = t < 0.15f ? (1f - t / 0.15f) * 6f : 0f;
        }
        float s = MathF.Sin(phase);
        // The legs swing in opposition: walking at phase 0.25 the sine is 1, so the left is at 24
        // degrees and the right at -24.
        Pose(legL, swing * s, 0f);
        Pose(legR, -swing * s, 0f);
        // The absolute cosine lifts the body twice per stride, highest as the legs pass each other
        // and lowest at full swing. The lift grows with the swing: 0.03 walking, 0.03 * 42 / 24 =
        // 0.0525 running. Without a swing, in Idle and Shoot, a slow 0.01 sway is left.
        _bob = swing > 0f ? MathF.Abs(MathF.Cos(phase)) * 0.03f * (swing / 24f) : 0.01f * MathF.Sin(phase);
        // Moves the model and not the root, so the bob disturbs neither the navigation agent nor
        // the hit colliders, which hang directly under the root.
        model.LocalPosition = new Vector3(0f, _bob, 0f);
        Pose(torso, lean, 0f);
        Pose(armL, armPitch - kick, -8f);
        Pose(armR, armPitch - kick, 8f);
        // The holder is a child of the torso and not of the arms, so it needs the same kick to
        // stay with the hands.
        Pose(weaponHolder, gunPitch - kick, 0f);
    }

    static void Pose(Transform? t, float pitch, float roll)
    {
        // A joint that was not assigned is skipped, so an incomplete rig still poses the rest.
        if (t is null) return;
        // Replaces the whole local rotation, yaw included; a turn given to one of these joints
        // elsewhere lasts until the next LateUpdate.
        t.LocalRotation = VMath.Euler(pitch, 0f, roll);
    }
}

/// <summary>The soldier animator's state and parameter names.</summary>
public static class SoldierAnim
{
    public const string StateParameter = "AnimState";
    public const string AttackTrigger = "Attack";
    public const string Idle = "Idle";
    public const string Walk = "Walk";
    public const string Run = "Run";
    public const string Shoot = "Shoot";

    /// <summary>
    /// Shared by the soldiers of every template, so a change made to it at run time reaches them
    /// all.
    /// </summary>
    static AnimatorController? _controller;

    /// <summary>One controller for all soldiers: "AnimState" 0 idle, 1 walk, 2 run, 3 aim and shoot; "Attack" restarts the shot.</summary>
    public static AnimatorController Controller
    {
        get
        {
            if (_controller is not null) return _controller;
            var c = new AnimatorController("soldier");
            c.AddParameter(StateParameter, AnimatorParameterType.Int);
            c.AddParameter(AttackTrigger, AnimatorParameterType.Trigger);
            c.AddState(Idle, 2f, loop: true);
            c.AddState(Walk, 1.1f, loop: true);
            c.AddState(Run, 0.65f, loop: true);
            c.AddState(Shoot, 0.5f, loop: true);
            c.DefaultState = Idle;
            // The position in this array is the AnimState value that selects the state, so 2 leads
            // to Run. Reordering it would change what the numbers set by the brain and by
            // RangeShooter mean.
            string[] states = { Idle, Walk, Run, Shoot };
            for (int i = 0; i < states.Length; i++)
                c.AddAnyStateTransition(states[i]).When(AnimatorConditionMode.Equals, StateParameter, i).Blend(0.15f);
            // Callers set AnimState to 3 before pulling the trigger, as RangeShooter does; with
            // another value, the transition matching that value would lead out of Shoot again.
            var fire = c.AddAnyStateTransition(Shoot).WhenTrigger(AttackTrigger);
            // Lets a shot fired while already in Shoot start the state over, which the recoil in
            // SoldierBody depends on.
            fire.CanTransitionToSelf = true;
            // Stored only once complete, so the cached controller already has its states and
            // transitions.
            return _controller = c;
        }
    }
}

/// <summary>Templates of the kit's own objects, built from data.</summary>
public static partial class KitTemplates
{
    /// <summary>
    /// Layer of the soldier's root, model and hit colliders. It is absent from
    /// SoldierBody.groundMask (0, 10 and 13), so the ground search does not land on other soldiers.
    /// </summary>
    public const int SoldierLayer = 8;

    /// <summary>A kit soldier of a side: stands, can be shot, is counted; its brain gets a mind from the soldiers' work.</summary>
    public static Template Soldier(int faction, bool isSniper, bool isCompanion, Color colour)
        => Soldier(SoldierSpec.For(faction, isSniper, isCompanion, colour));

    public static Template Soldier(SoldierSpec design)
    {
        // Made once per template and captured by both builders below, so copies share meshes and
        // materials; editing one of these at run time changes every copy that uses it.
        var parts = new SoldierMeshes(design);
        // the same fallen body on its own, for the pools of bodies that lie after their soldiers have gone back
        var bodies = new Template(design.Name + " body", () => BuildDeadBody(null, parts, design.IsSniper));
        return new Template(design.Name, () => BuildSoldier(design, parts, bodies));
    }

    static GameObject BuildSoldier(SoldierSpec design, SoldierMeshes m, Template bodies)
    {
        // Tag and layer are set at creation because Child copies the parent's layer at the moment
        // it is called.
        var root = new GameObject(design.Name) { Tag = Tags.Flesh, Layer = SoldierLayer };

        // the brain first, so its start-up runs before the body's
        var brain = root.AddComponent<AI>();
        brain.factionNum = design.Faction;
        brain.IsSniper = design.IsSniper;
        brain.MyType = EnemyType.Compaign;
        brain.attackRange = design.AttackRange;
        brain.attackRangeAmt = design.AttackRange;
        brain.shootRange = design.ShootRange;
        brain.listenRange = design.ListenRange;
        brain.followOnUse = design.Faction == 1;

        var agent = root.AddComponent<NavMeshAgent>();
        // Holds the origin 1.1 above the mesh, the same height StandOnGround uses, so the feet
        // meet the floor either way.
        agent.BaseOffset = SoldierBody.OriginHeight;
        // Copied from the brain once at build time; a later change to runSpeed does not reach the
        // agent through this line.
        agent.Speed = brain.runSpeed;
        agent.AngularSpeed = 360f;
        agent.StoppingDistance = 0.5f;

        var model = Child("Model", root.Transform, Vector3.Zero);
        model.Layer = SoldierLayer;
        var animator = model.AddComponent<Animator>();
        animator.Controller = SoldierAnim.Controller;
        brain.objectWithAnims = model.Transform;
        brain.AnimatorComponent = animator;

        var rig = root.AddComponent<SoldierBody>();
        rig.model = model.Transform;
        rig.animator = animator;
        var pose = BuildBody(model.Transform, m, design.IsSniper, true, out var torsoRenderer, out _, out var muzzle, out var flash);
        rig.torso = pose.Torso;
        rig.head = pose.Head;
        rig.armL = pose.ArmL;
        rig.armR = pose.ArmR;
        rig.legL = pose.LegL;
        rig.legR = pose.LegR;
        rig.weaponHolder = pose.Weapon;
        // The torso's renderer goes to the brain together with the near-white material variants.
        brain.MyMesh = torsoRenderer;
        brain.bodyColor = m.BodyVariants;

        var weapon = pose.Weapon.GameObject.AddComponent<NpcWeapon>();
        weapon.brain = brain;
        weapon.muzzle = muzzle;
        weapon.muzzleFlash = flash;
        weapon.damageMin = design.DamageMin;
        weapon.damageMax = design.DamageMax;
        weapon.spread = design.Spread;
        weapon.burstCount = design.Burst;
        weapon.range = design.WeaponRange;
        // Other soldiers keep the fire sound NpcWeapon comes with.
        if (design.IsSniper) weapon.fireSound = WeaponSounds.NpcSniperShot;
        brain.npcWeapon = weapon;

        var receiver = root.AddComponent<NpcDamageReceiver>();
        receiver.hitPoints = design.HitPoints;
        receiver.maximumHitPoints = design.HitPoints;
        receiver.IsCompanion = design.IsCompanion;
        brain.damageReceiver = receiver;

        // hit colliders, each saying which part it is
        var bodyHit = Child("Hit Body", root.Transform, Vector3.Zero);
        var capsule = bodyHit.AddComponent<CapsuleCollider>();
        // The hit shapes hang under the root, so they stay upright while the visible body leans,
        // bobs and swings its legs.
        capsule.Center = new Vector3(0f, 0.12f, 0f);
        capsule.Radius = 0.27f;
        capsule.Height = 0.82f;
        bodyHit.AddComponent<NpcHitZone>().Set(HitZone.Body, receiver);
        var headHit = Child("Hit Head", root.Transform, Vector3.Zero);
        var sphere = headHit.AddComponent<SphereCollider>();
        sphere.Center = new Vector3(0f, 0.64f, 0.01f);
        sphere.Radius = 0.16f;
        headHit.AddComponent<NpcHitZone>().Set(HitZone.Head, receiver);
        var legsHit = Child("Hit Legs", root.Transform, Vector3.Zero);
        var box = legsHit.AddComponent<BoxCollider>();
        // Spans -1.1 to -0.3, so its lower face is exactly at the feet.
        box.Center = new Vector3(0f, -0.7f, 0f);
        box.Size = new Vector3(0.44f, 0.8f, 0.3f);
        legsHit.AddComponent<NpcHitZone>().Set(HitZone.Limb, receiver);
        foreach (var go in new[] { bodyHit, headHit, legsHit }) go.Layer = SoldierLayer;
        var cols = new List<Collider>();
        // Gathered after the three hit zones exist and before the fallen body is attached, which
        // keeps anything under that body out of the list. A collider added to the soldier further
        // down would be missing from brain.colliders.
        root.GetComponentsInChildren(cols, includeInactive: true);
        brain.colliders = cols.ToArray();

        // Beside, above and behind the soldier: the face is on the +Z side, so -2.6 is at its
        // back.
        var camPoint = Child("PlayerDeathCamTargetPoint", root.Transform, new Vector3(0.8f, 1.0f, -2.6f));
        brain.PlayerDeathCamTargetPoint = camPoint;

        var marker = root.AddComponent<HudNavigationElement>();
        marker.offset = new Vector3(0f, 1.0f, 0f);
        // Colour and visibility follow the faction and not IsCompanion: faction 1 gets green with
        // the indicator off, the others red with it on.
        marker.indicatorColor = design.Faction == 1
            ? new Engine.Rendering.Color(0.35f, 0.9f, 0.4f)
            : new Engine.Rendering.Color(0.95f, 0.25f, 0.2f);
        marker.showIndicator = design.Faction != 1;

        // The soldier carries its own fallen body, built from the same meshes, while bodyTemplate
        // can make further ones that have no parent.
        receiver.deadBody = BuildDeadBody(root.Transform, m, design.IsSniper);
        receiver.bodyTemplate = bodies;
        // Left until the end because it needs the finished muzzle, brain and receiver.
        if (design.IsSniper && muzzle != null) SniperLaser.Fit(muzzle, brain, receiver);
        return root;
    }

    static GameObject Child(string name, Transform parent, Vector3 localPosition)
    {
        // The layer is taken from the parent once; changing the parent's layer afterwards does not
        // reach the child.
        var go = new GameObject(name) { Layer = parent.GameObject.Layer };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        return go;
    }

    static GameObject Part(string name, Transform parent, Vector3 localPosition, Mesh mesh, Material material, out MeshRenderer renderer)
    {
        var go = Child(name, parent, localPosition);
        renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.SharedMaterial = material;
        return go;
    }

    readonly record struct BodyPose(Transform Torso, Transform Head, Transform ArmL, Transform ArmR, Transform LegL, Transform LegR, Transform Weapon);

    /// <summary>The visible body under <paramref name="parent"/>: pivots at hips, neck and shoulders (origin at the body centre).</summary>
    static BodyPose BuildBody(Transform parent, SoldierMeshes m, bool sniper, bool armed, out MeshRenderer torsoRenderer,
        out MeshRenderer weaponRenderer, out Transform? muzzle, out GameObject? flash)
    {
        var mat = m.Material;
        // The hips sit at -0.15 and the leg mesh reaches 0.95 below its pivot, so the soles are at
        // -1.10, which is OriginHeight. Changing the leg length or this pivot makes the soldier
        // float or sink.
        var legL = Part("LegL", parent, new Vector3(-0.12f, -0.15f, 0f), m.Leg, mat, out _).Transform;
        var legR = Part("LegR", parent, new Vector3(0.12f, -0.15f, 0f), m.Leg, mat, out _).Transform;
        var torso = Part("Torso", parent, new Vector3(0f, -0.15f, 0f), m.Torso, mat, out torsoRenderer).Transform;
        // Positions from here on are relative to the torso pivot: 0.63 here is 0.48 above the body
        // centre, where the head's hit sphere begins (0.64 - 0.16).
        var head = Part("Head", torso, new Vector3(0f, 0.63f, 0f), m.Head, mat, out _).Transform;
        var armL = Part("ArmL", torso, new Vector3(-0.29f, 0.56f, 0f), m.Arm, mat, out _).Transform;
        var armR = Part("ArmR", torso, new Vector3(0.29f, 0.56f, 0f), m.Arm, mat, out _).Transform;
        var holder = Child("Weapon", torso, new Vector3(0.08f, 0.46f, 0.22f)).Transform;
        var kind = sniper ? WeaponKind.SniperRifle : WeaponKind.AssaultRifle;
        var gun = Part("Gun", holder, Vector3.Zero, WeaponModels.Get(kind), mat, out weaponRenderer);
        muzzle = null;
        flash = null;
        // The fallen body is built unarmed: it still shows the gun, but muzzle and flash stay
        // null.
        if (armed)
        {
            var mz = Child("Muzzle", gun.Transform, WeaponModels.MuzzleOffset(kind));
            muzzle = mz.Transform;
            flash = Part("MuzzleFlash", mz.Transform, Vector3.Zero, WeaponModels.MuzzleFlash(), m.FlashMaterial, out _);
            // Overrides the layer inherited from the soldier, so the flash does not share the
            // layer of the hit colliders.
            flash.Layer = 2;
            flash.SetActive(false);
        }
        return new BodyPose(torso, head, armL, armR, legL, legR, holder);
    }

    /// <summary>
    /// The fallen copy, inactive until death: the same meshes standing (the body topples itself), with blood and
    /// fire effects kept off for the death effects to show.
    /// </summary>
    static GameObject BuildDeadBody(Transform? parent, SoldierMeshes m, bool sniper)
    {
        // the body's origin is at the feet, so it topples about them
        var body = new GameObject("DeadBody") { Layer = 2 };
        if (parent is not null)
        {
            body.Transform.SetParent(parent, false);
            // Lowered by OriginHeight here and raised by the same amount for the model below, so
            // the fallen copy stands exactly where the live body does: -1.1 + 1.1 = 0.
            body.Transform.LocalPosition = new Vector3(0f, -SoldierBody.OriginHeight, 0f);
        }
        var model = Child("Model", body.Transform, new Vector3(0f, SoldierBody.OriginHeight, 0f));
        var pose = BuildBody(model.Transform, m, sniper, false, out var torsoRenderer, out var weaponRenderer, out _, out _);
        // Nothing poses this copy from frame to frame as SoldierBody does the live one, so the
        // slack arms and lowered gun are set once here.
        pose.ArmL.LocalRotation = VMath.Euler(-20f, 0f, -25f);
        pose.ArmR.LocalRotation = VMath.Euler(-10f, 0f, 30f);
        pose.Weapon.LocalRotation = VMath.Euler(60f, 20f, 0f);
        var dead = body.AddComponent<DeadBody>();
        dead.bodyRenderer = torsoRenderer;
        dead.weaponRenderer = weaponRenderer;
        dead.blood = Effect("Blood", model.Transform, new Vector3(0f, 0.1f, 0f), m.Blood);
        dead.flame = Effect("Flame", model.Transform, Vector3.Zero, m.Flame);
        body.SetActive(false);
        return body;
    }

    static GameObject Effect(string name, Transform parent, Vector3 at, Action<ParticleSystem> setup)
    {
        var go = Child(name, parent, at);
        go.Layer = 2;
        setup(go.AddComponent<ParticleSystem>());
        // Switched off separately from the body, so activating the body does not start the effect;
        // its own object has to be activated as well.
        go.SetActive(false);
        return go;
    }

    /// <summary>Meshes and materials one soldier template shares between all its copies.</summary>
    sealed class SoldierMeshes
    {
        public readonly Mesh Torso, Head, Arm, Leg;
        public readonly Material Material, FlashMaterial;
        public readonly Material[] BodyVariants;
        public readonly Action<ParticleSystem> Blood, Flame;

        public SoldierMeshes(SoldierSpec design)
        {
            var uniform = design.Colour;
            var dark = uniform * 0.62f;
            // Sets alpha to full whatever the scaling left there; the default colour (0.42, 0.40,
            // 0.30) becomes about (0.26, 0.25, 0.19).
            dark.A = 1f;
            var skin = new Color(0.80f, 0.62f, 0.47f);
            var boots = new Color(0.12f, 0.10f, 0.08f);
            var webbing = new Color(0.16f, 0.15f, 0.12f);

            var b = new MeshBuilder();
            b.SetColor(uniform).AddBox(new Vector3(0.44f, 0.36f, 0.24f), new Vector3(0f, 0.18f, 0f));   // hips and belly
            b.SetColor(dark).AddBox(new Vector3(0.48f, 0.30f, 0.30f), new Vector3(0f, 0.46f, 0f));     // vest
            // Slightly wider and deeper than the belly box (0.46 by 0.27 against 0.44 by 0.24), so
            // the belt stands out instead of being buried in it.
            b.SetColor(webbing).AddBox(new Vector3(0.46f, 0.05f, 0.27f), new Vector3(0f, 0.05f, 0f));  // belt
            b.SetColor(uniform).AddBox(new Vector3(0.14f, 0.08f, 0.14f), new Vector3(0f, 0.60f, 0f));  // neck
            Torso = b.ToMesh(design.Name + " torso");

            b = new MeshBuilder();
            b.SetColor(skin).AddBox(new Vector3(0.2f, 0.24f, 0.22f), new Vector3(0f, 0.1f, 0f));
            if (design.IsSniper)
            {
                b.SetColor(dark).AddBox(new Vector3(0.23f, 0.08f, 0.25f), new Vector3(0f, 0.24f, 0f));   // cap
                b.SetColor(dark).AddBox(new Vector3(0.2f, 0.02f, 0.1f), new Vector3(0f, 0.21f, 0.15f));  // peak
            }
            else
            {
                b.SetColor(dark).AddSphere(0.16f, 8, 4, new Vector3(0f, 0.2f, 0f));                          // helmet
                b.SetColor(dark).AddBox(new Vector3(0.3f, 0.03f, 0.3f), new Vector3(0f, 0.17f, 0f));         // rim
            }
            // The face ends at z = 0.11 and this strip reaches 0.121, so it shows just in front of
            // the skin.
            b.SetColor(new Color(0.1f, 0.1f, 0.1f)).AddBox(new Vector3(0.14f, 0.03f, 0.02f), new Vector3(0f, 0.13f, 0.111f)); // eyes
            Head = b.ToMesh(design.Name + " head");

            b = new MeshBuilder();
            // Arm and leg meshes hang down from y = 0, which puts the joint at the shoulder or hip
            // when Pose turns them.
            b.SetColor(uniform).AddBox(new Vector3(0.12f, 0.5f, 0.12f), new Vector3(0f, -0.25f, 0f));
            b.SetColor(skin).AddBox(new Vector3(0.1f, 0.1f, 0.1f), new Vector3(0f, -0.55f, 0f));
            Arm = b.ToMesh(design.Name + " arm");

            b = new MeshBuilder();
            b.SetColor(uniform).AddBox(new Vector3(0.17f, 0.82f, 0.18f), new Vector3(0f, -0.41f, 0f));
            b.SetColor(boots).AddBox(new Vector3(0.18f, 0.14f, 0.28f), new Vector3(0f, -0.88f, 0.04f));
            Leg = b.ToMesh(design.Name + " leg");

            // White, because the part colours are already in the meshes through SetColor; that
            // lets the body parts and gun share one material.
            Material = new Material(design.Name, Color.White);
            FlashMaterial = new Material("npc muzzle flash", Color.White) { Unlit = true };
            BodyVariants = new[]
            {
                new Material(design.Name + " a", Color.White),
                new Material(design.Name + " b", new Color(0.9f, 0.9f, 0.88f)),
                new Material(design.Name + " c", new Color(0.96f, 0.93f, 0.86f)),
            };

            Blood = ps =>
            {
                ps.PlayOnAwake = true;
                ps.Looping = false;
                ps.Duration = 0.6f;
                ps.EmissionRate = 0f;
                // With the emission rate at zero this one burst of 18 is the whole effect, well
                // under the limit of 32.
                ps.Bursts = new[] { new ParticleBurst(0f, 18) };
                ps.MaxParticles = 32;
                ps.StartLifetime = new MinMax(0.4f, 0.8f);
                ps.StartSpeed = new MinMax(1f, 3f);
                ps.StartSize = new MinMax(0.05f, 0.12f);
                ps.GravityModifier = 1f;
                ps.Shape = ParticleShape.Sphere;
                ps.Radius = 0.15f;
                ps.StartColor = new Vector4(0.55f, 0.02f, 0.02f, 1f);
                ps.EndColor = new Vector4(0.3f, 0f, 0f, 0.6f);
            };
            Flame = ps =>
            {
                ps.PlayOnAwake = true;
                ps.Looping = true;
                ps.EmissionRate = 40f;
                // At 40 a second living up to 0.9 seconds, about 36 particles are alive at once,
                // so the limit is not reached.
                ps.MaxParticles = 96;
                ps.StartLifetime = new MinMax(0.4f, 0.9f);
                ps.StartSpeed = new MinMax(0.5f, 1.5f);
                ps.StartSize = new MinMax(0.2f, 0.45f);
                ps.SizeAtEnd = 0.2f;
                // Negative, so the flames rise, while the end colour's zero alpha fades them out.
                ps.GravityModifier = -0.3f;
                ps.Shape = ParticleShape.Sphere;
                ps.Radius = 0.5f;
                ps.BlendMode = ParticleBlendMode.Additive;
                ps.StartColor = new Vector4(1f, 0.6f, 0.15f, 1f);
                ps.EndColor = new Vector4(0.6f, 0.1f, 0.02f, 0f);
            };
        }
    }
}
