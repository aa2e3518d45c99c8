/*
 * Builds the loading screen over language tables made in the test and checks its Tip label. The
 * stored language and the manager come first, then the screen is built, activated and given a
 * frame, after which the label holds a tip in that language.
 */
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Tests.Localization;

/// <summary>The loading screen's tip in the player's language.</summary>
public class LoadingTipTests : LanguageTest
{
    [Fact]
    public void The_loading_tip_comes_from_the_table_and_every_tip_is_a_key()
    {
        var keys = Translate.EnglishKeys;
        Assert.All(LoadingScreenParts.Tips(), t => Assert.Contains(t, keys));

        var texts = new List<(string, string)>();
        foreach (var k in keys) texts.Add((k, "«" + k + "»"));
        PlayerPrefs.SetInt("language_selected", 2);
        // Files are placed by number, so two nulls put the marked table at 2, the stored language.
        Manager(null, null, File(2, "Marked", texts.ToArray()));

        var loading = LoadingScreenParts.Build();
        loading.GameObject.SetActive(true);
        Frames(1);
        var tip = loading.Transform.FindDeep("Tip")!.GetComponent<UiText>()!;
        Assert.StartsWith("«", tip.Text);
        // Taking the marks off must give back an English tip, whichever one was picked.
        Assert.Contains(tip.Text.Trim('«', '»'), LoadingScreenParts.Tips());
        Assert.False(tip.RightToLeft);
    }

    [Fact]
    public void An_arabic_loading_tip_is_set_right_to_left()
    {
        var files = new string?[6];
        files[1] = File(1, "English", ("Loading", "Loading"));
        var tips = LoadingScreenParts.Tips();
        var arabic = new (string, string)[tips.Length];
        for (int i = 0; i < tips.Length; i++) arabic[i] = (tips[i], "نصيحة " + i);
        files[5] = File(5, "Arabic", arabic);
        PlayerPrefs.SetInt("language_selected", LanguageList.Arabic);
        Manager(files);

        var loading = LoadingScreenParts.Build();
        loading.GameObject.SetActive(true);
        Frames(1);
        var tip = loading.Transform.FindDeep("Tip")!.GetComponent<UiText>()!;
        Assert.DoesNotContain(tip.Text, tips); // the table's (joined) letters, not the English key
        // Joined letters, a space and one digit: the pattern fits the tips numbered 0 to 9.
        Assert.Matches(@"^[\uFE70-\uFEFF]+ \d$", tip.Text);
        Assert.True(tip.RightToLeft);
    }
}
