using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The parts of a level's consumables, as <see cref="Build"/> makes them: the controller tagged
/// "store_item_controller" with the aircraft, the flight's start and end points, the too-healthy message, the impact
/// tint shown during a strike, and, for a HUD that has none, the two consumable buttons with their counts (on the
/// HUD's match canvas, so they hide with it).
/// </summary>
public sealed class ConsumablesParts
{
    public store_item_controller Controller { get; private init; } = null!;
    public GameObject SpawnPos { get; private init; } = null!;
    public GameObject DestPos { get; private init; } = null!;
    public GameObject MedicMessagePanel { get; private init; } = null!;
    public GameObject AirStrikeEnvImpact { get; private init; } = null!;
    /// <summary>The buttons made here (null when the HUD has its own).</summary>
    public UiButton? MedicButton { get; private init; }
    public UiButton? AirStrikeButton { get; private init; }

    /// <summary>
    /// <paramref name="flightFrom"/> and <paramref name="flightTo"/> are the aircraft's start and end (high over the
    /// level; it covers 400 units in its 10 s). <paramref name="storePanel"/> is the coin store opened when a
    /// consumable has run out; it becomes the HUD's store panel when the HUD has none.
    /// </summary>
    public static ConsumablesParts Build(InGameGUI? gui, Vector3 flightFrom, Vector3 flightTo, GameObject? storePanel = null, PlayerCharacter? player = null)
    {
        var root = new GameObject("store_item_controller") { Tag = Tags.StoreItemController };
        root.SetActive(false);

        var from = new GameObject("HeliAirStrikeSpawnPos");
        from.Transform.SetParent(root.Transform, false);
        from.Transform.Position = flightFrom;
        var dir = flightTo - flightFrom;
        if (dir.LengthSquared() > 1e-6f) from.Transform.Rotation = VMath.LookRotation(dir);
        var to = new GameObject("HeliAirStrikeDestPos");
        to.Transform.SetParent(root.Transform, false);
        to.Transform.Position = flightTo;

        // on the match canvas when there is one, so pausing and the end of the match hide them
        var uiParent = HudParent(gui, "ConsumablesCanvas");
        UiButton? medic = null, strike = null;
        UiText? medicCount = null, strikeCount = null;
        if (gui == null || gui.medi_kit_count == null || gui.air_strike_count == null)
        {
            medic = ConsumableButton("MedicKitButton", uiParent, 1110f, 420f, "Med kit", "Medic", out medicCount);
            strike = ConsumableButton("AirStrikeButton", uiParent, 1110f, 490f, "Air strike", "Air Strike", out strikeCount);
        }

        var message = UiBuilder.Image("MedicMessagePanel", uiParent, 440f, 120f, 400f, 56f, new Color(0f, 0f, 0f, 0.65f));
        message.RaycastTarget = false;
        UiBuilder.Label("Text", message.Transform, "Health is good: keep the kit for later", 22f, Color.White);
        // a toast: gone after its two seconds of real time, so it does not hang over the pause menu
        message.GameObject.AddComponent<MakeDisableAfterSomeTime>().WaitTime = 2f;
        message.GameObject.SetActive(false);

        // a warm haze over the view while the strike is under way
        var impactCanvas = UiBuilder.Canvas("AirStrikeEnvImpact", 2);
        var haze = UiBuilder.Image("Haze", impactCanvas.Transform, 0f, 0f, 1280f, 720f, new Color(1f, 0.45f, 0.1f, 0.12f));
        haze.RaycastTarget = false;
        var inbound = UiBuilder.Label("Inbound", impactCanvas.Transform, "AIR STRIKE INBOUND", 30f, new Color(1f, 0.85f, 0.4f, 0.95f));
        inbound.RectTransform.SetRect(440f, 70f, 400f, 40f);
        impactCanvas.GameObject.SetActive(false);

        var c = root.AddComponent<store_item_controller>();
        c.gui_script = gui;
        c.player = player;
        c.jet = AirStrikeModels.JetTemplate(AirStrikeModels.MissileTemplate());
        c.HeliAirStrikeSpawnPos = from;
        c.HeliAirStrikeDestPos = to;
        c.MedicMessagePanel = message.GameObject;
        c.store_panel = storePanel;
        c.ingame_penel = gui?.GamePlayCanvas;

        if (gui != null)
        {
            gui.air_strike_count ??= strikeCount;
            gui.medi_kit_count ??= medicCount;
            gui.AirStrikeEnvImpact ??= impactCanvas.GameObject;
            gui.store_panel ??= storePanel;
            medic?.OnClick.AddListener(gui.medi_kit_pressed);
            strike?.OnClick.AddListener(gui.air_strike_pressed);
        }
        else
        {
            medic?.OnClick.AddListener(c.medi_kit_pressed);
            strike?.OnClick.AddListener(c.air_strike_pressed);
        }
        root.SetActive(true);

        return new ConsumablesParts
        {
            Controller = c,
            SpawnPos = from,
            DestPos = to,
            MedicMessagePanel = message.GameObject,
            AirStrikeEnvImpact = gui?.AirStrikeEnvImpact ?? impactCanvas.GameObject,
            MedicButton = medic,
            AirStrikeButton = strike,
        };
    }

    /// <summary>The HUD's controls canvas, else its match canvas, else a canvas of our own.</summary>
    internal static Transform HudParent(InGameGUI? gui, string fallbackName)
    {
        if (gui?.GamePLayUiCanvas != null && gui.GamePLayUiCanvas.GetComponent<RectTransform>() != null) return gui.GamePLayUiCanvas.Transform;
        if (gui?.GamePlayCanvas != null && gui.GamePlayCanvas.GetComponent<RectTransform>() != null) return gui.GamePlayCanvas.Transform;
        return UiBuilder.Canvas(fallbackName, 4).Transform;
    }

    static UiButton ConsumableButton(string name, Transform parent, float x, float y, string label, string action, out UiText count)
    {
        var b = UiBuilder.Button(name, parent, x, y, 150f, 56f);
        b.GetComponent<UiImage>()!.Color = new Color(0.1f, 0.12f, 0.14f, 0.7f);
        var text = UiBuilder.Label("Label", b.Transform, label, 18f, Color.White);
        text.RectTransform.Stretch(left: 8f, right: 40f);
        text.AlignX = TextAlignX.Left;
        KeyHint.On(text, action, label, "  ");
        count = UiBuilder.Label("Count", b.Transform, "0", 24f, new Color(1f, 0.85f, 0.35f));
        count.RectTransform.Stretch(left: 112f);
        return b;
    }
}
