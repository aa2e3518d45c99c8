using System.Numerics;

namespace Korvane.Engine.Navigation;

/// <summary>
/// Turns a level's ground triangles and obstacle boxes into the walkable grid. Runs once per scene build, so it
/// may allocate; every pass is linear in the cells or triangles it touches.
/// </summary>
internal static class NavMeshBaker
{
    public static NavMesh Bake(NavMeshSource source, NavMeshBuildSettings requested, List<NavBox>? extraBoxes = null)
    {
        var s = requested.Sanitized();
        var verts = source.Vertices;
        var idx = source.Indices;

        // bounds of the ground actually referenced by triangles
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int i = 0; i < idx.Count; i++)
        {
            var v = verts[idx[i]];
            if (v.X < minX) minX = v.X;
            if (v.X > maxX) maxX = v.X;
            if (v.Z < minZ) minZ = v.Z;
            if (v.Z > maxZ) maxZ = v.Z;
        }
        if (idx.Count == 0)
        {
            Log.Warn("NavMesh: no ground triangles to bake; agents will find no walkable ground.");
            minX = minZ = maxX = maxZ = 0f;
        }

        float cs = s.CellSize;
        // a ring of empty cells around the ground keeps every neighbour lookup of a walkable cell in range
        long w = (long)MathF.Ceiling((maxX - minX) / cs) + 2;
        long d = (long)MathF.Ceiling((maxZ - minZ) / cs) + 2;
        if (w * d > s.MaxCells)
        {
            float grow = MathF.Sqrt((float)(w * d) / s.MaxCells) * 1.01f;
            float newCs = cs * grow;
            Log.Warn($"NavMesh: a {maxX - minX:0} x {maxZ - minZ:0} m level at {cs} m cells exceeds {s.MaxCells} cells; baking with {newCs:0.###} m cells.");
            cs = newCs;
            s.CellSize = cs;
            w = (long)MathF.Ceiling((maxX - minX) / cs) + 2;
            d = (long)MathF.Ceiling((maxZ - minZ) / cs) + 2;
        }
        int width = Math.Max(3, (int)w), depth = Math.Max(3, (int)d);
        float ox = minX - cs, oz = minZ - cs;
        int n = width * depth;

        var height = new float[n];
        var tan = new float[n];
        Array.Fill(height, float.NaN);
        for (int t = 0; t + 2 < idx.Count; t += 3)
            Rasterize(verts[idx[t]], verts[idx[t + 1]], verts[idx[t + 2]], ox, oz, cs, width, depth, height, tan);

        var allBoxes = new List<NavBox>(source.Boxes.Count + (extraBoxes?.Count ?? 0));
        allBoxes.AddRange(source.Boxes);
        if (extraBoxes is not null)
            for (int i = 0; i < extraBoxes.Count; i++)
            {
                var b = extraBoxes[i];
                if (Finite(b.Center) && Finite(b.HalfExtents) && float.IsFinite(b.YawDegrees))
                    allBoxes.Add(new NavBox(b.Center, Vector3.Abs(b.HalfExtents), b.YawDegrees));
                else Log.Warn($"NavMesh: skipped an obstacle with a non-finite position, size or yaw ({b}).");
            }
        // boxes no taller than a step (kerbs, low plinths) are ground to stand on, not obstacles
        for (int i = 0; i < allBoxes.Count; i++) RaiseLowBox(allBoxes[i], s, ox, oz, cs, width, depth, height, tan);

        float tanMax = MathF.Tan(s.MaxSlope * Mathf.Deg2Rad);
        var walk = new bool[n];
        for (int z = 1; z < depth - 1; z++)
            for (int x = 1; x < width - 1; x++)
            {
                int c = z * width + x;
                walk[c] = !float.IsNaN(height[c]) && tan[c] <= tanMax + 1e-4f;
            }

        MarkLedges(height, tan, tanMax, s.StepHeight, cs, width, depth, walk);
        Erode(walk, s.AgentRadius, cs, width, depth);

