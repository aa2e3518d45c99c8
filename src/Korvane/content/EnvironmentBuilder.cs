using System.Diagnostics;
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Navigation;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// A flight of stairs drawn as a solid wedge: from <see cref="Bottom"/> (the foot, on the ground) up to
/// <see cref="Top"/>, both on the centre line of the walking surface.
/// </summary>
public readonly record struct StairShape(Vector3 Bottom, Vector3 Top, float Width)
{
    public float Length => new Vector2(Top.X - Bottom.X, Top.Z - Bottom.Z).Length();

    /// <summary>Unit direction of the climb on the ground plane.</summary>
    public Vector3 Along => Vector3.Normalize(new Vector3(Top.X - Bottom.X, 0f, Top.Z - Bottom.Z));

    /// <summary>Unit direction across the stairs on the ground plane (to the climber's right).</summary>
    public Vector3 Across => new(Along.Z, 0f, -Along.X);

    /// <summary>The walking surface's height at <paramref name="t"/> of the way up (0 at the foot, 1 at the top).</summary>
    public float SurfaceAt(float t) => Bottom.Y + (Top.Y - Bottom.Y) * t;

    /// <summary>A point on the walking surface, <paramref name="t"/> of the way up and <paramref name="side"/> metres right of the centre line.</summary>
    public Vector3 At(float t, float side)
    {
        var p = Vector3.Lerp(Bottom, Top, t) + Across * side;
        return new Vector3(p.X, SurfaceAt(t), p.Z);
    }
}

/// <summary>What a spawn point is for.</summary>
internal enum PointKind { CampaignPlayer, CampaignEnemy, Sniper, TeamPlayer, TeamEnemy, TeamSniper, Barrel }

/// <summary>A footprint to hide behind, kept to check that open ground never runs too far without cover.</summary>
internal readonly record struct CoverRect(Vector2 Center, Vector2 Half, float YawDegrees)
{
    public float Distance(Vector2 p)
    {
        float yaw = YawDegrees * Mathf.Deg2Rad;
        float dx = p.X - Center.X, dz = p.Y - Center.Y;
        float lx = MathF.Abs(dx * MathF.Cos(yaw) - dz * MathF.Sin(yaw)) - Half.X;
        float lz = MathF.Abs(dx * MathF.Sin(yaw) + dz * MathF.Cos(yaw)) - Half.Y;
        float qx = MathF.Max(lx, 0f), qz = MathF.Max(lz, 0f);
        return MathF.Sqrt(qx * qx + qz * qz);
    }
}

/// <summary>
/// Builds one environment: terrain, props merged for drawing, colliders, the navigation source and the named spawn
/// points. Every solid box goes to the renderer, the physics and the navigation bake from the same numbers, so the
/// three never disagree about where a wall is.
/// </summary>
internal sealed class EnvironmentBuilder
{
    public const int WorldLayer = 0;
    public const int TerrainLayer = 10;
    public const int CoverLayer = 13;

    public readonly string Key;
    public readonly GameObject Root;
    public readonly Transform Props;
    public readonly Transform PointsRoot;
    public readonly TerrainShape Terrain;
    public readonly Material PropMaterial;
    public readonly Material TerrainMaterial;
    public readonly NavMeshSource Nav = new();
    public readonly Random Rng;
    public readonly List<CoverRect> Cover = new();
    public readonly List<StairShape> Stairs = new();

    readonly List<(Vector2 C, float R)> _keepOut = new();
    readonly Dictionary<Color, Mesh> _unitBoxes = new();
    readonly Dictionary<string, Transform> _groups = new(StringComparer.Ordinal);
    readonly Dictionary<PointKind, List<GameObject>> _points = new();
    readonly List<GameObject> _heli = new();
    int _colliders;

    public EnvironmentBuilder(string key, string rootName, TerrainShape terrain, int seed)
    {
        Key = key;
        Terrain = terrain;
        Rng = new Random(seed);
        Root = new GameObject(rootName);
        Props = Child(Root.Transform, "Props");
        PointsRoot = Child(Root.Transform, "Points");
        PropMaterial = new Material(rootName + " Props", Color.White);
        TerrainMaterial = new Material(rootName + " Ground", Color.White);
        foreach (PointKind k in Enum.GetValues<PointKind>()) _points[k] = new List<GameObject>();
    }

