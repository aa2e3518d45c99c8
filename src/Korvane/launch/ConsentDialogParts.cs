/*
 * Assembles the consent dialog as one object tree and returns handles to the parts a caller needs.
 * Build makes the shade as the root, puts the ConsentDialog component on it and wires both buttons
 * to that component. It leaves Answer unset, so a press stores and sends the answer unless the
 * caller assigns a handler. The caller also decides when to activate the root.
 */
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// Builds the consent dialog on a canvas, laid out for 1280 x 720 in the HUD's flat panels: a shade over the whole
/// window, a box with the question and the two buttons. Built hidden.
/// </summary>
public sealed class ConsentDialogParts
{
    public const string AgreeText = "Agree";
    public const string DeclineText = "Decline";

    public GameObject Root { get; private init; } = null!;
    public ConsentDialog Dialog { get; private init; } = null!;
    public UiButton Agree { get; private init; } = null!;
    public UiButton Decline { get; private init; } = null!;

    static readonly Color Shade = new(0f, 0f, 0f, 0.55f);
    static readonly Color Panel = new(0.08f, 0.1f, 0.12f, 0.94f);
    static readonly Color AgreeBack = new(0.2f, 0.5f, 0.3f, 0.95f);
    static readonly Color DeclineBack = MenuStyle.ButtonBack;
    static readonly Color Gold = MenuStyle.Gold;
    static readonly Color Soft = new(1f, 1f, 1f, 0.85f);

    public static ConsentDialogParts Build(Transform canvas)
    {
        var shade = UiBuilder.Image("consent_dialog", canvas, 0f, 0f, 1280f, 720f, Shade);
        shade.RectTransform.Stretch();
        var root = shade.GameObject;
        // Hidden before the children and the component are added, so nothing shows while the
        // dialog is half built.
        root.SetActive(false);

        // Centred on the 1280 x 720 layout: 340 is left free on each side and 170 above and below.
        // The children's positions are relative to this box.
        var box = UiBuilder.Image("Box", root.Transform, 340f, 170f, 600f, 380f, Panel);
        UiBuilder.Image("Stripe", box.Transform, 0f, 0f, 600f, 8f, Gold).RaycastTarget = false;
        UiBuilder.Text("Title", box.Transform, 0f, 28f, 600f, 56f, "Your privacy", 40f, Gold);
        var body = UiBuilder.Text("Body", box.Transform, 50f, 100f, 500f, 130f,
            "Korvane shows adverts. May our advertising partner use data from this device to choose adverts that suit you? "
            + "You can change your answer at any time in the settings.", 22f, Soft);
        body.Wrap = true;

        // The component sits on the shade, so when it deactivates its own GameObject the whole
        // dialog goes. It must exist before the buttons, which take its methods as handlers.
        var dialog = root.AddComponent<ConsentDialog>();
        var agree = Button(box.Transform, "AgreeButton", 60f, 270f, 220f, 64f, AgreeText, AgreeBack, dialog.agree_pressed);
        var decline = Button(box.Transform, "DeclineButton", 320f, 270f, 220f, 64f, DeclineText, DeclineBack, dialog.decline_pressed);
        dialog.AgreeButton = agree;
        dialog.DeclineButton = decline;
        return new ConsentDialogParts { Root = root, Dialog = dialog, Agree = agree, Decline = decline };
    }

    static UiButton Button(Transform parent, string name, float x, float y, float w, float h, string label, Color back, Action onClick)
    {
        var img = UiBuilder.Image(name, parent, x, y, w, h, back);
        // The label is no raycast target, so a press on the text reaches the button's image
        // beneath it.
        UiBuilder.Label("Label", img.Transform, label, 28f, Color.White).RaycastTarget = false;
        var b = img.GameObject.AddComponent<UiButton>();
        b.TargetGraphic = img;
        b.OnClick.AddListener(onClick);
        return b;
    }
}
