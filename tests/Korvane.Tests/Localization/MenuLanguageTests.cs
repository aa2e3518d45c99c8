/*
 * Plays through the main menu's language controls over temporary files in which a text is its
 * English key behind a two-letter code, so a label tells which table it came from. The constructor
 * writes the files, OpenMenu points both the manager and the LocalizationKit at them and loads the
 * menu, and Dispose deletes them. The tests then press buttons and check that the table's number,
 * language_selected, and the kit's number, LangNum, move together. Preferences are stored before
 * OpenMenu, since the menu reads them as it starts, except where a test changes one behind its
 * back.
 */
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Tests.Localization;

/// <summary>
/// The main menu's language choice as a player makes it: the first start's question, the language panel, the
/// settings stepper; over language files written for the test ("fr:Play" for French), read by the text table and
/// the kit alike.
/// </summary>
public class MenuLanguageTests : LanguageTest
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so the GUID gives every case a folder of its
    /// own.
    /// </summary>
    readonly string _folder = Path.Combine(Path.GetTempPath(), "korvane-lang-" + Guid.NewGuid().ToString("N"));

    public MenuLanguageTests()
    {
        Directory.CreateDirectory(_folder);
        var english = Translate.EnglishKeys;
        // Starts at 1 because entry 0 shares the English file with entry 1.
        for (int n = 1; n < LanguageList.Count; n++)
        {
            var e = LanguageList.Entries[n];
            // The code is the first two characters of the file name, so "Play" in the French file
            // becomes "fr:Play"; English keeps the bare key.
            string code = e.File[..2];
            var texts = new List<(string, string)>();
            foreach (var k in english) texts.Add((k, n == LanguageList.English ? k : code + ":" + k));
            System.IO.File.WriteAllText(Path.Combine(_folder, e.File), File(n, e.KitName, texts.ToArray()));
        }
    }

    public override void Dispose()
    {
        // A folder that is still in use must not fail the test or keep the base class from
        // cleaning up.
        try { Directory.Delete(_folder, true); }
        catch (IOException) { }
        base.Dispose();
    }

    main_menu_1 OpenMenu()
    {
        // the run's manager, as the launch made it, over the test's files
        var go = new GameObject(LanguageParts.ManagerName);
        // Inactive while the component is added, so that it wakes only after its file list has
        // been set.
        go.SetActive(false);
        go.AddComponent<Language_Changer_Manager>().languageFiles = LanguageList.ShippedFiles(_folder);
        go.SetActive(true);
        // The kit finds its files through its own folder setting, so it is redirected separately,
        // and before the scene loads.
        LocalizationKit.Of(W).Folder = _folder;
        GameScenes.RegisterAll(W.Scenes);
        W.Scenes.LoadScene(MainMenuScene.Name);
        Frames(2);
        return main_menu_1.instance!;
    }

    /// <summary>The text of a label, or of a button's label, under <paramref name="panel"/>.</summary>
    static string TextOf(GameObject panel, string name)
    {
        var t = panel.Transform.FindDeep(name)!;
        // The name may belong to a label or to a button; a button has no UiText of its own, so its
        // "Label" child is read.
        return (t.GetComponent<UiText>() ?? t.Find("Label")!.GetComponent<UiText>()!).Text;
    }

    void OpenLanguageTab(main_menu_1 menu)
    {
        PressIn(menu.main_menu_panel, "SettingsButton");
        PressIn(menu.setting_menu_panel, "LanguageTab");
    }

    [Fact]
    public void The_first_start_asks_for_a_language_with_the_table_it_stored_already_loaded()
    {
        BuildFlags.Decide(devFlag: true, environmentValue: null); // a missing text would read "Undefined"
        var menu = OpenMenu();
        // The test stored no language: the menu wrote the 1 itself, and the title below shows that
        // its table was loaded by then.
        Assert.Equal(1, PlayerPrefs.GetInt("language_selected"));
        Assert.True(menu.languages_panel!.ActiveInHierarchy);
        Assert.Equal("Choose your language", TextOf(menu.languages_panel, "Title"));

        PressIn(menu.languages_panel, "Language 3");
        Assert.True(menu.main_menu_panel!.ActiveInHierarchy);
        Assert.Equal("fr:Play", TextOf(menu.main_menu_panel, "PlayButton"));
    }

    [Fact]
    public void Picking_on_the_panel_sets_the_table_and_the_kits_entry_alike()
    {
        PlayerPrefs.SetInt("language_selected", 1);
        var menu = OpenMenu();
        PressIn(menu.main_menu_panel, "LanguageButton");
        PressIn(menu.languages_panel, "Language 4");
        Assert.Equal(4, PlayerPrefs.GetInt("language_selected"));
        Assert.Equal(4, PlayerPrefs.GetInt("LangNum"));
        Assert.Equal("German", LocalizationKit.Of(W).CurrentLanguage);
        // This label shows the language's own name in capitals, while the store button's text
        // comes from the table.
        Assert.Equal("DEUTSCH", menu.main_menu_1_text!.Text);
        Assert.Equal("de:Store", TextOf(menu.main_menu_panel!, "StoreButton"));
        // the entry of the kit's language carries the tick, the others not
        PressIn(menu.main_menu_panel, "LanguageButton");
        Assert.True(menu.languages_panel!.Transform.FindDeep("Language 4")!.Find("Tick")!.GameObject.ActiveSelf);
        Assert.False(menu.languages_panel.Transform.FindDeep("Language 3")!.Find("Tick")!.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_stepper_sets_both_and_shows_the_settings_again_in_the_new_language()
    {
        // Both numbers start at 2, so the table and the kit are in Spanish before the step to 3.
        PlayerPrefs.SetInt("language_selected", 2);
        PlayerPrefs.SetInt("LangNum", 2);
        var menu = OpenMenu();
        OpenLanguageTab(menu);
        Assert.Equal("es:Audio", TextOf(menu.setting_menu_panel!, "AudioTab"));
        Assert.Equal("Español", menu.Setting_text!.Text);

        PressIn(menu.setting_menu_panel, "LangUpButton");
        Assert.Equal(3, PlayerPrefs.GetInt("LangNum"));
        Assert.Equal(3, PlayerPrefs.GetInt("language_selected"));
        Assert.Equal("French", LocalizationKit.Of(W).CurrentLanguage);
        Assert.Equal("fr:Audio", TextOf(menu.setting_menu_panel!, "AudioTab"));
        Assert.Equal("Français", menu.Setting_text.Text);
        // one entry shows, the one chosen
        for (int i = 0; i < menu.LangObjs.Length; i++) Assert.Equal(i == 3, menu.LangObjs[i]!.ActiveSelf);
    }

    /// <summary>
    /// Five entries are numbered 0 to 4, and 0 is never landed on: up from 4 gives 1 and down from
    /// 1 gives 4. The step from 2 to 3 is the plain case.
    /// </summary>
    [Theory]
    [InlineData(4, "LangUpButton", 1)]
    [InlineData(1, "LangDownButton", 4)]
    [InlineData(2, "LangUpButton", 3)]
    public void Stepping_with_five_entries_wraps_past_entry_zero(int from, string button, int to)
    {
        PlayerPrefs.SetInt("language_selected", from);
        PlayerPrefs.SetInt("LangNum", from);
        var menu = OpenMenu();
        // Cut to five after the menu is up, so the wrap has to go by the length of LangObjs and
        // not by the longer LanguageList.
        menu.LangObjs = menu.LangObjs[..5];
        OpenLanguageTab(menu);
        PressIn(menu.setting_menu_panel, button);
        Assert.Equal(to, PlayerPrefs.GetInt("LangNum"));
        Assert.Equal(to, PlayerPrefs.GetInt("language_selected"));
    }

    [Fact]
    public void A_stored_entry_out_of_range_shows_the_last_entry_and_its_flag()
    {
        // Announced before the menu opens, because the fault is raised while the menu reads the
        // stored 40.
        ExpectFault("The stored language entry 40");
        PlayerPrefs.SetInt("language_selected", 1);
        PlayerPrefs.SetInt("LangNum", 40);
        var menu = OpenMenu();
        int last = LanguageList.Count - 1;
        Assert.Equal(last, menu.CurrLang);
        // The corrected number is also written back, so the bad 40 does not stay in the
        // preferences.
        Assert.Equal(last, PlayerPrefs.GetInt("LangNum"));
        Assert.Equal("TÜRKÇE", menu.main_menu_1_text!.Text);
        var flag = menu.main_menu_panel!.Transform.FindDeep("LanguageButton")!.Find("Flag")!.GetComponent<UiImage>()!;
        // Compares the object itself, so FlagPictures.Of has to hand out the same sprite each time
        // for one design.
        Assert.Same(FlagPictures.Of(FlagDesign.Turkish), flag.Sprite);
    }

    [Fact]
    public void Stepping_down_from_a_stored_entry_out_of_range_starts_from_the_last()
    {
        ExpectFault("The stored language entry 40");
        PlayerPrefs.SetInt("language_selected", 1);
        var menu = OpenMenu();
        OpenLanguageTab(menu);
        PlayerPrefs.SetInt("LangNum", 40); // written behind the menu's back
        PressIn(menu.setting_menu_panel, "LangDownButton");
        // The 40 counts as the last entry, Count - 1, and one step down from there is Count - 2.
        Assert.Equal(LanguageList.Count - 2, PlayerPrefs.GetInt("LangNum"));
    }

    [Fact]
    public void The_random_flag_shows_one_of_its_flags_each_press()
    {
        var menu = OpenMenu();
        var image = menu.languages_panel!.Transform.Find("RandomFlag")!.GetComponent<UiImage>()!;
        var seen = new HashSet<Sprite>();
        for (int i = 0; i < 12; i++)
        {
            PressIn(menu.languages_panel, "RandomFlag");
            Assert.Contains(image.Sprite!, image.GetComponent<RandomFlage>()!.Flags);
            seen.Add(image.Sprite!);
        }
        // Presses may repeat a flag, so twelve of them are only asked to show at least three
        // different ones.
        Assert.True(seen.Count > 2);
    }

    [Fact]
    public void The_finished_upgrade_word_follows_the_kits_language()
    {
        var menu = OpenMenu();
        var canvas = UiBuilder.Canvas("Upgrades");
        var price = UiBuilder.Text("Price", canvas.Transform, 0f, 0f, 200f, 40f, "", 24f, Korvane.Engine.Rendering.Color.White);
        var bar = canvas.GameObject.AddComponent<inventory>();
        // With 3 stored under the bar's weapon_name, fill_bar writes the finished word into the
        // label in place of a price.
        PlayerPrefs.SetInt(bar.weapon_name, 3);
        bar.upgrade_price_text = price;
        bar.fill_bar();
        Assert.Equal("UPGRADED", price.Text);
        // Only the kit's language changes and fill_bar is not called again, so the label has to
        // follow by itself within a frame.
        LocalizationKit.Of(W).SetLanguage("Spanish");
        Frames(1);
        Assert.Equal("es:UPGRADED", price.Text);
        _ = menu;
    }

    [Fact]
    public void Every_flag_is_a_picture_of_its_own()
    {
        var seen = new HashSet<string>();
        foreach (FlagDesign d in Enum.GetValues<FlagDesign>())
        {
            var t = FlagPictures.Of(d).Texture!;
            // Four bytes for each pixel.
            Assert.Equal(FlagPictures.Width * FlagPictures.Height * 4, t.Pixels.Length);
            // The hash is turned into a string because strings compare by content in the set,
            // where byte arrays would compare by reference. Add returns false on a repeat, and the
            // message then names the later of the two flags.
            Assert.True(seen.Add(Convert.ToBase64String(System.Security.Cryptography.SHA256.HashData(t.Pixels))), $"{d} looks like another flag");
        }
    }
}
