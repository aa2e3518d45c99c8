using System.Numerics;
using System.Runtime.CompilerServices;

namespace Korvane.Engine.Navigation;

/// <summary>
/// The walkable ground of one level as a grid of cells, each with its ground height and a walkable flag.
/// Walkable cells are already kept an agent radius away from obstacles, drops and steep ground, and any two
/// walkable neighbours can be walked between (diagonals only when both sides are walkable too).
/// Single layer: where surfaces overlap, the highest one is the ground. Queries run on the main thread only:
/// they share scratch buffers, which is what keeps them allocation-free.
/// </summary>
public sealed class NavMesh
{
    readonly float[] _height;
    readonly bool[] _walk;
    readonly int[] _region;
    readonly float _ox, _oz, _cs, _inv;
    readonly int _w, _d;
    readonly float _blend;
    readonly NavSearch _search;
    Vector2[] _points = new Vector2[64];
    int[] _pointCells = new int[64];

    internal NavMesh(NavMeshBuildSettings settings, int width, int depth, float originX, float originZ,
        float[] height, bool[] walk, int[] region, int regionCount, float tanMaxSlope)
    {
        Settings = settings;
        _w = width;
        _d = depth;
        _ox = originX;
        _oz = originZ;
        _cs = settings.CellSize;
        _inv = 1f / _cs;
        _height = height;
        _walk = walk;
        _region = region;
        RegionCount = regionCount;
        int count = 0;
        for (int i = 0; i < walk.Length; i++) if (walk[i]) count++;
        WalkableCellCount = count;
        _blend = settings.StepHeight + _cs * 1.5f * MathF.Min(tanMaxSlope, 4f);
        EndpointSnapDistance = MathF.Max(2f, 2f * _cs + settings.AgentRadius);
        // the search's tables are made with the mesh (while loading), not at the first path around a wall in play
        _search = new NavSearch(_walk, _w, _d);
    }

    /// <summary>Bakes the walkable grid from a level's ground and obstacles (default settings when none are given).</summary>
    public static NavMesh Bake(NavMeshSource source, NavMeshBuildSettings? settings = null)
        => NavMeshBaker.Bake(source, settings ?? new NavMeshBuildSettings());

    /// <summary>The settings the mesh was baked with (after bad values were replaced).</summary>
    public NavMeshBuildSettings Settings { get; }

    public int Width => _w;
    public int Depth => _d;
    public float CellSize => _cs;

    /// <summary>World X/Z of the grid's lower corner (Y is unused).</summary>
    public Vector3 Origin => new(_ox, 0f, _oz);

    public int WalkableCellCount { get; }

    /// <summary>Number of separate walkable areas (no path leads from one to another).</summary>
    public int RegionCount { get; }

    /// <summary>
    /// Cells one path search may expand before it settles for a partial path towards the destination.
    /// Bounds the worst frame when a destination sits behind a long detour.
    /// </summary>
    public int MaxSearchNodes { get; set; } = 20000;

    /// <summary>
    /// How greedily the search heads for the destination: 1 finds the shortest route; more expands far fewer cells
    /// at the price of routes up to that factor longer. At 1.2, routes among buildings and crates came out about 1%
    /// longer after string pulling, for a third of the search time.
    /// </summary>
    public float HeuristicWeight { get; set; } = 1.2f;

    /// <summary>How far (metres) the start and the destination of a path may be from walkable ground; they snap onto it.</summary>
    public float EndpointSnapDistance { get; set; }

    /// <summary>Cells the last path search expanded.</summary>
    public int LastSearchExpanded => _search.LastExpanded;

    // ---- cells ----

    internal int CellIndex(float x, float z)
    {
        float fx = (x - _ox) * _inv, fz = (z - _oz) * _inv;
        if (!(fx >= 0f && fz >= 0f && fx < _w && fz < _d)) return -1;
        return (int)fz * _w + (int)fx;
    }

    internal bool Walkable(int cx, int cz) => (uint)cx < (uint)_w && (uint)cz < (uint)_d && _walk[cz * _w + cx];

    /// <summary>True when the cell at (x, z) of the grid is walkable.</summary>
    public bool IsWalkableCell(int x, int z) => Walkable(x, z);

