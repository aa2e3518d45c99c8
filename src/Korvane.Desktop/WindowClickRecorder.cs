using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Korvane.Engine;
using Raylib_cs;

namespace Korvane.Desktop;

/// <summary>
/// Remembers every mouse-button press the window layer reports, so a click whose press and release both arrive
/// between two frames (a touchpad tap, a fast click) still counts. Raylib keeps only the buttons' state, which is up
/// again by the time the frame reads it, and keeps no queue for buttons as it does for keys; so this puts a callback
/// of ours in front of raylib's own on the window's button events, and passes every event on to it unchanged.
/// The window layer is built into the raylib library and not exported; its functions are found in the library's
/// symbol table, which the Linux build ships. Where they cannot be found, clicks are read once a frame as before.
/// </summary>
internal static unsafe class WindowClickRecorder
{
    static readonly bool[] Pressed = new bool[DesktopInputFeed.MouseButtons];
    static delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> _previous;

    public static bool Installed { get; private set; }

    /// <summary>True once for each button that went down since the last call.</summary>
    public static bool TakePress(int button)
    {
        if ((uint)button >= (uint)Pressed.Length || !Pressed[button]) return false;
        Pressed[button] = false;
        return true;
    }

    /// <summary>Call once after the window is open, on the main thread.</summary>
    public static void Install()
    {
        if (Installed) return;
        try
        {
            if (!OperatingSystem.IsLinux() || !TryFindWindowLayer(out var currentContext, out var setButtonCallback))
            {
                Log.Info("input: the window layer's button events are not reachable here; clicks are read once a frame.");
                return;
            }
            var getWindow = (delegate* unmanaged[Cdecl]<IntPtr>)currentContext;
            var setCallback = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)setButtonCallback;
            var window = getWindow();
            if (window == IntPtr.Zero)
            {
                Log.Info("input: no current window; clicks are read once a frame.");
                return;
            }
            delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void> ours = &OnButton;
            _previous = (delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)setCallback(window, (IntPtr)ours);
            Installed = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Info($"input: could not reach the window layer ({e.Message}); clicks are read once a frame.");
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static void OnButton(IntPtr window, int button, int action, int mods)
    {
        const int press = 1;
        if (action == press && (uint)button < (uint)Pressed.Length) Pressed[button] = true;
        if (_previous != null) _previous(window, button, action, mods);
    }

    static bool TryFindWindowLayer(out IntPtr currentContext, out IntPtr setButtonCallback)
    {
        currentContext = setButtonCallback = IntPtr.Zero;
        var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
        string? path = LoadedPath("libraylib");
        if (path is null) return false;
        var symbols = ReadSymbols(File.ReadAllBytes(path), "GetWindowHandle", "InitWindow", "glfwGetCurrentContext", "glfwSetMouseButtonCallback");
        if (symbols is null) return false;
        // the load address, from two exported functions; if they disagree the table is not this library's
        long baseA = NativeLibrary.GetExport(lib, "GetWindowHandle") - (long)symbols[0];
        long baseB = NativeLibrary.GetExport(lib, "InitWindow") - (long)symbols[1];
        if (baseA != baseB || symbols[2] == 0 || symbols[3] == 0) return false;
        currentContext = (IntPtr)(baseA + (long)symbols[2]);
        setButtonCallback = (IntPtr)(baseA + (long)symbols[3]);
        return true;
    }

    static string? LoadedPath(string name)
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/');
            if (slash >= 0 && line.AsSpan(slash).Contains(name, StringComparison.Ordinal)) return line[slash..].Trim();
        }
        return null;
    }

    /// <summary>Values of the named functions in a 64-bit ELF file's symbol table (0 when missing), or null.</summary>
    static ulong[]? ReadSymbols(byte[] elf, params string[] names)
    {
        var f = elf.AsSpan();
        if (f.Length < 64 || f[0] != 0x7f || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1) return null;
        long shoff = BinaryPrimitives.ReadInt64LittleEndian(f[0x28..]);
        int shentsize = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3A..]);
        int shnum = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3C..]);
        if (shentsize < 64 || shoff <= 0 || shoff + (long)shnum * shentsize > f.Length) return null;
        var values = new ulong[names.Length];
        var wanted = new byte[names.Length][];
        for (int i = 0; i < names.Length; i++) wanted[i] = System.Text.Encoding.ASCII.GetBytes(names[i]);
        for (int s = 0; s < shnum; s++)
        {
            var sh = f.Slice((int)(shoff + s * shentsize), 64);
            const uint symtabType = 2;
            if (BinaryPrimitives.ReadUInt32LittleEndian(sh[4..]) != symtabType) continue;
            long off = BinaryPrimitives.ReadInt64LittleEndian(sh[0x18..]);
            long size = BinaryPrimitives.ReadInt64LittleEndian(sh[0x20..]);
            int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(sh[0x28..]);
            if (link >= shnum || off < 0 || off + size > f.Length) return null;
            var strSh = f.Slice((int)(shoff + link * shentsize), 64);
            long strOff = BinaryPrimitives.ReadInt64LittleEndian(strSh[0x18..]);
            long strSize = BinaryPrimitives.ReadInt64LittleEndian(strSh[0x20..]);
            if (strOff < 0 || strOff + strSize > f.Length) return null;
            var strings = f.Slice((int)strOff, (int)strSize);
            for (long e = off; e + 24 <= off + size; e += 24)
            {
                var sym = f.Slice((int)e, 24);
                const int funcType = 2;
                if ((sym[4] & 0xf) != funcType) continue;
                int nameAt = (int)BinaryPrimitives.ReadUInt32LittleEndian(sym);
                if (nameAt <= 0 || nameAt >= strings.Length) continue;
                var rest = strings[nameAt..];
                int end = rest.IndexOf((byte)0);
                if (end < 0) continue;
                var name = rest[..end];
                for (int i = 0; i < names.Length; i++)
                    if (values[i] == 0 && name.SequenceEqual(wanted[i]))
                        values[i] = BinaryPrimitives.ReadUInt64LittleEndian(sym[8..]);
            }
            return values;
        }
        return null;
    }
}
