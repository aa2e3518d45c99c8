using Korvane.Bench;

// Prints one "name: value" line per figure so scripts can read them. Run in Release.
var only = args.Length > 0 ? new HashSet<string>(args, StringComparer.OrdinalIgnoreCase) : null;
Korvane.Engine.Log.WriteToConsole = false;
// every section plays with a throwaway preference store, never the player's
string prefs = Path.Combine(Path.GetTempPath(), "korvane-bench-" + Guid.NewGuid().ToString("N"));
Korvane.Engine.PlayerPrefs.Use(new Korvane.Engine.PrefsStore(prefs));
// sections start from the class-wide state of a fresh process
Korvane.GameClassState.Register();

// the views that print tables run only when named
var sections = only is null ? Sections.All : Sections.All.Concat(Sections.OnlyByName).ToArray();
foreach (var (name, run) in sections)
{
    if (only is not null && !only.Contains(name)) continue;
    try { run(); }
    catch (Exception ex)
    {
        Console.Error.WriteLine($"bench section {name} failed: {ex}");
        Environment.ExitCode = 1;
    }
}

try { Directory.Delete(prefs, true); }
catch (IOException) { }
