/*
 * Turns the command-line arguments into one settings object that the host reads while it builds
 * and runs the world. TryParse walks the arguments once, writes each value through a private
 * setter, then checks the flags that depend on each other. The first problem ends the parse with a
 * false result and a message ready to show. A nullable or empty property means the flag was
 * absent, so the host can fall back to stored settings or its own defaults. Only TryParse writes
 * the properties, so after it returns the object is read-only to other classes.
 */
using System.Globalization;

namespace Korvane.Desktop;

/// <summary>What the command line asked for.</summary>
internal sealed class HostOptions
{
    /// <summary>
    /// The ranges and defaults in this text are written by hand and repeat the checks in TryParse
    /// and the fallbacks in the host, so a change there has to be made here too.
    /// </summary>
    public const string Usage =
        """
        usage: Korvane [options]
          --scene NAME          scene to start in (default: the game's first scene, or "demo")
          --frames N            run N frames, then exit
          --screenshot FILE.png save the last frame to FILE.png (needs --frames or --screenshot-at, not --headless)
          --screenshot-at T,... with --screenshot: save FILE_1.png, FILE_2.png, ... at those game seconds
          --headless            no window and no sound: fixed 1/60 s frames as fast as possible
          --render-scale F      draw the 3D view at F x the window size, 0.25..1 (default: the stored setting)
          --width W, --height H window size for this run (default: the size remembered from the last run,
                                else 1280 x 720; headless: 1280 x 720); not remembered
          --fullscreen          start in fullscreen for this run (F11 toggles, and that is remembered)
          --mode 0|1            match mode for a level: 0 campaign, 1 team mode (as the menus set it)
          --level N             level number to play, from 1
          --autoplay            the bot plays the level; prints one JSON line when the match ends
          --autoplay-trace      with --autoplay: log what the bot sees and does every 2 s
          --list-callouts       with --headless: print every spoken line heard, with its game time, at the end
          --bot-skill SKILL     with --autoplay: novice, standard (default) or expert
          --after-match WHAT    with --autoplay: on the result screen stay (default: the run ends), or take the
                                offers and go on: restart, next or home (then the run lasts --seconds, default 1200)
          --seconds S           stop after S game seconds (an unfinished match reports "timeout")
          --speed F             game seconds per real second, 0.1..8 (headless: per 1/60 s frame)
          --seed K              seed for everything random, so runs repeat
          --dev                 a development build: testing values on (also KORVANE_DEV=1)
          --offline             the network counts as not reachable: no adverts, nothing fetched
          --ad-server URL       the ad server (https, or http to this machine; also KORVANE_AD_SERVER);
                                without one nothing is fetched from an ad server
          --no-ads              adverts off altogether: nothing is loaded, shown or fetched for them
          --help                this text
        """;

    /// <summary>
    /// Null lets the host choose: the level scene when Mode or Level was given, else the game's
    /// start scene.
    /// </summary>
    public string? Scene { get; private set; }
    /// <summary>
    /// 0 means no frame limit. The parser refuses 0 as a value, so here it can only mean that the
    /// flag was absent.
    /// </summary>
    public int Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public bool Headless { get; private set; }
    /// <summary>The size, fullscreen and render scale given here; what is left out comes from the stored settings.</summary>
    public Korvane.DisplayFlags Display => new(Width, Height, FullScreen, RenderScale);

    /// <summary>
    /// Null is kept apart from a number so that a stored render scale is overridden only when the
    /// flag was given.
    /// </summary>
    public float? RenderScale { get; private set; }
    /// <summary>
    /// Null falls back differently by run: 1280 x 720 when headless, the stored window size
    /// otherwise.
    /// </summary>
    public int? Width { get; private set; }
    public int? Height { get; private set; }
    public bool FullScreen { get; private set; }
    public bool Help { get; private set; }
    /// <summary>
    /// Nullable because 0 is a real mode. Giving any mode, even 0, also makes the host start in the
    /// level scene when no scene is named.
    /// </summary>
    public int? Mode { get; private set; }
    public int? Level { get; private set; }
    public bool Autoplay { get; private set; }
    public bool AutoplayTrace { get; private set; }
    /// <summary>
    /// Read by the headless run only; a run with a window ignores it.
    /// </summary>
    public bool ListCallOuts { get; private set; }
    public Korvane.BotSkill BotSkill { get; private set; } = Korvane.BotSkill.Standard;
    /// <summary>What the bot does on the result screen; anything but stay plays on until --seconds or --frames.</summary>
    public Korvane.BotAfterMatch AfterMatch { get; private set; } = Korvane.BotAfterMatch.Stay;
    /// <summary>
    /// 0 means not given, since the least value accepted is 0.01. The bot then gets the host's 1200
    /// s default, unless Frames already limits the run.
    /// </summary>
    public float Seconds { get; private set; }
    /// <summary>
    /// Multiplies the time step of each frame. Headless at 2, a frame advances the game by 2/60 s
    /// instead of 1/60 s.
    /// </summary>
    public float Speed { get; private set; } = 1f;
    /// <summary>
    /// Null leaves the game's random source unseeded by the host, while the bot falls back to seed
    /// 1.
    /// </summary>
    public int? Seed { get; private set; }
    public bool Dev { get; private set; }
    public bool Offline { get; private set; }
    public bool NoAds { get; private set; }
    public string? AdServer { get; private set; }
    /// <summary>
    /// Sorted ascending, and empty rather than null when not given, so the host can read its length
    /// and step through it with one index.
    /// </summary>
    public float[] ScreenshotAt { get; private set; } = Array.Empty<float>();

