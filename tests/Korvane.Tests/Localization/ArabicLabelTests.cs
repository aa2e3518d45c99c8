using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Tests.Localization;

/// <summary>A label of the game in Arabic: looked up, joined, its number reading 12 and not 21, and set at the right.</summary>
public class ArabicLabelTests : LanguageTest
{
    [Fact]
    public void A_numbered_label_in_arabic_draws_joined_right_to_left_with_its_number_in_order_and_back_in_english()
    {
        var files = new string?[6];
        files[1] = File(1, "English", ("Level {0}", "Level {0}"));
        files[5] = File(5, "Arabic", ("Level {0}", "المستوى {0}"));
        PlayerPrefs.SetInt("language_selected", LanguageList.Arabic);
        var m = Manager(files);

        var canvas = UiBuilder.Canvas();
        var label = UiBuilder.Rect("level", canvas.Transform, 0, 0, 400, 40).GameObject.AddComponent<UiText>();
        label.FontSize = 20f;
        label.AlignX = TextAlignX.Left;
        Translate.Label(label, "Level {0}", 12);
        label.GameObject.GetComponent<Langauge_Changer_UI_Text>()!.Translate();

        var cmd = Ui.BuildDrawList()[0];
        // drawing order, left to right: the number as written, then the word's joined letters from its last to its first
        Assert.Equal("12 \uFEEF\uFEEE\uFE98\uFEB4\uFEE4\uFEDF\uFE8D", cmd.Text);
        Assert.Equal(400f - 10 * 10f, cmd.Rect.X, 3); // set at the right: 10 characters of 10 px in the headless measure

        // the label shown again after a change to English reads left to right from the left
        PlayerPrefs.SetInt("language_selected", LanguageList.English);
        m.language_has_been_changed();
        label.GameObject.SetActive(false);
        label.GameObject.SetActive(true);
        cmd = Ui.BuildDrawList()[0];
        Assert.Equal(("Level 12", 0f), (cmd.Text, cmd.Rect.X));
    }
}
