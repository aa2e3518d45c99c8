using System.Globalization;

namespace Korvane.AdServer;

/// <summary>What the development ad server was asked to do.</summary>
public sealed class AdServerOptions
{
    public const string Usage =
        """
        usage: Korvane.AdServer [options]
          --port N            port on 127.0.0.1 to listen on, 0 picks a free one (default 8787)
          --priority N        the "Priority" value config.json hands out (default 2)
          --config-text TEXT  serve TEXT as config.json instead (to try answers the game must cope with)
          --fail NAME         answer NAME with status 500 instead; NAME is config (may be given again)
          --test-routes       also serve /test/... answers that break the client's limits (for tests)
          --help              this text
        The first line printed is "listening on http://127.0.0.1:PORT/". Only 127.0.0.1 is bound.
        """;

    public int Port { get; private set; } = 8787;
    public int Priority { get; private set; } = 2;
    public string? ConfigText { get; private set; }
    public bool FailConfig { get; private set; }
    public bool TestRoutes { get; private set; }
    public bool Help { get; private set; }

    public static bool TryParse(string[] args, out AdServerOptions options, out string error)
    {
        options = new AdServerOptions();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? next = i + 1 < args.Length ? args[i + 1] : null;
            switch (a)
            {
                case "--port":
                    if (!int.TryParse(next, NumberStyles.None, CultureInfo.InvariantCulture, out int port) || port > 65535)
                        return Fail(out error, "--port needs a number from 0 to 65535");
                    options.Port = port;
                    i++;
                    break;
                case "--priority":
                    if (!int.TryParse(next, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int p))
                        return Fail(out error, "--priority needs a whole number");
                    options.Priority = p;
                    i++;
                    break;
                case "--config-text":
                    if (next is null) return Fail(out error, "--config-text needs the text to serve");
                    options.ConfigText = next;
                    i++;
                    break;
                case "--fail":
                    if (next != "config") return Fail(out error, "--fail needs what to fail: config");
                    options.FailConfig = true;
                    i++;
                    break;
                case "--test-routes":
                    options.TestRoutes = true;
                    break;
                case "--help":
                case "-h":
                    options.Help = true;
                    break;
                default:
                    return Fail(out error, $"unknown option '{a}'");
            }
        }
        return true;
    }

    static bool Fail(out string error, string message)
    {
        error = message;
        return false;
    }
}
