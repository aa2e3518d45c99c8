using System.Globalization;
using System.Runtime.InteropServices;

namespace Korvane.Engine;

/// <summary>
/// The player's persistent key/value store: ints, floats and strings kept in one JSON file.
/// Reads and writes are plain dictionary operations; only <see cref="Save"/> touches the disk.
/// A save writes a temporary file, flushes it to the device and swaps it in, keeping the previous
/// good file as a backup, so a crash or power cut at any point leaves a loadable copy behind.
/// A damaged file is renamed aside, never deleted.
/// </summary>
public sealed class PrefsStore
{
    public const string FileName = "prefs.json";

    readonly Dictionary<string, PrefValue> _values = new(StringComparer.Ordinal);
    bool _dirty;

    public string Folder { get; }
    public string FilePath { get; }
    public string BackupPath { get; }
    internal string TempPath { get; }

    /// <summary>True when something changed since the last load or save.</summary>
    public bool IsDirty => _dirty;

    public PrefsStore(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        Folder = Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        BackupPath = FilePath + ".bak";
        TempPath = FilePath + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Keep running on an in-memory store; Save reports each failure.
            Log.Error($"prefs: cannot create folder {Folder}: {e.Message}");
            return;
        }
        Load();
    }

    public int GetInt(string key, int defaultValue = 0) =>
        _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Int ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) =>
        _values.TryGetValue(key, out var v) && v.Kind == PrefKind.Float ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue = "") =>
        _values.TryGetValue(key, out var v) && v.Kind == PrefKind.String ? v.String! : defaultValue;

    public void SetInt(string key, int value) => Set(key, PrefValue.FromInt(value));

    public void SetFloat(string key, float value) => Set(key, PrefValue.FromFloat(value));

    public void SetString(string key, string value) => Set(key, PrefValue.FromString(value ?? ""));

    public bool HasKey(string key) => _values.ContainsKey(key);

    /// <summary>Forgets one key (an option put back to its default); false when it was not there.</summary>
    public bool DeleteKey(string key)
    {
        if (!_values.Remove(key)) return false;
        _dirty = true;
        return true;
    }

    /// <summary>Forgets every key. For tests and a full reset; the game never deletes the player's progress.</summary>
    public void DeleteAll()
    {
        if (_values.Count == 0) return;
        _values.Clear();
        _dirty = true;
    }

    void Set(string key, in PrefValue value)
    {
        // One lookup; rewriting an unchanged value does not make the store dirty.
        ref var slot = ref CollectionsMarshal.GetValueRefOrAddDefault(_values, key, out bool existed);
        if (existed && slot.SameAs(value)) return;
        slot = value;
        _dirty = true;
    }

    /// <summary>Writes the store to disk if it changed. Failures are logged and leave it dirty for the next try.</summary>
    public void Save()
    {
        if (!_dirty) return;
        try
        {
            Directory.CreateDirectory(Folder);
            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                PrefsFile.Write(fs, _values);
                fs.Flush(flushToDisk: true);
            }
            if (File.Exists(FilePath))
                File.Replace(TempPath, FilePath, BackupPath, ignoreMetadataErrors: true);
            else
                File.Move(TempPath, FilePath);
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"prefs: saving {FilePath} failed: {e.Message}");
            TryDelete(TempPath);
        }
    }

    void Load()
    {
        bool mainExists = File.Exists(FilePath);
        bool backupExists = File.Exists(BackupPath);

        if (mainExists && TryLoadFrom(FilePath))
        {
            RemoveLeftoverTemp();
            return;
        }
        if (!mainExists && !backupExists)
        {
            // Fresh install, or a crash before the first save ever finished. A leftover temp file is
            // the only copy of anything then; take it if it is whole.
            if (File.Exists(TempPath) && TryLoadFrom(TempPath))
            {
                Log.Warn($"prefs: {FilePath} missing; recovered the unfinished save {TempPath}");
                try
                {
                    File.Move(TempPath, FilePath);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    // Leave the temp file where it is and write the main file at the next save.
                    Log.Error($"prefs: cannot move {TempPath} into place: {e.Message}");
                    _dirty = true;
                }
                return;
            }
            RemoveLeftoverTemp();
            return;
        }
        if (!mainExists)
            Log.Warn($"prefs: {FilePath} missing; trying backup {BackupPath}");

        if (backupExists && TryLoadFrom(BackupPath))
        {
            Log.Warn($"prefs: loaded backup {BackupPath}");
            // Rewrite the main file at the next save.
            _dirty = true;
        }
        else
        {
            Log.Warn(backupExists
                ? "prefs: backup unusable too; starting with an empty store"
                : $"prefs: no backup at {BackupPath}; starting with an empty store");
        }
        RemoveLeftoverTemp();
    }

    /// <summary>Loads a file into the store; a file that cannot be read or parsed is set aside.</summary>
    bool TryLoadFrom(string path)
    {
        string error;
        try
        {
            var bytes = File.ReadAllBytes(path);
            if (PrefsFile.TryRead(bytes, out var loaded, out error))
            {
                _values.Clear();
                foreach (var kv in loaded) _values[kv.Key] = kv.Value;
                _dirty = false;
                return true;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
        }

        if (path == TempPath)
            return false;
        string? aside = MoveAside(path);
        Log.Warn(aside != null
            ? $"prefs: {path} is unreadable ({error}); kept as {aside}"
            : $"prefs: {path} is unreadable ({error}) and could not be moved aside");
        return false;
    }

    string? MoveAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{path}.corrupt-{stamp}";
        // Two bad loads within a second must not overwrite the first set-aside copy.
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++)
            target = $"{path}.corrupt-{stamp}-{n}";
        try
        {
            File.Move(path, target);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"prefs: cannot rename {path}: {e.Message}");
            return null;
        }
    }

    void RemoveLeftoverTemp()
    {
        // A temp file is a save that never finished its swap; the main file or backup holds the last good data.
        if (File.Exists(TempPath))
        {
            Log.Info($"prefs: removing unfinished save {TempPath}");
            TryDelete(TempPath);
        }
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"prefs: cannot delete {path}: {e.Message}");
        }
    }
}