    static Transform Child(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        return go.Transform;
    }

    /// <summary>A named folder under the props, made on first use.</summary>
    public Transform Group(string name)
    {
        if (!_groups.TryGetValue(name, out var t)) _groups[name] = t = Child(Props, name);
        return t;
    }

    public float H(float x, float z) => Terrain.Height(x, z);

    // ---- keeping space free ----

    /// <summary>Marks a circle that scattered props must leave alone.</summary>
    public void Keep(Vector2 center, float radius) => _keepOut.Add((center, radius));

    public bool IsFree(Vector2 p, float radius)
    {
        for (int i = 0; i < _keepOut.Count; i++)
        {
            var (c, r) = _keepOut[i];
            float d = r + radius;
            if (Vector2.DistanceSquared(p, c) < d * d) return false;
        }
        return true;
    }

    // ---- terrain and bounds ----

    public void BuildTerrain(Func<Vector3, Vector3, Color> faceColor)
    {
        int cells = (int)MathF.Round(2f * TerrainShape.DrawHalf / TerrainShape.Cell);
        var mesh = new MeshBuilder()
            .AddGrid(new Vector2(2f * TerrainShape.DrawHalf), cells, cells, Terrain.Height, faceColor)
            .ToMesh(Key + " terrain");
        var go = new GameObject("Terrain") { Layer = TerrainLayer };
        go.Transform.SetParent(Root.Transform, false);
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = TerrainMaterial;
        r.IsStatic = true;

        // collision a few metres past the walls, so nothing pushed against them finds an edge to fall off
        var (cv, ci) = Terrain.IndexedGrid(TerrainShape.PlayHalf + 5f);
        var collision = new Mesh(Key + " terrain collision");
        collision.Set(cv, ci);
        go.AddComponent<MeshCollider>().SharedMesh = collision;
        _colliders++;

        var (nv, ni) = Terrain.IndexedGrid(TerrainShape.PlayHalf);
        Nav.AddTriangles(nv, ni);
    }

    /// <summary>Invisible walls along the edge of the playable square.</summary>
    public void BuildBoundary()
    {
        var parent = Group("Boundary");
        const float half = TerrainShape.PlayHalf, thick = 2f, height = 60f;
        for (int side = 0; side < 4; side++)
        {
            bool alongX = side < 2;
            float s = side % 2 == 0 ? 1f : -1f;
            var center = alongX ? new Vector3(0f, 10f, s * (half + thick * 0.5f)) : new Vector3(s * (half + thick * 0.5f), 10f, 0f);
            var size = alongX ? new Vector3(2f * half + 2f * thick, height, thick) : new Vector3(thick, height, 2f * half + 2f * thick);
            var go = new GameObject("Edge " + side) { Layer = WorldLayer };
            go.Transform.SetParent(parent, false);
            go.Transform.Position = center;
            go.AddComponent<BoxCollider>().Size = size;
            _colliders++;
        }
    }

    // ---- props ----

    Mesh UnitBox(Color color)
    {
        if (!_unitBoxes.TryGetValue(color, out var m))
            _unitBoxes[color] = m = MeshBuilder.Box(Vector3.One, color);
        return m;
    }

    /// <summary>
    /// A box of <paramref name="size"/> centred on <paramref name="center"/>, turned by <paramref name="yaw"/> degrees.
    /// Solid boxes get a collider and block walking; <paramref name="cover"/> counts them as something to hide behind.
    /// </summary>
    public GameObject Block(string name, Vector3 center, Vector3 size, float yaw, Color color, Transform? parent = null,
        bool solid = true, bool cover = true)
    {
        var go = new GameObject(name) { Layer = CoverLayer };
        go.Transform.SetParent(parent ?? Props, false);
        go.Transform.Position = center;
        go.Transform.Rotation = VMath.Euler(0f, yaw, 0f);
        go.Transform.LocalScale = size;
        AddRenderer(go, UnitBox(color));
        if (solid)
        {
            go.AddComponent<BoxCollider>();
            _colliders++;
            Nav.AddBox(center, size * 0.5f, yaw);
            if (cover && size.Y >= 0.8f) Cover.Add(new CoverRect(new Vector2(center.X, center.Z), new Vector2(size.X, size.Z) * 0.5f, yaw));
        }
        return go;
    }

