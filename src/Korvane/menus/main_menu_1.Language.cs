using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The menu's language operations. The game's text table ("language_selected") and the localization kit's entry
/// ("LangNum") stay side by side, but a player picks a language once: the language panel and the stepper both set
/// the two from <see cref="LanguageList"/>, where a file's number is also its entry's.
/// </summary>
public partial class main_menu_1
{
    /// <summary>The current entry of <see cref="LangObjs"/>.</summary>
    public int CurrLang = 1;
    /// <summary>The language entries, each with its setter; entry 0 (the launch's English) is never stepped to.</summary>
    public GameObject?[] LangObjs = Array.Empty<GameObject?>();
    public UiText? main_menu_1_text, Setting_text;

    protected override void OnEnable() => SetLangFromPref();

    public void language_change()
    {
        languages_panel?.SetActive(true);
        main_menu_panel?.SetActive(false);
        CameraCue(MessageNames.Click);
    }

    /// <summary>A language picked on the language panel, by its file number.</summary>
    public void language_selection_panel(int lang_id)
    {
        int n = LanguageList.Clamp(lang_id);
        ChooseTable(n);
        ChooseEntry(n);
        languages_panel?.SetActive(false);
        main_menu_panel?.SetActive(true);
        CameraCue(MessageNames.Click);
    }

    /// <summary>A language picked by its entry number.</summary>
    public void language_has_been_changed(int num)
    {
        int n = ClampEntry(num);
        ChooseEntry(n);
        ChooseTable(n);
        languages_panel?.SetActive(false);
        main_menu_panel?.SetActive(true);
        CameraCue(MessageNames.Click);
    }

    public void LangUpButtonPressed() => Step(+1);

    public void LangDownButtonPressed() => Step(-1);

    void Step(int by)
    {
        int last = LangObjs.Length - 1;
        if (last < 1) return;
        int n = StoredEntry() + by;
        if (n > last) n = 1;
        if (n <= 0) n = last;
        CurrLang = n;
        PlayerPrefs.SetInt("LangNum", n);
        LangObjs[n]?.GetComponent<SetLanguage>()?.ApplyLanguage();
        for (int i = 0; i < LangObjs.Length; i++) LangObjs[i]?.SetActive(false);
        LangObjs[n]?.SetActive(true);
        ChooseTable(n);
        RefreshEntryDisplay();
        LanguageDone();
        CameraCue(MessageNames.Click);
    }

    /// <summary>The entry display from the stored "LangNum", created with 1 when missing.</summary>
    public void SetLangFromPref()
    {
        if (!PlayerPrefs.HasKey("LangNum")) PlayerPrefs.SetInt("LangNum", 1);
        RefreshEntryDisplay();
    }

    /// <summary>Shows the settings panel anew, so its labels read the new language.</summary>
    public void LanguageDone()
    {
        if (setting_menu_panel == null) return;
        setting_menu_panel.SetActive(false);
        setting_menu_panel.SetActive(true);
    }

    void RefreshEntryDisplay()
    {
        CurrLang = StoredEntry();
        var setter = CurrLang < LangObjs.Length ? LangObjs[CurrLang]?.GetComponent<SetLanguage>() : null;
        string name = setter != null ? EntryName(setter) : "";
        if (main_menu_1_text != null) main_menu_1_text.Text = name.ToUpperInvariant();
        if (Setting_text != null) Setting_text.Text = name;
        // only the current entry shows, and it alone moves
        for (int i = 0; i < LangObjs.Length; i++)
        {
            var entry = LangObjs[i];
            if (entry == null) continue;
            entry.SetActive(i == CurrLang);
            var pulse = entry.GetComponent<LanguageEntryPulse>();
            if (pulse != null) pulse.Enabled = i == CurrLang;
        }
    }

    /// <summary>The name a player reads for the entry: the language's own name for itself.</summary>
    static string EntryName(SetLanguage setter)
    {
        int n = LanguageList.NumberOfKitName(setter._Language);
        return n >= 0 ? LanguagePanelParts.ShownName(n) : setter._Language;
    }

    /// <summary>The stored "LangNum", brought back among the entries (and stored so) when it is not one.</summary>
    int StoredEntry()
    {
        int stored = PlayerPrefs.GetInt("LangNum", 1);
        int n = ClampEntry(stored);
        if (n != stored && LangObjs.Length > 0)
        {
            Log.Warn($"The stored language entry {stored} is not one of the {LangObjs.Length - 1}; entry {n} is used.");
            PlayerPrefs.SetInt("LangNum", n);
        }
        return n;
    }

    int ClampEntry(int n) => LangObjs.Length <= 1 ? 1 : Math.Clamp(n, 1, LangObjs.Length - 1);

    /// <summary>The text table follows the chosen language: stored and loaded at once.</summary>
    static void ChooseTable(int number)
    {
        PlayerPrefs.SetInt("language_selected", LanguageList.Clamp(number));
        Language_Changer_Manager.Instance?.language_has_been_changed();
    }

    /// <summary>The kit's entry follows too: stored, shown, and applied to the kit.</summary>
    void ChooseEntry(int number)
    {
        int n = ClampEntry(number);
        PlayerPrefs.SetInt("LangNum", n);
        if (n < LangObjs.Length) LangObjs[n]?.GetComponent<SetLanguage>()?.ApplyLanguage();
        else LocalizationKit.Of(World.Current).SetLanguage(LanguageList.Entries[LanguageList.Clamp(number)].KitName);
        RefreshEntryDisplay();
    }
}
