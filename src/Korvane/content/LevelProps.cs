/*
 * Places houses, towers, cover, rocks and trees by handing boxes, meshes, colliders and walkable
 * tops to one EnvironmentBuilder. Houses, towers and cabins flatten the terrain first and build up
 * from the height that returns. Smaller props read the ground as it is when they are placed, so
 * flattening near them afterwards would leave them at the old height. Offsets are worked out in a
 * prop's own frame and carried into the world by Turn, using the same yaw as the block they belong
 * to. Tree, bush, log and rock meshes are built on first use and kept in the instance with its
 * colours baked in.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>Colours of one environment's props.</summary>
internal sealed class PropColors
{
    /// <summary>
    /// Bark, Leaf, LeafDark and Rock end up inside cached meshes, so changing one after the first
    /// tree or rock of a kind has been placed does not recolour later copies. The other colours
    /// used here are read again at each placement.
    /// </summary>
    public Color Wall, WallAlt, Trim, Door, Window, Wood, WoodDark, Metal, Rust, Crate, Stone, Rock, Sandbag,
        Cloth, ClothAlt, Leaf, LeafDark, Bark, Roof;
}

/// <summary>
/// The low-poly pieces both environments are made of: houses, towers, crates, walls, rocks and trees. Shared
/// meshes (trees, rocks) are made once per environment and placed many times.
/// </summary>
internal sealed class LevelProps
{
    readonly EnvironmentBuilder _b;
    readonly PropColors _c;
    /// <summary>
    /// Null until the first prop of that kind is placed, then reused for the rest. The meshes carry
    /// this instance's palette, so they must not be shared with an environment that has other
    /// colours.
    /// </summary>
    Mesh? _pine, _broadleaf, _palm, _bush, _log;
    /// <summary>
    /// One slot per rock variant. The length has to match the range of the random draw in Rock,
    /// which indexes this array directly.
    /// </summary>
    readonly Mesh?[] _rocks = new Mesh?[3];

    public LevelProps(EnvironmentBuilder builder, PropColors colors)
    {
        _b = builder;
        _c = colors;
    }

    static Quaternion Yaw(float degrees) => VMath.Euler(0f, degrees, 0f);

    /// <summary>Lighter or darker, keeping alpha.</summary>
    public static Color Shade(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);

    /// <summary>A point (x, z) turned by <paramref name="yaw"/> about (cx, cz): local +Z turns towards +X.</summary>
    public static Vector2 Turn(float cx, float cz, float lx, float lz, float yaw)
    {
        // With yaw 90 the cosine is 0 and the sine 1, so local (0, 1) lands at (cx + 1, cz) and
        // local (1, 0) at (cx, cz - 1). The result's Y component holds world Z.
        float c = MathF.Cos(yaw * Mathf.Deg2Rad), s = MathF.Sin(yaw * Mathf.Deg2Rad);
        return new Vector2(cx + lx * c + lz * s, cz - lx * s + lz * c);
    }

    // ---- buildings ----

    /// <summary>Which way a house's door looks: 0 = -Z, 1 = +X, 2 = +Z, 3 = -X.</summary>
    public enum Facing { South, East, North, West }

    /// <summary>
    /// A flat-roofed house of <paramref name="width"/> (X) by <paramref name="depth"/> (Z) on a pad. With
    /// <paramref name="rampSide"/> set, stairs run up that side to a landing and the roof becomes walkable.
    /// Returns the roof height.
    /// </summary>
    public float House(string name, float x, float z, float width, float depth, float height, Facing door,
        Color wall, Facing? rampSide = null, bool rampRisesNorthOrEast = true)
    {
        var parent = _b.Group("Buildings");
        // The pad reaches 1.5 m past the walls. That margin also carries the centre line of any
        // outside stairs, which runs 1.2 m from the wall.
        float ground = _b.Terrain.FlattenHere(new Vector2(x, z), new Vector2(width * 0.5f + 1.5f, depth * 0.5f + 1.5f), 6f);
        // The body starts 0.3 m below the pad so that no gap shows under the walls, while the roof
        // height is still measured from the pad itself.
        float bottom = ground - 0.3f, top = ground + height;
        // the body stops just under the roof band so the two never fight over the same surface
        float bodyTop = top - 0.04f;
        var body = _b.Block(name, new Vector3(x, (bottom + bodyTop) * 0.5f, z), new Vector3(width, bodyTop - bottom, depth), 0f, wall, parent);
        // a lighter band flush with the roof, a hand's width proud of the walls
        _b.Block(name + " cap", new Vector3(x, top - 0.175f, z), new Vector3(width + 0.3f, 0.35f, depth + 0.3f), 0f, _c.Trim,
            body.Transform.Parent, solid: false);
        // Openings gets the pad height and the full height rather than the body's own bottom and
        // top, so doors start at ground level and not at the buried base.
        Openings(name, x, z, width, depth, ground, height, door);

        // A house with stairs gets no hut, even when it is tall, which leaves the walkable roof
        // clear.
        if (rampSide is { } side)
        {
            // The slab is 1 m thick and centred 0.5 m below the roof, so its upper face lies
            // exactly at the returned height, where the stair landing ends too.
            _b.WalkableTop(new Vector3(x, top - 0.5f, z), new Vector3(width, 1f, depth), 0f);
            ExteriorStairs(name, x, z, width, depth, ground, top, side, rampRisesNorthOrEast);
        }
        else if (height > 6f)
        {
            // a stair hut on tall roofs breaks the silhouette
            _b.Block(name + " hut", new Vector3(x + width * 0.2f, top + 1.1f, z - depth * 0.2f), new Vector3(2.6f, 2.2f, 2.6f), 0f, wall, parent);
        }
        _b.Keep(new Vector2(x, z), MathF.Max(width, depth) * 0.5f + 2f);
        return top;
    }

    /// <summary>
    /// Puts one door and rows of windows on the four walls as thin, non-solid boxes. It works only
    /// for unturned houses, since each offset is added straight to world X or Z.
    /// </summary>
    void Openings(string name, float x, float z, float w, float d, float ground, float height, Facing door)
    {
        var parent = _b.Group("Details");
        // Above 6 m there are two rows, centred 1.7 m and 5.0 m up. The upper windows end at 5.45
        // m, below the roof band, which starts 0.35 m under a roof more than 6 m high.
        int floors = height > 6f ? 2 : 1;
        for (int side = 0; side < 4; side++)
        {
            // The cast relies on Facing keeping the values 0 to 3. Reordering the enum is harmless
            // here, but adding a direction or changing the numbers is not.
            var f = (Facing)side;
            bool alongX = f is Facing.South or Facing.North;
            float len = alongX ? w : d;
            float sgn = f is Facing.South or Facing.West ? -1f : 1f;
            // Measures from the wall's middle: along the wall, up from the ground, and outwards.
            // With 0.03 outwards, a box 0.1 thick sticks out 8 cm and is sunk 2 cm into the wall,
            // which keeps its face clear of the wall's surface.
            Vector3 Out(float along, float up, float proud) => alongX
                ? new Vector3(x + along, ground + up, z + sgn * (d * 0.5f + proud))
                : new Vector3(x + sgn * (w * 0.5f + proud), ground + up, z + along);
            Vector3 Size(float a, float hgt) => alongX ? new Vector3(a, hgt, 0.1f) : new Vector3(0.1f, hgt, a);

            if (f == door) _b.Block(name + " door", Out(-len * 0.15f, 1.05f, 0.03f), Size(1.2f, 2.1f), 0f, _c.Door, parent, solid: false);
            // Roughly one window per 4 m of wall, rounded down, and at least one on a short wall.
            int windows = Math.Max(1, (int)(len / 4f));
            for (int fl = 0; fl < floors; fl++)
                for (int i = 0; i < windows; i++)
                {
                    // Centres the windows in equal shares of the wall. For 10 m there are two, at
                    // -2.5 and 2.5.
                    float along = -len * 0.5f + len * (i + 0.5f) / windows;
                    // Leaves out a ground-floor window that would crowd the door. On a 10 m wall
                    // the door sits at -1.5, so the window at -2.5 is 1.0 m away and is skipped,
                    // while the one at 2.5 stays. Upper floors keep theirs.
                    if (f == door && fl == 0 && MathF.Abs(along + len * 0.15f) < 1.6f) continue;
                    _b.Block(name + " window", Out(along, 1.7f + fl * 3.3f, 0.03f), Size(1f, 0.9f), 0f, _c.Window, parent, solid: false);
                }
        }
    }

    /// <summary>Stairs along one outside wall, rising to a landing level with the roof at the wall's far end.</summary>
    void ExteriorStairs(string name, float x, float z, float w, float d, float ground, float top, Facing side, bool risesPositive)
    {
        var parent = _b.Group("Buildings");
        const float width = 2.4f, landing = 2.4f;
        bool alongZ = side is Facing.East or Facing.West;
        float sgn = side is Facing.East or Facing.North ? 1f : -1f;
        float wallLen = alongZ ? d : w;
        // strip centre line just outside the wall
        float off = (alongZ ? w : d) * 0.5f + width * 0.5f;
        float dir = risesPositive ? 1f : -1f;
        // The flight begins 0.4 m in from the near corner and stops where the landing starts. On a
        // 10 m wall rising in the positive direction it runs from -4.6 to 2.6, and the landing is
        // centred at 3.8. The run is the wall length less 2.8 m, so a wall must be clearly longer
        // than that, and a short wall under a high roof makes a steep flight.
        float start = -dir * (wallLen * 0.5f - 0.4f);
        float landingCentre = dir * (wallLen * 0.5f - landing * 0.5f);
        float rampEnd = landingCentre - dir * landing * 0.5f;
        Vector3 At(float along, float y) => alongZ ? new Vector3(x + sgn * off, y, z + along) : new Vector3(x + along, y, z + sgn * off);

        var lc = At(landingCentre, 0f);
        float lBottom = ground - 0.3f;
        // The landing is a solid pillar from below the ground up to roof level, and its top is
        // marked walkable so that it joins the roof without a step.
        var landingSize = new Vector3(width, top - lBottom, landing);
        if (!alongZ) landingSize = new Vector3(landing, top - lBottom, width);
        var center = new Vector3(lc.X, (lBottom + top) * 0.5f, lc.Z);
        _b.Block(name + " landing", center, landingSize, 0f, _c.WallAlt, parent);
        _b.WalkableTop(center, landingSize, 0f);
        // Reads the terrain under the foot, so it depends on House having flattened the pad before
        // calling here.
        var foot = At(start, _b.H(At(start, 0f).X, At(start, 0f).Z));
        _b.Ramp(name + " stairs", foot, At(rampEnd, top), width, _c.WallAlt, parent);
        _b.Keep(new Vector2(foot.X, foot.Z), 2.5f);
    }

    /// <summary>
    /// A tower with a deck <paramref name="deckHeight"/> above its pad, reached by a straight ramp that leaves the
    /// deck's <paramref name="rampSide"/> edge. With <paramref name="tank"/> a water tank sits overhead on a column,
    /// otherwise a roof. Returns the deck's walking height.
    /// </summary>
    public float Tower(string name, float x, float z, float deckHeight, float deckSize, Facing rampSide, bool tank,
        Color frame, Color deck)
    {
        var parent = _b.Group("Towers");
        // A run of 1.85 times the height gives a slope of about 28 degrees at any deck height,
        // well under the 45 degrees the walkable ground is baked for. A 4 m deck needs 7.4 m of
        // ramp.
        float run = deckHeight * 1.85f;
        // A step on the ground plane: X is world X and Y is world Z.
        var rampDir = rampSide switch
        {
            Facing.South => new Vector2(0, -1),
            Facing.North => new Vector2(0, 1),
            Facing.East => new Vector2(1, 0),
            _ => new Vector2(-1, 0),
        };
        float half = deckSize * 0.5f;
        float ground = _b.Terrain.FlattenHere(new Vector2(x, z), new Vector2(half + 2f), 6f);
        // flatten under the ramp too, so its foot lands where the stairs expect
        var rampMid = new Vector2(x, z) + rampDir * (half + run * 0.5f);
        // The long half follows the ramp and the short half, 2.5 m, leaves 1.3 m of level ground
        // on each side of the 2.4 m wide ramp.
        var rampHalf = rampDir.X != 0 ? new Vector2(run * 0.5f + 1.5f, 2.5f) : new Vector2(2.5f, run * 0.5f + 1.5f);
        // Uses the tower pad's height instead of asking for a new one, so the ramp's foot and the
        // legs stand on the same level.
        _b.Terrain.Flatten(rampMid, rampHalf, ground, 5f);

        float deckTop = ground + deckHeight;
        const float deckThick = 0.3f;
        var deckCenter = new Vector3(x, deckTop - deckThick * 0.5f, z);
        var deckSz = new Vector3(deckSize, deckThick, deckSize);
        _b.Block(name + " deck", deckCenter, deckSz, 0f, deck, parent);
        _b.WalkableTop(deckCenter, deckSz, 0f);
        for (int i = 0; i < 4; i++)
        {
            // The two low bits of i pick the corner: 0 is (-X, -Z), 1 is (+X, -Z), 2 is (-X, +Z)
            // and 3 is (+X, +Z). The posts under the roof and those of Stall are spread the same
            // way.
            float lx = (i & 1) == 0 ? -half + 0.25f : half - 0.25f;
            float lz = (i & 2) == 0 ? -half + 0.25f : half - 0.25f;
            // Comes out equal to deckHeight, because the 0.3 m sunk into the ground matches the
            // 0.3 m taken off for the deck's thickness.
            float h = deckTop - deckThick - (ground - 0.3f);
            _b.Block(name + " leg", new Vector3(x + lx, ground - 0.3f + h * 0.5f, z + lz), new Vector3(0.4f, h, 0.4f), 0f, frame, parent, cover: false);
        }
        // rails on the three sides the ramp does not use
        for (int s = 0; s < 4; s++)
        {
            var f = (Facing)s;
            // A rail here would close off the top of the ramp.
            if (f == rampSide) continue;
            bool alongX = f is Facing.South or Facing.North;
            float sg = f is Facing.South or Facing.West ? -1f : 1f;
            var c = alongX ? new Vector3(x, deckTop + 0.5f, z + sg * (half - 0.08f)) : new Vector3(x + sg * (half - 0.08f), deckTop + 0.5f, z);
            var size = alongX ? new Vector3(deckSize, 1f, 0.16f) : new Vector3(0.16f, 1f, deckSize);
            _b.Block(name + " rail", c, size, 0f, frame, parent);
        }
        if (tank)
        {
            _b.Block(name + " column", new Vector3(x, deckTop + 1.3f, z), new Vector3(0.7f, 2.6f, 0.7f), 0f, frame, parent, cover: false);
            var tankGo = _b.Shape(name + " tank", MeshBuilder.Cylinder(half * 0.8f, 3.2f, 12, _c.Metal), new Vector3(x, deckTop + 4.2f, z),
                Quaternion.Identity, Vector3.One, parent);
            // One box stands in for the round tank. Its sides are 1.5 times the half size against
            // a diameter of 1.6 times, so the flat faces lie slightly inside the drawn wall and
            // the corners slightly outside.
            _b.SolidBox(tankGo, Vector3.Zero, new Vector3(half * 1.5f, 3.2f, half * 1.5f), cover: false);
            _b.Shape(name + " tank lid", MeshBuilder.Cone(half * 0.85f, 1f, 12, _c.Rust), new Vector3(x, deckTop + 6.3f, z), Quaternion.Identity, Vector3.One, parent);
        }
        else
        {
            for (int i = 0; i < 4; i++)
            {
                float lx = (i & 1) == 0 ? -half + 0.15f : half - 0.15f;
                float lz = (i & 2) == 0 ? -half + 0.15f : half - 0.15f;
                _b.Block(name + " post", new Vector3(x + lx, deckTop + 1.25f, z + lz), new Vector3(0.2f, 2.5f, 0.2f), 0f, frame, parent, solid: false);
            }
            var roof = _b.Shape(name + " roof", Gable(deckSize + 0.8f, 1.4f, deckSize + 0.8f, _c.Roof), new Vector3(x, deckTop + 2.5f, z),
                Quaternion.Identity, Vector3.One, parent);
            // The collider fills the lower half of the 1.4 m gable. It starts 2.5 m above the
            // deck, which leaves headroom for the 2 m tall agent.
            _b.SolidBox(roof, new Vector3(0f, 0.35f, 0f), new Vector3(deckSize, 0.7f, deckSize), cover: false);
        }

        // The ramp's upper end meets the deck's edge at walking height, and its foot lies one full
        // run farther out, on the strip levelled above.
        var deckEdge = new Vector3(x + rampDir.X * half, deckTop, z + rampDir.Y * half);
        var footXZ = new Vector2(deckEdge.X, deckEdge.Z) + rampDir * run;
        var foot = new Vector3(footXZ.X, _b.H(footXZ.X, footXZ.Y), footXZ.Y);
        _b.Ramp(name + " ramp", foot, deckEdge, 2.4f, deck, parent);
        _b.Keep(new Vector2(x, z), half + 2f);
        _b.Keep(rampMid, run * 0.5f + 2f);
        _b.Keep(footXZ, 2.5f);
        return deckTop;
    }

    /// <summary>A log cabin with a gable roof and a chimney; returns its floor height.</summary>
    public float Cabin(string name, float x, float z, float width, float depth, float yaw, Facing door)
    {
        var parent = _b.Group("Buildings");
        float r = MathF.Max(width, depth) * 0.5f;
        // The flatten call takes no yaw, so the pad is a square sized by the longer side and does
        // not depend on how the cabin is turned.
        float ground = _b.Terrain.FlattenHere(new Vector2(x, z), new Vector2(r + 1.5f), 10f);
        const float wallH = 2.8f;
        float bottom = ground - 0.3f;
        var body = _b.Block(name, new Vector3(x, (bottom + ground + wallH) * 0.5f, z), new Vector3(width, ground + wallH - bottom, depth), yaw, _c.Wood, parent);
        // log courses: darker bands a little proud of the walls
        for (int i = 0; i < 3; i++)
            _b.Block(name + " course", new Vector3(x, ground + 0.5f + i * 0.9f, z), new Vector3(width + 0.12f, 0.18f, depth + 0.12f), yaw, _c.WoodDark,
                body.Transform.Parent, solid: false);
        var roof = _b.Shape(name + " roof", Gable(width + 0.9f, 1.8f, depth + 0.9f, _c.Roof), new Vector3(x, ground + wallH, z), Yaw(yaw), Vector3.One, parent);
        // Covers the lower half of the 1.8 m roof and leaves out the overhanging eaves, so the
        // edges of the roof stop nothing.
        _b.SolidBox(roof, new Vector3(0f, 0.45f, 0f), new Vector3(width, 0.9f, depth), cover: false);
        // The block's yaw turns it only about its own centre, so its position has to be turned
        // about the cabin separately. The door and the windows need the same.
        var ch = LevelProps.Turn(x, z, width * 0.3f, depth * 0.2f, yaw);
        _b.Block(name + " chimney", new Vector3(ch.X, ground + wallH + 1.2f, ch.Y), new Vector3(0.7f, 2.4f, 0.7f), yaw, _c.Stone, parent, cover: false);
        // door and windows on the local faces
        var det = _b.Group("Details");
        // South picks the local -Z wall and the other three values pick +Z. The door then turns
        // with the cabin's yaw, so the direction is local and not a compass side as in House.
        float dz = door == Facing.South ? -1f : 1f;
        var dp = LevelProps.Turn(x, z, -width * 0.2f, dz * (depth * 0.5f + 0.03f), yaw);
        _b.Block(name + " door", new Vector3(dp.X, ground + 1.05f, dp.Y), new Vector3(1.1f, 2.1f, 0.1f), yaw, _c.Door, det, solid: false);
        for (int s = -1; s <= 1; s += 2)
        {
            var wp = LevelProps.Turn(x, z, s * (width * 0.5f + 0.03f), 0f, yaw);
            _b.Block(name + " window", new Vector3(wp.X, ground + 1.6f, wp.Y), new Vector3(0.1f, 0.8f, 1.0f), yaw, _c.Window, det, solid: false);
        }
        _b.Keep(new Vector2(x, z), r + 2f);
        // Gives the floor height, unlike House and Tower, which return the height of the surface
        // on top.
        return ground;
    }

    /// <summary>A triangular roof: ridge along local Z, eaves at local y = 0, <paramref name="rise"/> high.</summary>
    static Mesh Gable(float width, float rise, float length, Color color)
    {
        var mb = new MeshBuilder { Color = color };
        float hw = width * 0.5f, hl = length * 0.5f;
        var l0 = new Vector3(-hw, 0, -hl); var l1 = new Vector3(-hw, 0, hl);
        var r0 = new Vector3(hw, 0, -hl); var r1 = new Vector3(hw, 0, hl);
        var t0 = new Vector3(0, rise, -hl); var t1 = new Vector3(0, rise, hl);
        // Two slopes, two gable ends and a floor close the shape. The corner order need not be
        // consistent, because Outward sets the winding of each triangle afterwards.
        mb.AddQuad(l0, l1, t1, t0);
        mb.AddQuad(r1, r0, t0, t1);
        mb.AddTriangle(l0, t0, r0);
        mb.AddTriangle(r1, t1, l1);
        mb.AddQuad(l0, r0, r1, l1);
        return Outward(mb.ToMesh("Gable"));
    }

    /// <summary>Makes every face of a convex mesh look away from its centre.</summary>
    static Mesh Outward(Mesh mesh)
    {
        var v = mesh.Vertices;
        var idx = mesh.Indices;
        var center = mesh.Bounds.Center;
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            var a = v[idx[t]]; var b = v[idx[t + 1]]; var c = v[idx[t + 2]];
            // The cross product is the face normal, and a negative dot product means it points
            // back at the centre, so two corners are swapped to flip it. For a gable 2 wide, 2
            // long and 1 high, the end (l0, t0, r0) has normal (0, 0, -2) and lies 1 towards -Z,
            // which gives +2, and it stays. This holds only while the centre of the bounds is
            // inside a convex shape.
            if (Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f - center) < 0f)
                (idx[t + 1], idx[t + 2]) = (idx[t + 2], idx[t + 1]);
        }
        mesh.Set(v, idx, null, mesh.Colors, mesh.Uvs);
        return mesh;
    }

    // ---- cover ----

    /// <summary>A low wall standing on the ground from (x0, z0) to (x1, z1).</summary>
    public void Wall(string name, float x0, float z0, float x1, float z1, float height, float thick, Color color)
    {
        var d = new Vector2(x1 - x0, z1 - z0);
        float len = d.Length();
        if (len < 0.1f) return;
        // Taking X before Z makes 0 degrees point along +Z, the convention of Turn, so the block's
        // local Z length runs from one end to the other. From (0, 0) to (3, 4) the wall is 5 m
        // long, centred on (1.5, 2) and turned by about 37 degrees.
        float yaw = MathF.Atan2(d.X, d.Y) * Mathf.Rad2Deg;
        _b.Standing(name, (x0 + x1) * 0.5f, (z0 + z1) * 0.5f, new Vector3(thick, height, len), yaw, color, _b.Group("Walls"));
        _b.Keep(new Vector2((x0 + x1) * 0.5f, (z0 + z1) * 0.5f), len * 0.5f + 1f);
    }

    /// <summary>One to three crates, the upper ones turned a little.</summary>
    public void Crates(float x, float z, int count, float yaw)
    {
        var parent = _b.Group("Crates");
        var (go, top) = _b.Standing("Crate", x, z, new Vector3(1.2f), yaw, _b.Vary(_c.Crate, 0.08f), parent);
        if (count >= 2)
        {
            // The centres are 1.3 m apart for crates 1.2 m wide, which leaves a few centimetres
            // between them even with the second one turned by 4 degrees.
            var s = LevelProps.Turn(x, z, 1.3f, 0.1f, yaw);
            _b.Standing("Crate", s.X, s.Y, new Vector3(1.2f), yaw + 4f, _b.Vary(_c.Crate, 0.08f), parent);
        }
        // The third crate is smaller and rests on the first, hence the half metre above its top. A
        // count below 1 still gives one crate, and a count above 3 gives three.
        if (count >= 3) _b.Block("Crate", new Vector3(x + 0.2f, top + 0.5f, z), new Vector3(1f), yaw + 25f, _b.Vary(_c.Crate, 0.08f), parent);
        _b.Keep(new Vector2(x, z), 2.2f);
    }

    /// <summary>An arc of three sandbag walls facing <paramref name="yaw"/>.</summary>
    public void Sandbags(float x, float z, float yaw)
    {
        var parent = _b.Group("Sandbags");
        for (int i = -1; i <= 1; i++)
        {
            // Each wall is moved 1.6 m out along its own angle and turned by that angle, so its
            // long side lies across the arc. The centres are about 0.9 m apart and the walls 2.3 m
            // long, so they overlap and leave no gap to shoot through.
            float a = yaw + i * 32f;
            var p = LevelProps.Turn(x, z, 0f, 1.6f, a);
            _b.Standing("Sandbags", p.X, p.Y, new Vector3(2.3f, 0.95f, 0.75f), a, _b.Vary(_c.Sandbag, 0.06f), parent);
        }
        _b.Keep(new Vector2(x, z), 3f);
    }

    /// <summary>A burnt-out car: body and cabin.</summary>
    public void Wreck(float x, float z, float yaw)
    {
        var parent = _b.Group("Wrecks");
        var (_, top) = _b.Standing("Wreck", x, z, new Vector3(1.9f, 1.05f, 4.3f), yaw, _b.Vary(_c.Rust, 0.1f), parent);
        var cab = LevelProps.Turn(x, z, 0f, -0.3f, yaw);
        _b.Block("Wreck cabin", new Vector3(cab.X, top + 0.38f, cab.Y), new Vector3(1.7f, 0.75f, 2.2f), yaw, _c.Metal, parent);
        _b.Keep(new Vector2(x, z), 3.2f);
    }

    /// <summary>A market stall: a counter to hide behind under an awning one can walk beneath.</summary>
    public void Stall(float x, float z, float yaw, Color cloth)
    {
        var parent = _b.Group("Stalls");
        var (_, counterTop) = _b.Standing("Stall counter", x, z, new Vector3(2.6f, 0.95f, 1.1f), yaw, _c.Wood, parent);
        // Works back from the counter's top to the level it stands on, so the posts and the awning
        // share one base instead of following the slope separately.
        float ground = counterTop - 0.95f;
        for (int i = 0; i < 4; i++)
        {
            var p = LevelProps.Turn(x, z, (i & 1) == 0 ? -1.5f : 1.5f, (i & 2) == 0 ? -1.0f : 1.0f, yaw);
            _b.Block("Stall post", new Vector3(p.X, ground + 1.3f, p.Y), new Vector3(0.12f, 2.6f, 0.12f), yaw, _c.WoodDark, parent, solid: false);
        }
        _b.Block("Stall awning", new Vector3(x, ground + 2.62f, z), new Vector3(3.4f, 0.1f, 2.4f), yaw, cloth, parent, solid: false);
        _b.Keep(new Vector2(x, z), 2.5f);
    }

    /// <summary>A broken L of wall, higher at the corner.</summary>
    public void Ruin(float x, float z, float yaw)
    {
        var parent = _b.Group("Ruins");
        // The given point is the corner of the L, not its middle. With yaw 0 and lengths 4 and 3
        // the arms are centred on (0, 2) and (1.5, 0), which is why the circle kept below uses the
        // longer arm's full length.
        float a = _b.Range(3.5f, 6f), c = _b.Range(2.5f, 4.5f);
        var p = LevelProps.Turn(x, z, 0f, a * 0.5f, yaw);
        _b.Standing("Ruin", p.X, p.Y, new Vector3(0.5f, _b.Range(1.5f, 2.6f), a), yaw, _b.Vary(_c.WallAlt, 0.08f), parent);
        var q = LevelProps.Turn(x, z, c * 0.5f, 0f, yaw);
        _b.Standing("Ruin", q.X, q.Y, new Vector3(c, _b.Range(1.2f, 2f), 0.5f), yaw, _b.Vary(_c.WallAlt, 0.08f), parent);
        _b.Keep(new Vector2(x, z), MathF.Max(a, c) + 1f);
    }

    public void Well(float x, float z)
    {
        var parent = _b.Group("Details");
        float g = _b.H(x, z);
        // The centre is 0.45 m up for a height of 1.2 m, so the rim stands 1.05 m above the ground
        // and 0.15 m is buried.
        var go = _b.Shape("Well", MeshBuilder.Prism(1.3f, 1.2f, 10, _c.Stone), new Vector3(x, g + 0.45f, z), Quaternion.Identity, Vector3.One, parent);
        _b.SolidBox(go, Vector3.Zero, new Vector3(2.3f, 1.2f, 2.3f));
        _b.Keep(new Vector2(x, z), 2.5f);
    }

    // ---- nature ----

    public void Rock(float x, float z, float size, float yaw)
    {
        int kind = _b.Rng.Next(3);
        var mesh = _rocks[kind] ??= RockMesh(kind);
        var scale = new Vector3(size * _b.Range(0.9f, 1.3f), size * _b.Range(0.7f, 1.1f), size * _b.Range(0.9f, 1.3f));
        // Takes the lowest ground under the scaled footprint and then sinks the rock by a fifth of
        // its height scale, so on a slope its downhill side does not hang in the air.
        var (lo, _) = _b.GroundRange(x, z, scale.X * 0.5f, scale.Z * 0.5f, yaw);
        var go = _b.Shape("Rock", mesh, new Vector3(x, lo - 0.2f * scale.Y, z), Yaw(yaw), scale, _b.Group("Rocks"));
        var bnd = mesh.Bounds;
        // A box a little smaller than the mesh bounds, since the tilted boxes do not fill their
        // corners.
        _b.SolidBox(go, bnd.Center, bnd.Size * 0.85f);
        _b.Keep(new Vector2(x, z), size * 0.8f + 0.5f);
    }

    /// <summary>
    /// Three overlapping tilted boxes, the main one with its base near y = 0. The variant number
    /// shifts their angles and offsets: the main box is turned by 0, 12 or 24 degrees for kinds 0,
    /// 1 and 2.
    /// </summary>
    Mesh RockMesh(int kind)
    {
        var mb = new MeshBuilder { Color = _c.Rock };
        mb.At(new Vector3(0, 0.45f, 0), VMath.Euler(4f + kind * 3f, 12f * kind, -5f), new Vector3(1f, 0.9f, 0.85f)).AddBox(Vector3.One);
        mb.Color = Shade(_c.Rock, 0.9f);
        mb.At(new Vector3(0.12f - 0.1f * kind, 0.95f, 0.05f), VMath.Euler(10f, 35f + 20f * kind, -8f), new Vector3(0.7f, 0.5f, 0.6f)).AddBox(Vector3.One);
        mb.Color = Shade(_c.Rock, 1.06f);
        mb.At(new Vector3(-0.42f, 0.3f, 0.28f - 0.2f * kind), VMath.Euler(-6f, 50f, 12f), new Vector3(0.5f, 0.55f, 0.55f)).AddBox(Vector3.One);
        return mb.ToMesh("Rock " + kind);
    }

    /// <summary>A pine: a trunk to hide behind and three cones of needles.</summary>
    public void Pine(float x, float z, float scale)
    {
        _pine ??= PineMesh();
        var go = _b.Shape("Pine", _pine, new Vector3(x, _b.H(x, z) - 0.2f, z), Yaw(_b.Range(0f, 360f)), new Vector3(scale), _b.Group("Trees"));
        // Only the trunk is solid, so the needles can be walked and shot through. It is registered
        // with cover off, as are the other trees.
        _b.SolidBox(go, new Vector3(0f, 1.6f, 0f), new Vector3(0.55f, 3.2f, 0.55f), cover: false);
        _b.Keep(new Vector2(x, z), 1.2f * scale);
    }

    Mesh PineMesh()
    {
        var mb = new MeshBuilder { Color = _c.Bark };
        // The trunk ends at 2.6 m, inside the lowest cone, which spans 1.6 to 4.4 m. Each higher
        // cone starts inside the one below, so no gaps show.
        mb.AddPrism(0.26f, 2.6f, 6, new Vector3(0, 1.3f, 0));
        mb.Color = _c.LeafDark;
        mb.AddCone(2.1f, 2.8f, 7, new Vector3(0, 3.0f, 0));
        mb.Color = _c.Leaf;
        mb.AddCone(1.65f, 2.4f, 7, new Vector3(0, 4.3f, 0));
        mb.Color = Shade(_c.LeafDark, 1.1f);
        mb.AddCone(1.1f, 2.0f, 7, new Vector3(0, 5.5f, 0));
        return mb.ToMesh("Pine");
    }

    /// <summary>A broad-leafed tree with a trunk collider.</summary>
    public void Broadleaf(float x, float z, float scale)
    {
        _broadleaf ??= BroadleafMesh();
        var go = _b.Shape("Tree", _broadleaf, new Vector3(x, _b.H(x, z) - 0.2f, z), Yaw(_b.Range(0f, 360f)), new Vector3(scale), _b.Group("Trees"));
        _b.SolidBox(go, new Vector3(0f, 1.5f, 0f), new Vector3(0.6f, 3f, 0.6f), cover: false);
        _b.Keep(new Vector2(x, z), 1.2f * scale);
    }

    Mesh BroadleafMesh()
    {
        var mb = new MeshBuilder { Color = _c.Bark };
        mb.AddPrism(0.3f, 3.2f, 6, new Vector3(0, 1.6f, 0));
        mb.Color = _c.Leaf;
        mb.AddSphere(2.1f, 7, 4, new Vector3(0, 4.2f, 0));
        mb.Color = _c.LeafDark;
        // The smaller crown sits off the trunk's axis, so the random yaw given at placement makes
        // copies of the one mesh look different.
        mb.AddSphere(1.4f, 6, 4, new Vector3(1.0f, 5.0f, 0.5f));
        return mb.ToMesh("Broadleaf");
    }

    /// <summary>A palm: a leaning trunk and drooping fronds.</summary>
    public void Palm(float x, float z, float scale)
    {
        _palm ??= PalmMesh();
        var go = _b.Shape("Palm", _palm, new Vector3(x, _b.H(x, z) - 0.2f, z), Yaw(_b.Range(0f, 360f)), new Vector3(scale), _b.Group("Trees"));
        _b.SolidBox(go, new Vector3(0f, 1.5f, 0f), new Vector3(0.45f, 3f, 0.45f), cover: false);
        _b.Keep(new Vector2(x, z), 1.2f * scale);
    }

    Mesh PalmMesh()
    {
        var mb = new MeshBuilder { Color = _c.Bark };
        // Each piece is 2.1 m long but the next is only 2.05 m higher, so they overlap by 5 cm.
        // Moving each one 0.18 m along X and thinning it by 3 cm gives the lean and the taper.
        for (int i = 0; i < 3; i++)
            mb.AddPrism(0.22f - i * 0.03f, 2.1f, 6, new Vector3(i * 0.18f, 1.05f + i * 2.05f, 0));
        mb.Color = _c.Leaf;
        var crown = new Vector3(0.5f, 6.3f, 0f);
        for (int i = 0; i < 7; i++)
        {
            float yaw = i * 360f / 7f;
            var rot = VMath.Euler(28f, yaw, 0f);
            // The centre is pushed out by 1.3 m, half the frond's length, along the turned axis,
            // so the inner end stays at the crown and the rest droops from it.
            mb.At(crown + Vector3.Transform(new Vector3(0, 0, 1.3f), rot), rot, Vector3.One).AddBox(new Vector3(0.55f, 0.08f, 2.6f));
        }
        // The transform set for the last frond would otherwise also apply to the sphere that hides
        // the joint at the crown.
        mb.ResetTransform();
        mb.Color = _c.LeafDark;
        mb.AddSphere(0.35f, 6, 3, crown);
        return mb.ToMesh("Palm");
    }

    /// <summary>A bush: hides a crouching man from sight but stops nothing.</summary>
    public void Bush(float x, float z, float scale)
    {
        _bush ??= MeshBuilder.Sphere(1f, 6, 3, _c.LeafDark);
        // The centre is lower than the vertical radius, so 0.4 times the scale is buried and 1.1
        // times shows. There is no collider and no circle is kept, so other props may stand in it.
        _b.Shape("Bush", _bush, new Vector3(x, _b.H(x, z) + 0.35f * scale, z), Yaw(_b.Range(0f, 360f)), new Vector3(scale * 1.2f, scale * 0.75f, scale), _b.Group("Bushes"));
    }

    /// <summary>A fallen trunk lying on the ground, along <paramref name="yaw"/>.</summary>
    public void Log(float x, float z, float yaw)
    {
        _log ??= LogMesh();
        // The half sizes match the trunk, which is 5.2 m long. Resting on the lowest point lets
        // the uphill end sink into a slope instead of leaving the other end in the air.
        var (lo, _) = _b.GroundRange(x, z, 0.4f, 2.6f, yaw);
        var go = _b.Shape("Log", _log, new Vector3(x, lo, z), Yaw(yaw), Vector3.One, _b.Group("Logs"));
        _b.SolidBox(go, new Vector3(0f, 0.4f, 0f), new Vector3(0.8f, 0.8f, 5.2f));
        _b.Keep(new Vector2(x, z), 3f);
    }

    Mesh LogMesh()
    {
        var mb = new MeshBuilder { Color = _c.Bark };
        // The prism stands along Y, and the quarter turn about X lays it along Z, the axis that
        // the yaw and the collider in Log expect.
        mb.At(new Vector3(0, 0.4f, 0), VMath.Euler(90f, 0f, 0f), Vector3.One).AddPrism(0.42f, 5.2f, 7);
        return mb.ToMesh("Log");
    }

    /// <summary>A post-and-rail fence from (x0, z0) to (x1, z1): one sees and shoots through it, nobody walks through it.</summary>
    public void Fence(float x0, float z0, float x1, float z1)
    {
        var parent = _b.Group("Fences");
        var d = new Vector2(x1 - x0, z1 - z0);
        float len = d.Length();
        if (len < 0.5f) return;
        float yaw = MathF.Atan2(d.X, d.Y) * Mathf.Rad2Deg;
        // About one post per 2.5 m: 10 m gives five posts and 6 m gives three, 3 m apart. At least
        // two are needed, as the spacing below divides by posts - 1.
        int posts = Math.Max(2, (int)(len / 2.5f) + 1);
        for (int i = 0; i < posts; i++)
        {
            float t = i / (float)(posts - 1);
            float px = x0 + d.X * t, pz = z0 + d.Y * t;
            _b.Block("Fence post", new Vector3(px, _b.H(px, pz) + 0.5f, pz), new Vector3(0.16f, 1.2f, 0.16f), yaw, _c.WoodDark, parent, solid: false);
        }
        float mx = (x0 + x1) * 0.5f, mz = (z0 + z1) * 0.5f;
        // The rails are straight and use only the heights of the two ends, while each post follows
        // the ground beneath it. Over a dip or a hump between the ends the two drift apart, so
        // long fences suit even slopes.
        float gy = (_b.H(x0, z0) + _b.H(x1, z1)) * 0.5f;
        // A negative pitch lifts the +Z end, hence the minus sign for ground that rises towards
        // (x1, z1). A rise of 1 m over 10 m gives about -5.7 degrees.
        float tilt = -MathF.Atan2(_b.H(x1, z1) - _b.H(x0, z0), len) * Mathf.Rad2Deg;
        for (int r = 0; r < 2; r++)
        {
            var rail = _b.Shape("Fence rail", MeshBuilder.Box(new Vector3(0.08f, 0.12f, len), _c.Wood), new Vector3(mx, gy + 0.45f + r * 0.45f, mz),
                VMath.Euler(tilt, yaw, 0f), Vector3.One, parent);
            // One collider on the lower rail serves the whole fence. It reaches from 0.1 to 1.2 m
            // above the line between the ends, so it covers the upper rail as well.
            if (r == 0) _b.SolidBox(rail, new Vector3(0f, 0.2f, 0f), new Vector3(0.15f, 1.1f, len), cover: false);
        }
        _b.Keep(new Vector2(mx, mz), len * 0.5f + 0.5f);
    }
}
