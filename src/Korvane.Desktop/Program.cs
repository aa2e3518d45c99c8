/*
 * Parses the command line, runs the desktop host and turns the outcome into an exit code: 2 for
 * bad arguments, 0 for help, 1 for an escaped exception, otherwise whatever Run returns.
 */
using Korvane.Engine;

namespace Korvane.Desktop;

internal static class Program
{
    static int Main(string[] args)
    {
        if (!HostOptions.TryParse(args, out var options, out var error))
        {
            Console.Error.WriteLine($"Korvane: {error}");
            Console.Error.WriteLine(HostOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(HostOptions.Usage);
            return 0;
        }
        try
        {
            return new DesktopHost(options).Run();
        }
        catch (Exception ex)
        {
            Log.Error($"Korvane stopped: {ex}");
            return 1;
        }
    }
}
