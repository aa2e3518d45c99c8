namespace Korvane.Engine;

internal enum PrefKind : byte
{
    Int = 1,
    Float = 2,
    String = 3,
}

/// <summary>
/// One stored value. A struct rather than a boxed object so that setting a number every frame
/// costs a dictionary write and nothing on the heap.
/// </summary>
internal readonly struct PrefValue
{
    public readonly PrefKind Kind;
    public readonly int Int;
    public readonly float Float;
    public readonly string? String;

    PrefValue(PrefKind kind, int i, float f, string? s)
    {
        Kind = kind;
        Int = i;
        Float = f;
        String = s;
    }

    public static PrefValue FromInt(int v) => new(PrefKind.Int, v, 0f, null);
    public static PrefValue FromFloat(float v) => new(PrefKind.Float, 0, v, null);
    public static PrefValue FromString(string v) => new(PrefKind.String, 0, 0f, v);

    /// <summary>Floats compare by bits, so NaN equals itself and -0 differs from 0: what the file would store.</summary>
    public bool SameAs(in PrefValue other) => Kind == other.Kind && Kind switch
    {
        PrefKind.Int => Int == other.Int,
        PrefKind.Float => BitConverter.SingleToInt32Bits(Float) == BitConverter.SingleToInt32Bits(other.Float),
        PrefKind.String => string.Equals(String, other.String, StringComparison.Ordinal),
        _ => true,
    };
}
