using System.Globalization;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// How screens reach the text table: <see cref="Labels"/> puts a <see cref="Langauge_Changer_UI_Text"/> on every
/// label of a built screen whose text is a key; code that sets a text itself looks it up with <see cref="Text"/> or
/// formats a format key ("Level {0}") with <see cref="Format(string, object[])"/>; a label showing a value or a name
/// (a score, a key on the keyboard, a weapon's name) says so with <see cref="Value"/>.
/// </summary>
public static class Translate
{
    static HashSet<string>? _englishKeys;
    static readonly HashSet<string> ReportedFormats = new(StringComparer.Ordinal);

    public static void ResetClassState()
    {
        _englishKeys = null;
        ReportedFormats.Clear();
    }

    /// <summary>The keys of the shipped English file, read once.</summary>
    public static HashSet<string> EnglishKeys
    {
        get
        {
            if (_englishKeys != null) return _englishKeys;
            _englishKeys = new HashSet<string>(StringComparer.Ordinal);
            string path = Path.Combine(LanguageList.Folder, LanguageList.Entries[LanguageList.English].File);
            string? xml = TextAsset.FromFile(path).text;
            var table = xml == null ? null : LanguageTable.Read(xml, out string error);
            if (table == null) Log.Warn($"The English file {path} does not load; no label is translated.");
            else foreach (var k in table.Texts.Keys) _englishKeys.Add(k);
            return _englishKeys;
        }
    }

    /// <summary>The translation of <paramref name="key"/>, or the key itself with no manager.</summary>
    public static string Text(string key) => Language_Changer_Manager.Instance?.GetText(key) ?? key;

    /// <summary>The format key's translation with the values put in. For building and for texts that change seldom.</summary>
    public static string Format(string key, params object[] values)
    {
        var strings = new string[values.Length];
        for (int i = 0; i < values.Length; i++) strings[i] = Convert.ToString(values[i], CultureInfo.InvariantCulture) ?? "";
        return Format(Text(key), key, strings);
    }

    /// <summary>
    /// <paramref name="translated"/> with the values put in; a translation whose placeholders do not fit logs once and
    /// the key is formatted instead, so the player still reads the numbers.
    /// </summary>
    public static string Format(string translated, string key, string[] values)
    {
        try
        {
            return string.Format(CultureInfo.InvariantCulture, translated, values);
        }
        catch (FormatException)
        {
            if (ReportedFormats.Add(translated)) Log.Warn($"The text \"{translated}\" for \"{key}\" does not take {values.Length} values; the key is shown.");
            try { return string.Format(CultureInfo.InvariantCulture, key, values); }
            catch (FormatException) { return key; }
        }
    }

    /// <summary>
    /// Puts the translating component on every label under <paramref name="root"/> (hidden ones too) whose text is a
    /// key of the English file and that has none yet. Screens call it once, at the end of building.
    /// </summary>
    public static void Labels(GameObject? root)
    {
        if (root == null) return;
        var keys = EnglishKeys;
        var labels = root.GetComponentsInChildren<UiText>(includeInactive: true);
        foreach (var label in labels)
        {
            var go = label.GameObject;
            // a label some other component writes is that component's to translate
            if (go.GetComponent<Langauge_Changer_UI_Text>() != null || go.GetComponent<TextIsValue>() != null
                || go.GetComponent<Localize>() != null || go.GetComponent<KeyMapLabel>() != null) continue;
            if (!keys.Contains(label.Text)) continue;
            go.AddComponent<Langauge_Changer_UI_Text>();
        }
    }

    /// <summary>The same for every canvas of the world now (a label draws only under one): for scenes built as loose objects.</summary>
    public static void AllLabels()
    {
        var objects = World.Current.Objects;
        for (int i = 0; i < objects.Count; i++)
            if (objects[i].Transform.Parent == null && objects[i].GetComponent<Canvas>() != null) Labels(objects[i]);
    }

    /// <summary>Shows <paramref name="key"/> on <paramref name="label"/> formatted with the values, again in each new language.</summary>
    public static UiText Label(UiText label, string key, params object[] values)
    {
        var t = label.GameObject.GetComponent<Langauge_Changer_UI_Text>() ?? label.GameObject.AddComponent<Langauge_Changer_UI_Text>();
        var strings = new string[values.Length];
        for (int i = 0; i < values.Length; i++) strings[i] = Convert.ToString(values[i], CultureInfo.InvariantCulture) ?? "";
        t.temp = key;
        t.save_orignal_word = true;
        t.format_values = strings;
        label.Text = Format(Text(key), key, strings);
        return label;
    }

    /// <summary><see cref="Label(UiText, string, object[])"/> on the "Label" child of a button.</summary>
    public static void ButtonText(Component button, string key, params object[] values)
    {
        var label = button.Transform.Find("Label")?.GetComponent<UiText>();
        if (label != null) Label(label, key, values);
    }

    /// <summary>Marks a label that shows a value or a name, written by code and never looked up.</summary>
    public static UiText Value(UiText label)
    {
        if (label.GameObject.GetComponent<TextIsValue>() == null) label.GameObject.AddComponent<TextIsValue>();
        return label;
    }
}

/// <summary>Marks a label that shows a value or a name (a count, a key of the keyboard, a weapon): not a text to translate.</summary>
public sealed class TextIsValue : Component
{
}

/// <summary>
/// A format key with one number, formatted again only when the number or the loaded language changes: for labels
/// rewritten every frame, which then allocate nothing while the number stands.
/// </summary>
public sealed class FormattedNumber
{
    readonly string _key;
    readonly string[] _values = new string[1];
    int _value;
    // the table's load count, and whether there was a table at all, when the text was made
    int _version = -1;
    bool _hadManager;
    string _text = "";

    public FormattedNumber(string key) => _key = key;

    public string For(int value)
    {
        int version = Language_Changer_Manager.Version;
        bool hasManager = Language_Changer_Manager.Instance != null;
        if (value == _value && version == _version && hasManager == _hadManager) return _text;
        _value = value;
        _version = version;
        _hadManager = hasManager;
        _values[0] = value.ToString(CultureInfo.InvariantCulture);
        _text = Translate.Format(Translate.Text(_key), _key, _values);
        return _text;
    }
}