    /// <summary>
    /// A box standing on the ground at (x, z): sunk into the lowest corner and <paramref name="size"/>.Y tall above the
    /// highest, so it never floats on a slope. Returns the box and its top height.
    /// </summary>
    public (GameObject Go, float Top) Standing(string name, float x, float z, Vector3 size, float yaw, Color color,
        Transform? parent = null, bool solid = true, bool cover = true)
    {
        var (lo, hi) = GroundRange(x, z, size.X * 0.5f, size.Z * 0.5f, yaw);
        float bottom = lo - 0.15f, top = hi + size.Y;
        var go = Block(name, new Vector3(x, (bottom + top) * 0.5f, z), new Vector3(size.X, top - bottom, size.Z), yaw, color, parent, solid, cover);
        return (go, top);
    }

    /// <summary>Lowest and highest ground under a turned rectangle (corners, edge midpoints and centre).</summary>
    public (float Lo, float Hi) GroundRange(float x, float z, float hx, float hz, float yaw)
    {
        float c = MathF.Cos(yaw * Mathf.Deg2Rad), s = MathF.Sin(yaw * Mathf.Deg2Rad);
        float lo = float.MaxValue, hi = float.MinValue;
        for (int i = -1; i <= 1; i++)
            for (int k = -1; k <= 1; k++)
            {
                float lx = i * hx, lz = k * hz;
                // local (lx, lz) to world, matching a yaw turn (local +Z turns towards +X)
                float wx = x + lx * c + lz * s, wz = z - lx * s + lz * c;
                float h = H(wx, wz);
                lo = MathF.Min(lo, h);
                hi = MathF.Max(hi, h);
            }
        return (lo, hi);
    }

    /// <summary>A mesh drawn at a pose; no collider (add one with <see cref="SolidBox"/>).</summary>
    public GameObject Shape(string name, Mesh mesh, Vector3 position, Quaternion rotation, Vector3 scale, Transform? parent = null)
    {
        var go = new GameObject(name) { Layer = CoverLayer };
        go.Transform.SetParent(parent ?? Props, false);
        go.Transform.Position = position;
        go.Transform.Rotation = rotation;
        go.Transform.LocalScale = scale;
        AddRenderer(go, mesh);
        return go;
    }

    /// <summary>A collider box on <paramref name="go"/> in its local space, also blocking the navigation bake.</summary>
    public void SolidBox(GameObject go, Vector3 localCenter, Vector3 localSize, bool cover = true)
    {
        var c = go.AddComponent<BoxCollider>();
        c.Center = localCenter;
        c.Size = localSize;
        _colliders++;
        var t = go.Transform;
        var worldCenter = t.TransformPoint(localCenter);
        var half = localSize * 0.5f * Vector3.Abs(t.LossyScale);
        var fwd = t.Forward;
        float yaw = MathF.Atan2(fwd.X, fwd.Z) * Mathf.Rad2Deg;
        Nav.AddBox(worldCenter, half, yaw);
        if (cover && half.Y >= 0.4f) Cover.Add(new CoverRect(new Vector2(worldCenter.X, worldCenter.Z), new Vector2(half.X, half.Z), yaw));
    }

