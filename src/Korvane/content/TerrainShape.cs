using System.Numerics;

namespace Korvane;

/// <summary>
/// The ground of one environment as a height function: a natural shape, flattened under roads and buildings,
/// rising into a rim outside the playable square so the world looks closed rather than cut off.
/// </summary>
internal sealed class TerrainShape
{
    /// <summary>Half the side of the square the player can walk in.</summary>
    public const float PlayHalf = 100f;

    /// <summary>Half the side of the drawn ground (the rim beyond the playable square is scenery).</summary>
    public const float DrawHalf = 130f;

    /// <summary>Grid spacing of the drawn, collided and baked ground: all three use the same vertices.</summary>
    public const float Cell = 2.5f;

    readonly Func<float, float, float> _natural;
    readonly float _rimRise;
    readonly List<FlatArea> _flats = new();

    /// <param name="natural">height before roads and pads</param>
    /// <param name="rimRise">metres of rise per metre outside the playable square</param>
    public TerrainShape(Func<float, float, float> natural, float rimRise)
    {
        _natural = natural;
        _rimRise = rimRise;
    }

    /// <summary>An axis-aligned rectangle pressed flat to <paramref name="height"/>, blending back over <paramref name="falloff"/> metres.</summary>
    public void Flatten(Vector2 center, Vector2 halfSize, float height, float falloff)
        => _flats.Add(new FlatArea(center, halfSize, height, MathF.Max(0.01f, falloff)));

    /// <summary>A pad at the ground height its centre has now (later flats see earlier ones).</summary>
    public float FlattenHere(Vector2 center, Vector2 halfSize, float falloff)
    {
        float h = Height(center.X, center.Y);
        Flatten(center, halfSize, h, falloff);
        return h;
    }

    public float Height(float x, float z)
    {
        float h = _natural(x, z);
        for (int i = 0; i < _flats.Count; i++)
        {
            float w = _flats[i].Weight(x, z);
            if (w > 0f) h += (_flats[i].Height - h) * w;
        }
        float edge = MathF.Max(MathF.Abs(x), MathF.Abs(z)) - PlayHalf;
        if (edge > 0f) h += edge * _rimRise * (1f + 0.35f * MathF.Sin(x * 0.09f + z * 0.07f));
        return h;
    }

    /// <summary>Steepness (rise over run) at a point, from the height function.</summary>
    public float Slope(float x, float z)
    {
        const float e = 0.5f;
        float dx = (Height(x + e, z) - Height(x - e, z)) / (2f * e);
        float dz = (Height(x, z + e) - Height(x, z - e)) / (2f * e);
        return MathF.Sqrt(dx * dx + dz * dz);
    }

    /// <summary>True inside any flattened rectangle (not its falloff), grown by <paramref name="margin"/>.</summary>
    public bool InFlat(float x, float z, float margin = 0f)
    {
        for (int i = 0; i < _flats.Count; i++)
        {
            var f = _flats[i];
            if (MathF.Abs(x - f.Center.X) <= f.Half.X + margin && MathF.Abs(z - f.Center.Y) <= f.Half.Y + margin) return true;
        }
        return false;
    }

    /// <summary>
    /// The ground as one indexed grid over [-half, half] (vertices shared, for collision and baking). The diagonals
    /// follow the drawn grid's pattern so all three surfaces are the same triangles.
    /// </summary>
    public (Vector3[] Vertices, int[] Indices) IndexedGrid(float half)
    {
        int cells = (int)MathF.Round(2f * half / Cell);
        int n = cells + 1;
        var v = new Vector3[n * n];
        for (int k = 0; k < n; k++)
            for (int i = 0; i < n; i++)
            {
                float x = -half + i * Cell, z = -half + k * Cell;
                v[k * n + i] = new Vector3(x, Height(x, z), z);
            }
        var idx = new int[cells * cells * 6];
        int t = 0;
        for (int k = 0; k < cells; k++)
            for (int i = 0; i < cells; i++)
            {
                int a = k * n + i, b = (k + 1) * n + i, c = (k + 1) * n + i + 1, d = k * n + i + 1;
                // the drawn grid is shifted by the same whole number of cells on both axes, so i + k keeps its parity
                if (((i + k) & 1) == 0)
                {
                    idx[t++] = a; idx[t++] = b; idx[t++] = c;
                    idx[t++] = a; idx[t++] = c; idx[t++] = d;
                }
                else
                {
                    idx[t++] = a; idx[t++] = b; idx[t++] = d;
                    idx[t++] = b; idx[t++] = c; idx[t++] = d;
                }
            }
        return (v, idx);
    }

    readonly record struct FlatArea(Vector2 Center, Vector2 Half, float Height, float Falloff)
    {
        public float Weight(float x, float z)
        {
            float dx = MathF.Max(0f, MathF.Abs(x - Center.X) - Half.X);
            float dz = MathF.Max(0f, MathF.Abs(z - Center.Y) - Half.Y);
            float d = MathF.Sqrt(dx * dx + dz * dz);
            if (d >= Falloff) return 0f;
            float t = 1f - d / Falloff;
            return t * t * (3f - 2f * t);
        }
    }
}
