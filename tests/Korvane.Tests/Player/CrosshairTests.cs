/*
 * Puts one target in front of a spawned player and checks whether the crosshair turns red and
 * whether the gun in hand spends rounds without a key being pressed. Place builds the target,
 * Frames lets the crosshair look at it, and IsRed is then compared with the colour of the ticks.
 * The auto-fire tests first select a weapon and wait until it is ready, and place the target only
 * afterwards, so the ammunition counted before and after belongs to that target alone.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Tests.Player;

/// <summary>The crosshair turns red over hostile targets, and auto-fire shoots at them with the gun in hand.</summary>
public class CrosshairTests : PlayerViewTest
{
    public enum Target { None, Enemy, Companion, FleshWithoutReceiver, EnemyCar, Helicopter, HelicopterTail, Wall }

    static readonly Vector3 Ahead = new(0f, 1.7f, 10f);

    static void Place(Target kind)
    {
        switch (kind)
        {
            case Target.Enemy:
            case Target.Companion:
            case Target.FleshWithoutReceiver:
                var root = new GameObject("soldier") { Tag = "Flesh", Layer = 8 };
                // The root is lowered by 1.2 and the child raised by the same amount, so the
                // collider's centre is back at height 1.7 and its 1.6 m box spans 0.9 to 2.5,
                // across the line of sight.
                root.Transform.Position = Ahead - Vector3.UnitY * 1.2f;
                // Without a receiver the tag, layer and collider stay the same, which shows that
                // they alone do not make a target hostile.
                if (kind != Target.FleshWithoutReceiver) root.AddComponent<NpcDamageReceiver>().IsCompanion = kind == Target.Companion;
                // the hit collider sits on a child, as on the soldier rig
                var body = new GameObject("body") { Layer = 8 };
                body.Transform.SetParent(root.Transform, false);
                body.Transform.LocalPosition = Vector3.UnitY * 1.2f;
                body.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 1.6f, 0.6f);
                break;
            case Target.EnemyCar:
                var car = Box("car", Ahead, new Vector3(2f, 1.5f, 4f), layer: 9, tag: "vehicle");
                var rb = car.AddComponent<Rigidbody>();
                // Kinematic, so gravity does not pull the car out of the line of sight before the
                // check.
                rb.IsKinematic = true;
                car.AddComponent<AiCarController>().body = rb;
                break;
            case Target.Helicopter:
            case Target.HelicopterTail:
                // nose towards the player; the line of sight at rotor-hub height passes over the cabin and meets
                // only the tail boom
                var heli = EngineObject.Instantiate(VehicleTemplates.Heli());
                // Both cases stand at z 15; the tail case is 1.25 lower, at height 0.45, which
                // lifts the line of sight above the cabin.
                heli.Transform.Position = Ahead + new Vector3(0f, kind == Target.HelicopterTail ? -1.25f : 0f, 5f);
                heli.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
                break;
            case Target.Wall:
                Box("wall", Ahead, new Vector3(4f, 4f, 0.5f));
                break;
        }
    }

    static void AssertColour(PlayerParts rig, Color expected)
    {
        foreach (var tick in rig.CrossHair.Transform.Children)
            Assert.Equal(expected, tick.GameObject.GetComponent<UiImage>()!.Color);
    }

    [Theory]
    [InlineData(Target.None, false)]
    [InlineData(Target.Enemy, true)]
    [InlineData(Target.Companion, false)]
    [InlineData(Target.FleshWithoutReceiver, false)]
    [InlineData(Target.EnemyCar, true)]
    [InlineData(Target.Helicopter, true)]
    [InlineData(Target.HelicopterTail, true)]
    [InlineData(Target.Wall, false)]
    public void The_crosshair_is_red_only_over_an_enemy_soldier_car_or_helicopter(Target kind, bool red)
    {
        var rig = Spawn();
        Place(kind);
        Frames(2);
        Assert.Equal(red, rig.CrossHairRed.IsRed);
        AssertColour(rig, red ? new Color(1f, 0f, 0f, 1f) : new Color(1f, 1f, 1f, 1f));
        Assert.False(rig.CrossHair.GetComponent<UiImage>()!.Enabled); // the ticks draw it, not the root
    }

    [Fact]
    public void Turning_away_from_an_enemy_turns_the_crosshair_white_again()
    {
        var rig = Spawn();
        Place(Target.Enemy);
        Frames(2);
        Assert.True(rig.CrossHairRed.IsRed);
        // The enemy stays where it is and only the aim moves, so a crosshair that keeps its last
        // result would fail here.
        rig.Look.SetLook(90f, 0f);
        Frames(2);
        Assert.False(rig.CrossHairRed.IsRed);
        AssertColour(rig, new Color(1f, 1f, 1f, 1f));
    }

    /// <summary>
    /// The second row has the same enemy as the first but no permission, so being over a hostile
    /// target is not enough to fire.
    /// </summary>
    [Theory]
    [InlineData(Target.Enemy, true, true)]
    [InlineData(Target.Enemy, false, false)]
    [InlineData(Target.Helicopter, true, true)]
    [InlineData(Target.Companion, true, false)]
    [InlineData(Target.Wall, true, false)]
    public void Auto_fire_shoots_the_gun_in_hand_at_a_red_crosshair(Target kind, bool allowed, bool fires)
    {
        var rig = Spawn();
        Select(rig, 1);
        var gun = rig.Weapons.CurrentWeaponComponent!;
        Frames(40); // ready
        Place(kind);
        rig.CrossHairRed.IsAutoShootAllowed = allowed;
        int before = gun.bulletsLeft;
        Frames(30);
        if (fires)
        {
            // the rifle's own fire rate (0.1 s) limits the shots: about five in half a second
            Assert.InRange(before - gun.bulletsLeft, 3, 6);
        }
        else Assert.Equal(before, gun.bulletsLeft);
    }

    [Fact]
    public void A_grenade_in_hand_is_never_thrown_by_auto_fire()
    {
        var rig = Spawn();
        Select(rig, PlayerWeapons.GrenadeSlot);
        var grenade = rig.Weapons.CurrentWeaponComponent!;
        Assert.True(grenade.isGrenade);
        Frames(60);
        Place(Target.Enemy);
        rig.CrossHairRed.IsAutoShootAllowed = true;
        // Both counts are kept because a throw followed by a reload could leave bulletsLeft
        // unchanged and show only in ammo.
        int left = grenade.bulletsLeft, stock = grenade.ammo;
        Frames(60);
        // Proves that the target was seen, so the unchanged counts below cannot come from a missed
        // enemy.
        Assert.True(rig.CrossHairRed.IsRed);
        Assert.Equal(left, grenade.bulletsLeft);
        Assert.Equal(stock, grenade.ammo);
    }
}
