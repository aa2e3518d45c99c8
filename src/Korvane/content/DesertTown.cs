using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Navigation;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// A flat-roofed desert town at a crossroads, ringed by dunes. Four blocks of houses, one per quarter, are laid out
/// from one plan mirrored into each quarter (with different heights and colours); a roof with outside stairs in
/// every quarter and a water tower to the north-east are the sniper perches.
/// </summary>
internal static class DesertTown
{
    public const string Key = "desert";

    static readonly Color Sand = new(0.87f, 0.76f, 0.55f);
    static readonly Color SandDark = new(0.79f, 0.66f, 0.46f);
    static readonly Color Packed = new(0.72f, 0.62f, 0.47f);
    static readonly Color TownGround = new(0.83f, 0.73f, 0.56f);

    static readonly PropColors Colors = new()
    {
        Wall = new Color(0.82f, 0.66f, 0.48f),
        WallAlt = new Color(0.76f, 0.62f, 0.46f),
        Trim = new Color(0.92f, 0.86f, 0.74f),
        Door = new Color(0.38f, 0.24f, 0.15f),
        Window = new Color(0.20f, 0.22f, 0.26f),
        Wood = new Color(0.56f, 0.40f, 0.24f),
        WoodDark = new Color(0.40f, 0.28f, 0.17f),
        Metal = new Color(0.52f, 0.55f, 0.58f),
        Rust = new Color(0.55f, 0.33f, 0.21f),
        Crate = new Color(0.66f, 0.50f, 0.31f),
        Stone = new Color(0.70f, 0.64f, 0.55f),
        Rock = new Color(0.66f, 0.53f, 0.40f),
        Sandbag = new Color(0.74f, 0.66f, 0.48f),
        Cloth = new Color(0.72f, 0.27f, 0.20f),
        ClothAlt = new Color(0.24f, 0.42f, 0.62f),
        Leaf = new Color(0.38f, 0.52f, 0.22f),
        LeafDark = new Color(0.30f, 0.43f, 0.18f),
        Bark = new Color(0.50f, 0.38f, 0.25f),
        Roof = new Color(0.60f, 0.45f, 0.30f),
    };

    static readonly Color[] HouseColors =
    {
        new(0.82f, 0.66f, 0.48f), new(0.88f, 0.78f, 0.62f), new(0.76f, 0.58f, 0.42f), new(0.90f, 0.86f, 0.78f),
    };

    /// <summary>One house of the quarter plan, in distances from the two streets (u east-west, v north-south).</summary>
    readonly record struct Lot(float U, float V, float W, float D);

    // the plan of the north-east quarter; the others mirror it
    static readonly Lot[] Plan =
    {
        new(20f, 20f, 9f, 8f),   // 0
        new(33f, 19f, 8f, 9f),   // 1
        new(45f, 21f, 8f, 10f),  // 2
        new(19f, 34f, 10f, 9f),  // 3
        new(36f, 36f, 10f, 10f), // 4: the stair-roof perch
        new(21f, 47f, 9f, 6f),   // 5
        new(47f, 42f, 7f, 9f),   // 6
    };

    // the two-storey house of each quarter
    static readonly int[] TallLot = { 3, 1, 0, 2 };

    // open ground in the quarter plan where enemies may appear (alleys, street corners, the dunes beyond)
    static readonly Vector2[] EnemySpots =
    {
        new(27f, 27f), new(39f, 28.5f), new(26.5f, 41.5f), new(34f, 48.5f), new(53f, 32f),
        new(29f, 10f), new(9.5f, 27.5f), new(70f, 22f), new(24f, 70f), new(66f, 62f),
    };

