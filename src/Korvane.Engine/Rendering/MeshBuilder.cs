using System.Numerics;

namespace Korvane.Engine.Rendering;

/// <summary>
/// Builds low-poly, flat-shaded meshes in code: every face gets its own vertices and its own normal, so the shapes
/// read as facets under a sun. Shapes are added at the current <see cref="Transform"/> in the current
/// <see cref="Color"/>; several shapes (and existing meshes) can go into one mesh. Triangles come out clockwise seen
/// from outside (see <see cref="Mesh"/>). A builder is reusable after <see cref="ToMesh"/> or <see cref="Clear"/>.
/// </summary>
public sealed class MeshBuilder
{
    readonly List<Vector3> _positions = new();
    readonly List<Vector3> _normals = new();
    readonly List<Color> _colors = new();
    readonly List<Vector2> _uvs = new();
    readonly List<int> _indices = new();
    Matrix4x4 _transform = Matrix4x4.Identity;
    bool _mirrored;
    readonly List<Vector2> _profile = new();

    /// <summary>Colour of the faces added next.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Placement of the shapes added next (row-vector matrix, as System.Numerics builds them).</summary>
    public Matrix4x4 Transform
    {
        get => _transform;
        set
        {
            _transform = value;
            _mirrored = value.GetDeterminant() < 0f;
        }
    }

    public int VertexCount => _positions.Count;
    public int TriangleCount => _indices.Count / 3;

    public MeshBuilder SetColor(Color color)
    {
        Color = color;
        return this;
    }

    /// <summary>Places the shapes added next: scale, then rotation, then position.</summary>
    public MeshBuilder At(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Transform = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(position);
        return this;
    }

    public MeshBuilder At(Vector3 position) => At(position, Quaternion.Identity, Vector3.One);

    public MeshBuilder ResetTransform()
    {
        Transform = Matrix4x4.Identity;
        return this;
    }

    public void Clear()
    {
        _positions.Clear();
        _normals.Clear();
        _colors.Clear();
        _uvs.Clear();
        _indices.Clear();
    }

    // ---- faces ----

