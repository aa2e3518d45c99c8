/*
 * Follows a translation from raw XML to the text on a label, including each fallback on the way.
 * File builds the XML for one language, Manager takes the files in order so that a file's position
 * is its language number, and the stored "language_selected" picks the one to load. That number is
 * written before the manager is built; after a later change, language_has_been_changed() has to
 * run before lookups use the new table. Keys are the English texts, so a failed lookup still shows
 * something readable.
 */
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane.Tests.Localization;

/// <summary>The game's text table: loading a file safely, lookups and their fallbacks, a change of language on labels.</summary>
public class TextTableTests : LanguageTest
{
    static readonly string English = File(0, "English", ("Play", "Play"), ("Level {0}", "Level {0}"));
    /// <summary>
    /// "Jugar" is a key here as well as a translation: a label that looked up its displayed text
    /// instead of its scene text would show the marker in brackets.
    /// </summary>
    static readonly string Spanish = File(1, "Spanish", ("Play", "Jugar"), ("Jugar", "(a lookup of the translation)"), ("Level {0}", "Nivel {0}"));
    static readonly string French = File(2, "French", ("Play", "Jouer"), ("Level {0}", "Niveau {0}"));

    /// <summary>
    /// Here &amp;b; stands for ten copies of a ten-letter entity, 100 letters in all. The file is
    /// expected to be refused, not expanded.
    /// </summary>
    const string Billion = "<?xml version=\"1.0\"?>\n<!DOCTYPE Language [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;&a;&a;\">]>\n"
        + "<Language ID=\"1\" LANG=\"Bad\"><text key=\"Play\">&b;</text></Language>";
    /// <summary>
    /// Expanding &amp;x; would bring the content of a file on disk into a game text, so this has to
    /// end in the same refusal.
    /// </summary>
    const string Outside = "<?xml version=\"1.0\"?>\n<!DOCTYPE Language [<!ENTITY x SYSTEM \"file:///etc/passwd\">]>\n"
        + "<Language ID=\"1\" LANG=\"Bad\"><text key=\"Play\">&x;</text></Language>";

    /// <summary>
    /// Each text is loaded as file 1, so an ID of 4 contradicts its place. In the last row the
    /// letters alone fill MaxFileBytes, and the tags around them push the file over the limit.
    /// </summary>
    public static TheoryData<string, string, string> BadFiles => new()
    {
        // what the file is, its text, what the log says
        { "entities in a DTD", Billion, "does not load" },
        { "an outside entity", Outside, "does not load" },
        { "not closed", "<Language ID=\"1\" LANG=\"Bad\"><text key=\"Play\">Jugar</text>", "does not load" },
        { "another root", "<Texts ID=\"1\"><text key=\"Play\">Jugar</text></Texts>", "not 'Language'" },
        { "an ID that is no number", "<Language ID=\"one\" LANG=\"Bad\"><text key=\"Play\">Jugar</text></Language>", "not a decimal number" },
        { "the ID of another place", "<Language ID=\"4\" LANG=\"Bad\"><text key=\"Play\">Jugar</text></Language>", "says ID 4" },
        { "too long", "<Language ID=\"1\" LANG=\"Bad\"><text key=\"Play\">" + new string('x', LanguageList.MaxFileBytes) + "</text></Language>", "does not load" },
    };

    [Theory]
    [MemberData(nameof(BadFiles))]
    public void A_file_that_does_not_load_logs_once_and_every_text_falls_back_to_its_key(string what, string xml, string logged)
    {
        ExpectFault(logged);
        PlayerPrefs.SetInt("language_selected", 1);
        var m = Manager(English, xml);
        // A refused file leaves an empty table, not a partly filled one and not the English one.
        Assert.Empty(m.key_text_dictionary);
        Assert.Equal("Play", m.GetText("Play"));
        // Asked a second time on purpose: the missing text has to be logged once, not on each
        // lookup.
        Assert.Equal("Play", m.GetText("Play"));
        Assert.Single(Logged, l => l.Contains(logged, StringComparison.Ordinal));
        Assert.Single(Logged, l => l.Contains("\"Play\"", StringComparison.Ordinal)); // the missing text, once
        // The parameter only names the row in the test output; the discard counts as a use of it.
        _ = what;
    }

