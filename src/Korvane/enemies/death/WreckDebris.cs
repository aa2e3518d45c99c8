/*
 * Wraps a wreck template's factory so that the wreck is created first and the debris is then added
 * as its children. The panels go to ScatterParts, which pushes them by their rigidbodies, so each
 * needs one. The sparks object carries the collision handler, and that handler holds the embers
 * object it switches on. Mesh and material are static and shared by the panels of all wrecks.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// Dresses a vehicle wreck template: loose panels that <see cref="ScatterParts"/> throws apart when the wreck
/// appears, and a shower of sparks whose first landing (<see cref="particleCollision"/>) lights embers and shakes the view.
/// </summary>
public static class WreckDebris
{
    static Mesh? _panel;
    static Material? _material;

    /// <summary>
    /// Built on first use and then kept, so changing this mesh at run time would alter the panels
    /// of wrecks already standing.
    /// </summary>
    static Mesh Panel => _panel ??= MeshBuilder.Box(new Vector3(0.7f, 0.08f, 0.5f), new Color(0.18f, 0.17f, 0.15f));
    static Material Material => _material ??= new Material("wreck debris", Color.White);

    public static Template With(Template wreck, int pieces = 6) => new(wreck.Name, () =>
    {
        var go = wreck.Create(null, null, null);
        Dress(go, pieces);
        return go;
    });

    /// <summary>Adds the debris, the scatter and the sparks to a wreck being built.</summary>
    public static void Dress(GameObject wreck, int pieces = 6)
    {
        var parts = new GameObject?[pieces];
        for (int i = 0; i < pieces; i++)
        {
            // Spreads the panels evenly round an oval: with 6 pieces, i = 1 gives 60 degrees, so x
            // is about 1.04, z is 0.9 and, i being odd, y is 1.5. Zero pieces skips the loop, so
            // nothing is divided by zero.
            float a = i * MathF.PI * 2f / pieces;
            var p = new GameObject("Debris " + i) { Layer = 13 };
            p.Transform.SetParent(wreck.Transform, false);
            p.Transform.LocalPosition = new Vector3(MathF.Sin(a) * 1.2f, 1.2f + (i & 1) * 0.3f, MathF.Cos(a) * 1.8f);
            p.Transform.LocalRotation = VMath.Euler(0f, i * 47f, 0f);
            var r = p.AddComponent<MeshRenderer>();
            r.Mesh = Panel;
            r.SharedMaterial = Material;
            // Same dimensions as the Panel mesh; change both together or the panels will collide
            // where they aren't drawn.
            p.AddComponent<BoxCollider>().Size = new Vector3(0.7f, 0.08f, 0.5f);
            p.AddComponent<Rigidbody>().Mass = 2f;
            parts[i] = p;
        }
        var scatter = wreck.AddComponent<ScatterParts>();
        // Only x and z get a random factor; y stays unflagged, so the upward force equals the
        // panel's height in the world.
        scatter.x = true;
        scatter.z = true;
        scatter.partsToScatter = parts;

        var sparks = new GameObject("Sparks") { Layer = 2 };
        sparks.Transform.SetParent(wreck.Transform, false);
        sparks.Transform.LocalPosition = new Vector3(0f, 1.5f, 0f);
        sparks.Transform.LocalRotation = VMath.Euler(-90f, 0f, 0f); // up
        var ps = sparks.AddComponent<ParticleSystem>();
        ps.Looping = false;
        ps.Duration = 1f;
        ps.EmissionRate = 0f;
        // With a rate of 0, this burst is the sole source of sparks, and its 30 fit under the cap
        // of 40.
        ps.Bursts = new[] { new ParticleBurst(0f, 30) };
        ps.MaxParticles = 40;
        ps.Shape = ParticleShape.Point;
        ps.Angle = 60f;
        ps.StartSpeed = new MinMax(4f, 9f);
        ps.StartLifetime = new MinMax(1.5f, 2.5f);
        ps.StartSize = new MinMax(0.05f, 0.1f);
        ps.GravityModifier = 1f;
        ps.BlendMode = ParticleBlendMode.Additive;
        ps.StartColor = new Vector4(1f, 0.75f, 0.3f, 1f);
        ps.EndColor = new Vector4(1f, 0.3f, 0.05f, 0.4f);
        ps.Collides = true;
        ps.KillOnCollision = true;

        var embers = new GameObject("Embers") { Layer = 2 };
        embers.Transform.SetParent(wreck.Transform, false);
        var eps = embers.AddComponent<ParticleSystem>();
        eps.Looping = true;
        // At most about 17 embers live at once (14 a second for up to 1.2 s), well under the cap.
        eps.EmissionRate = 14f;
        eps.MaxParticles = 40;
        eps.Shape = ParticleShape.Sphere;
        eps.Radius = 2f;
        eps.StartSpeed = new MinMax(0.2f, 0.8f);
        eps.StartLifetime = new MinMax(0.6f, 1.2f);
        eps.StartSize = new MinMax(0.08f, 0.16f);
        eps.GravityModifier = -0.2f;
        eps.BlendMode = ParticleBlendMode.Additive;
        eps.StartColor = new Vector4(1f, 0.5f, 0.1f, 0.9f);
        eps.EndColor = new Vector4(0.6f, 0.1f, 0f, 0f);
        var hit = sparks.AddComponent<particleCollision>();
        hit.child = embers;
    }
}
