using System.Runtime.CompilerServices;

namespace Korvane.Engine;

/// <summary>
/// Whether a component is of a queried type, remembered per (query, component type) in one table made at start.
/// An <c>is T</c> on a type parameter goes through the runtime's shared cast cache, which doubles its table (up to
/// 96 KB) when play first meets enough new pairs; the component queries ask here instead, so a first look at a new
/// kind of object (a vehicle under the crosshair, an air strike's sweep) costs no memory.
/// </summary>
internal static class ComponentIs
{
    internal const int MaxQueries = 512, MaxTypes = 1024;

    // a row per queried type, a column per component type: -1 no, 1 yes, 0 not asked yet
    internal static readonly sbyte[] Table = new sbyte[MaxQueries * MaxTypes];

    static int s_nextRow;

    /// <summary>The next row's start, or -1 once the table is full (those queries ask the runtime).</summary>
    internal static int TakeRow()
    {
        int row = Interlocked.Increment(ref s_nextRow) - 1;
        return row < MaxQueries ? row * MaxTypes : -1;
    }

    internal static bool Derives(Type type, Type target)
    {
        for (Type? b = type; b != null; b = b.BaseType)
            if (b == target) return true;
        return false;
    }
}

/// <inheritdoc cref="ComponentIs"/>
internal static class ComponentIs<T> where T : class
{
    static readonly int s_row = ComponentIs.TakeRow();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool Test(Component c)
    {
        var info = c._info;
        int row = s_row;
        if (info is null || row < 0 || (uint)info.Id >= ComponentIs.MaxTypes) return c is T;
        ref sbyte known = ref ComponentIs.Table[row + info.Id];
        if (known != 0) return known > 0;
        return Learn(c, info, ref known);
    }

    /// <summary>The component as <typeparamref name="T"/>, once <see cref="Test"/> said it is one.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T As(Component c) => Unsafe.As<T>(c);

    [MethodImpl(MethodImplOptions.NoInlining)]
    static bool Learn(Component c, TypeInfoCache.Info info, ref sbyte known)
    {
        // interface queries are rare: the runtime answers those
        bool result = typeof(T).IsInterface ? c is T : ComponentIs.Derives(info.Type, typeof(T));
        known = result ? (sbyte)1 : (sbyte)-1;
        return result;
    }
}
