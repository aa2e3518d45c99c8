using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// The enemy vehicles of the waves: the armoured car with its roof gun and rocket tube, the SUV that brings three
/// soldiers, and the attack helicopter with its chin gun and rocket pods; their shots, wrecks and blasts.
/// All are tagged "vehicle" on the vehicle layer and marked for the HUD.
/// </summary>
public static class VehicleTemplates
{
    public const int EffectLayer = 2;
    public const float HumveeHitPoints = 300f;
    public const float SuvHitPoints = 220f;
    public const float HeliHitPoints = 350f;
    public const int SuvPassengers = 3;
    /// <summary>How long a wreck burns on the field.</summary>
    public const float WreckSeconds = 60f;

    static readonly Color PassengerColour = new(0.5f, 0.45f, 0.3f);
    static Material? _vertexColours, _glow;
    static Template? _bullet, _rocket, _tracer, _tracerImpact, _explosion;

    static Material VertexColours => _vertexColours ??= new Material("Vehicle", Color.White);
    static Material Glow => _glow ??= new Material("VehicleShot", Color.White) { Unlit = true };

    // the guns hit as hard and fire as often as the level asks (read when a vehicle or a shot is made)
    static float GunDamage => LevelTables.Curve.VehicleDamage(GameManager.level_no);
    static float GunInterval => LevelTables.Curve.VehicleInterval(GameManager.level_no);

    /// <summary>Shots a vehicle gun keeps ready, and rockets.</summary>
    public const int GunShotsReady = 8, RocketsReady = 3;

    // ---- the vehicles ----

    /// <summary>The armoured car: drives at the player, fires its roof gun from 70 m and a rocket now and then.</summary>
    public static Template Humvee()
    {
        var wreck = WreckDebris.With(Wreck("Humvee wreck", VehicleMeshes.HumveeWreck, VehicleMeshes.HumveeSize));
        return new("Enemy_Humvee", () =>
        {
            var root = GroundVehicle("Enemy_Humvee", VehicleMeshes.Humvee, VehicleMeshes.HumveeSize, 2600f, 9f);
            var health = root.AddComponent<EnemyVehicleHealth>();
            health.hitPoints = HumveeHitPoints;
            health.destroyedObj = wreck;
            DamageSmoke(root, health, new Vector3(0f, 1.4f, 1.6f));

            var gun = Child("RoofGun", root.Transform, new Vector3(0f, 2.15f, -0.6f), VehicleMeshes.RoofGun);
            var mg = Child("Muzzle", gun.Transform, new Vector3(0f, 0.03f, 1.35f));
            var tube = Child("RocketMuzzle", gun.Transform, new Vector3(0.42f, 0.28f, 0.8f));
            var weapon = gun.AddComponent<enemy_weapon_controller>();
            weapon.fire_rate = 0.45f * GunInterval;
            weapon.min_distance = 70f;
            weapon.bullet_prefab = Bullet();
            weapon.has_rocket = true;
            weapon.rocket_prefab = Rocket();
            weapon.bullet_pos = new[] { mg.Transform, mg.Transform, tube.Transform };
            weapon.poolSize = GunShotsReady;
            return root;
        });
    }

    /// <summary>The SUV: rams the player and lets three soldiers off 4 s after it starts.</summary>
    public static Template Suv()
    {
        var passenger = KitTemplates.Soldier(new SoldierSpec { Name = "SUV passenger", Faction = 2, Colour = PassengerColour });
        var wreck = WreckDebris.With(Wreck("SUV wreck", VehicleMeshes.SuvWreck, VehicleMeshes.SuvSize));
        return new("Enemy_SUV", () =>
        {
            var root = GroundVehicle("Enemy_SUV", VehicleMeshes.Suv, VehicleMeshes.SuvSize, 1900f, 11f);
            var health = root.AddComponent<EnemyVehicleHealth>();
            health.hitPoints = SuvHitPoints;
            health.EnemyPlayer_NotTurret = true;
            health.destroyedObj = wreck;
            DamageSmoke(root, health, new Vector3(0f, 1.3f, 1.6f));
            // the soldiers come from the wave's pools when they get off; until then nobody rides in the model
            health.passenger = passenger;
            health.seats = new[] { new Vector3(-2.3f, 0f, 0.8f), new Vector3(2.3f, 0f, 0.2f), new Vector3(-2.3f, 0f, -1.2f) };
            return root;
        });
    }

