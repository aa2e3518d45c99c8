using System.Diagnostics;

namespace Korvane.Engine.Services;

/// <summary>
/// Opens addresses with the desktop's handler: xdg-open on Linux, open on macOS, explorer on Windows. The address
/// goes over as one argument of that program, never through a shell, and only after <see cref="UrlPolicy"/> let it.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    public static readonly DesktopUrlOpener Instance = new();

    /// <summary>The program that opens addresses here, or null where there is none we know.</summary>
    public static string? HandlerProgram
    {
        get
        {
            if (OperatingSystem.IsWindows()) return "explorer.exe";
            if (OperatingSystem.IsMacOS()) return "open";
            if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()) return "xdg-open";
            return null;
        }
    }

    /// <summary>What would be started for <paramref name="url"/>: no shell, the address as the only argument.</summary>
    public static ProcessStartInfo? StartInfoFor(string url)
    {
        if (!UrlPolicy.IsAllowed(url, out _)) return null;
        var program = HandlerProgram;
        if (program is null) return null;
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            CreateNoWindow = true,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        psi.ArgumentList.Add(url);
        return psi;
    }

    public bool Open(string url)
    {
        if (!UrlPolicy.IsAllowed(url, out var reason))
        {
            Log.Warn($"Not opening '{Shorten(url)}': {reason}.");
            return false;
        }
        var psi = StartInfoFor(url);
        if (psi is null)
        {
            Log.Warn($"No program opens addresses on this platform; '{url}' not opened.");
            return false;
        }
        try
        {
            using var p = Process.Start(psi);
            if (p is null)
            {
                Log.Warn($"'{psi.FileName}' did not start for '{url}'.");
                return false;
            }
            Log.Info($"Opened '{url}' with {psi.FileName}.");
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warn($"Could not open '{url}' with {psi.FileName}: {e.Message}");
            return false;
        }
    }

    static string Shorten(string? s) => s is null ? "" : s.Length > 80 ? s[..80] + "..." : s;
}
