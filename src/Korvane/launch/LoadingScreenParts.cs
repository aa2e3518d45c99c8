using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// Builds the loading screen every scene uses (the menu and the level): a dark panel on its own canvas with the
/// word, its dots, the bar and the percentage. Built hidden; a screen shows it and sends it "start_loading".
/// </summary>
public static class LoadingScreenParts
{
    static readonly Color Gold = MenuStyle.Gold;
    static readonly Color Soft = new(1f, 1f, 1f, 0.8f);

    /// <summary>
    /// The tips the loading screen picks one of, as keys of the text table; short, so each fits one line in every
    /// language, and each true of the game (the scope tightens spread and kick, head shots and helicopters add to the
    /// result's coins, an air strike sends a missile at every enemy).
    /// </summary>
    public static string[] Tips() => new[]
    {
        "Scope in to steady your aim.",
        "Head shots pay more coins.",
        "A medical kit heals you at once.",
        "An air strike hunts down every enemy.",
        "Upgrade the clip size to fire for longer.",
        "Snipers hide high: watch roofs and towers.",
        "Shoot down helicopters for extra coins.",
        "Keep moving when a helicopter attacks.",
    };

    public static loading_text Build(int sortOrder = 20)
    {
        var canvas = UiBuilder.Canvas("LoadingCanvas", sortOrder);
        var panel = UiBuilder.Image("loading_obj", canvas.Transform, 0f, 0f, 1280f, 720f, new Color(0.04f, 0.05f, 0.06f, 1f));
        panel.RectTransform.Stretch();
        var word = UiBuilder.Text("Loading", panel.Transform, 0f, 0f, 100f, 40f, "Loading", 44f, Color.White, TextAlignX.Right);
        word.RectTransform.SetAnchored(new Vector2(0.5f), new Vector2(1f, 0.5f), new Vector2(70f, -30f), new Vector2(300f, 60f));
        var dots = UiBuilder.Text("Dots", panel.Transform, 0f, 0f, 100f, 40f, " .", 44f, Color.White, TextAlignX.Left);
        dots.RectTransform.SetAnchored(new Vector2(0.5f), new Vector2(0f, 0.5f), new Vector2(70f, -30f), new Vector2(120f, 60f));
        var barBack = UiBuilder.Image("Bar", panel.Transform, 0f, 0f, 640f, 24f, new Color(1f, 1f, 1f, 0.15f));
        barBack.RectTransform.SetAnchored(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 30f), new Vector2(640f, 24f));
        var fill = UiBuilder.Image("Fill", barBack.Transform, 0f, 0f, 640f, 24f, Gold);
        fill.Type = UiImageType.Filled;
        fill.FillMethod = UiFillMethod.Horizontal;
        fill.FillOrigin = UiFillOrigin.Left;
        fill.FillAmount = 0f;
        var pct = UiBuilder.Text("Percent", panel.Transform, 0f, 0f, 100f, 40f, "0%", 28f, Soft, TextAlignX.Center);
        pct.RectTransform.SetAnchored(new Vector2(0.5f), new Vector2(0.5f), new Vector2(0f, 80f), new Vector2(200f, 40f));

        var tip = UiBuilder.Text("Tip", panel.Transform, 0f, 0f, 100f, 40f, "", 24f, Soft, TextAlignX.Center);
        tip.RectTransform.SetAnchored(new Vector2(0.5f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, -90f), new Vector2(1000f, 40f));
        tip.GameObject.AddComponent<show_random_texts>().texts = Tips();

        var loading = panel.GameObject.AddComponent<loading_text>();
        loading.loading_string = dots;
        loading.percentage_loaded = pct;
        loading.loading_bar = fill;
        panel.GameObject.SetActive(false);
        return loading;
    }
}