    /// <summary>
    /// The attack helicopter, created at the level's helicopter start point: flies in, hovers, then hunts with its
    /// chin gun (every 1.2 s) and rocket pods.
    /// </summary>
    public static Template Heli()
    {
        var blast = HeliBlast();
        return new("Enemy_Heli", () => HeliBody(blast));
    }

    static GameObject HeliBody(Template blast)
    {
        var root = new GameObject("Enemy_Heli") { Tag = Tags.Vehicle, Layer = KitTemplates.VehicleLayer };
        var start = GameObject.FindWithTag(Tags.HeliFollowStart);
        if (start != null) root.Transform.Position = start.Transform.Position;
        Render(root, VehicleMeshes.Heli);
        var body = root.AddComponent<Rigidbody>();
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(2.2f, 2.4f, 6.4f);
        box.Center = new Vector3(0f, -0.1f, 0.4f);
        var tailBox = Child("TailBoom", root.Transform, Vector3.Zero);
        tailBox.Layer = KitTemplates.VehicleLayer;
        var tail = tailBox.AddComponent<BoxCollider>();
        tail.Size = new Vector3(0.8f, 1.8f, 5.6f);
        tail.Center = new Vector3(0f, 0.5f, -5f);
        body.IsKinematic = true;
        body.UseGravity = false;

        Rotor("MainRotor", root.Transform, new Vector3(0f, 1.85f, -0.1f), VehicleMeshes.Rotor, MastUp, 1300f);
        Rotor("TailRotor", root.Transform, new Vector3(0.2f, 1.0f, -7.1f), VehicleMeshes.TailRotor, ShaftSideways, 2200f);

        var audio = root.AddComponent<AudioSource>();
        audio.Clip = VehicleSounds.Rotor;
        audio.Loop = true;
        audio.PlayOnAwake = true;
        audio.SpatialBlend = 1f;
        audio.MinDistance = 8f;
        audio.MaxDistance = 220f;
        audio.RolloffMode = AudioRolloffMode.Linear;
        audio.DopplerLevel = 0f;

        var detect = Child("PlayerDetectArea", root.Transform, Vector3.Zero);
        var heli = root.AddComponent<heli_controller>();
        heli.PlayerDetectArea = detect.Transform;
        heli.DetectAreaRadius = 110f;
        heli.whatisPlayerLayer = 1 << PlayerParts.CapsuleLayer;
        heli.Destroyed_Heli_Prefab = blast;
        heli.air_strike_explosion = Explosion();

        var health = root.AddComponent<hi_EnemyVehicleHealth>();
        health.hitPoints = HeliHitPoints;
        health.destroyedObj = heli.Destroyed_Heli_Prefab;
        health.smoke_part = Smoke(root.Transform, new Vector3(0f, 1.2f, -1.2f), false);
        health.smoke_part.SetActive(false);

        // the weapon: chin turret and rocket pods, switched on for the hunt
        var weapon = Child("Weapon", root.Transform, Vector3.Zero);
        heli.weapon = weapon;
        var chin = Child("ChinTurret", weapon.Transform, new Vector3(0f, -0.95f, 2.7f), VehicleMeshes.ChinTurret);
        var canon = Child("Canom", chin.Transform, Vector3.Zero, VehicleMeshes.ChinBarrel);
        var fire = Child("FirePosition", canon.Transform, new Vector3(0f, 0f, 1.4f));
        var turret = weapon.AddComponent<HeliTurret>();
        turret.Canom = canon.Transform;
        turret.FirePosition = fire.Transform;
        turret.BulletPrefab = Tracer();
        turret.damage = 6f * GunDamage;
        turret.RateFire *= GunInterval;
        turret.turretFireParticle = MuzzleFlash(fire.Transform);
        turret.lookAt = fire.Transform.Position + VMath.Forward * 10f;

        var pods = Child("RocketPods", weapon.Transform, new Vector3(0f, -0.35f, 0.8f));
        var podL = Child("PodMuzzleL", pods.Transform, new Vector3(-1.45f, 0f, 0.2f));
        var podR = Child("PodMuzzleR", pods.Transform, new Vector3(1.45f, 0f, 0.2f));
        var rockets = pods.AddComponent<enemy_weapon_controller>();
        rockets.heli = true;
        rockets.fire_rate = 0.7f * GunInterval;
        rockets.min_distance = 140f;
        rockets.bullet_prefab = Bullet();
        rockets.has_rocket = true;
        rockets.rocket_prefab = Rocket();
        rockets.bullet_pos = new[] { podL.Transform, podR.Transform };
        rockets.poolSize = GunShotsReady;
        weapon.SetActive(false);

        var marker = root.AddComponent<HudNavigationElement>();
        marker.offset = new Vector3(0f, 2.6f, 0f);
        marker.indicatorColor = new Engine.Rendering.Color(1f, 0.55f, 0.1f);
        return root;
    }