    /// <summary>Reads the flags; on a bad or unknown flag returns false with the reason.</summary>
    public static bool TryParse(string[] args, out HostOptions options, out string error)
    {
        // Both out values are set before any flag is read, so a failed parse still hands back an
        // object, holding the flags accepted up to the bad one.
        options = new HostOptions();
        error = "";
        // A flag given twice is not an error: the later value replaces the earlier one, so
        // "--level 2 --level 5" plays level 5.
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the argument after the flag and moves the loop's own index past it, so the
            // value is not read again as a flag. Call it once per value. The text is taken
            // whatever it starts with, which is what lets "--seed -5" work. At the end of the
            // arguments it returns null, which each caller turns into its own error.
            string? Next()
            {
                if (i + 1 < args.Length) return args[++i];
                return null;
            }
            switch (a)
            {
                case "--scene":
                    options.Scene = Next();
                    if (string.IsNullOrWhiteSpace(options.Scene)) return Fail(out error, "--scene needs a name");
                    break;
                case "--frames":
                    if (!TryInt(Next(), 1, int.MaxValue, out int frames)) return Fail(out error, "--frames needs a whole number of at least 1");
                    options.Frames = frames;
                    break;
                case "--screenshot":
                    var file = Next();
                    if (string.IsNullOrWhiteSpace(file) || !file.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                        return Fail(out error, "--screenshot needs a file name ending in .png");
                    try
                    {
                        // Made absolute while parsing, so the file's place is fixed by the
                        // directory the program was started in.
                        options.Screenshot = Path.GetFullPath(file);
                    }
                    catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
                    {
                        return Fail(out error, $"--screenshot: '{file}' is not a usable path ({e.Message})");
                    }
                    break;
                case "--headless":
                    options.Headless = true;
                    break;
                case "--render-scale":
                    var s = Next();
                    // The range is written as a negated "inside" test so that NaN, which parses as
                    // a float but fails every comparison, is refused too.
                    if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float scale) || !(scale >= 0.25f && scale <= 1f))
                        return Fail(out error, "--render-scale needs a number from 0.25 to 1");
                    options.RenderScale = scale;
                    break;
                case "--width":
                    if (!TryInt(Next(), 1, 16384, out int w)) return Fail(out error, "--width needs a number of pixels from 1 to 16384");
                    options.Width = w;
                    break;
                case "--height":
                    if (!TryInt(Next(), 1, 16384, out int h)) return Fail(out error, "--height needs a number of pixels from 1 to 16384");
                    options.Height = h;
                    break;
                case "--fullscreen":
                    options.FullScreen = true;
                    break;
                case "--mode":
                    if (!TryInt(Next(), 0, 1, out int mode)) return Fail(out error, "--mode needs 0 (campaign) or 1 (team mode)");
                    options.Mode = mode;
                    break;
                case "--level":
                    if (!TryInt(Next(), 1, 1_000_000, out int level)) return Fail(out error, "--level needs a level number of at least 1");
                    options.Level = level;
                    break;
                case "--autoplay":
                    options.Autoplay = true;
                    break;
                case "--autoplay-trace":
                    options.AutoplayTrace = true;
                    break;
                case "--list-callouts":
                    options.ListCallOuts = true;
                    break;
                case "--after-match":
                    // A missing value arrives as null and lands in the default case, the same as
                    // an unknown word.
                    switch (Next())
                    {
                        case "stay": options.AfterMatch = Korvane.BotAfterMatch.Stay; break;
                        case "restart": options.AfterMatch = Korvane.BotAfterMatch.Restart; break;
                        case "next": options.AfterMatch = Korvane.BotAfterMatch.Next; break;
                        case "home": options.AfterMatch = Korvane.BotAfterMatch.Home; break;
                        default: return Fail(out error, "--after-match needs stay, restart, next or home");
                    }
                    break;
                case "--bot-skill":
                    switch (Next())
                    {
                        case "novice": options.BotSkill = Korvane.BotSkill.Novice; break;
                        case "standard": options.BotSkill = Korvane.BotSkill.Standard; break;
                        case "expert": options.BotSkill = Korvane.BotSkill.Expert; break;
                        default: return Fail(out error, "--bot-skill needs novice, standard or expert");
                    }
                    break;
                case "--seconds":
                    if (!TryFloat(Next(), 0.01f, 1e6f, out float seconds)) return Fail(out error, "--seconds needs a number of seconds above 0");
                    options.Seconds = seconds;
                    break;
                case "--speed":
                    if (!TryFloat(Next(), 0.1f, 8f, out float speed)) return Fail(out error, "--speed needs a number from 0.1 to 8");
                    options.Speed = speed;
                    break;
                case "--seed":
                    if (!TryInt(Next(), int.MinValue, int.MaxValue, out int seed)) return Fail(out error, "--seed needs a whole number");
                    options.Seed = seed;
                    break;
                case "--screenshot-at":
                    if (!TryTimes(Next(), out var times)) return Fail(out error, "--screenshot-at needs game seconds separated by commas, e.g. 10,25");
                    options.ScreenshotAt = times;
                    break;
                // The flag's spelling is a constant in BuildFlags, so it is changed there and not
                // here.
                case Korvane.BuildFlags.CommandLineFlag:
                    options.Dev = true;
                    break;
                case "--offline":
                    options.Offline = true;
                    break;
                case "--no-ads":
                    options.NoAds = true;
                    break;
                case "--ad-server":
                    var server = Next();
                    // Only the verdict and the reason are used; the parsed result is dropped and
                    // the text itself is stored for the host to pass on. The blank test stands
                    // apart so that an empty value is refused whatever the parser makes of it.
                    if (!Korvane.Engine.Services.ServiceSettings.TryParseAdServer(server, out _, out var why) || string.IsNullOrWhiteSpace(server))
                        return Fail(out error, "--ad-server needs an https:// address, or http:// to this machine" + (why.Length > 0 ? ": " + why : ""));
                    options.AdServer = server;
                    break;
                case "--help":
                case "-h":
                    // Parsing goes on after this flag, so "--help --frames 0" still fails with the
                    // frames error.
                    options.Help = true;
                    break;
                default:
                    // Matching is exact and case-sensitive, and a stray word without dashes ends
                    // up here too.
                    return Fail(out error, $"unknown option '{a}'");
            }
        }
        // The checks between flags wait until all arguments are read, so the order they were typed
        // in does not matter.
        if (options.Screenshot is not null && options.Headless) return Fail(out error, "--screenshot needs a window; drop --headless");
        // An untimed screenshot is taken on the last frame, so something has to say which frame
        // that is.
        if (options.Screenshot is not null && options.Frames == 0 && options.ScreenshotAt.Length == 0)
            return Fail(out error, "--screenshot needs --frames N or --screenshot-at T,...");
        // Together with the headless check above, this refuses timed shots in a headless run
        // either way: with a file name the first check fails, without one this does.
        if (options.ScreenshotAt.Length > 0 && options.Screenshot is null) return Fail(out error, "--screenshot-at needs --screenshot FILE.png");
        return true;
    }

    /// <summary>
    /// Both bounds are included. The out value may hold an out-of-range number when the result is
    /// false, so use it only after true.
    /// </summary>
    static bool TryInt(string? s, int min, int max, out int value)
        => int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    /// <summary>
    /// The invariant culture makes the point the decimal sign on every machine, so "0.5" reads the
    /// same everywhere. Comparing with both bounds also refuses NaN and the infinities.
    /// </summary>
    static bool TryFloat(string? s, float min, float max, out float value)
        => float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && value >= min && value <= max;

    /// <summary>
    /// Reads a comma list into ascending times: "25, 10,,40" gives 10, 25, 40, with spaces and
    /// empty entries dropped. One bad entry refuses the whole list, and times then stays empty
    /// because it is assigned only at the end.
    /// </summary>
    static bool TryTimes(string? s, out float[] times)
    {
        times = Array.Empty<float>();
        if (string.IsNullOrWhiteSpace(s)) return false;
        var parts = s.Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        // A list of nothing but commas leaves no parts and is refused. The upper limit is 100
        // shots.
        if (parts.Length == 0 || parts.Length > 100) return false;
        var list = new float[parts.Length];
        for (int i = 0; i < parts.Length; i++)
            if (!TryFloat(parts[i], 0f, 1e6f, out list[i])) return false;
        // The host waits for one time after another, so an earlier time placed behind a later one
        // would be taken late.
        Array.Sort(list);
        times = list;
        return true;
    }

    /// <summary>FILE.png becomes FILE_n.png for the n-th timed screenshot (from 1).</summary>
    public string TimedScreenshotPath(int n)
    {
        // With Screenshot at /out/run.png, n = 2 gives /out/run_2.png. The numbers follow the
        // sorted times, not the order they were typed in.
        var path = Screenshot ?? "screenshot.png";
        var dir = Path.GetDirectoryName(path) ?? "";
        return Path.Combine(dir, Path.GetFileNameWithoutExtension(path) + "_" + n.ToString(CultureInfo.InvariantCulture) + ".png");
    }

    /// <summary>
    /// Always returns false, so a caller can set the message and leave in a single return
    /// statement.
    /// </summary>
    static bool Fail(out string error, string message)
    {
        error = message;
        return false;
    }
}