    [Fact]
    public void A_file_on_disk_loads_with_or_without_a_byte_order_mark_and_one_that_is_not_utf8_falls_back()
    {
        ExpectFault("could not be read");
        string dir = Path.Combine(PrefsDir, "lang");
        Directory.CreateDirectory(dir);
        var utf8 = System.Text.Encoding.UTF8;
        // GetPreamble gives the UTF-8 byte order mark, so this file starts with three bytes that
        // must not reach the XML parser as text.
        System.IO.File.WriteAllBytes(Path.Combine(dir, "es.xml"), [.. utf8.GetPreamble(), .. utf8.GetBytes(Spanish)]);
        // 0xC3 opens a two-byte UTF-8 sequence and 0x28 cannot continue one, so the bytes are
        // invalid. They sit 20 characters before the end, where a check of the file's start alone
        // would miss them.
        System.IO.File.WriteAllBytes(Path.Combine(dir, "fr.xml"), [.. utf8.GetBytes(French[..^20]), 0xC3, 0x28, .. utf8.GetBytes(French[^20..])]);
        var table = LanguageTable.Read(TextAsset.FromFile(Path.Combine(dir, "es.xml")).text!, out string error);
        // Passes the reader's error as the message, so a failure says why the file was refused.
        Assert.True(table != null, error);
        Assert.Equal("Jugar", table!.Texts["Play"]);
        Assert.Null(TextAsset.FromFile(Path.Combine(dir, "fr.xml")).text);
    }

    [Fact]
    public void A_development_build_shows_undefined_for_what_a_players_build_shows_as_the_key()
    {
        ExpectFault("No text for \"Quit\"");
        PlayerPrefs.SetInt("language_selected", 1);
        var m = Manager(English, Spanish);
        Assert.Equal("Quit", m.GetText("Quit"));
        // The same manager answers differently after this call, so the build kind is consulted at
        // lookup time, not when the table loads. Only missing texts are affected; "Play" keeps its
        // translation.
        BuildFlags.Decide(devFlag: true, environmentValue: null);
        Assert.Equal("Undefined", m.GetText("Quit"));
        Assert.Equal("Jugar", m.GetText("Play"));
    }

    [Fact]
    public void A_repeated_key_keeps_its_first_text_and_says_so()
    {
        ExpectFault("comes twice");
        PlayerPrefs.SetInt("language_selected", 1);
        // The second "Play" is dropped; taking the last one instead would show "Otra vez".
        var m = Manager(English, File(1, "Spanish", ("Play", "Jugar"), ("Play", "Otra vez")));
        Assert.Equal("Jugar", m.GetText("Play"));
    }

    [Fact]
    public void A_new_number_stored_without_a_reload_falls_back_until_the_table_is_loaded_again()
    {
        ExpectFault("No loaded text for language 2");
        PlayerPrefs.SetInt("language_selected", 1);
        var m = Manager(English, Spanish, French);
        Assert.Equal("Jugar", m.GetText("Play"));
        PlayerPrefs.SetInt("language_selected", 2);
        // The Spanish table is still the loaded one, yet the answer is the key and not "Jugar": a
        // table is not used for a language number it was not loaded for.
        Assert.Equal("Play", m.GetText("Play"));
        m.language_has_been_changed();
        Assert.Equal("Jouer", m.GetText("Play"));
    }

    /// <summary>
    /// Three files give the numbers 0 to 2, so 9 is brought down to 2, French, and -3 up to 0,
    /// English.
    /// </summary>
    [Theory]
    [InlineData(9, "Jouer")]
    [InlineData(-3, "Play")]
    public void A_stored_number_out_of_range_reads_the_nearest_file(int stored, string shown)
    {
        ExpectFault($"The stored language {stored} is not one of the 3 files");
        PlayerPrefs.SetInt("language_selected", stored);
        var m = Manager(English, Spanish, French);
        Assert.Equal(shown, m.GetText("Play"));
    }

    [Fact]
    public void A_label_shows_the_translation_of_its_scene_text_and_after_a_change_the_new_one_of_the_same_key()
    {
        PlayerPrefs.SetInt("language_selected", 1);
        var m = Manager(English, Spanish, French);
        var canvas = UiBuilder.Canvas("Canvas");
        var panel = UiBuilder.Rect("Panel", canvas.Transform, 0f, 0f, 400f, 200f).GameObject;
        var label = UiBuilder.Text("Label", panel.Transform, 0f, 0f, 400f, 60f, "Play", 24f, Color.White);
        // Created empty because its key and its number come from Translate.Label, while the label
        // above carries its key as its scene text.
        var level = UiBuilder.Text("Level", panel.Transform, 0f, 80f, 400f, 60f, "", 24f, Color.White);
        Translate.Label(level, "Level {0}", 12);
        // Walks the whole panel, including the level label that is already set up; "Nivel 12"
        // below shows that the walk leaves that label's key and number intact.
        Translate.Labels(panel);
        Assert.Equal("Jugar", label.Text);
        Assert.Equal("Nivel 12", level.Text);

        PlayerPrefs.SetInt("language_selected", 2);
        m.language_has_been_changed();
        Assert.Equal("Jugar", label.Text); // a label changes when it shows again
        panel.SetActive(false);
        panel.SetActive(true);
        Assert.Equal("Jouer", label.Text); // the key again, not a lookup of "Jugar"
        Assert.Equal("Niveau 12", level.Text);
    }