    static GameObject GroundVehicle(string name, Mesh mesh, Vector3 size, float mass, float maxSpeed)
    {
        var root = new GameObject(name) { Tag = Tags.Vehicle, Layer = KitTemplates.VehicleLayer };
        Render(root, mesh);
        // the body before its collider: a pooled vehicle's collider then wakes onto its kept body and shape
        var body = root.AddComponent<Rigidbody>();
        var box = root.AddComponent<BoxCollider>();
        box.Size = new Vector3(size.X, size.Y - 0.4f, size.Z);
        box.Center = new Vector3(0f, 0.4f + (size.Y - 0.4f) * 0.5f, 0f);
        body.Mass = mass;
        body.AngularDrag = 2f;
        var car = root.AddComponent<AiCarController>();
        car.body = body;
        car.maxSpeed = maxSpeed;
        car.circleRadius = 20f;
        root.AddComponent<EnemyVehicleIgnition>().car = car;
        root.AddComponent<car_hit>();
        root.AddComponent<DieEnemyOutOfEnv>();
        var marker = root.AddComponent<HudNavigationElement>();
        marker.offset = new Vector3(0f, size.Y + 0.9f, 0f);
        marker.indicatorColor = new Engine.Rendering.Color(1f, 0.55f, 0.1f);
        return root;
    }

    static void DamageSmoke(GameObject root, EnemyVehicleHealth health, Vector3 at)
    {
        var smoke = Smoke(root.Transform, at, false);
        smoke.SetActive(false);
        var watch = root.AddComponent<VehicleDamageSmoke>();
        watch.health = health;
        watch.smoke = smoke;
        watch.below = health.hitPoints * 0.5f;
    }

    // ---- shots ----

    /// <summary>A machine-gun round: flies to its point; a trigger on it hurts the player it passes through.</summary>
    public static Template Bullet() => _bullet ??= new("EnemyBullet", () =>
    {
        var go = new GameObject("EnemyBullet") { Layer = EffectLayer };
        Render(go, VehicleMeshes.Bullet, Glow);
        var c = go.AddComponent<SphereCollider>();
        c.Radius = 0.4f;
        c.IsTrigger = true;
        go.AddComponent<enemy_bullet_mover>();
        go.AddComponent<damge_to_player>().amount = damge_to_player.Damage * GunDamage;
        return go;
    });

    /// <summary>A rocket: smoke trail, a blast where it lands.</summary>
    public static Template Rocket() => _rocket ??= new("EnemyRocket", () =>
    {
        var go = new GameObject("EnemyRocket") { Layer = EffectLayer };
        Render(go, VehicleMeshes.Rocket);
        var mover = go.AddComponent<enemy_bullet_mover>();
        mover.is_rocket = true;
        var rocket = go.AddComponent<RocketProjectile>();
        rocket.blastDamage *= GunDamage;
        var trail = Particles("Trail", go.Transform, new Vector3(0f, 0f, -0.6f), ParticleBlendMode.Alpha,
            new Vector4(0.75f, 0.72f, 0.68f, 0.7f), new Vector4(0.5f, 0.5f, 0.5f, 0f));
        trail.EmissionRate = 70f;
        trail.StartLifetime = new MinMax(0.5f, 0.9f);
        trail.StartSpeed = new MinMax(0.2f, 0.8f);
        trail.StartSize = new MinMax(0.25f, 0.4f);
        trail.SizeAtEnd = 3f;
        trail.MaxParticles = 96;
        trail.PlayOnAwake = false;
        rocket.trail = trail;
        return go;
    });

