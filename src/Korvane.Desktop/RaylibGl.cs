using System.Runtime.InteropServices;
using Raylib_cs;

namespace Korvane.Desktop;

/// <summary>
/// The few OpenGL calls rlgl does not offer, made through the function pointers raylib's own loader filled in (the
/// same context, so no second loader). Where the native library does not show them (some builds keep them hidden),
/// each call falls back to the nearest rlgl one.
/// </summary>
internal static unsafe class RaylibGl
{
    const uint DepthBufferBit = 0x0100, StencilBufferBit = 0x0400, ColorBufferBit = 0x4000;

    static bool s_looked;
    // glad's own pointer variables, read at each call: a window opened again gets its functions loaded again,
    // and the ones of a closed context may be gone with its driver
    static nint* s_clearSlot;
    static nint* s_clearStencilSlot;

    /// <summary>
    /// Clears depth and stencil together, and colour too when <paramref name="colour"/>. The window's depth buffer
    /// shares its words with the stencil: clearing depth alone makes a software renderer keep the stencil bits of
    /// every pixel by reading and rewriting each one, where clearing both is a plain fill (a quarter of the whole
    /// frame's work at 4K under llvmpipe).
    /// </summary>
    public static void ClearDepthStencil(bool colour)
    {
        Rlgl.DrawRenderBatchActive();
        Look();
        var clear = (delegate* unmanaged<uint, void>)(s_clearSlot != null ? *s_clearSlot : 0);
        var clearStencil = (delegate* unmanaged<int, void>)(s_clearStencilSlot != null ? *s_clearStencilSlot : 0);
        if (clear == null || clearStencil == null)
        {
            if (colour) Rlgl.ClearScreenBuffers();
            else
            {
                Rlgl.ColorMask(false, false, false, false);
                Rlgl.ClearScreenBuffers();
                Rlgl.ColorMask(true, true, true, true);
            }
            return;
        }
        clearStencil(0);
        clear(DepthBufferBit | StencilBufferBit | (colour ? ColorBufferBit : 0u));
    }

    static void Look()
    {
        if (s_looked) return;
        s_looked = true;
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib)) return;
        s_clearSlot = Slot(lib, "glad_glClear");
        s_clearStencilSlot = Slot(lib, "glad_glClearStencil");
    }

    /// <summary>Where glad keeps a function's pointer, or null.</summary>
    static nint* Slot(nint lib, string name) =>
        NativeLibrary.TryGetExport(lib, name, out var slot) ? (nint*)slot : null;
}