        for (int i = 0; i < allBoxes.Count; i++)
            BlockBox(allBoxes[i], s, ox, oz, cs, width, depth, height, walk);

        var region = new int[n];
        int regions = LabelRegions(walk, width, depth, region);
        return new NavMesh(s, width, depth, ox, oz, height, walk, region, regions, tanMax);
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>Writes the highest surface at each cell centre covered by the triangle (a ray down from above).</summary>
    static void Rasterize(Vector3 a, Vector3 b, Vector3 c, float ox, float oz, float cs, int width, int depth, float[] height, float[] tan)
    {
        float area = (b.X - a.X) * (c.Z - a.Z) - (c.X - a.X) * (b.Z - a.Z);
        Vector3 nrm = Vector3.Cross(b - a, c - a);
        float len = nrm.Length();
        // walls seen edge-on cover no cell centre; their footprint comes from obstacle boxes
        if (len < 1e-12f || MathF.Abs(area) < 1e-9f) return;
        float ny = MathF.Abs(nrm.Y) / len;
        if (ny < 1e-4f) return;
        float slopeTan = MathF.Sqrt(MathF.Max(0f, 1f - ny * ny)) / ny;

        float tMinX = MathF.Min(a.X, MathF.Min(b.X, c.X)), tMaxX = MathF.Max(a.X, MathF.Max(b.X, c.X));
        float tMinZ = MathF.Min(a.Z, MathF.Min(b.Z, c.Z)), tMaxZ = MathF.Max(a.Z, MathF.Max(b.Z, c.Z));
        int x0 = Math.Max(0, (int)MathF.Ceiling((tMinX - ox) / cs - 0.5f));
        int x1 = Math.Min(width - 1, (int)MathF.Floor((tMaxX - ox) / cs - 0.5f));
        int z0 = Math.Max(0, (int)MathF.Ceiling((tMinZ - oz) / cs - 0.5f));
        int z1 = Math.Min(depth - 1, (int)MathF.Floor((tMaxZ - oz) / cs - 0.5f));
        float inv = 1f / area;
        // a hair of slack so centres on shared edges are never lost between two triangles
        const float eps = -1e-5f;
        for (int z = z0; z <= z1; z++)
        {
            float pz = oz + (z + 0.5f) * cs;
            for (int x = x0; x <= x1; x++)
            {
                float px = ox + (x + 0.5f) * cs;
                float w0 = ((b.X - px) * (c.Z - pz) - (c.X - px) * (b.Z - pz)) * inv;
                float w1 = ((c.X - px) * (a.Z - pz) - (a.X - px) * (c.Z - pz)) * inv;
                float w2 = 1f - w0 - w1;
                if (w0 < eps || w1 < eps || w2 < eps) continue;
                float y = w0 * a.Y + w1 * b.Y + w2 * c.Y;
                int i = z * width + x;
                if (float.IsNaN(height[i]) || y > height[i])
                {
                    height[i] = y;
                    tan[i] = slopeTan;
                }
            }
        }
    }