    /// <summary>The chin gun's tracer, pooled by its turret.</summary>
    public static Template Tracer() => _tracer ??= new("TurretTracer", () =>
    {
        var go = new GameObject("TurretTracer") { Layer = EffectLayer };
        Render(go, VehicleMeshes.Tracer, Glow);
        var t = go.AddComponent<TurretBullet>();
        t.heli = true;
        t.speed = 140f;
        t.exp = TracerImpact();
        return go;
    });

    /// <summary>Dust kicked up by the chin gun's rounds near the player.</summary>
    public static Template TracerImpact() => _tracerImpact ??= new("TracerImpact", () =>
    {
        var go = new GameObject("TracerImpact") { Layer = EffectLayer };
        go.AddComponent<VehicleExplosion>().dustOnly = true;
        return go;
    });

    /// <summary>A bare blast (fire, smoke, debris, sound) that removes itself.</summary>
    public static Template Explosion() => _explosion ??= new("VehicleExplosion", () =>
    {
        var go = new GameObject("VehicleExplosion") { Layer = EffectLayer };
        go.AddComponent<VehicleExplosion>();
        return go;
    });

    // ---- wrecks ----

    /// <summary>A burnt-out ground vehicle: it blows up as it appears, then burns and smokes for a while.</summary>
    static Template Wreck(string name, Mesh mesh, Vector3 size) => new(name, () =>
    {
        var go = new GameObject(name) { Layer = 13 };
        Render(go, mesh);
        var box = go.AddComponent<BoxCollider>();
        box.Size = new Vector3(size.X, size.Y - 0.5f, size.Z);
        box.Center = new Vector3(0f, 0.4f + (size.Y - 0.5f) * 0.5f, 0f);
        go.AddComponent<VehicleExplosion>().keepObject = true;
        Smoke(go.Transform, new Vector3(0f, 1.5f, 0.6f), true);
        go.AddComponent<WreckLifetime>().seconds = WreckSeconds;
        return go;
    });

    /// <summary>The burnt-out helicopter body both the falling hull and the wreck are made of.</summary>
    static GameObject HeliHull(string name, float angularDrag)
    {
        var go = new GameObject(name) { Layer = 13 };
        Render(go, VehicleMeshes.HeliWreck);
        var body = go.AddComponent<Rigidbody>();
        go.AddComponent<BoxCollider>().Size = new Vector3(2.2f, 2.4f, 6.4f);
        body.Mass = 3000f;
        body.AngularDrag = angularDrag;
        return go;
    }

    /// <summary>The helicopter going down: a burning hull that drops, and 1.8 s later its wreck and a last blast.</summary>
    public static Template HeliBlast()
    {
        var wreck = HeliWreck();
        return new("Heli going down", () =>
        {
            var go = HeliHull("Heli going down", 0.5f);
            Rotor("Rotor", go.Transform, new Vector3(0f, 1.85f, -0.1f), VehicleMeshes.Rotor, MastUp, 500f);
            Smoke(go.Transform, new Vector3(0f, 1f, -1f), true);
            go.AddComponent<VehicleExplosion>().keepObject = true;
            go.AddComponent<WreckLifetime>(); // heli_blast ends it; this puts the falling hull back at rest for its next fall
            var blast = go.AddComponent<heli_blast>();
            blast.destroyedObj = wreck;
            blast.Exp = Explosion();
            return go;
        });
    }

    static Template HeliWreck() => new("Heli wreck", () =>
    {
        var go = HeliHull("Heli wreck", 1f);
        Smoke(go.Transform, new Vector3(0f, 1f, -1f), true);
        go.AddComponent<WreckLifetime>().seconds = WreckSeconds;
        return go;
    });

    // ---- parts ----

