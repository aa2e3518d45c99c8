/*
 * Builds a complete scene in code, from light and camera to terrain, props, physics, navigation
 * and UI. Register ties Build to the scene name, and Build then creates everything in one pass.
 * The Hills function is the shared source of ground height: it shapes the terrain mesh and also
 * places the crates, rocks and trees on it. That terrain mesh in turn feeds the renderer, the
 * collider and the nav mesh bake. Static props hang under the Level object and are batched
 * together, while objects that move are created without a parent.
 */
using System.Numerics;
using Korvane.Desktop.Demo;
using Korvane.Engine;
using Korvane.Engine.Navigation;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Desktop;

/// <summary>
/// The engine's own test scene: hills under a sun, a batched ring of crates and rocks, a spinning red column on the
/// right (+X), a bobbing blue box on the left, a spark fountain, and a button that counts its clicks.
/// </summary>
public static class DemoScene
{
    public const string Name = "demo";

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        RenderSettings.AmbientColor = new Color(0.36f, 0.38f, 0.45f);
        RenderSettings.FogStartDistance = 40f;
        RenderSettings.FogEndDistance = 160f;

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = VMath.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Color = new Color(1f, 0.95f, 0.85f);
        light.Intensity = 1.05f;

        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camGo.Transform.Position = new Vector3(0f, 4.5f, -13f);
        camGo.Transform.LookAt(new Vector3(0f, 1.2f, 2f));
        var cam = camGo.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        cam.FarClipPlane = 400f;

        var level = new GameObject("Level");
        var ground = new GameObject("Ground");
        ground.Transform.SetParent(level.Transform, false);
        var groundRenderer = ground.AddComponent<MeshRenderer>();
        groundRenderer.Mesh = MeshBuilder.Terrain(new Vector2(240f, 240f), 60, Hills, GroundColour);
        groundRenderer.SharedMaterial = new Material("Ground", Color.White);
        groundRenderer.IsStatic = true;
        ground.Layer = 10;
        // The collider takes the rendered mesh itself, so falling crates land on the surface that
        // is seen.
        ground.AddComponent<MeshCollider>().SharedMesh = groundRenderer.Mesh;

        var crate = new Material("Crate", new Color(0.62f, 0.45f, 0.26f));
        var rock = new Material("Rock", new Color(0.55f, 0.55f, 0.58f));
        var crateMesh = MeshBuilder.Box(new Vector3(1.2f, 1.2f, 1.2f), Color.White);
        var rockMesh = MeshBuilder.Sphere(0.9f, 7, 4, Color.White);
        for (int i = 0; i < 14; i++)
        {
            float a = i * MathF.Tau / 14f;
            // The props stand on an ellipse centred on z = 8, with radii of 11 along X and 9 along
            // Z; prop 0 is at x = 11, z = 8.
            var p = new Vector3(MathF.Cos(a) * 11f, 0f, 8f + MathF.Sin(a) * 9f);
            bool isCrate = i % 2 == 0;
            // 0.6 is half the crate's 1.2 height, so its underside meets the ground height at its
            // centre. Rocks get a smaller lift of 0.3.
            p.Y = Hills(p.X, p.Z) + (isCrate ? 0.6f : 0.3f);
            var prop = Prop(isCrate ? "Crate" : "Rock", level.Transform, p, isCrate ? crateMesh : rockMesh, isCrate ? crate : rock);
            prop.Transform.Rotation = VMath.Euler(0f, i * 37f, 0f);
            prop.GetComponent<MeshRenderer>()!.IsStatic = true;
        }

        // The trunk is 1.6 high and centred at 0.8, which puts the mesh origin at its foot; trees
        // can therefore be placed at the bare Hills height.
        var tree = new MeshBuilder { Color = new Color(0.45f, 0.30f, 0.18f) }
            .AddPrism(0.25f, 1.6f, 6, new Vector3(0f, 0.8f, 0f))
            .SetColor(new Color(0.20f, 0.50f, 0.22f))
            .AddCone(1.4f, 3.2f, 7, new Vector3(0f, 3.0f, 0f))
            .ToMesh("Tree");
        var treeMaterial = new Material("Tree", Color.White);
        for (int i = 0; i < 24; i++)
        {
            // Six columns 9 apart and four rows 8 apart, with a shift of 0 to 4 in X to break up
            // the grid. i / 6 is an integer division that picks the row: tree 8 has column 2,
            // shift 1 and row 1, giving x = -3.5 and z = 32.
            float x = (i % 6 - 2.5f) * 9f + (i * 7 % 5), z = 24f + i / 6 * 8f;
            var t = Prop("Tree", level.Transform, new Vector3(x, Hills(x, z), z), tree, treeMaterial);
            t.GetComponent<MeshRenderer>()!.IsStatic = true;
        }
        // Combining comes after the last static prop is placed and flagged. Whatever moves must
        // stay outside Level, as the objects created below do.
        StaticBatcher.Combine(level);

