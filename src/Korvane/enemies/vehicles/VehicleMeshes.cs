/*
 * Builds the low-poly meshes that VehicleTemplates puts on the enemy vehicles, their wrecks, guns
 * and shots. A mesh property builds on first read through a MeshBuilder and keeps the result in a
 * static field, so later reads share one instance and a change to it would show on everything that
 * uses it. Vehicles face +Z; the ground vehicles stand on y = 0, while the helicopter is built
 * around the centre of its fuselage. Muzzles, rotor pivots and the helicopter's colliders are
 * placed in VehicleTemplates by numbers that match these shapes, so moving a part here means
 * moving them there too.
 */
using System.Numerics;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>The low-poly models of the enemy vehicles, in flat vertex colours, made once.</summary>
public static class VehicleMeshes
{
    /// <summary>
    /// Tips a cylinder, which stands along Y when unturned, over onto X, so that a wheel's axle
    /// lies across the vehicle.
    /// </summary>
    static readonly Quaternion WheelTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 0.5f);
    /// <summary>
    /// Tips +Y over to +Z, so cylinders lie lengthwise and cones point forward. The opposite angle
    /// would leave the cylinders looking the same but turn the nose cones backwards.
    /// </summary>
    static readonly Quaternion BarrelTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI * 0.5f);

    public static readonly Color Olive = new(0.36f, 0.38f, 0.24f);
    public static readonly Color Sand = new(0.62f, 0.55f, 0.38f);
    public static readonly Color SuvGrey = new(0.24f, 0.26f, 0.3f);
    public static readonly Color HeliGreen = new(0.26f, 0.31f, 0.25f);
    public static readonly Color Gunmetal = new(0.16f, 0.16f, 0.17f);
    public static readonly Color Glass = new(0.18f, 0.26f, 0.32f);
    public static readonly Color Tyre = new(0.07f, 0.07f, 0.07f);
    public static readonly Color Scorched = new(0.1f, 0.09f, 0.08f);

    /// <summary>
    /// Null until the matching property is first read. Nothing here clears them, so a built mesh is
    /// kept for good.
    /// </summary>
    static Mesh? _humvee, _humveeWreck, _roofGun, _suv, _suvWreck, _heli, _heliWreck, _rotor, _tailRotor, _chinTurret, _chinBarrel;
    static Mesh? _bullet, _rocket, _tracer;

    /// <summary>Size of the armoured car's body box (for its collider).</summary>
    public static readonly Vector3 HumveeSize = new(2.5f, 1.9f, 4.9f);
    /// <summary>
    /// VehicleTemplates also takes the SUV's collider and HUD marker height from this: the live
    /// collider runs from y = 0.4 to 1.9, leaving the lower part of the wheels below it.
    /// </summary>
    public static readonly Vector3 SuvSize = new(2.2f, 1.9f, 4.7f);

    public static Mesh Humvee => _humvee ??= ArmouredCar(Olive, Sand, "Humvee");
    /// <summary>
    /// The wreck shares the live car's builder, so the two shapes stay alike. Only body and trim
    /// are scorched; glass, grille and tyres are fixed inside the builder and keep their colours.
    /// </summary>
    public static Mesh HumveeWreck => _humveeWreck ??= ArmouredCar(Scorched, new Color(0.16f, 0.14f, 0.12f), "HumveeWreck");
    public static Mesh Suv => _suv ??= SuvBody(SuvGrey, "Suv");
    public static Mesh SuvWreck => _suvWreck ??= SuvBody(Scorched, "SuvWreck");
    public static Mesh Heli => _heli ??= Helicopter(HeliGreen, "Heli");
    public static Mesh HeliWreck => _heliWreck ??= Helicopter(Scorched, "HeliWreck");

    /// <summary>Armoured car: low broad hull, sloped bonnet, slit windows, a roof hatch ring for the gun.</summary>
    static Mesh ArmouredCar(Color body, Color trim, string name)
    {
        // Widths and lengths scale with this size, but the heights below are plain numbers:
        // changing its Y would move the collider and marker and leave the model as it is.
        var d = HumveeSize;
        var dark = Shade(body, 0.7f);
        var b = new MeshBuilder();
        b.SetColor(body).AddBox(new Vector3(d.X, 0.75f, d.Z), new Vector3(0f, 0.8f, 0f));
        // bonnet, a step lower at the front
        b.SetColor(dark).AddBox(new Vector3(d.X * 0.96f, 0.25f, d.Z * 0.32f), new Vector3(0f, 1.28f, d.Z * 0.3f));
        // cabin
        b.SetColor(body).AddBox(new Vector3(d.X * 0.92f, 0.62f, d.Z * 0.5f), new Vector3(0f, 1.48f, -d.Z * 0.12f));
        // The cabin's front wall is at -0.12 + 0.25 = 0.13 of the length. The extra 0.01 and half
        // the pane's 0.05 thickness bring the glass 0.035 out of the wall, so the two faces don't
        // coincide and flicker.
        b.SetColor(Glass).AddBox(new Vector3(d.X * 0.8f, 0.28f, 0.05f), new Vector3(0f, 1.55f, d.Z * 0.13f + 0.01f));
        b.SetColor(Glass).AddBox(new Vector3(0.05f, 0.24f, d.Z * 0.3f), new Vector3(d.X * 0.46f + 0.01f, 1.55f, -d.Z * 0.1f));
        b.SetColor(Glass).AddBox(new Vector3(0.05f, 0.24f, d.Z * 0.3f), new Vector3(-d.X * 0.46f - 0.01f, 1.55f, -d.Z * 0.1f));
        // roof ring
        b.SetColor(trim).At(new Vector3(0f, 1.83f, -d.Z * 0.12f)).AddCylinder(0.55f, 0.1f, 10);
        // A transform set by At stays in force until replaced or reset. Without this the grille
        // would be shifted along with the ring, to y = 1.83 + 0.95 = 2.78.
        b.ResetTransform();
        // grille, bumper, spare wheel
        b.SetColor(Gunmetal).AddBox(new Vector3(d.X * 0.9f, 0.42f, 0.08f), new Vector3(0f, 0.95f, d.Z * 0.5f + 0.02f));
        b.SetColor(Tyre).AddBox(new Vector3(d.X * 1.02f, 0.22f, 0.22f), new Vector3(0f, 0.55f, d.Z * 0.5f + 0.1f));
        // The 0.12 offset is half the tyre's 0.24 thickness, so it sits flush against the back of
        // the hull.
        b.SetColor(Tyre).At(new Vector3(0f, 1.1f, -d.Z * 0.5f - 0.12f), BarrelTurn, Vector3.One).AddCylinder(0.4f, 0.24f, 10);
        b.ResetTransform();
        // Wheel centres come to x = 1.2 and z = 1.6; at 0.38 wide the tyres reach x = 1.39, which
        // is 0.14 outside the hull.
        Wheels(b, d.X * 0.5f - 0.05f, d.Z * 0.5f - 0.85f, 0.5f, 0.38f);
        return b.ToMesh(name);
    }

    static Mesh SuvBody(Color body, string name)
    {
        var d = SuvSize;
        var b = new MeshBuilder();
        b.SetColor(body).AddBox(new Vector3(d.X, 0.7f, d.Z), new Vector3(0f, 0.75f, 0f));
        // The cabin's underside, 1.46 - 0.36 = 1.1, meets the top of the lower body, 0.75 + 0.35;
        // change one height and the other must follow.
        b.SetColor(Shade(body, 0.85f)).AddBox(new Vector3(d.X * 0.94f, 0.72f, d.Z * 0.66f), new Vector3(0f, 1.46f, -d.Z * 0.12f));
        // The cabin front is at -0.12 + 0.33 = 0.21 of the length, so the windscreen moves with
        // those two factors.
        b.SetColor(Glass).AddBox(new Vector3(d.X * 0.86f, 0.5f, 0.05f), new Vector3(0f, 1.48f, d.Z * 0.21f + 0.01f));
        b.SetColor(Glass).AddBox(new Vector3(0.05f, 0.46f, d.Z * 0.58f), new Vector3(d.X * 0.47f + 0.01f, 1.5f, -d.Z * 0.12f));
        b.SetColor(Glass).AddBox(new Vector3(0.05f, 0.46f, d.Z * 0.58f), new Vector3(-d.X * 0.47f - 0.01f, 1.5f, -d.Z * 0.12f));
        // roof rack
        b.SetColor(Gunmetal).AddBox(new Vector3(d.X * 0.8f, 0.08f, d.Z * 0.5f), new Vector3(0f, 1.87f, -d.Z * 0.12f));
        b.SetColor(new Color(0.85f, 0.82f, 0.6f)).AddBox(new Vector3(0.3f, 0.14f, 0.05f), new Vector3(d.X * 0.33f, 0.9f, d.Z * 0.5f + 0.01f));
        b.SetColor(new Color(0.85f, 0.82f, 0.6f)).AddBox(new Vector3(0.3f, 0.14f, 0.05f), new Vector3(-d.X * 0.33f, 0.9f, d.Z * 0.5f + 0.01f));
        b.SetColor(Tyre).AddBox(new Vector3(d.X * 1.0f, 0.2f, 0.18f), new Vector3(0f, 0.5f, d.Z * 0.5f + 0.06f));
        Wheels(b, d.X * 0.5f - 0.08f, d.Z * 0.5f - 0.8f, 0.44f, 0.3f);
        return b.ToMesh(name);
    }

    /// <summary>
    /// x and z are distances from the vehicle's centre to the wheel centres, mirrored for the four
    /// corners. Using the radius as the height puts the tyres' lowest point on y = 0.
    /// </summary>
    static void Wheels(MeshBuilder b, float x, float z, float r, float w)
    {
        b.SetColor(Tyre);
        b.At(new Vector3(-x, r, z), WheelTurn, Vector3.One).AddCylinder(r, w, 10);
        b.At(new Vector3(x, r, z), WheelTurn, Vector3.One).AddCylinder(r, w, 10);
        b.At(new Vector3(-x, r, -z), WheelTurn, Vector3.One).AddCylinder(r, w, 10);
        b.At(new Vector3(x, r, -z), WheelTurn, Vector3.One).AddCylinder(r, w, 10);
        b.ResetTransform();
    }

    /// <summary>The roof machine gun with its shield and a rocket tube on the side; it aims along +Z.</summary>
    public static Mesh RoofGun => _roofGun ??= BuildRoofGun();

    /// <summary>
    /// The origin is the point where the gun is mounted on the roof. The barrel ends at z = 0.85 +
    /// 0.45 = 1.3 and the rocket tube at 0.2 + 0.55 = 0.75, each 0.05 short of its muzzle point in
    /// VehicleTemplates.
    /// </summary>
    static Mesh BuildRoofGun()
    {
        var b = new MeshBuilder();
        b.SetColor(Gunmetal).AddBox(new Vector3(0.3f, 0.3f, 0.7f), new Vector3(0f, 0f, 0.1f));
        b.SetColor(Gunmetal).At(new Vector3(0f, 0.03f, 0.85f), BarrelTurn, Vector3.One).AddCylinder(0.05f, 0.9f, 8);
        b.ResetTransform();
        b.SetColor(Olive).AddBox(new Vector3(0.95f, 0.55f, 0.06f), new Vector3(0f, 0.05f, 0.42f));
        b.SetColor(Shade(Olive, 0.8f)).At(new Vector3(0.42f, 0.28f, 0.2f), BarrelTurn, Vector3.One).AddCylinder(0.11f, 1.1f, 8);
        b.ResetTransform();
        return b.ToMesh("RoofGun");
    }

    /// <summary>Attack helicopter: slim fuselage with a stepped canopy, tail boom and fin, stub wings with pods, skids.</summary>
    static Mesh Helicopter(Color body, string name)
    {
        // With y = 0 at the fuselage centre, the skids' underside at -1.3 is level with the bottom
        // of the main box collider (-0.1 - 1.2).
        var b = new MeshBuilder();
        var dark = Shade(body, 0.7f);
        b.SetColor(body).AddBox(new Vector3(1.5f, 1.6f, 5.2f), new Vector3(0f, 0f, 0.4f));
        b.SetColor(body).At(new Vector3(0f, -0.1f, 3.4f), BarrelTurn, new Vector3(1f, 1f, 1f)).AddCone(0.75f, 1.4f, 8);
        b.ResetTransform();
        b.SetColor(Glass).AddBox(new Vector3(1.2f, 0.7f, 1.6f), new Vector3(0f, 0.75f, 2.0f));
        b.SetColor(Glass).AddBox(new Vector3(1.2f, 0.6f, 1.3f), new Vector3(0f, 0.95f, 0.6f));
        // engine hump and rotor mast
        b.SetColor(dark).AddBox(new Vector3(1.1f, 0.55f, 2.2f), new Vector3(0f, 1.05f, -0.6f));
        b.SetColor(Gunmetal).At(new Vector3(0f, 1.55f, -0.1f)).AddCylinder(0.14f, 0.55f, 8);
        b.ResetTransform();
        // tail boom and fin
        b.SetColor(body).AddBox(new Vector3(0.5f, 0.55f, 5.4f), new Vector3(0f, 0.25f, -4.7f));
        b.SetColor(dark).AddBox(new Vector3(0.12f, 1.6f, 1.0f), new Vector3(0f, 0.95f, -7.1f));
        b.SetColor(dark).AddBox(new Vector3(2.0f, 0.08f, 0.6f), new Vector3(0f, 0.3f, -6.6f));
        // stub wings and rocket pods
        b.SetColor(dark).AddBox(new Vector3(3.6f, 0.12f, 0.8f), new Vector3(0f, -0.1f, 0.0f));
        // The pods end at z = 0.1 + 0.7 = 0.8; the pod muzzles share their x and y and sit 0.2
        // further forward.
        b.SetColor(Gunmetal).At(new Vector3(1.45f, -0.35f, 0.1f), BarrelTurn, Vector3.One).AddCylinder(0.22f, 1.4f, 8);
        b.At(new Vector3(-1.45f, -0.35f, 0.1f), BarrelTurn, Vector3.One).AddCylinder(0.22f, 1.4f, 8);
        b.ResetTransform();
        // skids
        b.SetColor(Gunmetal).AddBox(new Vector3(0.1f, 0.1f, 3.8f), new Vector3(0.85f, -1.25f, 0.5f));
        // The colour stays set between calls, so this skid and the struts are gunmetal too.
        b.AddBox(new Vector3(0.1f, 0.1f, 3.8f), new Vector3(-0.85f, -1.25f, 0.5f));
        b.AddBox(new Vector3(0.08f, 0.5f, 0.08f), new Vector3(0.75f, -1.0f, 1.6f));
        b.AddBox(new Vector3(0.08f, 0.5f, 0.08f), new Vector3(-0.75f, -1.0f, 1.6f));
        b.AddBox(new Vector3(0.08f, 0.5f, 0.08f), new Vector3(0.75f, -1.0f, -0.6f));
        b.AddBox(new Vector3(0.08f, 0.5f, 0.08f), new Vector3(-0.75f, -1.0f, -0.6f));
        return b.ToMesh(name);
    }

    /// <summary>
    /// The crossed blades lie flat and reach 5.5 from the hub, so this must turn about Y.
    /// </summary>
    public static Mesh Rotor => _rotor ??= new MeshBuilder { Color = Gunmetal }
        .AddBox(new Vector3(0.35f, 0.06f, 11f)).AddBox(new Vector3(11f, 0.06f, 0.35f)).AddCylinder(0.25f, 0.2f, 8).ToMesh("Rotor");

    /// <summary>
    /// These blades lie in the YZ plane, so the shaft is X, sideways to the tail.
    /// </summary>
    public static Mesh TailRotor => _tailRotor ??= new MeshBuilder { Color = Gunmetal }
        .AddBox(new Vector3(0.05f, 1.8f, 0.18f)).AddBox(new Vector3(0.05f, 0.18f, 1.8f)).ToMesh("TailRotor");

    public static Mesh ChinTurret => _chinTurret ??= new MeshBuilder { Color = Gunmetal }.AddSphere(0.38f, 8, 5).ToMesh("ChinTurret");

    /// <summary>The chin gun's barrels along +Z from its pivot.</summary>
    public static Mesh ChinBarrel => _chinBarrel ??= BuildChinBarrel();

    /// <summary>
    /// The barrels start at z = 0.25, inside the housing that ends at 0.3, and stop at 1.25, behind
    /// the fire position at 1.4.
    /// </summary>
    static Mesh BuildChinBarrel()
    {
        var b = new MeshBuilder { Color = Gunmetal };
        b.AddBox(new Vector3(0.3f, 0.25f, 0.4f), new Vector3(0f, 0f, 0.1f));
        b.At(new Vector3(0.07f, 0f, 0.75f), BarrelTurn, Vector3.One).AddCylinder(0.04f, 1.0f, 6);
        b.At(new Vector3(-0.07f, 0f, 0.75f), BarrelTurn, Vector3.One).AddCylinder(0.04f, 1.0f, 6);
        b.ResetTransform();
        return b.ToMesh("ChinBarrel");
    }

    public static Mesh Bullet => _bullet ??= new MeshBuilder { Color = new Color(1f, 0.85f, 0.4f) }.AddBox(new Vector3(0.07f, 0.07f, 0.9f)).ToMesh("EnemyBullet");

    /// <summary>
    /// The long side is Z because TurretBullet moves the tracer along its own forward axis.
    /// </summary>
    public static Mesh Tracer => _tracer ??= new MeshBuilder { Color = new Color(1f, 0.7f, 0.3f) }.AddBox(new Vector3(0.08f, 0.08f, 1.6f)).ToMesh("Tracer");

    public static Mesh Rocket => _rocket ??= BuildRocket();

    /// <summary>
    /// The body spans z = -0.5 to 0.5 and the nose cone overlaps its front end slightly, leaving no
    /// gap. The smoke trail starts at -0.6, just behind the tail.
    /// </summary>
    static Mesh BuildRocket()
    {
        var b = new MeshBuilder();
        b.SetColor(new Color(0.75f, 0.75f, 0.7f)).At(Vector3.Zero, BarrelTurn, Vector3.One).AddCylinder(0.08f, 1.0f, 8);
        b.SetColor(new Color(0.6f, 0.15f, 0.1f)).At(new Vector3(0f, 0f, 0.6f), BarrelTurn, Vector3.One).AddCone(0.08f, 0.25f, 8);
        b.ResetTransform();
        b.SetColor(Gunmetal).AddBox(new Vector3(0.3f, 0.02f, 0.15f), new Vector3(0f, 0f, -0.45f));
        b.AddBox(new Vector3(0.02f, 0.3f, 0.15f), new Vector3(0f, 0f, -0.45f));
        return b.ToMesh("Rocket");
    }

    /// <summary>
    /// Scales the three channels alike, which keeps the hue: Olive at 0.8 gives 0.288, 0.304,
    /// 0.192. Alpha is set to 1 whatever the input had, and nothing is clamped, so k should stay
    /// between 0 and 1.
    /// </summary>
    static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, 1f);
}
