using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// The game's random numbers: integers from a lower bound up to one below the upper bound (an empty range gives
/// the lower bound), reals from a closed range, uniform picks. Seedable so tests and replays repeat.
/// </summary>
public static class Rand
{
    const ulong FirstState = 0x9E3779B97F4A7C15UL;
    static ulong _state = FirstState;

    /// <summary>Back to the sequence of a fresh process.</summary>
    internal static void ResetClassState() => _state = FirstState;

    public static void Seed(int seed)
    {
        _state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL + 0xD1B54A32D192ED03UL;
        if (_state == 0) _state = 1;
        Next();
    }

    static ulong Next()
    {
        // xorshift64*: fast, good enough for gameplay, identical on every platform
        ulong x = _state;
        x ^= x >> 12;
        x ^= x << 25;
        x ^= x >> 27;
        _state = x;
        return x * 0x2545F4914F6CDD1DUL;
    }

    /// <summary>Uniform in [min, max); min when max &lt;= min.</summary>
    public static int Range(int min, int max)
    {
        if (max <= min) return min;
        ulong span = (ulong)((long)max - min);
        return (int)(min + (long)(Next() % span));
    }

    /// <summary>Uniform in the closed range [min, max].</summary>
    public static float Range(float min, float max)
    {
        double u = (Next() >> 11) * (1.0 / ((1UL << 53) - 1)); // [0, 1] inclusive
        return (float)(min + (max - min) * u);
    }

    /// <summary>Uniform in [0, 1].</summary>
    public static float Value => Range(0f, 1f);

    public static T Pick<T>(T[] items) => items[Range(0, items.Length)];

    public static T Pick<T>(IReadOnlyList<T> items) => items[Range(0, items.Count)];

    public static Vector3 InsideUnitSphere()
    {
        while (true)
        {
            var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    public static Vector2 InsideUnitCircle()
    {
        while (true)
        {
            var v = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    public static Vector3 OnUnitSphere()
    {
        while (true)
        {
            var v = InsideUnitSphere();
            float l = v.Length();
            if (l > 1e-3f) return v / l;
        }
    }
}