        var spinner = Prop("Spinner", null, new Vector3(4f, 1.6f, 1f), MeshBuilder.Prism(0.8f, 2.4f, 6, Color.White),
            new Material("Red", new Color(0.85f, 0.18f, 0.15f)));
        spinner.AddComponent<Spinner>().DegreesPerSecond = new Vector3(0f, 60f, 0f);

        var bobber = Prop("Bobber", null, new Vector3(-4f, 1.4f, 1f), MeshBuilder.Box(new Vector3(1.4f, 1.4f, 1.4f), Color.White),
            new Material("Blue", new Color(0.2f, 0.35f, 0.85f)));
        bobber.AddComponent<Bobber>();
        // Bobber writes only the position and Spinner only turns the object, so the two can share
        // it.
        bobber.AddComponent<Spinner>().DegreesPerSecond = new Vector3(0f, -25f, 0f);

        Prop("Ball", null, new Vector3(0f, 1.1f, 5f), MeshBuilder.Sphere(1f, 12, 7, Color.White),
            new Material("Yellow", new Color(0.95f, 0.8f, 0.2f)));
        Prop("Capsule", null, new Vector3(1.6f, 1.0f, 7f), MeshBuilder.Capsule(0.5f, 2f, 10, Color.White),
            new Material("Green", new Color(0.3f, 0.75f, 0.4f)));
        var glass = new Material("Glass", new Color(0.6f, 0.9f, 1f, 0.45f)) { Transparent = true };
        Prop("Glass", null, new Vector3(-1.8f, 1.2f, 3f), MeshBuilder.Box(new Vector3(0.3f, 2.4f, 2.4f), Color.White), glass);

        var fountain = new GameObject("Fountain");
        fountain.Transform.Position = new Vector3(2.6f, 0.2f, 3.5f);
        fountain.Transform.Rotation = VMath.Euler(-90f, 0f, 0f); // forward points up
        var sparks = fountain.AddComponent<ParticleSystem>();
        sparks.Shape = ParticleShape.Cone;
        sparks.Radius = 0.15f;
        sparks.Angle = 12f;
        sparks.StartSpeed = new MinMax(4f, 5.5f);
        sparks.StartLifetime = new MinMax(1.1f, 1.5f);
        sparks.StartSize = new MinMax(0.12f, 0.2f);
        sparks.GravityModifier = 0.8f;
        sparks.EmissionRate = 60f;
        sparks.StartColor = new Vector4(1f, 0.85f, 0.3f, 1f);
        sparks.EndColor = new Vector4(1f, 0.3f, 0.1f, 0f);
        sparks.BlendMode = ParticleBlendMode.Additive;

