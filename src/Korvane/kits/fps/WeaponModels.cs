/*
 * Builds the weapon, arm, muzzle flash and grenade meshes out of boxes, cylinders, spheres and a
 * few triangles, and hands out shared instances. Each call that returns a mesh looks in its cache
 * first; on a miss it fills a fresh MeshBuilder part by part, turns that into a mesh and keeps it.
 * The builder holds its colour and transform from one call to the next, so the helpers that place
 * a turned part reset the transform when done. Some part positions are tied to other numbers:
 * barrel ends to MuzzleOffset, and sight heights to the aim offsets in WeaponBuilder.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// Low-poly, flat-coloured meshes of the player's weapons, built in code. Every gun points along +Z with its origin
/// at the trigger, so the weapon object places the grip and <see cref="MuzzleOffset"/> says where the barrel ends.
/// Meshes are built once per kind and shared (they are never changed after building).
/// </summary>
public static class WeaponModels
{
    static readonly Dictionary<WeaponKind, Mesh> _cache = new();
    /// <summary>
    /// Meshes not kept per kind, null until first asked for. All long guns share _arms, and the
    /// pistol and grenade share _handArms, so moving a hand for one kind moves it for the others
    /// too.
    /// </summary>
    static Mesh? _arms, _handArms, _flash, _thrownGrenade;

    /// <summary>
    /// The colours go into the meshes themselves: WeaponBuilder draws all weapons and arms with one
    /// white material, so a part's colour can only be changed here or where the part is built.
    /// </summary>
    static readonly Color Steel = new(0.16f, 0.17f, 0.19f);
    static readonly Color DarkSteel = new(0.09f, 0.09f, 0.10f);
    static readonly Color Polymer = new(0.22f, 0.21f, 0.19f);
    static readonly Color Olive = new(0.33f, 0.36f, 0.22f);
    static readonly Color Wood = new(0.42f, 0.26f, 0.14f);
    static readonly Color Tan = new(0.62f, 0.53f, 0.38f);
    static readonly Color Glass = new(0.20f, 0.35f, 0.45f);
    static readonly Color TankRed = new(0.55f, 0.12f, 0.08f);
    static readonly Color Brass = new(0.70f, 0.55f, 0.25f);
    static readonly Color Sleeve = new(0.27f, 0.30f, 0.22f);
    static readonly Color Glove = new(0.12f, 0.11f, 0.10f);

    /// <summary>
    /// A quarter turn about X, which carries +Y to +Z: it lays the builder's upright cylinders
    /// along the barrel.
    /// </summary>
    static Quaternion AlongZ => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f);

    /// <summary>The mesh of one weapon kind.</summary>
    public static Mesh Get(WeaponKind kind)
    {
        if (_cache.TryGetValue(kind, out var m)) return m;
        // The last arm takes any kind not named above it, so a kind added to the enum gets the
        // flamethrower's mesh, and likewise its muzzle offset, until it has an arm of its own in
        // both switches.
        m = kind switch
        {
            WeaponKind.Pistol => Pistol(),
            WeaponKind.AssaultRifle => AssaultRifle(),
            WeaponKind.Shotgun => Shotgun(),
            WeaponKind.SniperRifle => SniperRifle(),
            WeaponKind.BattleRifle => BattleRifle(),
            WeaponKind.Grenade => HeldGrenade(),
            _ => FlameThrower(),
        };
        _cache[kind] = m;
        return m;
    }

    /// <summary>Where the shot leaves the model, in the model's own space.</summary>
    public static Vector3 MuzzleOffset(WeaponKind kind) => kind switch
    {
        WeaponKind.Pistol => new Vector3(0f, 0.055f, 0.17f),
        WeaponKind.AssaultRifle => new Vector3(0f, 0.045f, 0.56f),
        WeaponKind.Shotgun => new Vector3(0f, 0.05f, 0.66f),
        WeaponKind.SniperRifle => new Vector3(0f, 0.045f, 0.80f),
        WeaponKind.BattleRifle => new Vector3(0f, 0.045f, 0.62f),
        WeaponKind.Grenade => new Vector3(0f, 0.04f, 0.05f),
        _ => new Vector3(0f, 0.02f, 0.62f),
    };

    /// <summary>
    /// Two forearms and gloves that hold the gun (placed by the weapon, so they sway with it): on a long gun the left
    /// hand reaches for the fore-end, on a pistol or a grenade it cups the right one.
    /// </summary>
    public static Mesh Arms(WeaponKind kind = WeaponKind.AssaultRifle)
    {
        // Anything but a pistol or grenade counts as a long gun, the flamethrower included.
        bool longGun = kind is not (WeaponKind.Pistol or WeaponKind.Grenade);
        if (longGun && _arms is not null) return _arms;
        if (!longGun && _handArms is not null) return _handArms;
        var b = new MeshBuilder();
        Limb(b, new Vector3(0.09f, -0.20f, -0.28f), new Vector3(0.0f, -0.04f, -0.03f));
        if (longGun)
        {
            // The left hand ends at z 0.22, a quarter of a unit ahead of the right hand at -0.03.
            // One mesh serves all long guns, so their fore-ends have to suit this one reach.
            Limb(b, new Vector3(-0.16f, -0.22f, -0.05f), new Vector3(-0.01f, -0.02f, 0.22f));
            return _arms = b.ToMesh("Arms");
        }
        Limb(b, new Vector3(-0.14f, -0.22f, -0.22f), new Vector3(-0.025f, -0.06f, -0.01f));
        return _handArms = b.ToMesh("HandArms");
    }

    /// <summary>
    /// One forearm box from elbow to hand with a glove box at the hand. The two points must differ,
    /// as the direction is divided by the distance between them.
    /// </summary>
    static void Limb(MeshBuilder b, Vector3 elbow, Vector3 hand)
    {
        var dir = hand - elbow;
        float len = dir.Length();
        var rot = VMath.LookRotation(dir / len, VMath.Up);
        // The sleeve is centred between the points and covers 90% of the length, so it stops 5%
        // short of the hand. For the right arm the length is about 0.31 and the gap 0.016, which
        // the glove hides by reaching 0.04 back from the hand.
        b.SetColor(Sleeve).At((elbow + hand) * 0.5f, rot, Vector3.One).AddBox(new Vector3(0.07f, 0.07f, len * 0.9f));
        b.SetColor(Glove).At(hand, rot, Vector3.One).AddBox(new Vector3(0.06f, 0.055f, 0.08f));
        b.ResetTransform();
    }

    /// <summary>A muzzle flash: three crossed blades along +Z, drawn unlit.</summary>
    public static Mesh MuzzleFlash()
    {
        if (_flash is not null) return _flash;
        var b = new MeshBuilder { Color = new Color(1f, 0.78f, 0.30f) };
        for (int i = 0; i < 3; i++)
        {
            // Rolls of 0, 60 and 120 degrees are enough for an even star, because each blade
            // reaches out to both sides of the axis.
            var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.PI / 3f);
            b.At(Vector3.Zero, roll, Vector3.One);
            // both sides, so the blade shows from any angle
            var a = new Vector3(0f, 0f, 0f);
            var t = new Vector3(0f, 0f, 0.16f);
            var l = new Vector3(-0.045f, 0f, 0.05f);
            var r = new Vector3(0.045f, 0f, 0.05f);
            b.AddTriangle(a, l, t).AddTriangle(a, t, r);
            b.AddTriangle(a, t, l).AddTriangle(a, r, t);
        }
        // A paler core just ahead of the muzzle. It is given its own placement with no roll, since
        // the last blade's transform is still set.
        b.SetColor(new Color(1f, 0.95f, 0.7f)).At(new Vector3(0f, 0f, 0.02f), Quaternion.Identity, Vector3.One).AddSphere(0.025f, 6, 3);
        return _flash = b.ToMesh("MuzzleFlash");
    }

    /// <summary>A thrown grenade in flight.</summary>
    public static Mesh ThrownGrenade()
    {
        if (_thrownGrenade is not null) return _thrownGrenade;
        var b = new MeshBuilder();
        GrenadeBody(b, Vector3.Zero);
        return _thrownGrenade = b.ToMesh("Grenade");
    }

    /// <summary>
    /// The parts are placed by their own offsets from the given centre, so the transform is cleared
    /// first. The neck starts at 0.0275 above the centre, inside the 0.035 ball, which leaves no
    /// gap between them.
    /// </summary>
    static void GrenadeBody(MeshBuilder b, Vector3 at)
    {
        b.ResetTransform();
        b.SetColor(Olive).AddSphere(0.035f, 8, 5, at);
        b.SetColor(DarkSteel).AddCylinder(0.014f, 0.025f, 6, at + new Vector3(0f, 0.04f, 0f));
        b.SetColor(Steel).AddBox(new Vector3(0.008f, 0.012f, 0.055f), at + new Vector3(0f, 0.045f, -0.02f));
        b.SetColor(Brass).AddBox(new Vector3(0.02f, 0.004f, 0.004f), at + new Vector3(0.016f, 0.05f, 0f));
    }

    /// <summary>
    /// A cylinder along +Z whose rear end, not its middle, is at startAt: the centre is moved
    /// forward by half the length. The assault rifle's barrel starts at z 0.38 and is 0.18 long, so
    /// it ends at 0.56, the z of its MuzzleOffset; change the two together.
    /// </summary>
    static void Barrel(MeshBuilder b, float radius, float length, Vector3 startAt, Color color, int sides = 8)
    {
        b.SetColor(color).At(startAt + new Vector3(0f, 0f, length * 0.5f), AlongZ, Vector3.One).AddCylinder(radius, length, sides);
        b.ResetTransform();
    }

    /// <summary>
    /// A box turned about its own centre, so a change of pitch swings both of its ends.
    /// </summary>
    static void Tilted(MeshBuilder b, Vector3 size, Vector3 center, float pitchDegrees, Color color)
    {
        b.SetColor(color).At(center, VMath.Euler(pitchDegrees, 0f, 0f), Vector3.One).AddBox(size);
        b.ResetTransform();
    }

    static Mesh Pistol()
    {
        var b = new MeshBuilder();
        b.SetColor(DarkSteel).AddBox(new Vector3(0.034f, 0.034f, 0.19f), new Vector3(0f, 0.055f, 0.07f));       // slide
        b.SetColor(Polymer).AddBox(new Vector3(0.030f, 0.022f, 0.15f), new Vector3(0f, 0.028f, 0.06f));         // frame
        Tilted(b, new Vector3(0.030f, 0.11f, 0.045f), new Vector3(0f, -0.025f, -0.005f), -12f, Polymer);         // grip
        b.SetColor(Steel).AddBox(new Vector3(0.006f, 0.02f, 0.03f), new Vector3(0f, 0.012f, 0.025f));           // trigger guard
        b.SetColor(Steel).AddBox(new Vector3(0.01f, 0.008f, 0.01f), new Vector3(0f, 0.076f, 0.15f));            // front sight
        Barrel(b, 0.008f, 0.01f, new Vector3(0f, 0.055f, 0.16f), Steel, 6);
        return b.ToMesh("Pistol");
    }

    /// <summary>
    /// The shared body of both rifles. The magazine is a straight box, and magazineCurve is its
    /// tilt in degrees.
    /// </summary>
    static void RifleBody(MeshBuilder b, Color furniture, float receiverLength, float handguardLength, float magazineHeight, float magazineCurve, bool ironSights = true)
    {
        // The receiver's rear stays at z -0.12, where the stock begins, and a longer one grows
        // forward, taking the handguard with it. With 0.34 and 0.18 the receiver ends at 0.22 and
        // the handguard at 0.40; the caller's barrel must start before that to leave no gap.
        b.SetColor(Steel).AddBox(new Vector3(0.05f, 0.075f, receiverLength), new Vector3(0f, 0.03f, receiverLength * 0.5f - 0.12f));
        b.SetColor(furniture).AddBox(new Vector3(0.058f, 0.06f, handguardLength), new Vector3(0f, 0.035f, receiverLength - 0.12f + handguardLength * 0.5f));
        b.SetColor(furniture).AddBox(new Vector3(0.04f, 0.085f, 0.22f), new Vector3(0f, 0.015f, -0.23f));      // stock
        b.SetColor(DarkSteel).AddBox(new Vector3(0.045f, 0.10f, 0.025f), new Vector3(0f, 0.005f, -0.35f));     // butt plate
        Tilted(b, new Vector3(0.03f, 0.095f, 0.04f), new Vector3(0f, -0.04f, -0.03f), -15f, furniture);        // grip
        // Hanging the box by 0.45 of its height keeps its top near the receiver's underside (y
        // -0.0075) at different heights: for 0.14 the centre is at -0.078 and the top, before the
        // tilt, at -0.008.
        Tilted(b, new Vector3(0.028f, magazineHeight, 0.055f), new Vector3(0f, -0.015f - magazineHeight * 0.45f, 0.07f), magazineCurve, DarkSteel);
        if (!ironSights) return;
        // rear sight: two ears with a notch between them to look through
        b.SetColor(DarkSteel).AddBox(new Vector3(0.006f, 0.028f, 0.03f), new Vector3(-0.009f, 0.081f, 0.0f));
        b.SetColor(DarkSteel).AddBox(new Vector3(0.006f, 0.028f, 0.03f), new Vector3(0.009f, 0.081f, 0.0f));
    }

    static Mesh AssaultRifle()
    {
        var b = new MeshBuilder();
        RifleBody(b, Polymer, 0.34f, 0.18f, 0.14f, 14f);
        Barrel(b, 0.011f, 0.18f, new Vector3(0f, 0.045f, 0.38f), DarkSteel);
        // The post's tip is at y 0.10, a little above the rear ears at 0.095. The aim offset
        // lowers the rifle by 0.097, which puts the line of view between the two, so moving a
        // sight means changing that offset.
        b.SetColor(DarkSteel).AddBox(new Vector3(0.012f, 0.05f, 0.012f), new Vector3(0f, 0.075f, 0.38f));     // front sight post
        return b.ToMesh("AssaultRifle");
    }

    static Mesh BattleRifle()
    {
        var b = new MeshBuilder();
        // No iron sights here: the ears reach y 0.095 and would stand in the lower part of the
        // sight frame, which is open from 0.08 to 0.122.
        RifleBody(b, Tan, 0.38f, 0.20f, 0.11f, 4f, ironSights: false);
        Barrel(b, 0.013f, 0.20f, new Vector3(0f, 0.045f, 0.42f), DarkSteel);
        // red-dot sight: an open frame with the dot at its far end
        b.SetColor(DarkSteel).AddBox(new Vector3(0.006f, 0.045f, 0.07f), new Vector3(-0.02f, 0.1f, 0.08f));
        b.SetColor(DarkSteel).AddBox(new Vector3(0.006f, 0.045f, 0.07f), new Vector3(0.02f, 0.1f, 0.08f));
        b.SetColor(DarkSteel).AddBox(new Vector3(0.046f, 0.006f, 0.07f), new Vector3(0f, 0.125f, 0.08f));
        b.SetColor(DarkSteel).AddBox(new Vector3(0.046f, 0.012f, 0.07f), new Vector3(0f, 0.074f, 0.08f));
        // The dot's height of 0.1 is the amount the aim offset lowers this rifle, so it lies on
        // the line of view.
        b.SetColor(new Color(1f, 0.1f, 0.05f)).AddBox(new Vector3(0.003f, 0.003f, 0.002f), new Vector3(0f, 0.1f, 0.115f));
        return b.ToMesh("BattleRifle");
    }

    static Mesh Shotgun()
    {
        var b = new MeshBuilder();
        b.SetColor(Steel).AddBox(new Vector3(0.05f, 0.07f, 0.24f), new Vector3(0f, 0.03f, 0.02f));             // receiver
        Barrel(b, 0.016f, 0.50f, new Vector3(0f, 0.05f, 0.14f), DarkSteel);
        Barrel(b, 0.013f, 0.40f, new Vector3(0f, 0.018f, 0.14f), Steel);                                       // magazine tube
        b.SetColor(Wood).AddBox(new Vector3(0.055f, 0.05f, 0.15f), new Vector3(0f, 0.02f, 0.32f));             // pump
        b.SetColor(Wood).AddBox(new Vector3(0.045f, 0.09f, 0.28f), new Vector3(0f, 0.0f, -0.24f));             // stock
        Tilted(b, new Vector3(0.03f, 0.08f, 0.04f), new Vector3(0f, -0.035f, -0.06f), -20f, Wood);
        // The bead rests on the barrel, whose top is at 0.05 + 0.016 = 0.066, the same as the
        // bead's underside.
        b.SetColor(Brass).AddBox(new Vector3(0.008f, 0.008f, 0.008f), new Vector3(0f, 0.07f, 0.62f));          // bead sight
        return b.ToMesh("Shotgun");
    }

    static Mesh SniperRifle()
    {
        var b = new MeshBuilder();
        b.SetColor(Olive).AddBox(new Vector3(0.055f, 0.07f, 0.42f), new Vector3(0f, 0.02f, 0.12f));            // chassis
        b.SetColor(Olive).AddBox(new Vector3(0.045f, 0.11f, 0.26f), new Vector3(0f, 0.0f, -0.24f));            // stock
        b.SetColor(DarkSteel).AddBox(new Vector3(0.04f, 0.04f, 0.05f), new Vector3(0f, 0.075f, -0.20f));      // cheek rest
        Tilted(b, new Vector3(0.03f, 0.1f, 0.04f), new Vector3(0f, -0.045f, -0.04f), -18f, Olive);
        b.SetColor(DarkSteel).AddBox(new Vector3(0.03f, 0.07f, 0.07f), new Vector3(0f, -0.035f, 0.08f));       // box magazine
        Barrel(b, 0.012f, 0.48f, new Vector3(0f, 0.045f, 0.32f), DarkSteel);
        // The brake ends at z 0.80 together with the barrel inside it, and MuzzleOffset has the
        // same z.
        Barrel(b, 0.018f, 0.08f, new Vector3(0f, 0.045f, 0.72f), Steel, 6);                                   // muzzle brake
        // scope: tube, bells and turret
        Barrel(b, 0.02f, 0.24f, new Vector3(0f, 0.115f, -0.04f), DarkSteel);
        Barrel(b, 0.028f, 0.06f, new Vector3(0f, 0.115f, 0.19f), DarkSteel);
        Barrel(b, 0.024f, 0.05f, new Vector3(0f, 0.115f, -0.09f), DarkSteel);
        // The lens starts at z 0.2505, just past the front bell's end at 0.25, so the bell's end
        // face does not cover it.
        b.SetColor(Glass).At(new Vector3(0f, 0.115f, 0.252f), AlongZ, Vector3.One).AddCylinder(0.024f, 0.003f, 8);
        // Without this the turret below would be turned and moved along with the lens instead of
        // standing upright on the tube.
        b.ResetTransform();
        b.SetColor(Steel).AddCylinder(0.012f, 0.03f, 6, new Vector3(0f, 0.145f, 0.05f));
        b.SetColor(Steel).AddBox(new Vector3(0.02f, 0.03f, 0.02f), new Vector3(0f, 0.088f, -0.02f));           // scope rings
        b.SetColor(Steel).AddBox(new Vector3(0.02f, 0.03f, 0.02f), new Vector3(0f, 0.088f, 0.12f));
        return b.ToMesh("SniperRifle");
    }

    static Mesh HeldGrenade()
    {
        var b = new MeshBuilder();
        GrenadeBody(b, new Vector3(0f, 0.0f, 0.02f));
        return b.ToMesh("HeldGrenade");
    }

    static Mesh FlameThrower()
    {
        var b = new MeshBuilder();
        b.SetColor(TankRed).At(new Vector3(0f, -0.07f, 0.06f), AlongZ, Vector3.One).AddCylinder(0.055f, 0.30f, 10); // fuel tank under the gun
        b.ResetTransform();
        b.SetColor(Steel).AddBox(new Vector3(0.05f, 0.06f, 0.30f), new Vector3(0f, 0.02f, 0.08f));              // body
        Barrel(b, 0.02f, 0.32f, new Vector3(0f, 0.02f, 0.23f), DarkSteel);                                      // wand
        // The shroud carries on where the wand ends, at z 0.55, and reaches 0.62, the muzzle
        // offset from which the flame is made.
        Barrel(b, 0.03f, 0.07f, new Vector3(0f, 0.02f, 0.55f), Steel, 8);                                        // nozzle shroud
        b.SetColor(Brass).AddBox(new Vector3(0.012f, 0.012f, 0.05f), new Vector3(0f, -0.012f, 0.58f));         // pilot light
        Tilted(b, new Vector3(0.03f, 0.09f, 0.04f), new Vector3(0f, -0.03f, -0.03f), -12f, Polymer);
        b.SetColor(Polymer).AddBox(new Vector3(0.03f, 0.09f, 0.035f), new Vector3(0f, -0.03f, 0.32f));          // fore grip
        return b.ToMesh("FlameThrower");
    }
}
