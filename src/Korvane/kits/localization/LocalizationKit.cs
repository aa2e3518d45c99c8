using Korvane.Engine;

namespace Korvane;

/// <summary>
/// Our localization kit: the current language by name, the tables it reads by name (the game's own language files,
/// one per name, loaded on first use) and lookups for its text localizers (<see cref="Localize"/>). Setting a
/// language the kit has no file for changes nothing. The current language is kept in the store under
/// <see cref="StoreKey"/>, so it survives a restart.
/// </summary>
public sealed class LocalizationKit : EngineSystem
{
    public const string StoreKey = "kit_language";
    public const string DefaultLanguage = "English";

    readonly Dictionary<string, LanguageTable?> _tables = new(StringComparer.OrdinalIgnoreCase);
    readonly Dictionary<string, string> _shaped = new(StringComparer.Ordinal);
    string? _current;

    /// <summary>Where the files are read from: the shipped folder unless a test says otherwise.</summary>
    public string Folder { get; set; } = LanguageList.Folder;

    /// <summary>Moves whenever the current language changes, so localizers know to look again.</summary>
    public int Version { get; private set; }

    public static LocalizationKit Of(World world) => world.GetOrAddSystem<LocalizationKit>();

    /// <summary>The current language's name: the stored one, English at first.</summary>
    public string CurrentLanguage
    {
        get
        {
            if (_current != null) return _current;
            string stored = PlayerPrefs.GetString(StoreKey, DefaultLanguage);
            _current = LanguageList.NumberOfKitName(stored) >= 0 ? LanguageList.Entries[LanguageList.NumberOfKitName(stored)].KitName : DefaultLanguage;
            return _current;
        }
    }

    /// <summary>Whether the kit has a language by that name.</summary>
    public bool HasLanguage(string? name) => LanguageList.NumberOfKitName(name) >= 0;

    /// <summary>Makes <paramref name="name"/> current when the kit knows it; answers whether it did.</summary>
    public bool SetLanguage(string? name)
    {
        int n = LanguageList.NumberOfKitName(name);
        if (n < 0)
        {
            Log.Warn($"The localization kit has no language \"{name}\"; {CurrentLanguage} stays.");
            return false;
        }
        string kitName = LanguageList.Entries[n].KitName;
        if (kitName == CurrentLanguage) return true;
        _current = kitName;
        _shaped.Clear();
        PlayerPrefs.SetString(StoreKey, kitName);
        Version++;
        return true;
    }

    /// <summary>The current language's text for <paramref name="term"/>, or the term itself when it has none.</summary>
    public string Get(string term)
    {
        int n = LanguageList.NumberOfKitName(CurrentLanguage);
        var table = Table(n);
        if (table == null || !table.Texts.TryGetValue(term, out var text)) return term;
        if (n != LanguageList.Arabic) return text;
        if (!_shaped.TryGetValue(term, out var shaped)) _shaped[term] = shaped = RightToLeftShaper.Shape(text);
        return shaped;
    }

    /// <summary>Whether the current language is written right to left.</summary>
    public bool IsRightToLeft => LanguageList.NumberOfKitName(CurrentLanguage) == LanguageList.Arabic;

    LanguageTable? Table(int n)
    {
        if (n < 0) return null;
        var entry = LanguageList.Entries[n];
        if (_tables.TryGetValue(entry.KitName, out var t)) return t;
        string? xml = TextAsset.FromFile(Path.Combine(Folder, entry.File)).text;
        string error = "";
        t = xml == null ? null : LanguageTable.Read(xml, out error);
        if (xml != null && t == null) Log.Warn($"The localization kit cannot read {entry.File}: {error}.");
        _tables[entry.KitName] = t;
        return t;
    }
}
