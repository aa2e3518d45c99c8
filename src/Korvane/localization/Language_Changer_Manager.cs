using Korvane.Engine;

namespace Korvane;

/// <summary>
/// The game's own text table: one language file, chosen by the stored "language_selected", loaded into a map of
/// key to text. One manager lives for the whole run; one arriving with a later scene removes itself. A lookup that
/// finds nothing answers the key itself in a player's build ("Undefined" in a development build), with one log line
/// per key and file.
/// </summary>
public class Language_Changer_Manager : Component
{
    public const string Undefined = "Undefined";

    /// <summary>The language files by number; the shipped ones unless the scene set others.</summary>
    public List<TextAsset?> languageFiles = new();
    public int Current_Language_Number;
    public readonly Dictionary<int, string> lang_dictionary = new();
    public readonly Dictionary<string, string> key_text_dictionary = new(StringComparer.Ordinal);

    static bool objCreated;
    static Language_Changer_Manager? instance;

    /// <summary>Moves on every load of a table, so texts formatted from it know to format again.</summary>
    public static int Version { get; private set; }

    // translations shaped once per load for the right-to-left file
    readonly Dictionary<string, string> _shaped = new(StringComparer.Ordinal);
    readonly HashSet<string> _reported = new(StringComparer.Ordinal);

    public static Language_Changer_Manager? Instance => instance;

    public static void ResetClassState()
    {
        objCreated = false;
        instance = null;
        Version = 0;
    }

    protected override void Awake()
    {
        // a manager that went with its world no longer counts
        if (objCreated && instance != null)
        {
            Destroy(GameObject);
            Enabled = false;
            return;
        }
        instance = this;
        objCreated = true;
        DontDestroyOnLoad(GameObject);
        if (languageFiles.Count == 0) languageFiles = LanguageList.ShippedFiles();
        language_has_been_changed();
    }

    protected override void OnDestroy()
    {
        if (instance != this) return;
        instance = null;
        objCreated = false;
    }

    /// <summary>Loads the table of the stored "language_selected" (0 when missing).</summary>
    public void language_has_been_changed()
    {
        int stored = PlayerPrefs.GetInt("language_selected", 0);
        Current_Language_Number = StoredNumber();
        if (Current_Language_Number != stored)
            Log.Warn($"The stored language {stored} is not one of the {languageFiles.Count} files; language {Current_Language_Number} is read.");
        lang_dictionary.Clear();
        key_text_dictionary.Clear();
        _shaped.Clear();
        _reported.Clear();
        Version++;
        int n = Current_Language_Number;
        if (n < 0 || n >= languageFiles.Count || languageFiles[n] == null)
        {
            Log.Warn($"No language file number {n}; every text shows its fallback.");
            return;
        }
        var file = languageFiles[n]!;
        string? xml = file.text;
        if (xml == null)
        {
            Log.Warn($"Language file {file.name} has nothing to read; every text shows its fallback.");
            return;
        }
        var warnings = new List<string>();
        var table = LanguageTable.Read(xml, out string error, warnings);
        if (table == null)
        {
            Log.Warn($"Language file {file.name} does not load: {error}; every text shows its fallback.");
            return;
        }
        foreach (var w in warnings) Log.Warn($"Language file {file.name}: {w}.");
        int expected = n < LanguageList.Count ? LanguageList.Entries[n].FileId : n;
        if (table.Id != expected)
        {
            Log.Warn($"Language file {file.name} says ID {table.Id} where number {n} needs {expected}; every text shows its fallback.");
            return;
        }
        // keyed by the number the store holds, so the launch's copy of English (0) finds itself
        lang_dictionary[n] = table.Lang;
        foreach (var (k, v) in table.Texts) key_text_dictionary[k] = v;
        if (n == LanguageList.Arabic)
            foreach (var (k, v) in table.Texts) _shaped[k] = RightToLeftShaper.Shape(v);
        Log.Info($"Language {table.Lang} ({n}) loaded: {table.Texts.Count} texts.");
    }

    /// <summary>Whether the loaded file is written right to left.</summary>
    public bool IsRightToLeft => Current_Language_Number == LanguageList.Arabic && lang_dictionary.ContainsKey(LanguageList.Arabic);

    /// <summary>The translation of <paramref name="key"/> in the current language, or its fallback.</summary>
    public string GetText(string key)
    {
        Current_Language_Number = StoredNumber();
        if (lang_dictionary.ContainsKey(Current_Language_Number) && key_text_dictionary.TryGetValue(key, out var text))
            return Current_Language_Number == LanguageList.Arabic && _shaped.TryGetValue(key, out var shaped) ? shaped : text;
        if (_reported.Add(key))
            Log.Warn(lang_dictionary.ContainsKey(Current_Language_Number)
                ? $"No text for \"{key}\" in language {Current_Language_Number}."
                : $"No loaded text for language {Current_Language_Number} (\"{key}\").");
        return BuildFlags.IsDevelopment ? Undefined : key;
    }

    /// <summary>The stored "language_selected", brought into the range of the files there are.</summary>
    int StoredNumber()
    {
        int stored = PlayerPrefs.GetInt("language_selected", 0);
        return languageFiles.Count == 0 ? stored : Math.Clamp(stored, 0, languageFiles.Count - 1);
    }

    /// <summary>Whether the loaded table holds <paramref name="key"/>.</summary>
    public bool HasKey(string key) => key_text_dictionary.ContainsKey(key);
}
