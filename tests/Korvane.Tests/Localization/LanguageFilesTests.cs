/*
 * Compares the XML files in LanguageList.Folder with the entries of LanguageList and with the
 * English file, then checks what a new player reads in the launch and menu scenes. Load parses one
 * file and fails the test at once if it cannot, while Holes takes out the brace markers so that
 * two texts can be compared. The large comparison gathers its findings in a list and asserts once
 * at the end, so a single run reports them together.
 */
using System.Text.RegularExpressions;

namespace Korvane.Tests.Localization;

/// <summary>The language files the game ships: each in the list, in its place, loading safely, with every key and no other.</summary>
public class LanguageFilesTests : LanguageTest
{
    static LanguageTable Load(string file)
    {
        string path = Path.Combine(LanguageList.Folder, file);
        // System.IO.File is written in full because the inherited File method hides the type's
        // short name here.
        var bytes = System.IO.File.ReadAllBytes(path);
        Assert.True(bytes.Length <= LanguageList.MaxFileBytes, $"{file} is {bytes.Length} bytes");
        // The second argument makes the decoder throw on bytes that are not valid UTF-8, where the
        // default would quietly put in replacement characters.
        var table = LanguageTable.Read(new System.Text.UTF8Encoding(false, true).GetString(bytes), out string error);
        Assert.True(table != null, $"{file} does not load: {error}");
        return table!;
    }

    /// <summary>"{0}" placeholders and "{Action}" key names, which a translation must keep.</summary>
    static string[] Holes(string text)
    {
        var found = new List<string>();
        foreach (System.Text.RegularExpressions.Match m in Regex.Matches(text, @"\{[^{}]+\}")) found.Add(m.Value);
        // Sorted so that a translation may reorder its placeholders: "{1} of {0}" matches "{0} /
        // {1}". Duplicates are kept, so using "{0}" twice does not match using it once.
        found.Sort(StringComparer.Ordinal);
        return found.ToArray();
    }

    [Fact]
    public void Numbers_zero_and_one_both_read_the_one_english_file_and_arabic_is_five()
    {
        Assert.Equal(LanguageList.Entries[1].File, LanguageList.Entries[0].File);
        Assert.Equal("English", Load(LanguageList.Entries[0].File).Lang);
        Assert.Equal(1, Load(LanguageList.Entries[0].File).Id);
        Assert.Equal("Arabic", LanguageList.Entries[5].KitName);
        // Number equals the index, which lets a stored language number pick its entry directly.
        for (int i = 0; i < LanguageList.Count; i++) Assert.Equal(i, LanguageList.Entries[i].Number);
    }

    [Fact]
    public void Every_shipped_file_is_in_the_list_in_its_place_and_has_every_english_key_and_no_other()
    {
        var english = Load(LanguageList.Entries[LanguageList.English].File);
        var problems = new List<string>();
        var files = Directory.GetFiles(LanguageList.Folder, "*.xml");
        Assert.NotEmpty(files);
        foreach (var path in files)
        {
            string file = Path.GetFileName(path);
            // Two entries name the English file, so the launch one is passed over and the file is
            // judged by its regular place.
            var entry = Array.Find(LanguageList.Entries, e => e.File == file && e.Number != LanguageList.LaunchEnglish);
            if (entry == null)
            {
                problems.Add($"{file} is in no place of the list");
                continue;
            }
            var table = Load(file);
            if (table.Id != entry.FileId) problems.Add($"{file} says ID {table.Id}, its place is {entry.FileId}");
            foreach (var (key, text) in english.Texts)
            {
                // The checks form a chain, so a key gives at most one problem, and placeholders
                // are compared only for a text that is there and not blank.
                if (!table.Texts.TryGetValue(key, out var t)) problems.Add($"{file} has no \"{key}\"");
                else if (t.Trim().Length == 0) problems.Add($"{file} leaves \"{key}\" empty");
                else if (!Holes(t).SequenceEqual(Holes(text))) problems.Add($"{file}: \"{t}\" does not keep the {{...}} of \"{key}\"");
            }
            // The reverse pass: with the loop above it makes the two key sets equal.
            foreach (var key in table.Texts.Keys)
                if (!english.Texts.ContainsKey(key)) problems.Add($"{file} has \"{key}\", which English has not");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Fact]
    public void The_english_file_says_each_key_as_it_stands()
    {
        var english = Load(LanguageList.Entries[LanguageList.English].File);
        Assert.Equal("English", english.Lang);
        foreach (var (key, text) in english.Texts) Assert.Equal(key, text);
    }
}

/// <summary>A new player's first minutes with the shipped files, in a development build where a missing text shows.</summary>
public class FirstRunLanguageTests : LanguageTest
{
    [Fact]
    public void A_new_player_reads_english_at_the_launch_and_after_the_menus_first_start()
    {
        BuildFlags.Decide(devFlag: true, environmentValue: null);
        GameScenes.RegisterAll(W.Scenes);
        W.Scenes.LoadScene(LaunchScene.Name);
        Frames(2);
        var manager = Language_Changer_Manager.Instance!;
        // Nothing is stored yet, so the launch runs on number 0, which reads the same English file
        // as number 1.
        Assert.Equal(0, manager.Current_Language_Number);
        Assert.Equal("Agree", Korvane.Engine.GameObject.Find("AgreeButton")!.Transform.Find("Label")!.GetComponent<Korvane.Engine.UI.UiText>()!.Text);

        W.Scenes.LoadScene(MainMenuScene.Name);
        Frames(2);
        // The manager made at the launch must outlive the scene change, and the menu's first start
        // stores 1 as the language.
        Assert.Same(manager, Language_Changer_Manager.Instance);
        Assert.Equal(1, Korvane.Engine.PlayerPrefs.GetInt("language_selected"));
        var panel = main_menu_1.instance!.languages_panel!;
        Assert.Equal("Choose your language", panel.Transform.Find("Title")!.GetComponent<Korvane.Engine.UI.UiText>()!.Text);
        Assert.Equal("English", manager.lang_dictionary[1]);
    }
}
