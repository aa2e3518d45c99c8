/*
 * Kills soldiers built from one shared template and inspects the EnemyDeath on the body each
 * leaves, then tries scatter forces, particle hits and a dressed wreck on their own. Whether a
 * death burns depends on the weapon held at the moment of the kill, so tests set currentWeapon
 * first and call Kill after it. Objects that read their fields on activation are built inactive
 * and switched on once filled in.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;
using Korvane.Tests.Engine;

namespace Korvane.Tests.Enemies.Death;

/// <summary>Kit soldiers with the death effects on, killed with and without the flamethrower in hand; scatter and particle hits.</summary>
public class DeathEffectsTests : EngineTest
{
    /// <summary>
    /// Shared by all the soldiers spawned here, so a death that painted the template's own material
    /// would show on the others.
    /// </summary>
    static readonly Template Soldiers = DeathEffects.With(KitTemplates.Soldier(2, false, false, new Color(0.5f, 0.5f, 0.3f)));

    static NpcDamageReceiver Spawn(Vector3 at) => EngineObject.Instantiate(Soldiers, at, Quaternion.Identity).GetComponent<NpcDamageReceiver>()!;

    /// <summary>A switcher holding <paramref name="slot"/>, known to the flamethrower switch.</summary>
    static PlayerWeapons Switcher()
    {
        var w = new GameObject("weapons").AddComponent<PlayerWeapons>();
        var button = new GameObject("FlameSwitch").AddComponent<FlameThrougher>();
        // The switch knows the weapon in hand through this link; the slot itself is left for each
        // test to set.
        button.PlayerWeaponComponent = w;
        return w;
    }

    static EnemyDeath Kill(NpcDamageReceiver r)
    {
        // The body is taken from the living soldier before the damage, and its EnemyDeath is
        // returned for the checks.
        var body = r.deadBody!;
        r.ApplyDamage(1000f, VMath.Forward, r.Transform.Position, null, true, false);
        return body.GetComponent<EnemyDeath>()!;
    }

    [Fact]
    public void A_soldier_killed_with_the_flamethrower_burns_blackens_and_shows_no_blood()
    {
        var weapons = Switcher();
        var victim = Spawn(new Vector3(0f, 1.1f, 10f));
        var other = Spawn(new Vector3(5f, 1.1f, 10f));
        Frames(2);
        weapons.currentWeapon = FlameThrower.Slot;
        var death = Kill(victim);

        // No frame has run since the kill, so the fire must start within the damage call itself,
        // while the colours are still unburnt.
        Assert.True(death.Burning);
        Assert.True(death.Flame!.ActiveSelf);
        Assert.False(death.blood!.ActiveSelf);
        var black = new Color(0f, 0f, 0f, 1f);
        Assert.NotEqual(black, death.EnemyMat!.SharedMaterial!.Color);
        // After 160 frames the body, weapon and parts are fully black with the flame still alight;
        // after 320 the flame is out.
        Frames(60 * 2 + 40);
        Assert.Equal(black, death.EnemyMat.SharedMaterial!.Color);
        Assert.Equal(black, death.EnemyWeaponMat!.SharedMaterial!.Color);
        Assert.All(death.EnemyParts, p => Assert.Equal(black, p.SharedMaterial!.Color));
        Assert.True(death.Flame.ActiveSelf);
        Frames(60 * 2 + 40);
        Assert.False(death.Flame.ActiveSelf);
        Assert.Equal(black, death.EnemyMat.SharedMaterial!.Color); // stays black
        // The black ends up on a shared material and not on a copy owned by this renderer, which
        // is why the other soldier is checked next.
        Assert.False(death.EnemyMat.HasOwnMaterial);

        // the other soldier of the same template keeps its colours, living and fallen
        Assert.NotEqual(black, other.GetComponent<AI>()!.MyMesh!.SharedMaterial!.Color);
        Assert.NotEqual(black, other.deadBody!.GetComponent<DeadBody>()!.bodyRenderer!.SharedMaterial!.Color);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void An_ordinary_death_cries_and_bleeds_when_it_has_sounds(bool sounds, bool blood)
    {
        var weapons = Switcher();
        var victim = Spawn(new Vector3(0f, 1.1f, 10f));
        // Blood goes with the cry: a body with no clips to play shows none, as the second row
        // expects.
        if (!sounds) victim.deadBody!.GetComponent<EnemyDeath>()!.deathSounds = Array.Empty<Korvane.Engine.Audio.AudioClip>();
        Frames(2);
        weapons.currentWeapon = 1;
        var death = Kill(victim);
        Assert.False(death.Burning);
        Assert.False(death.Flame!.ActiveSelf);
        Assert.Equal(blood, death.blood!.ActiveSelf);
    }

    [Fact]
    public void Without_a_flamethrower_switch_deaths_are_ordinary()
    {
        // No FlameThrougher exists in this scene, and the death must cope with its absence.
        var victim = Spawn(new Vector3(0f, 1.1f, 10f));
        Frames(2);
        var death = Kill(victim);
        Assert.False(death.Burning);
        Assert.True(death.blood!.ActiveSelf);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, true, false)]
    [InlineData(false, false, false)]
    public void Scatter_scales_only_the_flagged_axes_of_the_position(bool fx, bool fy, bool fz)
    {
        var s = new GameObject("wreck").AddComponent<ScatterParts>();
        s.x = fx;
        s.y = fy;
        s.z = fz;
        s.minimumForce = 2f;
        s.maximumForce = 3f;
        // No axis is zero, so the check can divide by it, and the negative Z shows that the sign
        // is kept. With X and Z flagged, X falls in 8 to 12, Y stays 5 and Z falls in -18 to -12.
        var p = new Vector3(4f, 5f, -6f);
        for (int i = 0; i < 20; i++)
        {
            var f = s.ForceFor(p);
            Check(fx, p.X, f.X);
            Check(fy, p.Y, f.Y);
            Check(fz, p.Z, f.Z);
        }

        static void Check(bool flagged, float position, float force)
        {
            if (!flagged) Assert.Equal(position, force);
            else Assert.InRange(force / position, 2f, 3f);
        }
    }

    [Fact]
    public void Scatter_pushes_the_parts_with_bodies_and_names_those_without()
    {
        Log.Enabled = true;
        var wreck = new GameObject("wreck");
        // Kept inactive until the parts are listed, as the scatter runs on activation.
        wreck.SetActive(false);
        var s = wreck.AddComponent<ScatterParts>();
        s.x = s.y = s.z = true;
        var part = new GameObject("door");
        part.Transform.Position = new Vector3(1f, 2f, 1f);
        part.AddComponent<BoxCollider>().Size = Vector3.One;
        var body = part.AddComponent<Rigidbody>();
        // Without gravity, any speed the door has must come from the scatter.
        body.UseGravity = false;
        s.partsToScatter = new GameObject?[] { part, new GameObject("wheel") };
        Frames(1);
        wreck.SetActive(true);
        Frames(2);
        Assert.True(body.Velocity.LengthSquared() > 0f);
        Assert.Contains(Logged, l => l.Contains("Rigid Body is not found on wheel"));
    }

    [Fact]
    public void A_particle_hit_shows_the_child_effect_and_shakes_the_view()
    {
        var cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        cam.AddComponent<Camera>();
        var shake = cam.AddComponent<ViewShake>();
        // Off beforehand, so that finding it enabled later proves the hit switched it on.
        shake.Enabled = false;
        var wall = new GameObject("wall");
        wall.Transform.Position = new Vector3(0f, 0f, 3f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(10f, 10f, 1f);

        var go = new GameObject("sparks");
        go.SetActive(false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.Shape = ParticleShape.Point;
        ps.Angle = 0f;
        // With no steady emission, the three particles emitted below are the only ones. At 20 m/s
        // they cover the 2.5 m to the wall's near face in 0.125 s, well within their 2 s lifetime.
        ps.EmissionRate = 0f;
        ps.StartSpeed = 20f;
        ps.StartLifetime = 2f;
        ps.Collides = true;
        var child = new GameObject("flash");
        child.Transform.SetParent(go.Transform, false);
        var pc = go.AddComponent<particleCollision>();
        pc.child = child;
        go.SetActive(true);
        // The child was created active, so it is the component that hides it on start.
        Assert.False(child.ActiveSelf);

        Frames(1);
        ps.Emit(3);
        Frames(30);
        Assert.True(child.ActiveSelf);
        Assert.True(shake.Enabled);
    }

    [Fact]
    public void A_dressed_wreck_throws_its_panels_apart_and_keeps_its_embers_for_the_sparks()
    {
        var floor = new GameObject("floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(200f, 1f, 200f);
        // Scatter multiplies position, so a panel at x or z = 0 would get no push along that axis;
        // placing the wreck well away from the origin avoids that.
        var wreck = EngineObject.Instantiate(WreckDebris.With(new Template("wreck", () => new GameObject("wreck"))), new Vector3(40f, 0f, 60f), Quaternion.Identity);
        var embers = wreck.Transform.Find("Embers")!.GameObject;
        Assert.False(embers.ActiveSelf);
        Frames(3);
        var scatter = wreck.GetComponent<ScatterParts>()!;
        Assert.All(scatter.partsToScatter, p =>
        {
            var v = p!.GetComponent<Rigidbody>()!.Velocity;
            Assert.True(MathF.Abs(v.X) > 0f && MathF.Abs(v.Z) > 0f);
        });
        Frames(60 * 3); // the sparks come down on the floor
        Assert.True(embers.ActiveSelf);
    }
}