    internal Vector3 CellCenter(int c)
    {
        int x = c % _w, z = c / _w;
        return new Vector3(_ox + (x + 0.5f) * _cs, _height[c], _oz + (z + 0.5f) * _cs);
    }

    /// <summary>
    /// Ground height under (x, z), blended between neighbouring cells so slopes come out smooth rather than stepped.
    /// False where there is no ground at all.
    /// </summary>
    public bool TryGetHeight(float x, float z, out float y)
    {
        int c = CellIndex(x, z);
        if (c < 0 || float.IsNaN(_height[c]))
        {
            y = 0f;
            return false;
        }
        y = HeightAt(x, z, c);
        return true;
    }

    float HeightAt(float x, float z, int cell)
    {
        float hc = _height[cell];
        float fx = (x - _ox) * _inv - 0.5f, fz = (z - _oz) * _inv - 0.5f;
        int x0 = (int)MathF.Floor(fx), z0 = (int)MathF.Floor(fz);
        float tx = fx - x0, tz = fz - z0;
        float h00 = Corner(x0, z0, hc), h10 = Corner(x0 + 1, z0, hc);
        float h01 = Corner(x0, z0 + 1, hc), h11 = Corner(x0 + 1, z0 + 1, hc);
        float a = h00 + (h10 - h00) * tx, b = h01 + (h11 - h01) * tx;
        return a + (b - a) * tz;
    }

    // a neighbour across a ledge or without ground would tilt the blend; use the cell's own height instead
    float Corner(int x, int z, float hc)
    {
        if ((uint)x >= (uint)_w || (uint)z >= (uint)_d) return hc;
        float h = _height[z * _w + x];
        return float.IsNaN(h) || MathF.Abs(h - hc) > _blend ? hc : h;
    }

    // ---- point queries ----

    /// <summary>True when <paramref name="p"/> stands over a walkable cell and within <paramref name="tolerance"/> of its ground height.</summary>
    public bool IsOnMesh(Vector3 p, float tolerance)
    {
        int c = CellIndex(p.X, p.Z);
        if (c < 0 || !_walk[c]) return false;
        return MathF.Abs(p.Y - HeightAt(p.X, p.Z, c)) <= tolerance;
    }

    /// <summary>
    /// The walkable point nearest to <paramref name="p"/> (3D distance) no farther than <paramref name="maxDistance"/>.
    /// Costs grow with the square of <paramref name="maxDistance"/> over the cell size; keep it to a few metres.
    /// </summary>
    public bool SamplePosition(Vector3 p, float maxDistance, out Vector3 onMesh) => Sample(p, maxDistance, 0, out onMesh);