    /// <summary>
    /// Where neighbouring cells differ by more than a step (beyond what their own slope explains), the lower cell
    /// holds the ledge's face and is not walkable. That way any two walkable neighbours are always connected.
    /// </summary>
    static void MarkLedges(float[] height, float[] tan, float tanMax, float step, float cs, int width, int depth, bool[] walk)
    {
        float diag = cs * MathF.Sqrt(2f);
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                int c = z * width + x;
                float hc = height[c];
                if (float.IsNaN(hc)) continue;
                // half of the neighbours: each pair is seen once
                for (int k = 0; k < 4; k++)
                {
                    int nx = x + (k == 0 ? 1 : k == 1 ? 0 : k == 2 ? 1 : -1);
                    int nz = z + (k == 0 ? 0 : 1);
                    if ((uint)nx >= (uint)width || nz >= depth) continue;
                    int nb = nz * width + nx;
                    float hn = height[nb];
                    if (float.IsNaN(hn)) continue;
                    float dist = k < 2 ? cs : diag;
                    float limit = step + dist * MathF.Min(MathF.Max(tan[c], tan[nb]), tanMax);
                    float dh = hn - hc;
                    if (dh > limit) walk[c] = false;
                    else if (-dh > limit) walk[nb] = false;
                }
            }
    }

    /// <summary>
    /// Shrinks the walkable area by the agent radius with a two-pass chamfer distance from every blocked cell's edge.
    /// </summary>
    static void Erode(bool[] walk, float radius, float cs, int width, int depth)
    {
        if (radius <= 0f) return;
        int n = width * depth;
        var dist = new float[n];
        float half = -0.5f * cs, orth = cs, diag = cs * MathF.Sqrt(2f);
        for (int i = 0; i < n; i++) dist[i] = walk[i] ? float.MaxValue : half;

        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                int c = z * width + x;
                float v = dist[c];
                if (v <= half) continue;
                if (x > 0) v = MathF.Min(v, dist[c - 1] + orth);
                if (z > 0)
                {
                    v = MathF.Min(v, dist[c - width] + orth);
                    if (x > 0) v = MathF.Min(v, dist[c - width - 1] + diag);
                    if (x < width - 1) v = MathF.Min(v, dist[c - width + 1] + diag);
                }
                dist[c] = v;
            }
        for (int z = depth - 1; z >= 0; z--)
            for (int x = width - 1; x >= 0; x--)
            {
                int c = z * width + x;
                float v = dist[c];
                if (v <= half) continue;
                if (x < width - 1) v = MathF.Min(v, dist[c + 1] + orth);
                if (z < depth - 1)
                {
                    v = MathF.Min(v, dist[c + width] + orth);
                    if (x < width - 1) v = MathF.Min(v, dist[c + width + 1] + diag);
                    if (x > 0) v = MathF.Min(v, dist[c + width - 1] + diag);
                }
                dist[c] = v;
            }
        float limit = radius - 1e-4f;
        for (int i = 0; i < n; i++)
            if (walk[i] && dist[i] < limit) walk[i] = false;
    }

    /// <summary>
    /// A box seen from above on the grid: its turn, half sizes and height span, and the range of cells its turned
    /// footprint, grown by <c>pad</c> on every side, can reach (clamped to the grid).
    /// </summary>
    readonly struct Footprint
    {
        public readonly float Cos, Sin, HalfX, HalfZ, CenterX, CenterZ, Bottom, Top;
        public readonly int X0, X1, Z0, Z1;

        public Footprint(NavBox box, float pad, float ox, float oz, float cs, int width, int depth)
        {
            float yaw = box.YawDegrees * Mathf.Deg2Rad;
            Cos = MathF.Cos(yaw);
            Sin = MathF.Sin(yaw);
            HalfX = box.HalfExtents.X;
            HalfZ = box.HalfExtents.Z;
            float ex = MathF.Abs(Cos) * HalfX + MathF.Abs(Sin) * HalfZ + pad;
            float ez = MathF.Abs(Sin) * HalfX + MathF.Abs(Cos) * HalfZ + pad;
            CenterX = box.Center.X;
            CenterZ = box.Center.Z;
            X0 = Math.Max(0, (int)MathF.Floor((CenterX - ex - ox) / cs - 0.5f));
            X1 = Math.Min(width - 1, (int)MathF.Ceiling((CenterX + ex - ox) / cs - 0.5f));
            Z0 = Math.Max(0, (int)MathF.Floor((CenterZ - ez - oz) / cs - 0.5f));
            Z1 = Math.Min(depth - 1, (int)MathF.Ceiling((CenterZ + ez - oz) / cs - 0.5f));
            Bottom = box.Center.Y - box.HalfExtents.Y;
            Top = box.Center.Y + box.HalfExtents.Y;
        }
    }

    /// <summary>Where a box rises above the ground by no more than a step, its flat top becomes the ground.</summary>
    static void RaiseLowBox(NavBox box, NavMeshBuildSettings s, float ox, float oz, float cs, int width, int depth, float[] height, float[] tan)
    {
        var f = new Footprint(box, 0f, ox, oz, cs, width, depth);
        float cos = f.Cos, sin = f.Sin, hx = f.HalfX, hz = f.HalfZ, cx = f.CenterX, cz = f.CenterZ;
        float bottom = f.Bottom, top = f.Top;
        for (int z = f.Z0; z <= f.Z1; z++)
        {
            float dz = oz + (z + 0.5f) * cs - cz;
            for (int x = f.X0; x <= f.X1; x++)
            {
                int c = z * width + x;
                float g = height[c];
                if (float.IsNaN(g) || top <= g || top > g + s.StepHeight || bottom > g + s.StepHeight) continue;
                float dx = ox + (x + 0.5f) * cs - cx;
                if (MathF.Abs(dx * cos - dz * sin) > hx || MathF.Abs(dx * sin + dz * cos) > hz) continue;
                height[c] = top;
                tan[c] = 0f;
            }
        }
    }

    /// <summary>Blocks every cell whose centre is within the agent radius of the box's footprint, where the box stands in the agent's way.</summary>
    static void BlockBox(NavBox box, NavMeshBuildSettings s, float ox, float oz, float cs, int width, int depth, float[] height, bool[] walk)
    {
        float r = s.AgentRadius;
        var f = new Footprint(box, r, ox, oz, cs, width, depth);
        float cos = f.Cos, sin = f.Sin, hx = f.HalfX, hz = f.HalfZ, cx = f.CenterX, cz = f.CenterZ;
        float bottom = f.Bottom, top = f.Top;
        float r2 = r * r;
        for (int z = f.Z0; z <= f.Z1; z++)
        {
            float dz = oz + (z + 0.5f) * cs - cz;
            for (int x = f.X0; x <= f.X1; x++)
            {
                int c = z * width + x;
                if (!walk[c]) continue;
                float g = height[c];
                // the box must reach above a step and start below the agent's head
                if (!(bottom < g + s.AgentHeight && top > g + s.StepHeight)) continue;
                float dx = ox + (x + 0.5f) * cs - cx;
                float lx = MathF.Abs(dx * cos - dz * sin) - hx;
                float lz = MathF.Abs(dx * sin + dz * cos) - hz;
                bool blocked;
                if (r > 0f)
                {
                    float qx = MathF.Max(lx, 0f), qz = MathF.Max(lz, 0f);
                    blocked = qx * qx + qz * qz < r2;
                }
                else blocked = lx <= 0f && lz <= 0f;
                if (blocked) walk[c] = false;
            }
        }
    }

    /// <summary>Numbers the connected walkable areas (1..n) so a search between two of them is refused at once.</summary>
    static int LabelRegions(bool[] walk, int width, int depth, int[] region)
    {
        var queue = new int[width * depth];
        int next = 0;
        for (int start = 0; start < walk.Length; start++)
        {
            if (!walk[start] || region[start] != 0) continue;
            int id = ++next;
            int head = 0, tail = 0;
            queue[tail++] = start;
            region[start] = id;
            while (head < tail)
            {
                int c = queue[head++];
                // walkable cells never touch the grid's border ring, so neighbours stay in range
                bool e = walk[c + 1], wv = walk[c - 1], nn = walk[c + width], ss = walk[c - width];
                if (e && region[c + 1] == 0) { region[c + 1] = id; queue[tail++] = c + 1; }
                if (wv && region[c - 1] == 0) { region[c - 1] = id; queue[tail++] = c - 1; }
                if (nn && region[c + width] == 0) { region[c + width] = id; queue[tail++] = c + width; }
                if (ss && region[c - width] == 0) { region[c - width] = id; queue[tail++] = c - width; }
                if (e && nn) Visit(c + width + 1);
                if (wv && nn) Visit(c + width - 1);
                if (e && ss) Visit(c - width + 1);
                if (wv && ss) Visit(c - width - 1);

                void Visit(int nb)
                {
                    if (walk[nb] && region[nb] == 0) { region[nb] = id; queue[tail++] = nb; }
                }
            }
        }
        return next;
    }
}
