using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The crate-opening panel over the campaign victory summary, on the levels that give one (every
/// <see cref="EveryLevels"/>th): a crate that shakes, opens after a moment and gives an air strike, and OK, which
/// closes it through <see cref="InGameGUI.GiftOkPressed"/>. Takes the crosshair away while up.
/// </summary>
public sealed class GiftPanelParts
{
    public const int EveryLevels = 5;
    public const string PrizeKey = "air_strike_count";
    public const int PrizeAmount = 1;

    public GameObject Panel { get; private init; } = null!;
    public GiftPanelController Controller { get; private init; } = null!;
    public UiButton Ok { get; private init; } = null!;

    static readonly Color Back = new(0.1f, 0.13f, 0.17f, 0.98f);
    static readonly Color Wood = new(0.6f, 0.42f, 0.22f, 1f);
    static readonly Color WoodDark = new(0.42f, 0.28f, 0.14f, 1f);
    static readonly Color Ribbon = new(0.85f, 0.15f, 0.15f, 1f);

    /// <summary>Whether level <paramref name="level"/> ends with a gift crate.</summary>
    public static bool LevelHasGift(int level) => level > 0 && level % EveryLevels == 0;

    /// <summary>
    /// Builds the panel for the level being played, if it has one, and puts it in the HUD's gift-weapon panels; null
    /// otherwise. Call after the result panels are built.
    /// </summary>
    public static GiftPanelParts? Build(InGameGUI gui, int level)
    {
        var summary = gui.CompaignSuccessPanel;
        if (!LevelHasGift(level) || summary == null) return null;

        // wide enough to cover the summary's rows and its side buttons while the crate is up
        var box = UiBuilder.Image("GiftPanel", summary.Transform, 10f, 60f, 580f, 360f, Back);
        var p = UiBuilder.Rect("Content", box.Transform, 40f, 0f, 500f, 360f).Transform;
        UiBuilder.Text("Title", p, 0f, 18f, 500f, 50f, "A gift for you!", 34f, MenuStyle.Gold).RaycastTarget = false;

        var crate = UiBuilder.Rect("Crate", p, 170f, 90f, 160f, 150f);
        Part(crate.Transform, "Body", 0f, 40f, 160f, 110f, Wood);
        Part(crate.Transform, "Band", 70f, 40f, 20f, 110f, Ribbon);
        var lid = UiBuilder.Rect("Lid", crate.Transform, -10f, 14f, 180f, 30f);
        Part(lid.Transform, "Board", 0f, 0f, 180f, 30f, WoodDark);
        Part(lid.Transform, "Band", 80f, 0f, 20f, 30f, Ribbon);

        var prize = UiBuilder.Text("Prize", p, 0f, 246f, 500f, 44f, "+1 air strike", 30f, Color.White);
        prize.RaycastTarget = false;
        prize.GameObject.SetActive(false);

        var ok = UiBuilder.Button("GiftOkButton", p, 170f, 294f, 160f, 52f, "OK", 26f);
        var panel = box.GameObject;
        ok.OnClick.AddListener(() => gui.GiftOkPressed(panel));

        var wobble = panel.AddComponent<CrateMotion>();
        wobble.kind = CrateMotion.Kind.Wobble;
        wobble.target = crate;
        var open = panel.AddComponent<CrateMotion>();
        open.kind = CrateMotion.Kind.Open;
        open.target = lid;
        open.prize = prize.GameObject;
        open.Enabled = false;

        var c = panel.AddComponent<GiftPanelController>();
        c.Crate = crate.GameObject;
        c.panelAnimator = wobble;
        c.crateAnimator = open;
        c.prizeKey = PrizeKey;
        c.prizeAmount = PrizeAmount;

        var off = panel.AddComponent<OffSwitchPane>();
        off.CrossHairImage = gui.Cross_hair?.GetComponent<UiImage>();

        var panels = new GameObject?[level + 1];
        panels[level] = panel;
        gui.GiftWeaponPanel = panels;
        return new GiftPanelParts { Panel = panel, Controller = c, Ok = ok };
    }

    static void Part(Transform parent, string name, float x, float y, float w, float h, Color color)
        => UiBuilder.Image(name, parent, x, y, w, h, color).RaycastTarget = false;
}