        BuildPhysicsAndNavigation(groundRenderer.Mesh!);
        BuildUi();
    }

    /// <summary>Crates that fall onto the terrain again and again, and a walker that paths around a wall.</summary>
    static void BuildPhysicsAndNavigation(Mesh groundMesh)
    {
        var crateMat = new Material("Falling", new Color(0.85f, 0.55f, 0.2f));
        var crateMesh = MeshBuilder.Box(new Vector3(0.8f, 0.8f, 0.8f), Color.White);
        for (int i = 0; i < 6; i++)
        {
            // The crates start at rising heights and alternate between two Z lines: crate 3 is at
            // (-3.1, 10.5, 13.5).
            var p = new Vector3(-7f + i * 1.3f, 6f + i * 1.5f, 12f + (i % 2) * 1.5f);
            var crate = Prop("Falling crate", null, p, crateMesh, crateMat);
            crate.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 0.8f, 0.8f);
            crate.AddComponent<Rigidbody>().Mass = 20f;
            // Periods run from 5 s to 7 s, so the crates drift out of step instead of all being
            // lifted together.
            crate.AddComponent<Dropper>().Period = 5f + i * 0.4f;
        }

        var wallMat = new Material("Wall", new Color(0.75f, 0.72f, 0.66f));
        var wallCentre = new Vector3(12f, 1.2f, 4f);
        var wall = Prop("Wall", null, wallCentre, MeshBuilder.Box(new Vector3(0.6f, 2.4f, 6f), Color.White), wallMat);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 2.4f, 6f);

        var source = new NavMeshSource();
        source.AddTriangles(groundMesh.Vertices, groundMesh.Indices);
        // AddBox takes half extents: the 0.6 x 2.4 x 6 wall becomes 0.3, 1.2, 3. Change these
        // together with the wall's mesh and collider, or the walker will path around a different
        // shape from the one shown.
        source.AddBox(wallCentre, new Vector3(0.3f, 1.2f, 3f));
        // The bake comes before the agent is created, so there is a mesh by the time Walker asks
        // for its first path.
        NavMeshBuilder.Bake(source, new NavMeshBuildSettings { CellSize = 0.5f, AgentRadius = 0.4f });

        var walker = Prop("Walker", null, new Vector3(9f, 0.9f, 4f), MeshBuilder.Capsule(0.4f, 1.8f, 10, Color.White),
            new Material("Walker", new Color(0.9f, 0.9f, 0.95f)));
        var agent = walker.AddComponent<NavMeshAgent>();
        agent.Speed = 3f;
        // Half the capsule's 1.8 height: the object's origin is at its middle, while the walker's
        // end points are given at ground level, y = 0.
        agent.BaseOffset = 0.9f;
        var w = walker.AddComponent<Walker>();
        // The wall covers x 11.7 to 12.3 and z 1 to 7, so the straight line from A to B at z = 4
        // hits its middle and the route has to go round one end.
        w.A = new Vector3(9f, 0f, 4f);
        w.B = new Vector3(15f, 0f, 4f);
    }

    static GameObject Prop(string name, Transform? parent, Vector3 position, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        if (parent is not null) go.Transform.SetParent(parent, false);
        // Set after parenting and as a world position, so callers pass world coordinates with or
        // without a parent; a null parent leaves the object at the root.
        go.Transform.Position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return go;
    }

    static void BuildUi()
    {
        var canvas = UiBuilder.Canvas("Demo UI");
        var panel = UiBuilder.Image("Panel", canvas.Transform, 24f, 24f, 360f, 132f, new Color(0f, 0f, 0f, 0.45f));
        var label = UiBuilder.Label("Status", panel.Transform, "Korvane engine demo", 26f, Color.White);
        // Keeping 60 free at the bottom of the 132-high panel ends the label at 72, just above the
        // button that starts at 76.
        label.RectTransform.Stretch(bottom: 60f);
        var button = UiBuilder.Button("Button", panel.Transform, 16f, 76f, 328f, 44f, "Click me", 22f);
        // The counter lives in the click handler's closure, so each build of the scene starts
        // again from zero.
        int clicks = 0;
        button.OnClick.AddListener(() =>
        {
            clicks++;
            label.Text = clicks == 1 ? "Clicked once" : $"Clicked {clicks} times";
        });
    }

    static float Hills(float x, float z)
    {
        float d = MathF.Sqrt(x * x + z * z);
        // The ramp runs from 0 at 14 m from the origin to 1 at 44 m, with the halfway point at 29
        // m.
        float flat = Mathf.SmoothStep(0f, 1f, (d - 14f) / 30f); // a level play area in the middle
        // At full strength the waves add up to heights between -1.9 and 4.9, and multiplying by
        // flat brings them down to 0 towards the middle.
        return flat * (2.2f * MathF.Sin(x * 0.07f) * MathF.Cos(z * 0.06f) + 1.2f * MathF.Sin((x + z) * 0.13f) + 1.5f);
    }

    static Color GroundColour(Vector3 centre, Vector3 normal)
    {
        // steep faces show earth, high ground turns paler
        var grass = Color.Lerp(new Color(0.33f, 0.55f, 0.25f), new Color(0.45f, 0.62f, 0.32f), centre.Y / 4f);
        // The earth share is 0 at a normal.Y of 0.92, a slope of about 23 degrees, and reaches 1
        // near 0.753, about 41 degrees.
        return Color.Lerp(grass, new Color(0.50f, 0.42f, 0.30f), (0.92f - normal.Y) * 6f);
    }
}
