/*
 * Builds the valley environment from fixed coordinates plus random scatter. Build shapes a height
 * function from Hills and two flat areas, sets the structures, has the ground built with
 * GroundColor, registers points through AddPoints, then scatters cover, trees and bushes and
 * returns the finished LevelEnvironment. The knoll table feeds both Hills and AddPoints, so moving
 * a knoll moves its bump and its sniper point together. Tower deck heights travel from Build into
 * AddPoints as arguments.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Navigation;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// A wooded valley: a dirt road along the floor, a clearing with cabins in the middle, forested slopes rising to
/// knolls on both sides. Two wooden watchtowers and the knoll tops are the sniper perches.
/// </summary>
internal static class WoodedValley
{
    public const string Key = "valley";

    static readonly Color Grass = new(0.37f, 0.55f, 0.27f);
    static readonly Color GrassDark = new(0.29f, 0.46f, 0.22f);
    static readonly Color Dirt = new(0.52f, 0.43f, 0.31f);
    static readonly Color Scree = new(0.47f, 0.47f, 0.45f);

    static readonly PropColors Colors = new()
    {
        Wall = new Color(0.55f, 0.50f, 0.44f),
        WallAlt = new Color(0.58f, 0.57f, 0.55f),
        Trim = new Color(0.70f, 0.68f, 0.62f),
        Door = new Color(0.30f, 0.19f, 0.12f),
        Window = new Color(0.18f, 0.22f, 0.28f),
        Wood = new Color(0.56f, 0.39f, 0.24f),
        WoodDark = new Color(0.40f, 0.27f, 0.16f),
        Metal = new Color(0.45f, 0.48f, 0.50f),
        Rust = new Color(0.48f, 0.30f, 0.20f),
        Crate = new Color(0.52f, 0.44f, 0.28f),
        Stone = new Color(0.58f, 0.57f, 0.55f),
        Rock = new Color(0.52f, 0.52f, 0.54f),
        Sandbag = new Color(0.55f, 0.52f, 0.40f),
        Cloth = new Color(0.30f, 0.38f, 0.25f),
        ClothAlt = new Color(0.45f, 0.25f, 0.20f),
        Leaf = new Color(0.24f, 0.45f, 0.24f),
        LeafDark = new Color(0.16f, 0.34f, 0.19f),
        Bark = new Color(0.40f, 0.28f, 0.18f),
        Roof = new Color(0.42f, 0.22f, 0.17f),
    };

    /// <summary>
    /// Order matters: the hand-placed layouts in LevelTables refer to these spots by index. Level 1
    /// there names 2, 3 and 7, which are (14, 31), (36, 20) and (40, 48). Append new spots at the
    /// end, since an insertion would shift the enemies of those levels.
    /// </summary>
    static readonly Vector2[] EnemySpots =
    {
        // north half
        new(-20f, 30f), new(-36f, 24f), new(14f, 31f), new(36f, 20f), new(-8f, 44f), new(10f, 53f), new(-30f, 50f),
        new(40f, 48f), new(-52f, 36f), new(62f, 52f), new(-64f, 62f), new(8f, 70f), new(28f, 64f), new(-44f, 66f),
        // south half
        new(-18f, -28f), new(-34f, -22f), new(18f, -30f), new(36f, -24f), new(-6f, -44f), new(12f, -50f), new(-30f, -52f),
        new(38f, -50f), new(-58f, -32f), new(62f, -18f), new(-66f, -62f), new(8f, -70f), new(30f, -66f), new(-40f, -72f),
        new(60f, -64f),
        // the middle slopes
        new(-50f, -4f), new(46f, -2f), new(-72f, -16f), new(74f, 14f), new(-84f, 30f), new(86f, -40f), new(24f, -40f),
    };

    // high ground: knoll tops get their bump in the height function
    static readonly (Vector2 At, float Radius, float Height)[] Knolls =
    {
        (new(-66f, 12f), 18f, 5f), (new(64f, -34f), 18f, 5f), (new(-40f, 84f), 18f, 4.5f), (new(48f, 70f), 17f, 4f),
    };

    public static LevelEnvironment Build(NavMeshBuildSettings nav)
    {
        // At the drawn edge, 30 m past the playable square, the rim adds 30 * 0.55 = 16.5 m, give
        // or take 35 percent from the sine in Height.
        var terrain = new TerrainShape(Hills, rimRise: 0.55f);
        // The road strip is 9 m wide and runs to the drawn edge. It still climbs beyond |z| = 100,
        // because Height adds the rim after the flats. Height only knows flats already added, so
        // both come before anything that reads the ground.
        terrain.Flatten(Vector2.Zero, new Vector2(4.5f, TerrainShape.DrawHalf), 0f, 8f);
        // The clearing is 40 by 26 m at the same height 0 as the road, so the two overlap without
        // a step.
        terrain.Flatten(Vector2.Zero, new Vector2(20f, 13f), 0f, 10f);
        var b = new EnvironmentBuilder(Key, "Wooded Valley", terrain, seed: 5303);
        var props = new LevelProps(b, Colors);

        // Centres run from z = -98 to 94, and their 6 m spacing is less than the 6.5 passed with
        // each.
        for (float z = -98f; z <= 98f; z += 6f) b.Keep(new Vector2(0f, z), 6.5f);
        b.Keep(Vector2.Zero, 7f);

        // ---- structures ----
        props.Cabin("Cabin A", -15f, 9f, 8f, 6f, 0f, LevelProps.Facing.South);
        props.Cabin("Cabin B", 16f, -10f, 7f, 6f, 0f, LevelProps.Facing.North);
        props.Cabin("Shed", 17f, 12f, 4f, 3.5f, 90f, LevelProps.Facing.South);
        props.Cabin("Cabin D", -46f, -42f, 7f, 6f, 15f, LevelProps.Facing.North);
        props.Cabin("Cabin E", 50f, 24f, 7f, 6f, -10f, LevelProps.Facing.South);
        float deck1 = props.Tower("Watchtower", 26f, 36f, 6f, 6f, LevelProps.Facing.South, tank: false, Colors.WoodDark, Colors.Wood);
        float deck2 = props.Tower("North watchtower", -22f, 80f, 6f, 6f, LevelProps.Facing.South, tank: false, Colors.WoodDark, Colors.Wood);

        b.BuildTerrain(GroundColor);
        b.BuildBoundary();

        // ---- the clearing: yard fence, woodpiles, a cart ----
        props.Fence(-21f, 3f, -21f, 14f);
        props.Fence(-21f, 14f, -9f, 14f);
        props.Crates(-9f, 2.5f, 2, 10f);
        props.Log(-24f, -6f, 80f);
        props.Log(11f, -18f, 15f);
        props.Crates(21f, -5f, 1, -15f);
        props.Crates(11f, 15f, 3, 40f);
        props.Rock(-12f, -12f, 2.2f, 30f);
        props.Rock(22f, 6f, 1.8f, 75f);
        props.Sandbags(9.5f, -1f, 90f);
        props.Sandbags(-10f, -2f, -90f);

        AddPoints(b, deck1, deck2);

        // ---- the woods: cover first (rocks, fallen trunks), then the trees around them ----
        bool OffRoad(Vector2 p) => MathF.Abs(p.X) > 7f && !terrain.InFlat(p.X, p.Y, 2f) && terrain.Slope(p.X, p.Y) < 0.7f;
        // OffRoad also drops points within 2 m of a flat, which around the clearing means |x| up
        // to 22 with |z| up to 15, and ground steeper than 0.7 rise over run, about 35 degrees.
        foreach (var p in b.Scatter(120, 12f, 2f, OffRoad))
        {
            if (b.Rng.Next(4) == 0) props.Log(p.X, p.Y, b.Range(0f, 180f));
            else props.Rock(p.X, p.Y, b.Range(1.4f, 3.2f), b.Range(0f, 360f));
        }
        bool Wooded(Vector2 p)
        {
            if (!OffRoad(p)) return false;
            // the clearing thins out towards its middle
            float clear = new Vector2(p.X / 1.6f, p.Y).Length();
            // The test is an ellipse reaching 28.8 m in x and 18 m in z. A point at (24, 0)
            // measures 15 and passes one time in four; (30, 0) measures 18.75 and always passes.
            // The draw happens only inside the ellipse, so changing these limits shifts later
            // b.Rng draws.
            return clear > 18f || b.Rng.Next(4) == 0;
        }
        foreach (var p in b.Scatter(280, 5.5f, 1.2f, Wooded))
        {
            float slopeSide = MathF.Abs(p.X);
            // Beyond 30 m from the road's centre line every tree is a pine; nearer, one in three
            // is.
            if (slopeSide > 30f || b.Rng.Next(3) == 0) props.Pine(p.X, p.Y, b.Range(0.85f, 1.35f));
            else props.Broadleaf(p.X, p.Y, b.Range(0.8f, 1.2f));
        }
        foreach (var p in b.Scatter(70, 6f, 0.8f, OffRoad)) props.Bush(p.X, p.Y, b.Range(0.7f, 1.2f));

        return b.Finish("Wooded Valley", Atmosphere(), nav);
    }

    static void AddPoints(EnvironmentBuilder b, float deck1, float deck2)
    {
        // HandPlacedLayout.PlayerPoint counts these in order: levels 1 to 3 use 0, 1 and 4, so
        // keep the sequence.
        b.Point(PointKind.CampaignPlayer, 8f, 6f, 45f);
        b.Point(PointKind.CampaignPlayer, -8f, -6f, -135f);
        b.Point(PointKind.CampaignPlayer, 7.5f, -5.5f, 135f);
        b.Point(PointKind.CampaignPlayer, -6.5f, 4f, -45f);
        b.Point(PointKind.CampaignPlayer, -29f, -2f, -90f);

        foreach (var s in EnemySpots) b.Point(PointKind.CampaignEnemy, s.X, s.Y);

        // Tower snipers stand off-centre on their decks, here 1.8 m on each axis from the tower at
        // (26, 36). Moving a tower in Build means moving its points here and in the team list
        // below.
        b.Point(PointKind.Sniper, 24.2f, 37.8f, 200f, deck1);
        b.Point(PointKind.Sniper, -20.2f, 81.8f, 160f, deck2);
        foreach (var k in Knolls)
            b.Point(PointKind.Sniper, k.At.X, k.At.Y);

        b.Point(PointKind.TeamPlayer, -10f, -84f, 0f);
        b.Point(PointKind.TeamPlayer, -14f, -80f, 0f);
        b.Point(PointKind.TeamPlayer, 10f, -84f, 0f);
        b.Point(PointKind.TeamPlayer, 14f, -80f, 0f);
        b.Point(PointKind.TeamPlayer, -9f, -90f, 0f);
        b.Point(PointKind.TeamPlayer, 9f, -90f, 0f);
        foreach (var p in new Vector2[] { new(-44f, 76f), new(-28f, 92f), new(-8f, 76f), new(14f, 86f), new(40f, 88f), new(58f, 76f), new(-60f, 64f), new(8f, 94f) })
            b.Point(PointKind.TeamEnemy, p.X, p.Y, 180f);
        b.Point(PointKind.TeamSniper, -23.8f, 81.8f, 180f, deck2);
        b.Point(PointKind.TeamSniper, -20.2f, 78.6f, 180f, deck2);
        // Index 2 is the knoll at (-40, 84), on the enemy team's northern side; reordering the
        // knolls would move this sniper.
        b.Point(PointKind.TeamSniper, Knolls[2].At.X, Knolls[2].At.Y, 150f);

        foreach (var p in new Vector2[] { new(12f, 1f), new(-12f, -1.5f), new(24f, -14f), new(-26f, 14f), new(6f, -26f), new(-6f, 28f) })
            b.Point(PointKind.Barrel, p.X, p.Y);

        b.HeliPoint(Tags.HeliFollowStart, -86f, -88f, 36f);
        b.HeliPoint(Tags.HeliFollowEnd, 82f, 84f, 32f);
    }

    static float Hills(float x, float z)
    {
        float ax = MathF.Abs(x);
        // The slopes start 12 m from the centre line and reach their full 15 m at 94 m, eased at
        // both ends by the smoothstep below: at 53 m, t is 0.5 and sides is 7.5.
        float t = Mathf.Clamp01((ax - 12f) / 82f);
        float sides = 15f * t * t * (3f - 2f * t);
        float roll = 2.0f * MathF.Sin(x * 0.045f + 1.1f) * MathF.Cos(z * 0.038f) + 1.3f * MathF.Sin(z * 0.06f + x * 0.02f);
        // The rolling waves fade in between 8 and 33 m, which keeps the valley floor level along
        // the road.
        float h = sides + roll * Mathf.Clamp01((ax - 8f) / 25f);
        foreach (var (at, radius, height) in Knolls)
        {
            float d2 = (x - at.X) * (x - at.X) + (z - at.Y) * (z - at.Y);
            // A bell-shaped bump without a cut-off: full height at the centre, about 37 percent of
            // it one radius away, so a 5 m knoll still adds 1.8 m there.
            h += height * MathF.Exp(-d2 / (radius * radius));
        }
        return h;
    }

    static Color GroundColor(Vector3 c, Vector3 n)
    {
        Color baseColor;
        // Dirt is tested first, so the road stays dirt even where the rim makes it steep. Its 3.8
        // m half-width lies inside the 4.5 m flat strip. Scree then takes slopes over about 31
        // degrees, and the remaining grass darkens with height.
        if (MathF.Abs(c.X) < 3.8f) baseColor = Dirt;
        else if (n.Y < 0.86f) baseColor = Scree;
        else baseColor = Color.Lerp(Grass, GrassDark, Mathf.Clamp01(c.Y / 14f + 0.3f * EnvironmentBuilder.Hash(c.Z, c.X)));
        // The hash takes X and Z in the opposite order from the grass blend, so brightness does
        // not simply repeat the tint pattern.
        float k = 0.95f + 0.1f * EnvironmentBuilder.Hash(c.X, c.Z);
        return new Color(baseColor.R * k, baseColor.G * k, baseColor.B * k);
    }

    /// <summary>
    /// The raw sun vector is about 0.93 long, hence the Normalize; its negative Y makes the light
    /// travel downwards.
    /// </summary>
    static EnvironmentAtmosphere Atmosphere() => new()
    {
        Ambient = new Color(0.36f, 0.42f, 0.50f),
        SunDirection = Vector3.Normalize(new Vector3(-0.35f, -0.70f, 0.50f)),
        SunColor = new Color(0.92f, 0.95f, 1f),
        SunIntensity = 1f,
        FogColor = new Color(0.62f, 0.72f, 0.84f),
        FogStart = 35f,
        FogEnd = 240f,
        SkyTop = new Color(0.22f, 0.42f, 0.72f),
        SkyHorizon = new Color(0.66f, 0.76f, 0.88f),
        SkyBottom = new Color(0.30f, 0.36f, 0.32f),
    };
}
