using System.Numerics;
using System.Runtime.CompilerServices;

namespace Korvane.Engine.Navigation;

/// <summary>
/// Jump point search over the walkable cells: A* (octile distance, binary heap with decrease-key) that only puts
/// the cells where a shortest route may turn on the heap, and skips the straight runs between them 64 cells at a
/// time with bit masks (rows for east/west, a transposed copy for north/south). Moves go to 8 neighbours; a
/// diagonal needs both side cells walkable. The arrays live as long as the mesh; a generation stamp marks what
/// a query touched, so nothing is cleared between searches.
/// </summary>
internal sealed class NavSearch
{
    const float Sqrt2 = 1.41421356f;
    // a hair over 1 breaks ties towards the goal, which keeps open ground from flooding
    const float TieBreak = 1.0005f;

    readonly bool[] _walk;
    readonly int _w, _d;
    readonly ulong[] _rows, _cols;
    readonly int _rowWords, _colWords;
    readonly float[] _g;
    readonly int[] _parent;
    readonly int[] _stamp;
    readonly int[] _heapPos;
    int _gen;
    // room for a long search around a level's walls, so paths in play grow neither
    int[] _heap = new int[4096];
    float[] _heapKey = new float[4096];
    int _heapCount;
    int[] _route = new int[512];
    int _goal, _gx, _gz;
    float _weight = TieBreak;

    public NavSearch(bool[] walk, int width, int depth)
    {
        _walk = walk;
        _w = width;
        _d = depth;
        int n = walk.Length;
        _g = new float[n];
        _parent = new int[n];
        _stamp = new int[n];
        _heapPos = new int[n];
        _rowWords = (width + 63) >> 6;
        _colWords = (depth + 63) >> 6;
        _rows = new ulong[_rowWords * depth];
        _cols = new ulong[_colWords * width];
        for (int z = 0; z < depth; z++)
            for (int x = 0; x < width; x++)
            {
                if (!walk[z * width + x]) continue;
                _rows[z * _rowWords + (x >> 6)] |= 1UL << (x & 63);
                _cols[x * _colWords + (z >> 6)] |= 1UL << (z & 63);
            }
    }

    /// <summary>Cells taken off the heap by the last search.</summary>
    public int LastExpanded { get; private set; }

    /// <summary>Length of the last route in cells (diagonals count the square root of two).</summary>
    public float LastCost { get; private set; }

    /// <summary>The turning cells of the last route, start cell first; consecutive ones are joined by straight or diagonal runs.</summary>
    public ReadOnlySpan<int> Route => new(_route, 0, RouteLength);

    public int RouteLength { get; private set; }

    /// <summary>
    /// Searches from <paramref name="start"/> to <paramref name="goal"/> (both walkable). True when the route reaches the
    /// goal; when <paramref name="maxExpanded"/> runs out it ends at the expanded cell closest to the goal instead.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool Run(int start, int goal, int maxExpanded, float heuristicWeight = 1f)
    {
        _weight = MathF.Max(1f, heuristicWeight) * TieBreak;
        if (++_gen == int.MaxValue)
        {
            Array.Clear(_stamp);
            _gen = 1;
        }
        int gen = _gen, w = _w;
        _goal = goal;
        _gx = goal % w;
        _gz = goal / w;
        _heapCount = 0;

        _stamp[start] = gen;
        _g[start] = 0f;
        _parent[start] = -1;
        Push(start, H(start % w, start / w));
        int best = start;
        float bestH = float.MaxValue;
        int expanded = 0;
        bool found = false;

        while (_heapCount > 0)
        {
            int c = Pop();
            _heapPos[c] = -1; // closed
            if (c == goal) { found = true; best = c; break; }
            int x = c % w, z = c / w;
            float h = H(x, z);
            if (h < bestH) { bestH = h; best = c; }
            if (++expanded > maxExpanded) break;

            int p = _parent[c];
            if (p < 0)
            {
                for (int dz = -1; dz <= 1; dz++)
                    for (int dx = -1; dx <= 1; dx++)
                        if (dx != 0 || dz != 0) Successor(c, x, z, dx, dz, gen);
                continue;
            }
            int pdx = Math.Sign(x - p % w), pdz = Math.Sign(z - p / w);
            if (pdx != 0 && pdz != 0)
            {
                Successor(c, x, z, pdx, 0, gen);
                Successor(c, x, z, 0, pdz, gen);
                Successor(c, x, z, pdx, pdz, gen);
            }
            else if (pdx != 0)
            {
                Successor(c, x, z, pdx, 0, gen);
                // a side that opens up may hide a shorter turn; both sides are cheap to try
                if (_walk[c + w]) { Successor(c, x, z, 0, 1, gen); Successor(c, x, z, pdx, 1, gen); }
                if (_walk[c - w]) { Successor(c, x, z, 0, -1, gen); Successor(c, x, z, pdx, -1, gen); }
            }
            else
            {
                Successor(c, x, z, 0, pdz, gen);
                if (_walk[c + 1]) { Successor(c, x, z, 1, 0, gen); Successor(c, x, z, 1, pdz, gen); }
                if (_walk[c - 1]) { Successor(c, x, z, -1, 0, gen); Successor(c, x, z, -1, pdz, gen); }
            }
        }
        LastExpanded = expanded;
        LastCost = _g[best];

        int len = 0;
        for (int c = best; c >= 0; c = _parent[c])
        {
            if (len == _route.Length) Array.Resize(ref _route, len * 2);
            _route[len++] = c;
        }
        Array.Reverse(_route, 0, len);
        RouteLength = len;
        return found;
    }