    [Fact]
    public void Without_a_manager_labels_keep_their_scene_text()
    {
        var canvas = UiBuilder.Canvas("Canvas");
        var label = UiBuilder.Text("Label", canvas.Transform, 0f, 0f, 400f, 60f, "Play", 24f, Color.White);
        Translate.Labels(canvas.GameObject);
        Assert.Equal("Play", label.Text);
        // With no translation to be had, the key itself serves as the format, so the number is
        // still filled in.
        Assert.Equal("Level 3", Translate.Format("Level {0}", 3));
    }

    [Fact]
    public void A_second_manager_removes_itself_and_lookups_keep_using_the_first()
    {
        PlayerPrefs.SetInt("language_selected", 1);
        var first = Manager(English, Spanish);
        var second = Manager(English, French);
        Frames(1);
        Assert.Same(first, Language_Changer_Manager.Instance);
        // Written with == because a destroyed engine object compares equal to null while the C#
        // reference is still set; Assert.Null would look at the reference.
        Assert.True(second == null);
        // The second manager held French, so "Jouer" here would mean that it had taken over.
        Assert.Equal("Jugar", Translate.Text("Play"));
    }

    [Fact]
    public void A_translation_whose_placeholders_do_not_fit_shows_the_key_with_the_number()
    {
        ExpectFault("does not take 1 values");
        PlayerPrefs.SetInt("language_selected", 1);
        // One value is passed, which fills {0} only. "Nivel {1}" asks for a second, so formatting
        // falls back to the key "Level {0}" and gives "Level 4".
        Manager(English, File(1, "Spanish", ("Level {0}", "Nivel {1}")));
        Assert.Equal("Level 4", Translate.Format("Level {0}", 4));
    }

    [Fact]
    public void A_number_formatted_every_frame_is_formatted_again_only_when_it_or_the_language_changes()
    {
        PlayerPrefs.SetInt("language_selected", 1);
        var m = Manager(English, Spanish, French);
        var text = new FormattedNumber("Level {0}");
        string a = text.For(7);
        Assert.Equal("Nivel 7", a);
        // Compares references, not letters: the same number must return the same string, so a HUD
        // that asks every frame creates no new one.
        Assert.Same(a, text.For(7));
        Assert.Equal("Nivel 8", text.For(8));
        PlayerPrefs.SetInt("language_selected", 2);
        m.language_has_been_changed();
        // The number is still 8, so only the language change can have caused the new text.
        Assert.Equal("Niveau 8", text.For(8));
    }

    [Fact]
    public void Arabic_texts_go_through_the_shaper_and_no_other_language_does()
    {
        const string word = "المستوى {0}";
        var files = new string?[6];
        files[0] = English;
        // Files 1 to 5 all hold the same Arabic word, so any difference between two languages
        // below comes from the language number and not from the text.
        for (int i = 1; i < 6; i++) files[i] = File(i, "L" + i, ("Level {0}", word));
        PlayerPrefs.SetInt("language_selected", 4);
        var m = Manager(files);
        Assert.Equal(word, m.GetText("Level {0}"));
        PlayerPrefs.SetInt("language_selected", LanguageList.Arabic);
        m.language_has_been_changed();
        Assert.Equal(RightToLeftShaper.Shape(word), m.GetText("Level {0}"));
        Assert.NotEqual(word, m.GetText("Level {0}")); // joined forms, not the letters as stored
        Assert.True(m.IsRightToLeft);

        // an Arabic label runs right to left; one whose text has no Arabic letter (the game's name) stays left to right
        var canvas = UiBuilder.Canvas("Canvas");
        var level = UiBuilder.Text("Level", canvas.Transform, 0f, 0f, 400f, 60f, "Level {0}", 24f, Color.White, TextAlignX.Left);
        var title = UiBuilder.Text("Title", canvas.Transform, 0f, 80f, 400f, 60f, "KORVANE", 24f, Color.White, TextAlignX.Left);
        // Both labels are made left-aligned and get the same component, so the Arabic letters in
        // the text alone decide which one turns to the right.
        foreach (var l in new[] { level, title }) l.GameObject.AddComponent<Langauge_Changer_UI_Text>();
        Ui.BuildDrawList();
        Assert.Equal((true, TextAlignX.Right), (level.RightToLeft, level.EffectiveAlignX));
        Assert.Equal((false, TextAlignX.Left), (title.RightToLeft, title.EffectiveAlignX));
    }
}
