/*
 * Builds a template whose factory assembles a car object: renderer, collider, rigidbody,
 * controller and HUD marker. Car fixes the size and has CarMesh build the geometry before the
 * factory exists, so each object the factory makes shares one mesh and one material. Heights are
 * measured from the bottom of the wheels at y = 0, and the windscreen end is +Z.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane;

public static partial class KitTemplates
{
    public const int VehicleLayer = 9;

    /// <summary>
    /// A drivable AI car of the vehicle kit: a low-poly body on four wheels, one box collider, a physics body and
    /// the AI controller, tagged "vehicle" on the vehicle layer and marked on the HUD. The engine starts stopped.
    /// </summary>
    public static Template Car(string name, Color colour, Vector3? size = null)
    {
        var dims = size ?? new Vector3(2.2f, 1.7f, 4.6f);
        var mesh = CarMesh(name, colour, dims);
        var material = new Material(name, Color.White);
        return new Template(name, () =>
        {
            var root = new GameObject(name) { Tag = Tags.Vehicle, Layer = VehicleLayer };
            var r = root.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            r.SharedMaterial = material;
            var box = root.AddComponent<BoxCollider>();
            // The collider runs from 0.35, the hull's underside in CarMesh (bodyLow), up to the
            // roof: at the default height of 1.7 it is 1.35 tall and centred at 1.025. Change both
            // places together.
            box.Size = new Vector3(dims.X, dims.Y - 0.35f, dims.Z);
            box.Center = new Vector3(0f, 0.35f + (dims.Y - 0.35f) * 0.5f, 0f);
            var body = root.AddComponent<Rigidbody>();
            body.Mass = 1500f;
            body.AngularDrag = 2f;
            var car = root.AddComponent<AiCarController>();
            car.body = body;
            var marker = root.AddComponent<HudNavigationElement>();
            marker.offset = new Vector3(0f, dims.Y + 0.8f, 0f);
            marker.indicatorColor = new Engine.Rendering.Color(1f, 0.55f, 0.1f);
            return root;
        });
    }

    static Mesh CarMesh(string name, Color colour, Vector3 d)
    {
        var dark = colour * 0.6f;
        dark.A = 1f;
        var b = new MeshBuilder();
        float wheelR = 0.42f;
        float bodyLow = 0.35f;
        float hull = d.Y * 0.45f;
        b.SetColor(colour).AddBox(new Vector3(d.X, hull, d.Z), new Vector3(0f, bodyLow + hull * 0.5f, 0f));
        // The cabin gets the height left above the hull, by default 1.7 - 0.35 - 0.765 = 0.585,
        // which puts the roof at d.Y. It stays positive only while d.Y is above about 0.64.
        float cabinH = d.Y - bodyLow - hull;
        b.SetColor(dark).AddBox(new Vector3(d.X * 0.9f, cabinH, d.Z * 0.5f), new Vector3(0f, bodyLow + hull + cabinH * 0.5f, -d.Z * 0.08f));
        // The cabin's front face is at d.Z * (0.25 - 0.08); the added 0.02 is half the pane's
        // thickness, so the glass lies against that face.
        b.SetColor(new Color(0.2f, 0.3f, 0.38f)).AddBox(new Vector3(d.X * 0.8f, cabinH * 0.6f, 0.04f), new Vector3(0f, bodyLow + hull + cabinH * 0.5f, d.Z * 0.17f + 0.02f));
        b.SetColor(new Color(0.1f, 0.1f, 0.1f)).AddBox(new Vector3(d.X * 0.95f, 0.25f, 0.2f), new Vector3(0f, bodyLow + 0.15f, d.Z * 0.5f + 0.08f));
        var wheel = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 0.5f);
        float wx = d.X * 0.5f - 0.12f, wz = d.Z * 0.5f - 0.8f;
        b.SetColor(new Color(0.08f, 0.08f, 0.08f));
        foreach (var (x, z) in new[] { (-wx, wz), (wx, wz), (-wx, -wz), (wx, -wz) })
            b.At(new Vector3(x, wheelR, z), wheel, Vector3.One).AddCylinder(wheelR, 0.3f, 10);
        b.ResetTransform();
        return b.ToMesh(name);
    }
}