    public static LevelEnvironment Build(NavMeshBuildSettings nav)
    {
        var terrain = new TerrainShape(Dunes, rimRise: 0.35f);
        // the main road runs the whole length (vehicles come in along it); the cross street spans the town
        terrain.Flatten(Vector2.Zero, new Vector2(5f, TerrainShape.DrawHalf), 0f, 9f);
        terrain.Flatten(Vector2.Zero, new Vector2(62f, 4.5f), 0f, 9f);
        var b = new EnvironmentBuilder(Key, "Desert Town", terrain, seed: 7101);
        var props = new LevelProps(b, Colors);

        // keep the roads and the square clear of scattered props
        for (float z = -98f; z <= 98f; z += 6f) b.Keep(new Vector2(0f, z), 7f);
        for (float x = -60f; x <= 60f; x += 6f) b.Keep(new Vector2(x, 0f), 6f);
        b.Keep(Vector2.Zero, 13f);

        // ---- buildings (before anything reads the ground: their pads shape it) ----
        var roofs = new List<Vector3>();
        int quarter = 0;
        foreach (var (sx, sz) in new[] { (1f, 1f), (-1f, 1f), (1f, -1f), (-1f, -1f) })
        {
            for (int i = 0; i < Plan.Length; i++)
            {
                var lot = Plan[i];
                if (i != 4)
                {
                    // each quarter shifts its houses a little so the mirrored plan does not read as a copy
                    lot = new Lot(lot.U + b.Range(-0.6f, 0.6f), lot.V + b.Range(-0.6f, 0.6f), lot.W + b.Range(-0.6f, 0.4f), lot.D + b.Range(-0.6f, 0.4f));
                }
                float x = sx * lot.U, z = sz * lot.V;
                var color = b.Vary(HouseColors[(i + quarter) % HouseColors.Length], 0.04f);
                bool tall = i == TallLot[quarter];
                float height = tall ? 7f : 3.6f + ((i * 3 + quarter) % 4) * 0.3f;
                var door = lot.V < lot.U
                    ? (sz > 0 ? LevelProps.Facing.South : LevelProps.Facing.North)
                    : (sx > 0 ? LevelProps.Facing.West : LevelProps.Facing.East);
                if (i == 4)
                {
                    // stairs on the side facing the main road, rising away from the cross street
                    var side = sx > 0 ? LevelProps.Facing.West : LevelProps.Facing.East;
                    float top = props.House($"House {quarter}-{i}", x, z, lot.W, lot.D, 3.6f + quarter * 0.2f, door, color, side, rampRisesNorthOrEast: sz > 0);
                    roofs.Add(new Vector3(x + sx * 1.5f, top, z + sz * 1.5f));
                }
                else props.House($"House {quarter}-{i}", x, z, lot.W, lot.D, height, door, color);
            }
            quarter++;
        }
        float deck = props.Tower("Water tower", 30f, 78f, 6f, 6f, LevelProps.Facing.South, tank: true, Colors.Metal, Colors.Wood);
        WindPump(b, -112f, 58f);

        b.BuildTerrain(GroundColor(terrain));
        b.BuildBoundary();

        // ---- the square: a well, stalls, palms ----
        props.Well(-7f, 10.5f);
        props.Stall(10.5f, 10.5f, 0f, Colors.Cloth);
        props.Stall(-10.5f, -10.5f, 180f, Colors.ClothAlt);
        props.Stall(10.5f, -11f, 90f, Colors.ClothAlt);
        props.Crates(-11.5f, 11.5f, 2, 15f);
        props.Crates(7.5f, 12.5f, 1, 30f);
        props.Palm(12.5f, 6.5f, 1f);
        props.Palm(-12.5f, -6.5f, 1.1f);
        props.Palm(-6f, 13.8f, 0.9f);

        // ---- streets and alleys, mirrored like the houses ----
        quarter = 0;
        foreach (var (sx, sz) in new[] { (1f, 1f), (-1f, 1f), (1f, -1f), (-1f, -1f) })
        {
            float Yaw(float y) => sx * sz > 0 ? y : -y;
            props.Wall($"Wall {quarter}a", sx * 16.5f, sz * 13f, sx * 23.5f, sz * 13f, 1.4f, 0.4f, Colors.WallAlt);
            props.Wall($"Wall {quarter}b", sx * 31.5f, sz * 27f, sx * 36f, sz * 27f, 1.5f, 0.4f, Colors.WallAlt);
            props.Wall($"Wall {quarter}c", sx * 10.5f, sz * 37f, sx * 10.5f, sz * 43f, 1.4f, 0.4f, Colors.WallAlt);
            props.Wall($"Wall {quarter}d", sx * 56f, sz * 15f, sx * 56f, sz * 21f, 1.6f, 0.5f, Colors.WallAlt);
            props.Wall($"Wall {quarter}e", sx * 37f, sz * 56f, sx * 44f, sz * 56f, 2.0f, 0.5f, Colors.WallAlt);
            props.Wall($"Wall {quarter}f", sx * 58f, sz * 42f, sx * 58f, sz * 49f, 1.8f, 0.5f, Colors.WallAlt);
            props.Crates(sx * 26.8f, sz * 20f, 1, Yaw(10f));
            props.Crates(sx * 43f, sz * 33f, 1 + quarter % 2, Yaw(-20f));
            props.Crates(sx * 30f, sz * 45.5f, 2, Yaw(35f));
            props.Crates(sx * 12f, sz * 20f, 1 + (quarter + 1) % 3, Yaw(5f));
            props.Crates(sx * 47.5f, sz * 29.5f, 1, Yaw(50f));
            // the road side differs per quarter: a wreck, crates or a palm
            if (quarter % 3 == 0) props.Wreck(sx * 8.2f, sz * 47f, Yaw(4f));
            else props.Crates(sx * 8.5f, sz * (45f + quarter), 2, Yaw(15f * quarter));
            if (quarter != 1) props.Wreck(sx * (44f + quarter), sz * 8.5f, 90f + Yaw(6f + 9f * quarter));
            if (quarter != 2) props.Palm(sx * 13f, sz * 30f, 0.9f + 0.1f * quarter);
            else props.Sandbags(sx * 12f, sz * 31f, sx > 0 ? -90f : 90f);
            props.Sandbags(sx * 30f, sz * 60f, sz > 0 ? 0f : 180f);
            props.Sandbags(sx * 62f, sz * 30f, sx > 0 ? 90f : -90f);
            quarter++;
        }

        // ---- dunes: scattered cover so open sand never runs on for long ----
        bool Outside(Vector2 p) => MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y)) > 54f && !terrain.InFlat(p.X, p.Y, 3f) && terrain.Slope(p.X, p.Y) < 0.45f;
        // the points first, so the scatter leaves room around them
        AddPoints(b, roofs, deck);
        foreach (var p in b.Scatter(110, 11f, 2.5f, Outside))
        {
            int kind = b.Rng.Next(10);
            float yaw = b.Range(0f, 360f);
            if (kind < 3) props.Rock(p.X, p.Y, b.Range(1.6f, 3.2f), yaw);
            else if (kind < 5) props.Sandbags(p.X, p.Y, yaw);
            else if (kind < 7) props.Ruin(p.X, p.Y, yaw);
            else if (kind < 8) props.Crates(p.X, p.Y, 1 + b.Rng.Next(3), yaw);
            else if (kind < 9) props.Wreck(p.X, p.Y, yaw);
            else
            {
                props.Palm(p.X, p.Y, b.Range(0.9f, 1.2f));
                props.Rock(p.X + 2.2f, p.Y + 1.4f, 1.4f, yaw);
            }
        }
        // the town's edge between the blocks and the dunes
        bool Edge(Vector2 p)
        {
            float m = MathF.Max(MathF.Abs(p.X), MathF.Abs(p.Y));
            return m > 14f && m <= 56f && !terrain.InFlat(p.X, p.Y, 2.5f);
        }
        foreach (var p in b.Scatter(40, 9f, 2f, Edge))
        {
            if (b.Rng.Next(2) == 0) props.Crates(p.X, p.Y, 1 + b.Rng.Next(2), b.Range(0f, 90f));
            else props.Sandbags(p.X, p.Y, b.Range(0f, 360f));
        }

        return b.Finish("Desert Town", Atmosphere(), nav);
    }

    /// <summary>
    /// A wind pump beyond the west wall, seen from the town: a lattice mast with a bladed wheel facing the town that
    /// turns slowly. The wheel keeps a renderer of its own (not merged with the props) so it can turn.
    /// </summary>
    static void WindPump(EnvironmentBuilder b, float x, float z)
    {
        const float mast = 11f;
        var (_, top) = b.Standing("Wind pump mast", x, z, new Vector3(0.35f, mast, 0.35f), 0f, Colors.Metal, solid: false);
        for (int i = 0; i < 4; i++)
        {
            // four splayed legs, leaning in towards the top of the mast
            float a = i * MathF.PI * 0.5f + MathF.PI * 0.25f;
            var foot = new Vector3(x + MathF.Cos(a) * 1.6f, b.H(x + MathF.Cos(a) * 1.6f, z + MathF.Sin(a) * 1.6f), z + MathF.Sin(a) * 1.6f);
            var head = new Vector3(x, top - 1f, z);
            var mid = (foot + head) * 0.5f;
            b.Shape("Wind pump leg", MeshBuilder.Box(new Vector3(0.14f, Vector3.Distance(foot, head), 0.14f), Colors.Metal), mid,
                Quaternion.Normalize(FromTo(Vector3.UnitY, Vector3.Normalize(head - foot))), Vector3.One);
        }
        var hub = new Vector3(x + 0.4f, top + 0.4f, z);
        b.Shape("Wind pump vane", MeshBuilder.Box(new Vector3(2.6f, 1.1f, 0.06f), Colors.Metal), hub + new Vector3(-1.7f, 0.1f, 0f),
            Quaternion.Identity, Vector3.One);

        var wheel = new GameObject("Wind pump wheel") { Layer = EnvironmentBuilder.CoverLayer };
        wheel.Transform.SetParent(b.Props, false);
        wheel.Transform.Position = hub;
        wheel.Transform.Rotation = VMath.Euler(0f, 90f, 0f); // its z, the shaft, points at the town
        var mb = new MeshBuilder { Color = Colors.Metal };
        mb.AddCylinder(0.25f, 0.3f, 8);
        for (int i = 0; i < 12; i++)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, i * MathF.PI / 6f);
            mb.At(Vector3.Transform(new Vector3(0f, 1.25f, 0f), turn), turn * Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.35f), Vector3.One)
                .AddBox(new Vector3(0.34f, 1.9f, 0.03f));
        }
        var r = wheel.AddComponent<MeshRenderer>();
        r.Mesh = mb.ToMesh("Wind pump wheel");
        r.SharedMaterial = b.PropMaterial;
        var spin = wheel.AddComponent<rotate>();
        spin.rotate_along = "z"; // degrees a second, whatever the frame rate
        spin.speed = 40f;
    }

    static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        var axis = Vector3.Cross(from, to);
        float d = Vector3.Dot(from, to);
        if (axis.LengthSquared() < 1e-10f) return d > 0f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.Acos(Math.Clamp(d, -1f, 1f)));
    }

    static void AddPoints(EnvironmentBuilder b, List<Vector3> roofs, float deck)
    {
        // campaign players: the four corners of the square looking out of town, and the end of the west street looking in
        b.Point(PointKind.CampaignPlayer, 8.5f, 7f, 45f);
        b.Point(PointKind.CampaignPlayer, -8.5f, -7f, -135f);
        b.Point(PointKind.CampaignPlayer, 8.5f, -7.5f, 135f);
        b.Point(PointKind.CampaignPlayer, -8.5f, 6f, -45f);
        b.Point(PointKind.CampaignPlayer, -74f, 0f, 90f);

        foreach (var (sx, sz) in new[] { (1f, 1f), (-1f, 1f), (1f, -1f), (-1f, -1f) })
            foreach (var s in EnemySpots)
                b.Point(PointKind.CampaignEnemy, sx * s.X, sz * s.Y);

        foreach (var r in roofs) b.Point(PointKind.Sniper, r.X, r.Z, float.NaN, r.Y);
        b.Point(PointKind.Sniper, 28.2f, 79.8f, 200f, deck);

        // team mode: our side gathers south of town, theirs in the northern dunes
        b.Point(PointKind.TeamPlayer, -10f, -84f, 0f);
        b.Point(PointKind.TeamPlayer, -14f, -80f, 0f);
        b.Point(PointKind.TeamPlayer, 10f, -84f, 0f);
        b.Point(PointKind.TeamPlayer, 14f, -80f, 0f);
        b.Point(PointKind.TeamPlayer, -9f, -90f, 0f);
        b.Point(PointKind.TeamPlayer, 9f, -90f, 0f);
        foreach (var p in new Vector2[] { new(-42f, 80f), new(-24f, 88f), new(-11f, 76f), new(14f, 86f), new(44f, 88f), new(52f, 72f), new(-56f, 70f), new(-9f, 93f) })
            b.Point(PointKind.TeamEnemy, p.X, p.Y, 180f);
        b.Point(PointKind.TeamSniper, 31.8f, 79.8f, 180f, deck);
        b.Point(PointKind.TeamSniper, 28.2f, 76.8f, 180f, deck);
        b.Point(PointKind.TeamSniper, roofs[1].X, roofs[1].Z, 180f, roofs[1].Y);

        foreach (var p in new Vector2[] { new(13f, 2.5f), new(-13f, -2.5f), new(31f, -10f), new(-31f, 10f), new(10.5f, -33f), new(-10.5f, 33f) })
            b.Point(PointKind.Barrel, p.X, p.Y);

        b.HeliPoint(Tags.HeliFollowStart, -88f, -86f, 32f);
        b.HeliPoint(Tags.HeliFollowEnd, 84f, 82f, 30f);
    }

    /// <summary>Sand ridges that grow out of the flat town towards the edge of the map.</summary>
    static float Dunes(float x, float z)
    {
        float ridge = MathF.Sin(x * 0.052f + MathF.Sin(z * 0.031f) * 1.6f) * MathF.Cos(z * 0.043f - 0.7f);
        float h = 2.6f * (ridge * 0.5f + 0.5f) + 1.5f * MathF.Sin(x * 0.021f + z * 0.017f + 1.3f) + 0.5f * MathF.Sin(x * 0.11f - z * 0.07f);
        float m = MathF.Max(MathF.Abs(x), MathF.Abs(z));
        float t = Mathf.Clamp01((m - 52f) / 24f);
        return (h + 1.5f) * t * t * (3f - 2f * t);
    }

    static Func<Vector3, Vector3, Color> GroundColor(TerrainShape terrain) => (c, n) =>
    {
        float m = MathF.Max(MathF.Abs(c.X), MathF.Abs(c.Z));
        Color baseColor;
        if (MathF.Abs(c.X) < 4.5f || (MathF.Abs(c.Z) < 4f && MathF.Abs(c.X) < 60f)) baseColor = Packed;
        else if (m < 54f) baseColor = TownGround;
        else baseColor = Color.Lerp(Sand, SandDark, Mathf.Clamp01((1f - n.Y) * 6f));
        // a little per-facet variation so the flat shading reads as sand, not plastic
        float k = 0.96f + 0.08f * EnvironmentBuilder.Hash(c.X, c.Z);
        return new Color(baseColor.R * k, baseColor.G * k, baseColor.B * k);
    };

    static EnvironmentAtmosphere Atmosphere() => new()
    {
        Ambient = new Color(0.56f, 0.49f, 0.41f),
        SunDirection = Vector3.Normalize(new Vector3(0.45f, -0.72f, 0.35f)),
        SunColor = new Color(1f, 0.91f, 0.76f),
        SunIntensity = 1.15f,
        FogColor = new Color(0.88f, 0.78f, 0.62f),
        FogStart = 45f,
        FogEnd = 280f,
        SkyTop = new Color(0.42f, 0.60f, 0.84f),
        SkyHorizon = new Color(0.93f, 0.83f, 0.66f),
        SkyBottom = new Color(0.72f, 0.61f, 0.46f),
    };
}
