/*
 * Checks the drawing side of the engine: camera mapping, built meshes, materials, the sorted draw
 * queue, static batches and the choice of sun. Tests that need objects build them with MakeCamera
 * and MakeRenderer in the world W, then ask that world's RenderSystem what it would draw; no
 * pixels are compared. The queue tests hand a RenderQueue to BuildQueue, which starts it afresh,
 * and read its Opaque and Transparent lists. Static batches are also brought up to date during
 * BuildQueue, so a change to a source shows in the queue built after it.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane.Tests.Engine;

public class RenderingTests : EngineTest
{
    const float Eps = 1e-3f;

    /// <summary>
    /// Compares by straight-line distance, so one tolerance covers all three components together.
    /// It is absolute, in the unit of the vectors, which is why pixel results get a looser value
    /// than directions.
    /// </summary>
    static void Near(Vector3 expected, Vector3 actual, float eps = Eps)
        => Assert.True(Vector3.Distance(expected, actual) <= eps, $"expected {expected}, got {actual}");

    static Camera MakeCamera(Vector3 position, Quaternion rotation, string tag = Camera.MainCameraTag)
    {
        var go = new GameObject("cam") { Tag = tag };
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        return go.AddComponent<Camera>();
    }

    /// <summary>
    /// A null material stays null on the renderer; the queue then supplies the RenderSystem's
    /// DefaultMaterial. Layer, parent and flags are left to the caller.
    /// </summary>
    static MeshRenderer MakeRenderer(Vector3 position, Mesh mesh, Material? material = null, string name = "r")
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
        return r;
    }

    // ---- camera ----

    public static TheoryData<float, float, float> Orientations => new()
    {
        { 0f, 0f, 0f },
        { 20f, 45f, 0f },
        { -35f, 200f, 10f },
        { 80f, -90f, 0f },
    };

    [Theory]
    [MemberData(nameof(Orientations))]
    public void The_screen_centre_looks_along_forward_and_forward_points_land_on_the_centre(float pitch, float yaw, float roll)
    {
        var cam = MakeCamera(new Vector3(3, 2, -7), VMath.Euler(pitch, yaw, roll));
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);

        var (origin, dir) = cam.ScreenPointToRay(centre);
        Near(cam.Transform.Forward, dir);
        // The ray starts on the near plane rather than at the eye, so its origin lies
        // NearClipPlane along Forward.
        Near(cam.Transform.Position + cam.Transform.Forward * cam.NearClipPlane, origin);

        // The Z of a screen point is the distance along Forward in world units, so a point 25
        // ahead must come back as the screen centre with Z 25.
        var p = cam.WorldToScreenPoint(cam.Transform.Position + cam.Transform.Forward * 25f);
        Near(new Vector3(centre, 25f), p, 1e-2f);
    }

    [Theory]
    [MemberData(nameof(Orientations))]
    public void Screen_points_round_trip_through_the_world(float pitch, float yaw, float roll)
    {
        Screen.SetSize(1000, 600);
        var cam = MakeCamera(new Vector3(-4, 6, 1), VMath.Euler(pitch, yaw, roll));
        cam.FieldOfView = 70f;
        // The third number is depth. The smallest, 0.5, lies beyond the default near plane of 0.3
        // where the ray starts, so world - origin has a length and points forwards; a depth under
        // 0.3 would turn it round.
        foreach (var s in new[] { new Vector3(10, 20, 5), new Vector3(990, 580, 40), new Vector3(300, 450, 0.5f) })
        {
            var world = cam.ScreenToWorldPoint(s);
            Near(s, cam.WorldToScreenPoint(world), 2e-2f);

            // the ray through the pixel passes through that world point
            var (origin, dir) = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
            var toPoint = world - origin;
            Near(Vector3.Normalize(toPoint), dir, 1e-3f);
        }
    }

    [Fact]
    public void Screen_axes_follow_the_world_right_up_and_behind()
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var centre = new Vector2(Screen.Width / 2f, Screen.Height / 2f);

        var right = cam.WorldToScreenPoint(new Vector3(2, 0, 10));
        var up = cam.WorldToScreenPoint(new Vector3(0, 2, 10));
        var behind = cam.WorldToScreenPoint(new Vector3(0, 0, -5));

        Assert.True(right.X > centre.X + 1f, "a point at +X is right of the centre");
        Assert.True(up.Y < centre.Y - 1f, "a point above is higher on the screen (smaller y)");
        // Depth is signed: a point 5 behind the camera gives -5, which tells it apart from one in
        // front.
        Assert.Equal(-5f, behind.Z, 4);
    }

    [Fact]
    public void View_and_projection_matrices_agree_with_the_screen_mapping_and_the_clip_planes()
    {
        var cam = MakeCamera(new Vector3(1, 2, 3), VMath.Euler(10f, 30f, 0f));
        cam.NearClipPlane = 0.5f;
        cam.FarClipPlane = 200f;
        // System.Numerics treats vectors as rows, so the view matrix has to stand on the left to
        // be applied first.
        var vp = cam.ViewMatrix * cam.ProjectionMatrix;

        // Goes from viewport to world by the camera's own mapping, then from world to clip space
        // by the matrices, so the two paths must agree.
        Vector4 Clip(float depth, float x = 0f, float y = 0f)
            => Vector4.Transform(new Vector4(cam.ViewportToWorldPoint(new Vector3(x, y, depth)), 1f), vp);

        var nearClip = Clip(0.5f);
        var farClip = Clip(200f);
        // After the divide by W, depth runs from -1 on the near plane to 1 on the far one, not
        // from 0 to 1.
        Assert.Equal(-1f, nearClip.Z / nearClip.W, 3);
        Assert.Equal(1f, farClip.Z / farClip.W, 3);

        // the top-left viewport corner is at NDC (-1, 1) at any depth
        var corner = Clip(17f, 0f, 0f);
        Assert.Equal(-1f, corner.X / corner.W, 3);
        Assert.Equal(1f, corner.Y / corner.W, 3);
        Assert.Equal(17f, corner.W, 3);
    }

    [Fact]
    public void Viewport_rect_maps_points_into_its_part_of_the_screen()
    {
        Screen.SetSize(800, 400);
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        // The rectangle is in fractions measured from the top left. On 800 by 400 it covers x 400
        // to 800 and y 0 to 200, so straight ahead lands on (600, 100), and the aspect is 400 /
        // 200 = 2.
        cam.Rect = new ViewportRect(0.5f, 0f, 0.5f, 0.5f);
        var p = cam.WorldToScreenPoint(new Vector3(0, 0, 10));
        Near(new Vector3(600, 100, 10), p, 1e-2f);
        Assert.Equal(2f, cam.Aspect, 4);
    }

    [Fact]
    public void Main_camera_is_the_enabled_one_on_the_tagged_object_and_follows_changes()
    {
        var other = MakeCamera(Vector3.Zero, Quaternion.Identity, tag: "Untagged");
        Assert.Null(Camera.Main);

        // With two tagged, enabled cameras the earlier one wins. The steps below then take away
        // one condition after another: enabled, tagged, alive.
        var first = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var second = MakeCamera(Vector3.One, Quaternion.Identity);
        Assert.Same(first, Camera.Main);

        first.Enabled = false;
        Assert.Same(second, Camera.Main);

        second.GameObject.Tag = "Untagged";
        Assert.Null(Camera.Main);

        first.Enabled = true;
        Assert.Same(first, Camera.Main);
        EngineObject.DestroyImmediate(first.GameObject);
        Assert.Null(Camera.Main);
        Assert.NotNull(other);
    }

    [Fact]
    public void Cameras_are_listed_by_depth()
    {
        var a = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var b = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var c = MakeCamera(Vector3.Zero, Quaternion.Identity);
        // Lower Depth is drawn first and equal values keep creation order: b has -1, then a and c
        // share 2.
        a.Depth = 2;
        b.Depth = -1;
        c.Depth = 2;
        var list = new List<Camera>();
        RenderSystem.Of(W).GetCamerasInDrawOrder(list);
        Assert.Equal(new[] { b, a, c }, list);
    }

    [Fact]
    public void Bad_camera_values_are_refused_with_a_log_line()
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        // Each setter keeps the old value and logs one line. The far value 0.1 is positive but
        // lies nearer than the near plane, which is still 0.3 because -1 was turned down.
        cam.FieldOfView = 0f;
        cam.NearClipPlane = -1f;
        cam.FarClipPlane = 0.1f;
        Assert.Equal(60f, cam.FieldOfView);
        Assert.Equal(0.3f, cam.NearClipPlane);
        Assert.Equal(1000f, cam.FarClipPlane);
        Assert.Equal(3, Logged.Count);
    }

    // ---- meshes ----

    public static TheoryData<string, float> Solids => new()
    {
        // shape, exact volume of the facetted solid (0: only its sign is checked)
        { "box", 24f },
        { "triangular prism", 0.5f * 3f * MathF.Sin(MathF.Tau / 3f) * 2f },
        { "square prism", 4f },
        { "cylinder", 0.5f * 16f * MathF.Sin(MathF.Tau / 16f) * 2f },
        { "cone", 0.5f * 8f * MathF.Sin(MathF.Tau / 8f) * 3f / 3f },
        { "sphere", 0f },
        { "capsule", 0f },
    };

    /// <summary>
    /// Maps a case name to its mesh; an unknown name falls through to the capsule. The prism
    /// volumes listed above are base area times height, where a base with n corners on radius 1 has
    /// the area n / 2 * sin(Tau / n): the square prism has 4 / 2 * 1 = 2, times height 2, which
    /// gives 4. The cone takes a third of that product.
    /// </summary>
    static Mesh Solid(string name) => name switch
    {
        "box" => MeshBuilder.Box(new Vector3(2, 3, 4), Color.White),
        "triangular prism" => MeshBuilder.Prism(1f, 2f, 3, Color.White),
        "square prism" => MeshBuilder.Prism(1f, 2f, 4, Color.White),
        "cylinder" => MeshBuilder.Cylinder(1f, 2f, 16, Color.White),
        "cone" => MeshBuilder.Cone(1f, 3f, 8, Color.White),
        "sphere" => MeshBuilder.Sphere(1f, 10, 6, Color.White),
        _ => MeshBuilder.Capsule(0.5f, 2f, 10, Color.White),
    };

    [Theory]
    [MemberData(nameof(Solids))]
    public void Solids_are_closed_wound_clockwise_from_outside_with_outward_flat_normals(string name, float volume)
    {
        var mesh = Solid(name);
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        var centre = mesh.Bounds.Center;
        float signedVolume = 0f;
        for (int i = 0; i < idx.Length; i += 3)
        {
            Vector3 a = v[idx[i]], b = v[idx[i + 1]], c = v[idx[i + 2]];
            var front = Vector3.Cross(b - a, c - a);
            // These solids are convex, so the way from the centre of the bounds to the middle of a
            // face must agree in sign with the face's outward normal. A product below zero means
            // the corners are in the wrong order.
            Assert.True(Vector3.Dot(front, (a + b + c) / 3f - centre) > 0f, $"{name}: triangle {i / 3} faces inwards");
            var n = Vector3.Normalize(front);
            // Flat shading needs the face's own normal at all three corners, so faces that meet at
            // an angle cannot share vertices.
            for (int k = 0; k < 3; k++) Near(n, mesh.Normals[idx[i + k]]);
            // One sixth of this triple product is the signed volume of the tetrahedron between the
            // origin and the triangle. Parts outside the solid cancel out, so a missing or flipped
            // face spoils the sum.
            signedVolume += Vector3.Dot(a, Vector3.Cross(b, c)) / 6f;
        }
        // summed over a closed surface whose fronts face out, this is the enclosed volume
        if (volume > 0f) Assert.Equal(volume, signedVolume, 3);
        else Assert.True(signedVolume > 0f);
    }

    [Fact]
    public void Sphere_and_capsule_have_the_asked_size()
    {
        var s = MeshBuilder.Sphere(2f, 12, 8, Color.White);
        // The poles lie on the radius, so the height is exact. Around the equator the facets may
        // fall short of the circle, hence the looser tolerance for the whole size.
        Near(new Vector3(4f, 4f, 4f), s.Bounds.Size, 0.3f);
        Assert.Equal(4f, s.Bounds.Size.Y, 3);
        // The height given to a capsule includes both caps: 3 stays 3, and the radius is not added
        // at the ends.
        var c = MeshBuilder.Capsule(0.5f, 3f, 8, Color.White);
        Assert.Equal(3f, c.Bounds.Size.Y, 3);
    }

    [Fact]
    public void Terrain_follows_the_height_function_faces_up_and_takes_face_colours()
    {
        // The slope is 0.5 along X and at most 1 along Z, so a unit normal has a Y of at least 1 /
        // sqrt(1 + 0.25 + 1), about 0.67, well above the 0.3 asked below.
        static float H(float x, float z) => 0.5f * x + MathF.Sin(z);
        var mesh = MeshBuilder.Terrain(new Vector2(10, 8), 5, H, (centre, normal) => centre.Y > 0f ? Color.Green : Color.Blue);
        Assert.Equal(5 * 5 * 2, mesh.TriangleCount);
        foreach (var p in mesh.Vertices) Assert.Equal(H(p.X, p.Z), p.Y, 4);
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            var n = mesh.Normals[mesh.Indices[i]];
            Assert.True(n.Y > 0.3f);
            var colour = mesh.Colors![mesh.Indices[i]];
            // The colour function was given the middle of the face, so the mean height of the
            // three corners predicts its answer.
            float cy = (mesh.Vertices[mesh.Indices[i]].Y + mesh.Vertices[mesh.Indices[i + 1]].Y + mesh.Vertices[mesh.Indices[i + 2]].Y) / 3f;
            Assert.Equal(cy > 0f ? Color.Green : Color.Blue, colour);
        }
        Near(new Vector3(0, 0, 0), new Vector3(mesh.Bounds.Center.X, 0, mesh.Bounds.Center.Z));
    }

    [Fact]
    public void Combined_meshes_are_placed_by_their_transforms_and_mirroring_keeps_fronts_outside()
    {
        var box = MeshBuilder.Box(Vector3.One, Color.Red);
        var b = new MeshBuilder { Color = Color.White };
        b.AddMesh(box, Matrix4x4.CreateTranslation(10, 0, 0));
        // At places the shape added after it. The scale of -2 in X doubles the width, giving -11
        // to -9, and also mirrors, which would turn the triangles inside out unless the builder
        // swaps their corners.
        b.At(new Vector3(-10, 0, 0), Quaternion.Identity, new Vector3(-2, 1, 1)).AddBox(Vector3.One);
        var mesh = b.ToMesh();

        // A box has 12 triangles with 3 corners of their own, which is 36 vertices; two boxes make
        // 72.
        Assert.Equal(72, mesh.VertexCount);
        Near(new Vector3(-11f, -0.5f, -0.5f), mesh.Bounds.Min);
        Near(new Vector3(10.5f, 0.5f, 0.5f), mesh.Bounds.Max);
        Assert.Equal(Color.Red, mesh.Colors![0]);
        Assert.Equal(Color.White, mesh.Colors![^1]);

        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            Vector3 p = mesh.Vertices[mesh.Indices[i]], q = mesh.Vertices[mesh.Indices[i + 1]], r = mesh.Vertices[mesh.Indices[i + 2]];
            // One box lies wholly at positive X and the other at negative X, so the sign of one
            // corner tells which centre to test against.
            var centre = p.X > 0 ? new Vector3(10, 0, 0) : new Vector3(-10, 0, 0);
            var front = Vector3.Cross(q - p, r - p);
            Assert.True(Vector3.Dot(front, (p + q + r) / 3f - centre) > 0f, $"triangle {i / 3} faces inwards");
            Assert.True(Vector3.Dot(mesh.Normals[mesh.Indices[i]], front) > 0f, $"normal of triangle {i / 3} disagrees with its winding");
        }
    }

    [Fact]
    public void Mesh_changes_bump_the_version_and_bad_data_is_dropped_with_a_log_line()
    {
        var mesh = new Mesh("m");
        int v0 = mesh.Version;
        var verts = new[] { Vector3.Zero, Vector3.UnitY, Vector3.UnitX };
        mesh.Set(verts, new ushort[] { 0, 1, 2 });
        Assert.True(mesh.Version > v0);
        Near(new Vector3(0, 0, -1), mesh.Normals[0]); // clockwise seen from -Z faces -Z
        Near(new Vector3(0.5f, 0.5f, 0f), mesh.Bounds.Center);

        int v1 = mesh.Version;
        // Writes into the array that was passed to Set. The mesh still reads that same array, so
        // the edit counts, and MarkChanged then raises the version and works the bounds out again.
        verts[1] = new Vector3(0, 4, 0);
        mesh.MarkChanged();
        Assert.True(mesh.Version > v1);
        Assert.Equal(4f, mesh.Bounds.Max.Y);

        ExpectFault("indices outside 0..2");
        // Three things are wrong: index 7 with only 3 vertices, a seventh index that completes no
        // triangle, and 2 colours for 3 vertices. Triangle 0, 2, 7 goes as a whole, the leftover 1
        // goes, and the colours become null, while the good triangle stays.
        mesh.Set(verts, new[] { 0, 1, 2, 0, 2, 7, 1 }, colors: new Color[2]);
        Assert.Equal(new[] { 0, 1, 2 }, mesh.Indices);
        Assert.Null(mesh.Colors);
        Assert.Equal(2, Logged.Count);
    }

    // ---- materials ----

    [Fact]
    public void Reading_Material_makes_a_per_renderer_copy_once()
    {
        var shared = new Material("paint", Color.Red);
        shared.SetFloat("_Glossiness", 0.4f);
        var a = MakeRenderer(Vector3.Zero, MeshBuilder.Box(Vector3.One, Color.White), shared);
        var b = MakeRenderer(Vector3.Zero, MeshBuilder.Box(Vector3.One, Color.White), shared);

        // The first read copies the shared material and puts the copy in this renderer's
        // SharedMaterial too; later reads return that copy. From here on a change to shared no
        // longer reaches a, though b still uses it.
        var own = a.Material;
        own.Color = Color.Blue;
        Assert.NotSame(shared, own);
        Assert.Same(own, a.Material);
        Assert.Same(own, a.SharedMaterial);
        Assert.Equal(Color.Red, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(0.4f, own.GetFloat("_Glossiness"));

        // The clone is made after a has its own copy. Reading Material on the clone must copy once
        // more, or the green would show on a as well.
        var clone = EngineObject.Instantiate(a.GameObject).GetComponent<MeshRenderer>()!;
        clone.Material.Color = Color.Green;
        Assert.Equal(Color.Blue, a.Material.Color);
    }

    [Fact]
    public void Material_properties_have_defaults_and_Color_is_the_main_colour()
    {
        var m = new Material("m", Color.Gray);
        Assert.Equal(1.5f, m.GetFloat("_Missing", 1.5f));
        Assert.Equal(Vector2.One, m.GetTextureScale());
        // Color and the ColorProperty slot are one value, so a write by name is read back through
        // Color.
        m.SetColor(Material.ColorProperty, Color.Yellow);
        Assert.Equal(Color.Yellow, m.Color);
        m.SetColor("_EmissionColor", Color.Red);
        m.SetTextureScale(Material.MainTextureProperty, new Vector2(4, 2));
        Assert.Equal(Color.Red, m.GetColor("_EmissionColor"));
        Assert.Equal(new Vector2(4, 2), m.GetTextureScale());
        Assert.True(m.HasProperty("_EmissionColor"));
        Assert.False(m.HasProperty("_Nope"));
    }

    [Fact]
    public void Texture_tilings_keep_one_value_per_slot_and_a_line_retiled_every_frame_makes_nothing()
    {
        var m = new Material("beam");
        // Counts only what this thread allocates, so other threads cannot disturb it. The loop
        // includes the first write to a new slot, so adding that slot must allocate nothing
        // either.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 1; f <= 3; f++) m.SetTextureScale("_DisTex", new Vector2(f, 1f));
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        m.SetTextureScale(Material.MainTextureProperty, new Vector2(4, 2));
        // Taken while _DisTex holds (3, 1), the last value from the loop. The write of (9, 1)
        // afterwards must reach m alone, so the copy may not share its storage.
        var copy = new Material(m);
        m.SetTextureScale("_DisTex", new Vector2(9, 1));
        Assert.Equal(new Vector2(9, 1), m.GetTextureScale("_DisTex"));
        Assert.Equal(new Vector2(3, 1), copy.GetTextureScale("_DisTex"));
        Assert.Equal(new Vector2(4, 2), copy.GetTextureScale());
        Assert.Equal(Vector2.One, copy.GetTextureScale("_Other"));
        Assert.True(copy.HasProperty("_DisTex") && copy.HasProperty(Material.MainTextureProperty));
        Assert.False(copy.HasProperty("_Other"));
    }

    [Fact]
    public void Effects_and_lamps_made_switched_off_while_loading_are_switched_on_in_play_without_growing_a_list()
    {
        // two registries there before the objects, one made after them
        RenderSystem.Of(W);
        ParticleSystemSimulation.Of(W);
        var parked = new List<GameObject>();
        for (int i = 0; i < 24; i++)
        {
            var go = new GameObject("blast " + i);
            // Switched off before the components are added, so that they are first enabled in the
            // measured loop below.
            go.SetActive(false);
            go.AddComponent<Light>();
            go.AddComponent<ParticleSystem>().Reserve();
            go.AddComponent<LineRenderer>();
            parked.Add(go);
        }
        // This registry meets 24 lines that already exist, so it has to make room for them when it
        // is created rather than as they join.
        LineRenderers.Of(W);
        Frames(1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < parked.Count; i++) parked[i].SetActive(true);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, bytes);
        Assert.Equal(24, ParticleSystemSimulation.Of(W).Systems.Count);
        Assert.Equal(24, LineRenderers.Of(W).Lines.Count);
    }

    // ---- queue ----

    [Fact]
    public void Queue_holds_visible_renderers_of_active_objects_inside_the_view()
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var box = MeshBuilder.Box(Vector3.One, Color.White);
        var seen = MakeRenderer(new Vector3(0, 0, 10), box, name: "seen");
        var disabled = MakeRenderer(new Vector3(1, 0, 10), box);
        disabled.Enabled = false;
        var inactive = MakeRenderer(new Vector3(2, 0, 10), box);
        inactive.GameObject.SetActive(false);
        var hidden = MakeRenderer(new Vector3(-1, 0, 10), box);
        hidden.Visible = false;
        MakeRenderer(new Vector3(0, 1, 10), null!);
        var behind = MakeRenderer(new Vector3(0, 0, -10), box);
        var beyondFar = MakeRenderer(new Vector3(0, 0, 2000), box);
        var masked = MakeRenderer(new Vector3(0, -1, 10), box);
        masked.GameObject.Layer = 5;
        cam.CullingMask = ~(1 << 5);

        var queue = new RenderQueue();
        RenderSystem.Of(W).BuildQueue(cam, queue);

        Assert.Equal(1, queue.Count);
        Assert.Same(seen, queue.Opaque[0].Renderer);
        Assert.Same(RenderSystem.Of(W).DefaultMaterial, queue.Opaque[0].Material);
        Assert.Equal(seen.Transform.LocalToWorldMatrix, queue.Opaque[0].LocalToWorld);
        // Only the two outside the view, behind and beyondFar, count as culled. The disabled,
        // inactive, invisible, meshless and masked ones are left out without being counted.
        Assert.Equal(2, queue.CulledCount);
        Assert.NotNull(behind);
        Assert.NotNull(beyondFar);

        inactive.GameObject.SetActive(true);
        // The same queue is filled again. A count of 2, not 3, shows that BuildQueue empties it
        // first.
        RenderSystem.Of(W).BuildQueue(cam, queue);
        Assert.Equal(2, queue.Count);
    }

    [Fact]
    public void Layer_cull_distance_hides_far_renderers_of_that_layer_only()
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var box = MeshBuilder.Box(Vector3.One, Color.White);
        var nearSmall = MakeRenderer(new Vector3(0, 0, 20), box);
        var farSmall = MakeRenderer(new Vector3(0, 0, 60), box);
        var farOther = MakeRenderer(new Vector3(0, 0, 60), box);
        nearSmall.GameObject.Layer = farSmall.GameObject.Layer = 3;
        // One entry per layer. A 0 sets no limit of its own, which is why farOther is drawn at 60
        // while farSmall, at the same place on layer 3, is cut at 40.
        var distances = new float[32];
        distances[3] = 40f;
        cam.LayerCullDistances = distances;

        var queue = new RenderQueue();
        RenderSystem.Of(W).BuildQueue(cam, queue);
        var drawn = new List<MeshRenderer>();
        foreach (var item in queue.Opaque) drawn.Add(item.Renderer);
        Assert.Equal(new[] { nearSmall, farOther }, drawn);
    }

    [Fact]
    public void Opaque_items_come_nearest_first_and_transparent_ones_farthest_first_after_them()
    {
        var cam = MakeCamera(Vector3.Zero, Quaternion.Identity);
        var box = MeshBuilder.Box(Vector3.One, Color.White);
        var glass = new Material("glass", new Color(1, 1, 1, 0.5f)) { Transparent = true };
        var o1 = MakeRenderer(new Vector3(0, 0, 30), box);
        var o2 = MakeRenderer(new Vector3(0, 0, 10), box);
        // Blending needs what lies behind to be drawn already, so transparent items go far to
        // near, 50 before 5. Opaque ones go near to far, 10 before 30, so that the depth test can
        // reject hidden pixels early.
        var t1 = MakeRenderer(new Vector3(0, 0, 5), box, glass);
        var t2 = MakeRenderer(new Vector3(0, 0, 50), box, glass);

        var queue = new RenderQueue();
        RenderSystem.Of(W).BuildQueue(cam, queue);

        Assert.Same(o2, queue.Opaque[0].Renderer);
        Assert.Same(o1, queue.Opaque[1].Renderer);
        Assert.Same(t2, queue.Transparent[0].Renderer);
        Assert.Same(t1, queue.Transparent[1].Renderer);
    }

    [Fact]
    public void A_ground_reaching_from_under_the_camera_to_the_distance_comes_after_what_stands_on_it()
    {
        var cam = MakeCamera(new Vector3(0, 1.7f, 0), Quaternion.Identity);
        // The ground's centre is 1.7 from the camera, between the gun at 0.7 and the house at
        // about 40, so sorting by centres would draw it before the house. Coming last, it is
        // shaded only where nothing covers it.
        var ground = MakeRenderer(new Vector3(0, 0, 0), MeshBuilder.Box(new Vector3(400, 1, 400), Color.White));
        var gun = MakeRenderer(new Vector3(0.3f, 1.5f, 0.6f), MeshBuilder.Box(new Vector3(0.1f, 0.1f, 0.5f), Color.White));
        var house = MakeRenderer(new Vector3(0, 3, 40), MeshBuilder.Box(new Vector3(8, 6, 8), Color.White));

        var queue = new RenderQueue();
        RenderSystem.Of(W).BuildQueue(cam, queue);
        var drawn = new List<MeshRenderer>();
        foreach (var item in queue.Opaque) drawn.Add(item.Renderer);
        Assert.Equal(new[] { gun, house, ground }, drawn);
    }

    // ---- static batching ----

    [Fact]
    public void Static_batching_merges_by_material_and_rebuilds_when_a_source_goes_away()
    {
        var cam = MakeCamera(new Vector3(0, 0, -20), Quaternion.Identity);
        var root = new GameObject("level");
        var stone = new Material("stone", Color.Gray);
        var wood = new Material("wood", Color.Yellow);
        var box = MeshBuilder.Box(Vector3.One, Color.White);
        MeshRenderer Static(Vector3 p, Material m, bool isStatic = true)
        {
            var r = MakeRenderer(p, box, m);
            r.Transform.SetParent(root.Transform);
            r.IsStatic = isStatic;
            return r;
        }
        var s1 = Static(new Vector3(-3, 0, 0), stone);
        var s2 = Static(new Vector3(3, 0, 0), stone);
        var s3 = Static(new Vector3(0, 3, 0), stone);
        var lone = Static(new Vector3(0, -3, 0), wood);
        var moving = Static(new Vector3(0, 0, 3), stone, isStatic: false);

        // The result is the number of batches made. The three static stone boxes form one; the
        // wood box is alone in its material and moving is not static, so both go on drawing
        // themselves.
        Assert.Equal(1, StaticBatcher.Combine(root));
        Assert.True(s1.IsBatched && s2.IsBatched && s3.IsBatched);
        Assert.False(lone.IsBatched);
        Assert.False(moving.IsBatched);

        var queue = new RenderQueue();
        var rs = RenderSystem.Of(W);
        rs.BuildQueue(cam, queue);
        Assert.Equal(3, queue.Count); // the batch, the lone wood box, the moving one
        MeshRenderer? batch = null;
        foreach (var item in queue.Opaque)
            if (item.Renderer.Name.StartsWith("Static Batch")) batch = item.Renderer;
        Assert.NotNull(batch);
        Assert.Equal(3 * 36, batch!.Mesh!.VertexCount);
        // The sources stand at x -3, 0 and 3 and at y 0 and 3. Half a unit more on each side gives
        // -3.5 to 3.5 across and -0.5 to 3.5 in height.
        Near(new Vector3(-3.5f, -0.5f, -0.5f), batch.WorldBounds.Min);
        Near(new Vector3(3.5f, 3.5f, 0.5f), batch.WorldBounds.Max);

        s1.GameObject.SetActive(false);
        // Read after the source was switched off but before the queue is built, so the rise
        // checked below shows that BuildQueue is what rebuilds the batch.
        int version = batch.Mesh.Version;
        rs.BuildQueue(cam, queue);
        Assert.Equal(2 * 36, batch.Mesh.VertexCount);
        Assert.True(batch.Mesh.Version > version);
        Near(new Vector3(-0.5f, -0.5f, -0.5f), batch.WorldBounds.Min);

        // a source given its own tint leaves the batch and draws itself
        s2.Material.Color = Color.Red;
        // Reading Material gave s2 a copy of its own, so it no longer matches the stone batch. The
        // queue now has the batch with s3 alone, s2, the wood box and the moving one.
        rs.BuildQueue(cam, queue);
        Assert.False(s2.IsBatched);
        Assert.Equal(36, batch.Mesh.VertexCount);
        Assert.Equal(4, queue.Count);

        // without its batch renderer, the rest draws itself again
        EngineObject.DestroyImmediate(batch.GameObject);
        // Destroying the batch renderer frees its sources at once, before another queue is built.
        // In the next queue s3 takes the batch's place, so the count stays at 4.
        Assert.False(s3.IsBatched);
        rs.BuildQueue(cam, queue);
        Assert.Equal(4, queue.Count);
    }

    [Fact]
    public void Static_batching_while_a_scene_is_built_merges_once_and_draws_after_loading()
    {
        var box = MeshBuilder.Box(Vector3.One, Color.White);
        var stone = new Material("stone", Color.Gray);
        int made = -1;
        W.Scenes.Register("yard", s =>
        {
            new GameObject("cam") { Tag = Camera.MainCameraTag }.Transform.Position = new Vector3(0, 0, -20);
            var root = new GameObject("level");
            for (int i = 0; i < 4; i++)
            {
                var r = MakeRenderer(new Vector3(i * 2, 0, 0), box, stone);
                r.Transform.SetParent(root.Transform);
                r.IsStatic = true;
            }
            // Runs inside the scene builder, so the merge has to work on objects that have not
            // woken up yet.
            made = StaticBatcher.Combine(root);
        });
        W.Scenes.LoadScene("yard");
        var cam = GameObject.Find("cam")!.AddComponent<Camera>();

        Assert.Equal(1, made);
        var queue = new RenderQueue();
        RenderSystem.Of(W).BuildQueue(cam, queue);
        Assert.Equal(1, queue.Count);
        var mesh = queue.Opaque[0].Mesh;
        Assert.Equal(4 * 36, mesh.VertexCount);
        int version = mesh.Version;
        Frames(2);
        RenderSystem.Of(W).BuildQueue(cam, queue);
        Assert.Equal(version, mesh.Version); // waking the scene up did not rebuild it
    }

    // ---- environment ----

    [Fact]
    public void The_sun_is_the_first_enabled_directional_light_else_the_settings()
    {
        // The direction has length 2 and must come back normalised. The colour is multiplied by
        // the intensity, 1 * 0.5 = 0.5, with alpha kept at 1.
        RenderSettings.SunDirection = new Vector3(0, -2, 0);
        RenderSettings.SunColor = Color.Red;
        RenderSettings.SunIntensity = 0.5f;
        var rs = RenderSystem.Of(W);
        rs.GetSun(out var dir, out var colour);
        Near(new Vector3(0, -1, 0), dir);
        Assert.Equal(new Color(0.5f, 0, 0, 1), colour);

        // This lamp is made first and is enabled, so it would be picked if the type were not
        // looked at.
        var point = new GameObject("lamp").AddComponent<Light>();
        point.Type = LightType.Point;
        var sunGo = new GameObject("sun");
        sunGo.Transform.Rotation = VMath.Euler(90f, 0f, 0f); // looking straight down
        var sun = sunGo.AddComponent<Light>();
        sun.Intensity = 2f;
        rs.GetSun(out dir, out colour);
        Near(new Vector3(0, -1, 0), dir);
        // A new light is white, and the intensity scales it without clamping, so 2 goes through as
        // it is.
        Assert.Equal(new Color(2, 2, 2, 1), colour);

        sun.Enabled = false;
        rs.GetSun(out _, out colour);
        Assert.Equal(new Color(0.5f, 0, 0, 1), colour);
        Assert.NotNull(point);
    }
}