    /// <summary>One triangle, clockwise seen from its front.</summary>
    public MeshBuilder AddTriangle(Vector3 a, Vector3 b, Vector3 c)
    {
        Emit(a, b, c, new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 0), Color);
        return this;
    }

    /// <summary>A quad a-b-c-d, clockwise seen from its front (two triangles sharing the a-c diagonal).</summary>
    public MeshBuilder AddQuad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Emit(a, b, c, new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), Color);
        Emit(a, c, d, new Vector2(0, 0), new Vector2(1, 1), new Vector2(1, 0), Color);
        return this;
    }

    // ---- shapes ----

    /// <summary>A box of <paramref name="size"/> around <paramref name="center"/>.</summary>
    public MeshBuilder AddBox(Vector3 size, Vector3 center = default)
    {
        var h = size * 0.5f;
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
            p[i] = center + new Vector3((i & 1) == 0 ? -h.X : h.X, (i & 2) == 0 ? -h.Y : h.Y, (i & 4) == 0 ? -h.Z : h.Z);
        // corner index bits: 1 = +X, 2 = +Y, 4 = +Z; each face listed clockwise from outside
        Face(p[0], p[2], p[3], p[1], center); // -Z (front)
        Face(p[5], p[7], p[6], p[4], center); // +Z (back)
        Face(p[4], p[6], p[2], p[0], center); // -X
        Face(p[1], p[3], p[7], p[5], center); // +X
        Face(p[2], p[6], p[7], p[3], center); // +Y
        Face(p[4], p[0], p[1], p[5], center); // -Y
        return this;
    }

    /// <summary>
    /// A prism along Y with <paramref name="sides"/> flat sides (3 = a wedge prism, 6 = a hexagonal column, 12+ reads as
    /// a cylinder), closed at both ends.
    /// </summary>
    public MeshBuilder AddPrism(float radius, float height, int sides, Vector3 center = default)
    {
        float h = height * 0.5f;
        _profile.Clear();
        _profile.Add(new Vector2(0f, h));
        _profile.Add(new Vector2(radius, h));
        _profile.Add(new Vector2(radius, -h));
        _profile.Add(new Vector2(0f, -h));
        Lathe(sides, center);
        return this;
    }

    public MeshBuilder AddCylinder(float radius, float height, int sides = 12, Vector3 center = default)
        => AddPrism(radius, height, sides, center);

    /// <summary>A cone along +Y: base of <paramref name="radius"/> at the bottom, apex <paramref name="height"/> above it; centred on its mid height.</summary>
    public MeshBuilder AddCone(float radius, float height, int sides = 12, Vector3 center = default)
    {
        float h = height * 0.5f;
        _profile.Clear();
        _profile.Add(new Vector2(0f, h));
        _profile.Add(new Vector2(radius, -h));
        _profile.Add(new Vector2(0f, -h));
        Lathe(sides, center);
        return this;
    }

    /// <summary>A low-poly sphere: <paramref name="segments"/> around, <paramref name="rings"/> from pole to pole.</summary>
    public MeshBuilder AddSphere(float radius, int segments = 10, int rings = 6, Vector3 center = default)
    {
        rings = Math.Max(2, rings);
        _profile.Clear();
        for (int r = 0; r <= rings; r++)
        {
            float t = MathF.PI * r / rings;
            _profile.Add(new Vector2(r == 0 || r == rings ? 0f : radius * MathF.Sin(t), radius * MathF.Cos(t)));
        }
        Lathe(segments, center);
        return this;
    }

    /// <summary>A capsule along Y of total <paramref name="height"/> (at least 2 x radius), with round ends of <paramref name="capRings"/> rings.</summary>
    public MeshBuilder AddCapsule(float radius, float height, int segments = 10, int capRings = 3, Vector3 center = default)
    {
        capRings = Math.Max(1, capRings);
        float half = MathF.Max(0f, height * 0.5f - radius);
        _profile.Clear();
        for (int r = 0; r <= capRings; r++)
        {
            float t = MathF.PI * 0.5f * r / capRings;
            _profile.Add(new Vector2(r == 0 ? 0f : radius * MathF.Sin(t), half + radius * MathF.Cos(t)));
        }
        for (int r = capRings; r >= 0; r--)
        {
            float t = MathF.PI * 0.5f * r / capRings;
            _profile.Add(new Vector2(r == 0 ? 0f : radius * MathF.Sin(t), -half - radius * MathF.Cos(t)));
        }
        Lathe(segments, center);
        return this;
    }

    /// <summary>A flat, upward-facing plane of <paramref name="size"/> (X by Z) split into cells.</summary>
    public MeshBuilder AddPlane(Vector2 size, int cellsX = 1, int cellsZ = 1, Vector3 center = default)
        => AddGrid(size, cellsX, cellsZ, null, null, center);

    /// <summary>
    /// An upward-facing grid (terrain): <paramref name="height"/> gives Y for a local (x, z); <paramref name="faceColor"/>
    /// (optional) colours each triangle from its centre and normal, otherwise the current colour is used.
    /// Diagonals alternate so slopes do not all lean one way.
    /// </summary>
    public MeshBuilder AddGrid(Vector2 size, int cellsX, int cellsZ, Func<float, float, float>? height,
        Func<Vector3, Vector3, Color>? faceColor = null, Vector3 center = default)
    {
        if (cellsX < 1 || cellsZ < 1 || !(size.X > 0f) || !(size.Y > 0f))
        {
            Log.Warn($"Grid of {cellsX} x {cellsZ} cells and size {size} has nothing to draw; skipped.");
            return this;
        }
        float x0 = center.X - size.X * 0.5f, z0 = center.Z - size.Y * 0.5f;
        float dx = size.X / cellsX, dz = size.Y / cellsZ;
        Vector3 P(int i, int k)
        {
            float x = x0 + i * dx, z = z0 + k * dz;
            return new Vector3(x, center.Y + (height?.Invoke(x, z) ?? 0f), z);
        }
        for (int k = 0; k < cellsZ; k++)
        {
            for (int i = 0; i < cellsX; i++)
            {
                var a = P(i, k);
                var b = P(i, k + 1);
                var c = P(i + 1, k + 1);
                var d = P(i + 1, k);
                var ua = new Vector2((float)i / cellsX, (float)k / cellsZ);
                var ub = new Vector2((float)i / cellsX, (float)(k + 1) / cellsZ);
                var uc = new Vector2((float)(i + 1) / cellsX, (float)(k + 1) / cellsZ);
                var ud = new Vector2((float)(i + 1) / cellsX, (float)k / cellsZ);
                // seen from above (+Y, looking down with X right and Z up the page) a -> b -> c -> d runs clockwise
                if (((i + k) & 1) == 0)
                {
                    GridTri(a, b, c, ua, ub, uc, faceColor);
                    GridTri(a, c, d, ua, uc, ud, faceColor);
                }
                else
                {
                    GridTri(a, b, d, ua, ub, ud, faceColor);
                    GridTri(b, c, d, ub, uc, ud, faceColor);
                }
            }
        }
        return this;
    }

    /// <summary>Adds an existing mesh placed by <paramref name="transform"/> and then by the builder's <see cref="Transform"/>.</summary>
    public MeshBuilder AddMesh(Mesh mesh, Matrix4x4 transform)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        var m = transform * _transform;
        bool flip = m.GetDeterminant() < 0f;
        var normalMatrix = Matrix4x4.Invert(m, out var inv) ? Matrix4x4.Transpose(inv) : m;
        int baseIndex = _positions.Count;
        var v = mesh.Vertices;
        var n = mesh.Normals;
        var col = mesh.Colors;
        var uv = mesh.Uvs;
        for (int i = 0; i < v.Length; i++)
        {
            _positions.Add(Vector3.Transform(v[i], m));
            _normals.Add(VMath.SafeNormalize(Vector3.TransformNormal(n[i], normalMatrix)));
            _colors.Add(col is null ? Color : col[i] * Color);
            _uvs.Add(uv is null ? default : uv[i]);
        }
        var idx = mesh.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
        {
            _indices.Add(baseIndex + idx[i]);
            _indices.Add(baseIndex + (flip ? idx[i + 2] : idx[i + 1]));
            _indices.Add(baseIndex + (flip ? idx[i + 1] : idx[i + 2]));
        }
        return this;
    }

    public MeshBuilder AddMesh(Mesh mesh) => AddMesh(mesh, Matrix4x4.Identity);

    /// <summary>The mesh built so far (with colours and UVs); the builder is cleared for the next one.</summary>
    public Mesh ToMesh(string name = "Mesh")
    {
        var mesh = new Mesh(name);
        mesh.Set(_positions.ToArray(), _indices.ToArray(), _normals.ToArray(), _colors.ToArray(), _uvs.ToArray());
        Clear();
        return mesh;
    }

    // ---- one-shot shapes ----

    public static Mesh Box(Vector3 size, Color color) => new MeshBuilder { Color = color }.AddBox(size).ToMesh("Box");
    public static Mesh Prism(float radius, float height, int sides, Color color) => new MeshBuilder { Color = color }.AddPrism(radius, height, sides).ToMesh("Prism");
    public static Mesh Cylinder(float radius, float height, int sides, Color color) => new MeshBuilder { Color = color }.AddCylinder(radius, height, sides).ToMesh("Cylinder");
    public static Mesh Cone(float radius, float height, int sides, Color color) => new MeshBuilder { Color = color }.AddCone(radius, height, sides).ToMesh("Cone");
    public static Mesh Sphere(float radius, int segments, int rings, Color color) => new MeshBuilder { Color = color }.AddSphere(radius, segments, rings).ToMesh("Sphere");
    public static Mesh Capsule(float radius, float height, int segments, Color color) => new MeshBuilder { Color = color }.AddCapsule(radius, height, segments).ToMesh("Capsule");
    public static Mesh Plane(Vector2 size, int cells, Color color) => new MeshBuilder { Color = color }.AddPlane(size, cells, cells).ToMesh("Plane");

    public static Mesh Terrain(Vector2 size, int cells, Func<float, float, float> height, Func<Vector3, Vector3, Color>? faceColor = null)
        => new MeshBuilder().AddGrid(size, cells, cells, height, faceColor).ToMesh("Terrain");

    // ---- plumbing ----

    /// <summary>A convex face given clockwise from outside; <paramref name="inside"/> is only used to check that.</summary>
    void Face(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 inside)
    {
        System.Diagnostics.Debug.Assert(Vector3.Dot(Vector3.Cross(b - a, c - a), a - inside) > 0f);
        Emit(a, b, c, new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), Color);
        Emit(a, c, d, new Vector2(0, 0), new Vector2(1, 1), new Vector2(1, 0), Color);
    }

    void GridTri(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc, Func<Vector3, Vector3, Color>? faceColor)
    {
        var color = Color;
        if (faceColor is not null) color = faceColor((a + b + c) / 3f, Mesh.FaceNormal(a, b, c));
        Emit(a, b, c, ua, ub, uc, color);
    }

    /// <summary>
    /// Revolves <see cref="_profile"/> (x = radius, y = height, listed top to bottom) about the Y axis. Bands between
    /// two profile points become quads, or triangles where a point lies on the axis.
    /// </summary>
    void Lathe(int segments, Vector3 center)
    {
        segments = Math.Max(3, segments);
        int n = _profile.Count;
        float step = MathF.Tau / segments;
        for (int r = 0; r + 1 < n; r++)
        {
            var top = _profile[r];
            var bottom = _profile[r + 1];
            float v0 = (float)r / (n - 1), v1 = (float)(r + 1) / (n - 1);
            for (int s = 0; s < segments; s++)
            {
                // half a step of offset puts a 4-sided prism's faces on the axes
                float a0 = (s + 0.5f) * step, a1 = (s + 1.5f) * step;
                var d0 = new Vector3(MathF.Cos(a0), 0f, MathF.Sin(a0));
                var d1 = new Vector3(MathF.Cos(a1), 0f, MathF.Sin(a1));
                var t0 = center + d0 * top.X + new Vector3(0, top.Y, 0);
                var t1 = center + d1 * top.X + new Vector3(0, top.Y, 0);
                var b0 = center + d0 * bottom.X + new Vector3(0, bottom.Y, 0);
                var b1 = center + d1 * bottom.X + new Vector3(0, bottom.Y, 0);
                float u0 = (float)s / segments, u1 = (float)(s + 1) / segments;
                // b0 -> t0 -> t1 -> b1 runs clockwise seen from outside
                var ub0 = new Vector2(u0, v1);
                var ut0 = new Vector2(u0, v0);
                var ut1 = new Vector2(u1, v0);
                var ub1 = new Vector2(u1, v1);
                if (top.X > 0f && bottom.X > 0f)
                {
                    Emit(b0, t0, t1, ub0, ut0, ut1, Color);
                    Emit(b0, t1, b1, ub0, ut1, ub1, Color);
                }
                else if (top.X > 0f)
                    Emit(b0, t0, t1, ub0, ut0, ut1, Color);
                else if (bottom.X > 0f)
                    Emit(b0, t0, b1, ub0, ut0, ub1, Color);
            }
        }
    }

    /// <summary>Adds one flat triangle (clockwise from its front, in builder space) through the current transform.</summary>
    void Emit(Vector3 a, Vector3 b, Vector3 c, Vector2 ua, Vector2 ub, Vector2 uc, Color color)
    {
        a = Vector3.Transform(a, _transform);
        b = Vector3.Transform(b, _transform);
        c = Vector3.Transform(c, _transform);
        // a mirroring transform turns the winding over; swap to keep the front in front
        if (_mirrored)
        {
            (b, c) = (c, b);
            (ub, uc) = (uc, ub);
        }
        var n = Mesh.FaceNormal(a, b, c);
        if (n == Vector3.Zero) return; // zero area (a capsule without a middle, a squashed shape)
        int i = _positions.Count;
        _positions.Add(a);
        _positions.Add(b);
        _positions.Add(c);
        _normals.Add(n);
        _normals.Add(n);
        _normals.Add(n);
        _colors.Add(color);
        _colors.Add(color);
        _colors.Add(color);
        _uvs.Add(ua);
        _uvs.Add(ub);
        _uvs.Add(uc);
        _indices.Add(i);
        _indices.Add(i + 1);
        _indices.Add(i + 2);
    }
}