    bool Sample(Vector3 p, float maxDistance, int region, out Vector3 onMesh)
    {
        onMesh = p;
        if (!(maxDistance >= 0f) || !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z)) return false;
        float fx = (p.X - _ox) * _inv, fz = (p.Z - _oz) * _inv;
        int cx = (int)MathF.Floor(fx), cz = (int)MathF.Floor(fz);
        float best = maxDistance * maxDistance;
        bool found = false;
        // rings beyond the grid hold nothing: stop once a ring lies wholly outside it
        float reach = MathF.Min(maxDistance * _inv + 1f, _w + _d + Math.Abs(cx) + Math.Abs(cz));
        int rMax = (int)MathF.Ceiling(reach);
        float inset = 0.01f;
        for (int r = 0; r <= rMax; r++)
        {
            float minD = (r - 1) * _cs;
            if (r > 0 && minD > 0f && minD * minD > best) break;
            int zLo = Math.Max(cz - r, 0), zHi = Math.Min(cz + r, _d - 1);
            int xLo = Math.Max(cx - r, 0), xHi = Math.Min(cx + r, _w - 1);
            if (zLo > zHi || xLo > xHi) continue;
            for (int z = zLo; z <= zHi; z++)
            {
                bool edgeRow = z == cz - r || z == cz + r;
                int step = edgeRow ? 1 : Math.Max(1, 2 * r);
                for (int x = edgeRow ? xLo : cx - r; x <= xHi; x += step)
                {
                    if (x < xLo) continue;
                    int c = z * _w + x;
                    if (!_walk[c] || (region != 0 && _region[c] != region)) continue;
                    // nearest point of this cell's square, a hair inside so it maps back to the same cell
                    float qx = r == 0 ? fx : Math.Clamp(fx, x + inset, x + 1f - inset);
                    float qz = r == 0 ? fz : Math.Clamp(fz, z + inset, z + 1f - inset);
                    float wx = _ox + qx * _cs, wz = _oz + qz * _cs;
                    float wy = HeightAt(wx, wz, c);
                    float d2 = (wx - p.X) * (wx - p.X) + (wy - p.Y) * (wy - p.Y) + (wz - p.Z) * (wz - p.Z);
                    if (d2 < best || (!found && d2 <= best))
                    {
                        best = d2;
                        found = true;
                        onMesh = new Vector3(wx, wy, wz);
                    }
                }
            }
        }
        return found;
    }

    // ---- line queries ----

    /// <summary>
    /// Walks the straight line from <paramref name="from"/> to <paramref name="to"/> over walkable cells. True when an edge
    /// of the walkable area is in the way; the hit then holds the last walkable point. A start off the mesh hits at once.
    /// </summary>
    public bool Raycast(Vector3 from, Vector3 to, out NavMeshHit hit)
    {
        hit = default;
        float ax = (from.X - _ox) * _inv, az = (from.Z - _oz) * _inv;
        float bx = (to.X - _ox) * _inv, bz = (to.Z - _oz) * _inv;
        float t = Trace(ax, az, bx, bz);
        float len = MathF.Sqrt((to.X - from.X) * (to.X - from.X) + (to.Z - from.Z) * (to.Z - from.Z));
        if (t > 1f)
        {
            int c = CellIndex(to.X, to.Z);
            hit.Position = new Vector3(to.X, c >= 0 ? HeightAt(to.X, to.Z, c) : to.Y, to.Z);
            hit.Distance = len;
            hit.Hit = false;
            return false;
        }
        // back off the boundary a little so the point stays in the last walkable cell
        float back = len > 0f ? MathF.Min(t, 0.001f * _cs / len) : 0f;
        t = MathF.Max(0f, t - back);
        float px = from.X + (to.X - from.X) * t, pz = from.Z + (to.Z - from.Z) * t;
        int pc = CellIndex(px, pz);
        hit.Position = new Vector3(px, pc >= 0 && !float.IsNaN(_height[pc]) ? HeightAt(px, pz, pc) : from.Y, pz);
        hit.Distance = len * t;
        hit.Hit = true;
        return true;
    }

    /// <summary>
    /// Grid traversal in cell units. Returns where along the segment (0..1) it first meets a blocked cell, or 2 when
    /// the whole segment is walkable. Passing exactly through a cell corner needs both side cells walkable.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal float Trace(float ax, float az, float bx, float bz)
    {
        int cx = (int)MathF.Floor(ax), cz = (int)MathF.Floor(az);
        if (!Walkable(cx, cz)) return 0f;
        int ex = (int)MathF.Floor(bx), ez = (int)MathF.Floor(bz);
        float dx = bx - ax, dz = bz - az;
        int sx = dx > 0f ? 1 : (dx < 0f ? -1 : 0);
        int sz = dz > 0f ? 1 : (dz < 0f ? -1 : 0);
        float tdx = sx != 0 ? 1f / MathF.Abs(dx) : float.PositiveInfinity;
        float tdz = sz != 0 ? 1f / MathF.Abs(dz) : float.PositiveInfinity;
        float tmx = sx > 0 ? (cx + 1 - ax) / dx : (sx < 0 ? (cx - ax) / dx : float.PositiveInfinity);
        float tmz = sz > 0 ? (cz + 1 - az) / dz : (sz < 0 ? (cz - az) / dz : float.PositiveInfinity);
        int steps = Math.Abs(ex - cx) + Math.Abs(ez - cz);
        // crossings closer than a thousandth of a cell count as going through the corner
        float eps = 1e-3f / MathF.Max(1f, MathF.Abs(dx) + MathF.Abs(dz));
        while (steps > 0)
        {
            float t;
            if (tmx < tmz - eps)
            {
                t = tmx;
                cx += sx;
                tmx += tdx;
                steps--;
            }
            else if (tmz < tmx - eps)
            {
                t = tmz;
                cz += sz;
                tmz += tdz;
                steps--;
            }
            else
            {
                t = MathF.Min(tmx, tmz);
                if (t > 1f) break;
                if (!Walkable(cx + sx, cz) || !Walkable(cx, cz + sz)) return t;
                cx += sx;
                cz += sz;
                tmx += tdx;
                tmz += tdz;
                steps -= 2;
            }
            if (t > 1f) break;
            if (!Walkable(cx, cz)) return t;
        }
        return 2f;
    }

    // ---- paths ----

    /// <summary>
    /// Finds a walkable route and writes its corners into <paramref name="path"/>. Both ends snap onto the mesh within
    /// <see cref="EndpointSnapDistance"/>. Returns false (status Invalid, no corners) when the start is off the mesh or
    /// the destination cannot be reached from it. When the search budget runs out the path is Partial: it leads to the
    /// reachable cell nearest the destination, and the result is still true.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        path.Clear();
        if (!Sample(from, EndpointSnapDistance, 0, out var start)) return false;
        int sc = CellIndex(start.X, start.Z);
        int region = _region[sc];
        if (!Sample(to, EndpointSnapDistance, region, out var end)) return false;
        int ec = CellIndex(end.X, end.Z);

        float ax = (start.X - _ox) * _inv, az = (start.Z - _oz) * _inv;
        float bx = (end.X - _ox) * _inv, bz = (end.Z - _oz) * _inv;
        if (sc == ec || Trace(ax, az, bx, bz) > 1f)
        {
            path.Add(start);
            path.Add(end);
            path.Status = NavPathStatus.Complete;
            return true;
        }

        var search = _search;
        bool complete = search.Run(sc, ec, Math.Max(1, MaxSearchNodes), HeuristicWeight);
        var route = search.Route;

        // Candidate corners: the exact start, the centres of the cells where the route turns, the exact end. The
        // start and end cells' centres go in too, since the line from an off-centre end to the first turn may clip
        // a blocked cell; any two neighbouring candidates are then in sight of each other.
        int n = 0;
        AddPoint(ref n, new Vector2(ax, az), -1);
        AddPoint(ref n, CellPoint(route[0]), route[0]);
        // jump points in a straight line with both neighbours add nothing but line tests
        for (int i = 1; i < route.Length - 1; i++)
        {
            int prev = route[i - 1], cur = route[i], next = route[i + 1];
            if (Direction(prev, cur) != Direction(cur, next)) AddPoint(ref n, CellPoint(cur), cur);
        }
        if (route.Length > 1) AddPoint(ref n, CellPoint(route[^1]), route[^1]);
        if (complete) AddPoint(ref n, new Vector2(bx, bz), -1);

        // string pulling: from each corner, go straight to the farthest turn still in sight
        path.Add(start);
        int anchor = 0;
        while (anchor < n - 1)
        {
            int reach = anchor + 1;
            var a = _points[anchor];
            while (reach + 1 < n && Trace(a.X, a.Y, _points[reach + 1].X, _points[reach + 1].Y) > 1f) reach++;
            if (reach == n - 1) break;
            path.Add(CellCenter(_pointCells[reach]));
            anchor = reach;
        }
        path.Add(complete ? end : CellCenter(route[^1]));
        path.Status = complete ? NavPathStatus.Complete : NavPathStatus.Partial;
        return true;
    }

    int Direction(int from, int to)
    {
        int dx = Math.Sign(to % _w - from % _w), dz = Math.Sign(to / _w - from / _w);
        return (dz + 1) * 3 + dx + 1;
    }

    Vector2 CellPoint(int c) => new(c % _w + 0.5f, c / _w + 0.5f);

    void AddPoint(ref int n, Vector2 p, int cell)
    {
        if (n == _points.Length)
        {
            Array.Resize(ref _points, n * 2);
            Array.Resize(ref _pointCells, n * 2);
        }
        _points[n] = p;
        _pointCells[n] = cell;
        n++;
    }
}