    void AddRenderer(GameObject go, Mesh mesh)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = PropMaterial;
        r.IsStatic = true;
    }

    // ---- walkable structures ----

    /// <summary>A walkable flat or sloped surface for the navigation bake (corners in order around it).</summary>
    public void Walkable(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Span<Vector3> v = [a, b, c, d];
        Nav.AddTriangles(v, [0, 1, 2, 0, 2, 3]);
    }

    /// <summary>The flat top of a box made by <see cref="Block"/>, walkable (roofs, decks, landings).</summary>
    public void WalkableTop(Vector3 center, Vector3 size, float yaw)
    {
        var rot = VMath.Euler(0f, yaw, 0f);
        float y = center.Y + size.Y * 0.5f;
        Vector3 P(float sx, float sz) => new Vector3(center.X, y, center.Z) + Vector3.Transform(new Vector3(sx * size.X * 0.5f, 0f, sz * size.Z * 0.5f), rot);
        Walkable(P(-1, -1), P(-1, 1), P(1, 1), P(1, -1));
    }

    /// <summary>
    /// A solid wedge of stairs from <paramref name="bottom"/> (on the ground) up to <paramref name="top"/>, both at the
    /// centre of the walking surface; collided as drawn and baked as a sloped strip over ground left out beneath it.
    /// </summary>
    public void Ramp(string name, Vector3 bottom, Vector3 top, float width, Color color, Transform? parent = null)
    {
        var run = new Vector3(top.X - bottom.X, 0f, top.Z - bottom.Z);
        float length = run.Length();
        float rise = top.Y - bottom.Y;
        if (length < 0.5f || rise <= 0f)
        {
            Log.Warn($"Ramp '{name}' in {Key} has no length or rise; skipped.");
            return;
        }
        float yaw = MathF.Atan2(run.X, run.Z) * Mathf.Rad2Deg;
        var flat = VMath.Euler(0f, yaw, 0f);
        // wedge in its own space: width along X, run along +Z, rising to the far end, base a little below the foot
        var mb = new MeshBuilder { Color = color };
        float hw = width * 0.5f, sink = 0.6f;
        var b0 = new Vector3(-hw, -sink, 0f); var b1 = new Vector3(hw, -sink, 0f);
        var f0 = new Vector3(-hw, 0f, 0f); var f1 = new Vector3(hw, 0f, 0f);
        var t0 = new Vector3(-hw, rise, length); var t1 = new Vector3(hw, rise, length);
        var e0 = new Vector3(-hw, -sink, length); var e1 = new Vector3(hw, -sink, length);
        mb.AddQuad(f0, t0, t1, f1);      // slope, seen from above
        mb.AddQuad(b1, f1, f0, b0);      // foot face, seen from -Z
        mb.AddQuad(e0, t0, t1, e1);      // far face, seen from +Z
        // sides: -X side seen from -X, +X side seen from +X
        mb.AddQuad(b0, f0, t0, e0);
        mb.AddQuad(e1, t1, f1, b1);
        // the foot sits on the ground at the strip's centre; the far face is hidden by what the ramp leads to
        var mesh = mb.ToMesh(name);
        FixWinding(mesh);
        var go = Shape(name, mesh, bottom, flat, Vector3.One, parent);

        // the wedge as drawn is what collides, so nothing walks into or under it
        go.AddComponent<MeshCollider>().SharedMesh = mesh;
        _colliders++;
        Stairs.Add(new StairShape(bottom, top, width));

        var right = Vector3.Transform(new Vector3(hw, 0f, 0f), flat);
        Walkable(bottom - right, top - right, top + right, bottom + right);
    }

    /// <summary>Flips any triangle whose front faces into the shape (hand-written faces are easy to get backwards).</summary>
    static void FixWinding(Mesh mesh)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        var center = mesh.Bounds.Center;
        bool changed = false;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            var a = v[idx[t]]; var b = v[idx[t + 1]]; var c = v[idx[t + 2]];
            var n = Vector3.Cross(b - a, c - a);
            if (Vector3.Dot(n, (a + b + c) / 3f - center) < 0f)
            {
                (idx[t + 1], idx[t + 2]) = (idx[t + 2], idx[t + 1]);
                changed = true;
            }
        }
        if (changed) mesh.Set(v, idx, null, mesh.Colors, mesh.Uvs);
    }

    // ---- scattering ----

    /// <summary>
    /// Throws darts over the playable square: every accepted spot is at least <paramref name="spacing"/> from the
    /// others it placed and from every kept-free circle; <paramref name="accept"/> filters by place.
    /// </summary>
    public List<Vector2> Scatter(int wanted, float spacing, float radius, Func<Vector2, bool> accept, float extent = TerrainShape.PlayHalf - 7.5f)
    {
        var placed = new List<Vector2>(wanted);
        int attempts = wanted * 40;
        while (placed.Count < wanted && attempts-- > 0)
        {
            var p = new Vector2(Range(-extent, extent), Range(-extent, extent));
            if (!accept(p) || !IsFree(p, radius)) continue;
            bool near = false;
            for (int i = 0; i < placed.Count && !near; i++) near = Vector2.DistanceSquared(placed[i], p) < spacing * spacing;
            if (near) continue;
            placed.Add(p);
        }
        return placed;
    }

    /// <summary>A steady pseudo-random 0..1 for a place, for colour variation that does not depend on build order.</summary>
    public static float Hash(float x, float z)
    {
        uint h = (uint)(int)MathF.Floor(x * 7.3f) * 73856093u ^ (uint)(int)MathF.Floor(z * 7.3f) * 19349663u;
        h ^= h >> 13;
        h *= 0x5bd1e995u;
        h ^= h >> 15;
        return (h & 0xffff) / 65535f;
    }

    public float Range(float min, float max) => min + (float)Rng.NextDouble() * (max - min);

    public Color Vary(Color c, float amount)
    {
        // three shades per colour keep the mesh cache small
        float k = 1f + amount * (Rng.Next(3) - 1);
        return new Color(c.R * k, c.G * k, c.B * k, c.A);
    }

    // ---- points ----

    static string GroupName(PointKind k) => k switch
    {
        PointKind.CampaignPlayer => "Campaign",
        PointKind.CampaignEnemy => "Campaign",
        PointKind.Sniper => "Snipers",
        PointKind.TeamPlayer => "Team Players",
        PointKind.TeamEnemy => "Team Enemies",
        PointKind.TeamSniper => "Team Snipers",
        _ => "Barrels",
    };

    static string PointPrefix(PointKind k) => k switch
    {
        PointKind.CampaignPlayer => "Player",
        PointKind.CampaignEnemy => "Enemy",
        PointKind.Sniper => "Sniper",
        PointKind.TeamPlayer => "Team Player",
        PointKind.TeamEnemy => "Team Enemy",
        PointKind.TeamSniper => "Team Sniper",
        _ => "Barrel",
    };

    Transform PointGroup(string name)
    {
        string key = "points/" + name;
        if (!_groups.TryGetValue(key, out var t)) _groups[key] = t = Child(PointsRoot, name);
        return t;
    }

    /// <summary>
    /// A spawn point on the ground at (x, z), or on a structure when <paramref name="y"/> gives its floor height.
    /// It faces <paramref name="yaw"/> degrees, or the middle of the map when that is NaN. Snapped onto the baked
    /// walkable ground when the environment is finished.
    /// </summary>
    public GameObject Point(PointKind kind, float x, float z, float yaw = float.NaN, float? y = null)
    {
        var list = _points[kind];
        int index = list.Count;
        var go = new GameObject($"{PointPrefix(kind)} {index}");
        go.Transform.SetParent(PointGroup(GroupName(kind)), false);
        go.Transform.Position = new Vector3(x, y ?? H(x, z), z);
        if (float.IsNaN(yaw)) yaw = x * x + z * z > 1f ? MathF.Atan2(-x, -z) * Mathf.Rad2Deg : 0f;
        go.Transform.Rotation = VMath.Euler(0f, yaw, 0f);
        list.Add(go);
        Keep(new Vector2(x, z), 2.5f);
        return go;
    }

    /// <summary>A helicopter way point, <paramref name="above"/> metres over the ground, found by its tag.</summary>
    public GameObject HeliPoint(string tag, float x, float z, float above)
    {
        var go = new GameObject(tag) { Tag = tag };
        go.Transform.SetParent(PointGroup("Heli"), false);
        go.Transform.Position = new Vector3(x, H(x, z) + above, z);
        _heli.Add(go);
        return go;
    }

    // ---- finishing ----

    /// <summary>
    /// Bakes the walkable ground, snaps every point onto it, merges the props for drawing, switches the environment
    /// off and gives its root the activator that brings back its sky and mesh.
    /// </summary>
    public LevelEnvironment Finish(string name, EnvironmentAtmosphere atmosphere, NavMeshBuildSettings navSettings)
    {
        var sw = Stopwatch.StartNew();
        var navMesh = NavMesh.Bake(Nav, navSettings);
        sw.Stop();
        double bakeMs = sw.Elapsed.TotalMilliseconds;

        foreach (var list in _points.Values)
            foreach (var go in list)
                SnapToMesh(navMesh, go);

        var sunGo = new GameObject("Sun");
        sunGo.Transform.SetParent(Root.Transform, false);
        var sun = sunGo.AddComponent<Light>();
        sun.Type = LightType.Directional;
        sun.Color = atmosphere.SunColor;
        sun.Intensity = atmosphere.SunIntensity;
        sunGo.Transform.Rotation = VMath.LookRotation(atmosphere.SunDirection);

        int batches = StaticBatcher.Combine(Root);
        var stats = CountDrawing(batches, bakeMs, navMesh);

        Root.SetActive(false);
        var act = Root.AddComponent<EnvironmentActivator>();
        act.Atmosphere = atmosphere;
        act.Sun = sun;
        act.NavMesh = navMesh;

        var env = new Env
        {
            SpawiningPoints = Concat(_points[PointKind.CampaignPlayer], _points[PointKind.CampaignEnemy]),
            SniperSpawningPoints = Objects(_points[PointKind.Sniper]),
            SpawiningPointsPlayerTdm = Objects(_points[PointKind.TeamPlayer]),
            SpawningPointsEnemyTdm = Objects(_points[PointKind.TeamEnemy]),
            SpawningPointsSniperEnemyTdm = Objects(_points[PointKind.TeamSniper]),
            ExploisionBarrelSpawningPoints = Objects(_points[PointKind.Barrel]),
            ifScniperAllowed = true,
        };
        var heliS = _heli.Find(g => g.CompareTag(Tags.HeliFollowStart));
        var heliE = _heli.Find(g => g.CompareTag(Tags.HeliFollowEnd));
        if (heliS == null || heliE == null) Log.Warn($"{name}: a helicopter way point is missing; helicopters cannot fly here.");
        return new LevelEnvironment(name, Key, Root, env, _points[PointKind.CampaignPlayer].Count, heliS, heliE,
            navMesh, atmosphere, stats, Terrain, Cover.ToArray(), Stairs.ToArray());
    }

    void SnapToMesh(NavMesh mesh, GameObject go)
    {
        var p = go.Transform.Position;
        if (mesh.SamplePosition(p, 3f, out var on))
        {
            go.Transform.Position = on;
            return;
        }
        Log.Warn($"{Key}: point '{go.Name}' at {p} is not on walkable ground; left where it was.");
    }

    EnvironmentStats CountDrawing(int batches, double bakeMs, NavMesh mesh)
    {
        var renderers = new List<MeshRenderer>();
        Root.GetComponentsInChildren(renderers);
        int draws = 0, triangles = 0, terrainTriangles = 0;
        foreach (var r in renderers)
        {
            if (r.IsBatched || r.Mesh is null || r.Mesh.TriangleCount == 0) continue;
            draws++;
            triangles += r.Mesh.TriangleCount;
            if (r.GameObject.Layer == TerrainLayer) terrainTriangles += r.Mesh.TriangleCount;
        }
        var all = new List<Transform>();
        Collect(Root.Transform, all);
        return new EnvironmentStats(all.Count, renderers.Count, draws, triangles, terrainTriangles, batches, _colliders, bakeMs,
            mesh.WalkableCellCount, mesh.RegionCount);
    }

    static void Collect(Transform t, List<Transform> into)
    {
        into.Add(t);
        foreach (var c in t.Children) Collect(c, into);
    }

    static GameObject?[] Objects(List<GameObject> list) => list.ToArray();

    static GameObject?[] Concat(List<GameObject> first, List<GameObject> second)
    {
        var a = new GameObject[first.Count + second.Count];
        first.CopyTo(a, 0);
        second.CopyTo(a, first.Count);
        return a;
    }
}