    static void Render(GameObject go, Mesh mesh, Material? material = null)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material ?? VertexColours;
    }

    // A propeller spinner turns about its own z: the rotor's pivot is turned so its z is the shaft (up for the main
    // rotor, sideways for the tail's), and the blades under it are turned back so they lie as modelled.
    static readonly Quaternion MastUp = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.PI / 2f);
    static readonly Quaternion ShaftSideways = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

    static void Rotor(string name, Transform parent, Vector3 localPosition, Mesh mesh, Quaternion shaft, float degreesPerSecond)
    {
        var pivot = Child(name, parent, localPosition);
        pivot.Transform.LocalRotation = shaft;
        pivot.AddComponent<PropellerSpin>().rotationSpeed = degreesPerSecond;
        var blades = Child(name + " blades", pivot.Transform, Vector3.Zero, mesh);
        blades.Transform.LocalRotation = Quaternion.Inverse(shaft);
    }

    static GameObject Child(string name, Transform parent, Vector3 localPosition, Mesh? mesh = null)
    {
        var go = new GameObject(name) { Layer = parent.GameObject.Layer };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        if (mesh != null) Render(go, mesh);
        return go;
    }

    static ParticleSystem Particles(string name, Transform parent, Vector3 at, ParticleBlendMode blend, Vector4 start, Vector4 end)
    {
        var go = new GameObject(name) { Layer = EffectLayer };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        var ps = go.AddComponent<ParticleSystem>();
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.BlendMode = blend;
        ps.StartColor = start;
        ps.EndColor = end;
        ps.Looping = true;
        ps.Collides = false;
        return ps;
    }

    /// <summary>A column of black smoke, with flames when <paramref name="burning"/>.</summary>
    static GameObject Smoke(Transform parent, Vector3 at, bool burning)
    {
        var smoke = Particles("Smoke", parent, at, ParticleBlendMode.Alpha, new Vector4(0.12f, 0.11f, 0.1f, 0.8f), new Vector4(0.3f, 0.3f, 0.3f, 0f));
        smoke.EmissionRate = burning ? 16f : 10f;
        smoke.StartLifetime = new MinMax(2.5f, 4f);
        smoke.StartSpeed = new MinMax(1.5f, 3f);
        smoke.StartSize = new MinMax(0.8f, 1.3f);
        smoke.SizeAtEnd = 4f;
        smoke.Angle = 12f;
        smoke.Radius = 0.4f;
        smoke.Drag = 0.4f;
        smoke.GravityModifier = -0.03f;
        smoke.MaxParticles = 96;
        smoke.Transform.LocalRotation = VMath.Euler(-90f, 0f, 0f);
        if (burning)
        {
            var fire = Particles("Fire", smoke.Transform, Vector3.Zero, ParticleBlendMode.Additive, new Vector4(1f, 0.7f, 0.25f, 1f), new Vector4(0.8f, 0.15f, 0.02f, 0f));
            fire.EmissionRate = 30f;
            fire.StartLifetime = new MinMax(0.4f, 0.8f);
            fire.StartSpeed = new MinMax(1f, 2.5f);
            fire.StartSize = new MinMax(0.5f, 0.9f);
            fire.SizeAtEnd = 0.3f;
            fire.Angle = 20f;
            fire.Radius = 0.6f;
            fire.MaxParticles = 64;
        }
        return smoke.GameObject;
    }

    static ParticleSystem MuzzleFlash(Transform at)
    {
        var ps = Particles("MuzzleFlash", at, Vector3.Zero, ParticleBlendMode.Additive, new Vector4(1f, 0.85f, 0.45f, 1f), new Vector4(1f, 0.4f, 0.1f, 0f));
        ps.Looping = false;
        ps.PlayOnAwake = false;
        ps.Duration = 0.05f;
        ps.EmissionRate = 0f;
        ps.Bursts = new[] { new ParticleBurst(0f, 6) };
        ps.StartLifetime = new MinMax(0.05f, 0.1f);
        ps.StartSpeed = new MinMax(2f, 6f);
        ps.StartSize = new MinMax(0.2f, 0.4f);
        ps.Angle = 15f;
        ps.Radius = 0.05f;
        ps.MaxParticles = 12;
        return ps;
    }

    static void Destroy(GameObject go, float delay) => EngineObject.Destroy(go, delay);
}
