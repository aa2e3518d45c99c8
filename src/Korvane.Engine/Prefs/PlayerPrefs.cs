namespace Korvane.Engine;

/// <summary>
/// Static access to the current preference store, so game code can read and write keys from anywhere.
/// The store is opened in <see cref="DefaultFolder"/> on first use unless one was set with <see cref="Use"/>.
/// </summary>
public static class PlayerPrefs
{
    public const string DataDirVariable = "KORVANE_DATA_DIR";

    static PrefsStore? _store;

    public static PrefsStore Store => _store ??= new PrefsStore(DefaultFolder());

    public static void Use(PrefsStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        _store = store;
    }

    /// <summary>
    /// KORVANE_DATA_DIR when set; otherwise the per-user data folder: $XDG_DATA_HOME/korvane
    /// (~/.local/share/korvane) on Linux, %APPDATA%\Korvane on Windows,
    /// ~/Library/Application Support/Korvane on macOS.
    /// </summary>
    public static string DefaultFolder()
    {
        string? overridden = Environment.GetEnvironmentVariable(DataDirVariable);
        if (!string.IsNullOrWhiteSpace(overridden))
        {
            try
            {
                return Path.GetFullPath(overridden);
            }
            catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
            {
                Log.Warn($"prefs: {DataDirVariable}=\"{overridden}\" is not a usable path ({e.Message}); using the default folder");
            }
        }

        string home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Korvane");
        if (OperatingSystem.IsMacOS())
            return Path.Combine(home, "Library", "Application Support", "Korvane");

        // XDG: a relative XDG_DATA_HOME is invalid and must be ignored.
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg))
            return Path.Combine(xdg, "korvane");
        if (string.IsNullOrEmpty(home))
        {
            Log.Warn("prefs: no home folder; keeping preferences in the working folder");
            home = Directory.GetCurrentDirectory();
        }
        return Path.Combine(home, ".local", "share", "korvane");
    }

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static bool HasKey(string key) => Store.HasKey(key);
    public static bool DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();

    /// <summary>Saves when a store was opened and has changes; a run that never touched preferences writes nothing.</summary>
    public static void SaveIfOpen()
    {
        if (_store is not null && _store.IsDirty) _store.Save();
    }
    public static bool IsDirty => Store.IsDirty;
    public static string FilePath => Store.FilePath;
}
