using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// Makes a rewarded-video offer: a button with its label and a <see cref="reward_video_interface"/> whose click asks
/// for the video. The caller sets the kind on what comes back. Build it under a parent that is still switched off,
/// so the offer decides whether to show only once its kind is set.
/// </summary>
public static class RewardVideoButton
{
    public static readonly Color Back = new(0.55f, 0.3f, 0.65f, 1f);

    public static reward_video_interface Build(Transform parent, string name, float x, float y, float w, float h, string label, float fontSize = 22f)
    {
        var button = UiBuilder.Button(name, parent, x, y, w, h, label, fontSize);
        var image = button.GetComponent<UiImage>()!;
        image.Color = Back;
        button.TargetGraphic = image;
        var offer = button.GameObject.AddComponent<reward_video_interface>();
        button.OnClick.AddListener(offer.double_coins_pressed);
        return offer;
    }

    /// <summary>A small panel that tells what a video gave: its title, the amount, and OK.</summary>
    public static (GameObject Panel, UiText Amount, UiButton Ok) RewardPanel(Transform parent, string name, string title, float x, float y)
    {
        var box = UiBuilder.Image(name, parent, x, y, 420f, 220f, new Color(0.12f, 0.16f, 0.22f, 0.98f));
        var t = UiBuilder.Text("Title", box.Transform, 0f, 20f, 420f, 50f, title, 30f, Color.White);
        t.RaycastTarget = false;
        var amount = UiBuilder.Text("Amount", box.Transform, 0f, 80f, 420f, 50f, "", 36f, new Color(1f, 0.82f, 0.3f, 1f));
        amount.RaycastTarget = false;
        var ok = UiBuilder.Button("RewardOkButton", box.Transform, 130f, 150f, 160f, 56f, "OK", 26f);
        box.GameObject.SetActive(false);
        return (box.GameObject, amount, ok);
    }
}