    void Successor(int c, int x, int z, int dx, int dz, int gen)
    {
        int j = dx != 0 && dz != 0 ? JumpDiagonal(x, z, dx, dz) : (dz == 0 ? JumpX(x, z, dx) : JumpZ(x, z, dz));
        if (j < 0) return;
        int jx = j % _w, jz = j / _w;
        int ax = Math.Abs(jx - x), az = Math.Abs(jz - z);
        float step = ax > az ? ax + (Sqrt2 - 1f) * az : az + (Sqrt2 - 1f) * ax;
        Relax(j, c, _g[c] + step, jx, jz, gen);
    }

    /// <summary>First cell east or west of (x, z) worth stopping at: the goal, or one with a side that opens up.</summary>
    int JumpX(int x, int z, int dx)
    {
        int pos = dx > 0 ? ScanUp(_rows, _rowWords, z, x + 1) : ScanDown(_rows, _rowWords, z, x - 1);
        if (z == _gz && (dx > 0 ? _gx > x && _gx <= pos : _gx < x && _gx >= pos)) return _goal;
        if ((uint)pos >= (uint)_w) return -1;
        int c = z * _w + pos;
        return _walk[c] ? c : -1;
    }

    int JumpZ(int x, int z, int dz)
    {
        int pos = dz > 0 ? ScanUp(_cols, _colWords, x, z + 1) : ScanDown(_cols, _colWords, x, z - 1);
        if (x == _gx && (dz > 0 ? _gz > z && _gz <= pos : _gz < z && _gz >= pos)) return _goal;
        if ((uint)pos >= (uint)_d) return -1;
        int c = pos * _w + x;
        return _walk[c] ? c : -1;
    }

    /// <summary>Diagonal run: stops where a straight run from the cell finds something (diagonals have no forced turns of their own).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    int JumpDiagonal(int x, int z, int dx, int dz)
    {
        var walk = _walk;
        int w = _w;
        while (true)
        {
            int c = z * w + x;
            if (!walk[c + dx] || !walk[c + dz * w] || !walk[c + dx + dz * w]) return -1;
            x += dx;
            z += dz;
            c += dx + dz * w;
            if (c == _goal) return c;
            if (JumpX(x, z, dx) >= 0 || JumpZ(x, z, dz) >= 0) return c;
        }
    }

