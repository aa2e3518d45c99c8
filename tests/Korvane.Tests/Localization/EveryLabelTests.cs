using System.Text.RegularExpressions;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Tests.Localization;

/// <summary>
/// Every scene built in a made-up language whose every text is the English one in «», so a label the player sees
/// that did not come from the table (forgotten by the sweep, or set by code without a lookup) stands out.
/// </summary>
public class EveryLabelTests : LanguageTest
{
    static readonly Regex NumberLike = new(@"^[\d\s.,:%+\-/<>×xX|()!?]*$", RegexOptions.CultureInvariant);

    static string Marked()
    {
        var texts = new List<(string, string)>();
        foreach (var k in Translate.EnglishKeys) texts.Add((k, "«" + k + "»"));
        return File(2, "Marked", texts.ToArray());
    }

    static string PathOf(GameObject go)
    {
        var s = go.Name;
        for (var p = go.Transform.Parent; p != null; p = p.Parent) s = p.GameObject.Name + "/" + s;
        return s;
    }

    static bool Translated(string text) => text.StartsWith('«') && text.EndsWith('»');

    /// <summary>What is wrong with the labels of the world now: shown ones must read translated, hidden ones must be ready to.</summary>
    static void Check(string where, List<string> problems)
    {
        var objects = World.Current.Objects;
        for (int i = 0; i < objects.Count; i++)
        {
            var go = objects[i];
            var label = go.GetComponent<UiText>();
            if (label == null || label.Text.Length == 0 || NumberLike.IsMatch(label.Text)) continue;
            if (go.GetComponent<TextIsValue>() != null) continue;
            bool ready = go.GetComponent<Langauge_Changer_UI_Text>() != null || go.GetComponent<Localize>() != null
                || go.GetComponent<KeyMapLabel>() != null;
            if (go.ActiveInHierarchy ? !Translated(label.Text) : !ready)
                problems.Add($"{where}: {PathOf(go)} shows \"{label.Text.Replace("\n", "\\n")}\"");
        }
    }

    [Fact]
    public void Every_label_of_every_scene_comes_from_the_table_or_is_a_value()
    {
        PlayerPrefs.SetInt("language_selected", 2);
        var marked = Marked();
        Manager(null, null, marked);
        GameScenes.RegisterAll(W.Scenes);
        var problems = new List<string>();
        foreach (var (scene, mode) in new[] { (LaunchScene.Name, 0), (MainMenuScene.Name, 0), (LevelScene.Name, 0), (LevelScene.Name, 1), (FiringRangeScene.Name, 0) })
        {
            GameManager.ModeNum = mode;
            GameManager.level_no = 2;
            W.Scenes.LoadScene(scene);
            Frames(3);
            Check(scene + (mode == 1 ? " (team)" : ""), problems);
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }
}
