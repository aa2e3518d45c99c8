/*
 * Models the strike aircraft and its missile in code and packs each into a template that assembles
 * a ready object. The meshes and the one material they share are made on first use and kept in
 * static fields. ConsumablesParts.Build calls MissileTemplate first, because JetTemplate needs its
 * result to give the aircraft something to drop.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>The strike aircraft and its missile: low-poly meshes of our own, nose along +Z, built once.</summary>
public static class AirStrikeModels
{
    /// <summary>
    /// Filled by the properties below on first read; later reads return the same instance, so a
    /// change made to one reaches each object using it.
    /// </summary>
    static Mesh? _jet, _missile;
    static Material? _material;

    public static Mesh Jet => _jet ??= BuildJet();
    public static Mesh Missile => _missile ??= BuildMissile();
    /// <summary>
    /// One material serves both models because the colours are set per part in the mesh builder.
    /// </summary>
    public static Material Material => _material ??= new Material("air strike", Color.White);

    /// <summary>
    /// Parts are centred on their positions: the 9-long hull spans z -4.5 to 4.5, so the 2-long
    /// nose cone sits at 5.5 to start where it ends. Change one length and the other's position
    /// must follow.
    /// </summary>
    static Mesh BuildJet()
    {
        var hull = new Color(0.42f, 0.47f, 0.5f);
        var dark = new Color(0.25f, 0.28f, 0.3f);
        var glass = new Color(0.15f, 0.22f, 0.3f);
        var along = VMath.Euler(90f, 0f, 0f); // a builder's Y axis turned onto +Z
        var b = new MeshBuilder();
        b.SetColor(hull).At(Vector3.Zero, along, Vector3.One).AddCylinder(0.7f, 9f, 10);
        b.SetColor(hull).At(new Vector3(0f, 0f, 5.5f), along, Vector3.One).AddCone(0.7f, 2f, 10);
        b.SetColor(dark).At(new Vector3(0f, 0f, -4.7f), along, Vector3.One).AddCylinder(0.55f, 0.6f, 10); // nozzle
        // Drops the last At offset and turn; otherwise the boxes below would be laid out rotated
        // and shifted to the nozzle.
        b.ResetTransform();
        b.SetColor(glass).AddBox(new Vector3(0.7f, 0.45f, 2f), new Vector3(0f, 0.65f, 2.6f));          // canopy
        b.SetColor(hull).AddBox(new Vector3(9f, 0.18f, 2.6f), new Vector3(0f, -0.1f, -0.4f));          // wings
        b.SetColor(dark).AddBox(new Vector3(0.3f, 0.12f, 1.2f), new Vector3(-3.2f, -0.3f, 0f));        // pylons
        b.SetColor(dark).AddBox(new Vector3(0.3f, 0.12f, 1.2f), new Vector3(3.2f, -0.3f, 0f));
        b.SetColor(hull).AddBox(new Vector3(3.6f, 0.14f, 1.2f), new Vector3(0f, 0f, -4.1f));           // tailplane
        b.SetColor(hull).AddBox(new Vector3(0.16f, 1.8f, 1.5f), new Vector3(0f, 1.1f, -3.9f));         // fin
        return b.ToMesh("air strike jet");
    }

    static Mesh BuildMissile()
    {
        var body = new Color(0.85f, 0.85f, 0.82f);
        var tip = new Color(0.7f, 0.12f, 0.08f);
        var along = VMath.Euler(90f, 0f, 0f);
        var b = new MeshBuilder();
        b.SetColor(body).At(Vector3.Zero, along, Vector3.One).AddCylinder(0.13f, 1.6f, 8);
        b.SetColor(tip).At(new Vector3(0f, 0f, 1.0f), along, Vector3.One).AddCone(0.13f, 0.4f, 8);
        b.ResetTransform();
        // Two crossed plates make four fins, each reaching 0.17 beyond the 0.13 body radius.
        b.SetColor(body).AddBox(new Vector3(0.6f, 0.04f, 0.25f), new Vector3(0f, 0f, -0.7f));
        b.SetColor(body).AddBox(new Vector3(0.04f, 0.6f, 0.25f), new Vector3(0f, 0f, -0.7f));
        return b.ToMesh("air strike missile");
    }

    /// <summary>The aircraft: mesh, the flight, and the point under its belly the missiles leave from.</summary>
    public static Template JetTemplate(Template missile) => new("AirStrikeJet", () =>
    {
        var go = new GameObject("AirStrikeJet") { Layer = 2 };
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Jet;
        r.SharedMaterial = Material;
        var spawn = new GameObject("MissileSpawnPos") { Layer = 2 };
        // Parented so the drop point travels with the aircraft, 0.5 below the 0.7-radius hull.
        spawn.Transform.SetParent(go.Transform, false);
        spawn.Transform.LocalPosition = new Vector3(0f, -1.2f, 0f);
        var move = go.AddComponent<air_strike_movement>();
        move.MissileToThrow = missile;
        move.MissileSpawnPos = spawn;
        return go;
    });

    public static Template MissileTemplate() => new("AirStrikeMissile", () =>
    {
        var go = new GameObject("AirStrikeMissile") { Layer = 2 };
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = Missile;
        r.SharedMaterial = Material;
        var trail = new GameObject("Trail") { Layer = 2 };
        trail.Transform.SetParent(go.Transform, false);
        // The body's tail is at -0.8, so smoke starts 0.1 behind it.
        trail.Transform.LocalPosition = new Vector3(0f, 0f, -0.9f);
        var ps = trail.AddComponent<ParticleSystem>();
        ps.Looping = true;
        ps.EmissionRate = 60f;
        // At 60 a second and at most 1.4 s of life about 84 puffs are alive, well under the cap;
        // raise both together.
        ps.MaxParticles = 160;
        // World space leaves puffs where they were emitted, which draws the trail behind the
        // moving missile.
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.Shape = ParticleShape.Point;
        ps.StartSpeed = new MinMax(0.2f, 0.8f);
        ps.StartLifetime = new MinMax(0.8f, 1.4f);
        ps.StartSize = new MinMax(0.25f, 0.4f);
        ps.SizeAtEnd = 3f;
        ps.GravityModifier = -0.05f;
        ps.StartColor = new Vector4(0.9f, 0.88f, 0.85f, 0.55f);
        ps.EndColor = new Vector4(0.6f, 0.6f, 0.6f, 0f);
        go.AddComponent<MissileMovement>();
        return go;
    });
}