    /// <summary>
    /// Along line <paramref name="line"/> of a bit grid, the first position at or after <paramref name="start"/> that is
    /// blocked, or walkable with a neighbouring line that becomes walkable there (it was blocked one cell back).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int ScanUp(ulong[] bits, int wpl, int line, int start)
    {
        int baseC = line * wpl, baseU = baseC + wpl, baseD = baseC - wpl;
        int wi = start >> 6;
        ulong mask = ~0UL << (start & 63);
        while (wi < wpl)
        {
            ulong b = bits[baseC + wi], u = bits[baseU + wi], d = bits[baseD + wi];
            ulong uPrev = (u << 1) | (wi > 0 ? bits[baseU + wi - 1] >> 63 : 0UL);
            ulong dPrev = (d << 1) | (wi > 0 ? bits[baseD + wi - 1] >> 63 : 0UL);
            ulong stop = (~b | (u & ~uPrev) | (d & ~dPrev)) & mask;
            if (stop != 0) return (wi << 6) + BitOperations.TrailingZeroCount(stop);
            mask = ~0UL;
            wi++;
        }
        return wpl << 6;
    }

    /// <summary>The same scan towards lower positions.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static int ScanDown(ulong[] bits, int wpl, int line, int start)
    {
        int baseC = line * wpl, baseU = baseC + wpl, baseD = baseC - wpl;
        int wi = start >> 6;
        int bit = start & 63;
        ulong mask = bit == 63 ? ~0UL : (1UL << (bit + 1)) - 1UL;
        while (wi >= 0)
        {
            ulong b = bits[baseC + wi], u = bits[baseU + wi], d = bits[baseD + wi];
            ulong uNext = (u >> 1) | (wi + 1 < wpl ? bits[baseU + wi + 1] << 63 : 0UL);
            ulong dNext = (d >> 1) | (wi + 1 < wpl ? bits[baseD + wi + 1] << 63 : 0UL);
            ulong stop = (~b | (u & ~uNext) | (d & ~dNext)) & mask;
            if (stop != 0) return (wi << 6) + 63 - BitOperations.LeadingZeroCount(stop);
            mask = ~0UL;
            wi--;
        }
        return -1;
    }

    void Relax(int n, int from, float cost, int x, int z, int gen)
    {
        if (_stamp[n] != gen)
        {
            _stamp[n] = gen;
            _g[n] = cost;
            _parent[n] = from;
            Push(n, cost + H(x, z));
            return;
        }
        int pos = _heapPos[n];
        if (pos < 0 || cost >= _g[n]) return; // already settled, or no better
        _g[n] = cost;
        _parent[n] = from;
        _heapKey[pos] = cost + H(x, z);
        SiftUp(pos);
    }

    float H(int x, int z)
    {
        int dx = Math.Abs(x - _gx), dz = Math.Abs(z - _gz);
        int lo = dx < dz ? dx : dz, hi = dx < dz ? dz : dx;
        return (hi + (Sqrt2 - 1f) * lo) * _weight;
    }

    void Push(int cell, float key)
    {
        if (_heapCount == _heap.Length)
        {
            Array.Resize(ref _heap, _heapCount * 2);
            Array.Resize(ref _heapKey, _heapCount * 2);
        }
        int i = _heapCount++;
        _heap[i] = cell;
        _heapKey[i] = key;
        SiftUp(i);
    }

    int Pop()
    {
        int top = _heap[0];
        int last = --_heapCount;
        if (last > 0)
        {
            _heap[0] = _heap[last];
            _heapKey[0] = _heapKey[last];
            SiftDown(0);
        }
        return top;
    }

    void SiftUp(int i)
    {
        var heap = _heap;
        var key = _heapKey;
        int cell = heap[i];
        float k = key[i];
        while (i > 0)
        {
            int p = (i - 1) >> 1;
            if (key[p] <= k) break;
            heap[i] = heap[p];
            key[i] = key[p];
            _heapPos[heap[i]] = i;
            i = p;
        }
        heap[i] = cell;
        key[i] = k;
        _heapPos[cell] = i;
    }

    void SiftDown(int i)
    {
        var heap = _heap;
        var key = _heapKey;
        int n = _heapCount;
        int cell = heap[i];
        float k = key[i];
        while (true)
        {
            int l = 2 * i + 1;
            if (l >= n) break;
            int r = l + 1;
            int m = r < n && key[r] < key[l] ? r : l;
            if (key[m] >= k) break;
            heap[i] = heap[m];
            key[i] = key[m];
            _heapPos[heap[i]] = i;
            i = m;
        }
        heap[i] = cell;
        key[i] = k;
        _heapPos[cell] = i;
    }
}
