using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// Builds the team-mode loadout panel's objects; the component that runs the panel is <see cref="LodoutHandler"/>.
/// It builds the panel (inactive: the level start-up shows it), the HUD's weapon button of each loadout, the
/// flamethrower's switch button and the clip's bullet icons.
/// </summary>
public sealed class LoadoutPanel
{
    /// <summary>The loadouts: name and what it carries; loadout n takes weapon button n + 1 (the switcher's slot).</summary>
    public static readonly (string Name, string Detail)[] Loadouts =
    {
        ("Assault", "KR-4 Rifle - 30 rounds, automatic"),
        ("Breacher", "Breacher 12 - close range, 8 pellets"),
        ("Marksman", "Longshot - scoped, one shot at a time"),
    };

    public GameObject Panel { get; private init; } = null!;
    public LodoutHandler Handler { get; private init; } = null!;
    public UiButton[] Buttons { get; private init; } = null!;
    public GameObject[] WeaponButtons { get; private init; } = null!;

    public static LoadoutPanel Build(InGameGUI? gui, PlayerWeapons? switcher, int sortOrder = 9)
    {
        var canvas = UiBuilder.Canvas("LoadOutPanel", sortOrder);
        var root = canvas.GameObject;
        root.SetActive(false);
        var t = canvas.Transform;
        UiBuilder.Image("Shade", t, 0f, 0f, 1280f, 720f, new Color(0f, 0f, 0f, 0.45f)).RaycastTarget = false;
        var title = UiBuilder.Label("Title", t, "Choose your loadout", 36f, Color.White);
        title.RectTransform.SetRect(340f, 130f, 600f, 50f);

        var handler = root.AddComponent<LodoutHandler>();
        Messages.Prepare(root, nameof(LodoutHandler.OFFLoadOut)); // its timed close, looked up now and not at the first respawn
        int n = Loadouts.Length;
        var panels = new GameObject?[n];
        var buttons = new GameObject?[n];
        var uiButtons = new UiButton[n];
        for (int i = 0; i < n; i++)
        {
            int k = i;
            var b = UiBuilder.Button("Loadout " + i, t, 190f + i * 310f, 220f, 280f, 160f);
            UiBuilder.Label("Name", b.Transform, Loadouts[i].Name, 30f, Color.White);
            b.OnClick.AddListener(() => handler.OnLoadOutsPanels(k));
            buttons[i] = b.GameObject;
            uiButtons[i] = b;
            var detail = UiBuilder.Image("Detail " + i, t, 310f, 400f, 640f, 56f, new Color(0.09f, 0.11f, 0.13f, 0.9f));
            detail.RaycastTarget = false;
            UiBuilder.Label("Text", detail.Transform, Loadouts[i].Detail, 24f, Color.White);
            panels[i] = detail.GameObject;
        }
        handler.PanelsOfLoadOut = panels;
        handler.LoadOutButtons = buttons;
        handler.InGameGuiScript = gui;
        handler.loadoutWeaponSwitcher = switcher;

        // one weapon button per loadout on the match canvas; the HUD shows only the chosen loadout's
        var hudParent = ConsumablesParts.HudParent(gui, "WeaponButtonsCanvas");
        var weaponButtons = new GameObject[n];
        for (int i = 0; i < n; i++)
        {
            int slot = i + 1;
            var wb = UiBuilder.Button("WeaponButton " + i, hudParent, 960f, 410f, 160f, 64f, Loadouts[i].Name, 20f);
            wb.GetComponent<UiImage>()!.Color = new Color(0.1f, 0.12f, 0.14f, 0.7f);
            wb.GetComponentInChildren<UiText>(includeInactive: true)!.Color = Color.White;
            wb.OnClick.AddListener(() =>
            {
                var w = switcher != null ? switcher : FindSwitcher();
                w?.WeaponButtonPressed(slot);
            });
            wb.GameObject.SetActive(false);
            weaponButtons[i] = wb.GameObject;
        }
        if (gui != null && gui.WeaponButtons.Length == 0) gui.WeaponButtons = weaponButtons;

        return new LoadoutPanel { Panel = root, Handler = handler, Buttons = uiButtons, WeaponButtons = weaponButtons };
    }

    static PlayerWeapons? FindSwitcher() => EngineObject.FindObjectOfType<PlayerWeapons>();

    /// <summary>The flamethrower switch, hidden until the gift crate hands the flamethrower out.</summary>
    public static FlameThrougher FlameSwitch(Transform parent, PlayerWeapons? switcher, float x = 790f, float y = 620f)
    {
        var b = UiBuilder.Button("FlameSwitch", parent, x, y, 160f, 56f, "Flamethrower", 20f);
        b.GetComponent<UiImage>()!.Color = new Color(0.75f, 0.32f, 0.1f, 0.85f);
        var f = b.GameObject.AddComponent<FlameThrougher>();
        f.SwitchBtn = b.GameObject;
        f.PlayerWeaponComponent = switcher;
        b.OnClick.AddListener(f.switchGun);
        return f;
    }

    /// <summary>A row of <paramref name="icons"/> bullet icons following the weapon in hand.</summary>
    public static clip_size_manager ClipDisplay(Transform parent, PlayerWeapons? switcher, int icons = 30, float x = 640f, float y = 690f)
    {
        var row = UiBuilder.Rect("ClipIcons", parent, x, y, icons * 10f, 22f);
        var bullets = new GameObject?[icons];
        for (int i = 0; i < icons; i++)
        {
            var icon = UiBuilder.Image("Bullet " + i, row.Transform, i * 10f, 0f, 6f, 22f, new Color(0.95f, 0.8f, 0.35f, 0.9f));
            icon.RaycastTarget = false;
            bullets[i] = icon.GameObject;
        }
        var m = row.GameObject.AddComponent<clip_size_manager>();
        m.bullets = bullets;
        m.weapons = switcher;
        return m;
    }
}
