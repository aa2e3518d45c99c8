/*
 * Assembles the weapon screen in code and wires its components together. Build makes the 3D room
 * first, then a pick button, an info panel and an upgrade group per weapon, and finally hands them
 * to weapon_selection, weapons_upgrade and WeaponStand. The per-weapon arrays are indexed by
 * weapon number from 1, so they are one longer than the weapon count and entry 0 stays unused. The
 * screen, room, info panels, upgrade groups and reward panel start inactive, and the components
 * decide later what shows. Later siblings are drawn over earlier ones, so the order of creation
 * and the SetAsLastSibling calls matter.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// Builds the weapon screen on a menu canvas: the weapon buttons down the left (each with its lock layer and price),
/// the stand in the middle with the weapon's model turning on it and the arrows either side, the weapon's panel on
/// the right (stats as bars, buy or equip, upgrade, try in the range), the upgrade panel that takes the right side's
/// place, and the ways out along the bottom. Prices come from <see cref="WeaponPrices"/>.
/// </summary>
public sealed class WeaponScreenParts
{
    /// <summary>
    /// The stand's window in canvas units: 290 to 890 across and 90 to 530 down, between the weapon
    /// column, which ends at 270, and the right-hand panels, which start at 910. The lock layer in
    /// BuildInfo is placed from these numbers too.
    /// </summary>
    public const float StandX = 290f, StandY = 90f, StandW = 600f, StandH = 440f;
    /// <summary>
    /// Keys, not display text: they go to WeaponPrices.Upgrades and into the inventory_name fields,
    /// and BuildInfo compares against "clipsize" to choose blips instead of a bar.
    /// </summary>
    static readonly string[] Stats = { "damage", "clipsize", "stability" };
    /// <summary>
    /// Matched to Stats by index, so the two arrays must keep the same order and length.
    /// </summary>
    static readonly string[] StatNames = { "Damage", "Clip size", "Stability" };

    /// <summary>
    /// Inactive when Build returns.
    /// </summary>
    public GameObject Root { get; private init; } = null!;
    public weapon_selection Screen { get; private init; } = null!;
    public GameObject UpgradePanel { get; private init; } = null!;
    public weapons_upgrade Upgrade { get; private init; } = null!;
    public WeaponStand Stand { get; private init; } = null!;
    /// <summary>Per weapon number (entry 0 unused): its model on the stand.</summary>
    public GameObject?[] Models { get; private init; } = null!;

    static readonly Color Panel = new(0.06f, 0.08f, 0.1f, 0.9f);
    static readonly Color ButtonBack = MenuStyle.ButtonBack;
    static readonly Color Gold = MenuStyle.Gold;
    static readonly Color Green = new(0.3f, 0.7f, 0.38f, 1f);
    static readonly Color BarBack = new(0.18f, 0.2f, 0.22f, 1f);
    static readonly Color LockShade = new(0.02f, 0.03f, 0.04f, 0.62f);

    /// <summary>
    /// The screen (inactive) under <paramref name="canvas"/>. <paramref name="back"/> is what its back button shows,
    /// <paramref name="next"/> what Continue shows; the store and not-enough-coins panels are the menu's own.
    /// </summary>
    public static WeaponScreenParts Build(Transform canvas, GameObject? back, GameObject? next, GameObject? loading,
        GameObject? store, GameObject? notEnough)
    {
        int n = WeaponPrices.Weapons;
        var root = UiBuilder.Rect("Weapon_Selection", canvas, 0f, 0f, 1280f, 720f).GameObject;
        // Switched off before components are added, so their enable moments wait until the fields
        // set further down are filled.
        root.SetActive(false);
        var t = root.Transform;

        // the room goes first so the screen's enable moments find it
        var models = new GameObject?[n + 1];
        // The room gets no parent, so it is not part of the canvas tree and hiding the screen's
        // root does not hide it by itself. WeaponStand receives it for that.
        var room = BuildRoom(models, out var turntable, out var camera);

        var top = UiBuilder.Image("TopBar", t, 0f, 0f, 1280f, 72f, Panel).Transform;
        UiBuilder.Text("Title", top, 24f, 8f, 500f, 56f, "Weapons", 40f, Color.White, TextAlignX.Left);
        ValueDisplay.Build(top, "Coins", 976f, 8f, 280f, 56f, "Coins", show_values.Coins, 32f, Gold);

        // Holds the button column and the two arrows, so they can be shown or hidden together; the
        // screen gets it as weapon_button.
        var browse = UiBuilder.Rect("weapon_button", t, 0f, 0f, 1280f, 720f).GameObject;
        var columnBack = UiBuilder.Image("WeaponButtons", browse.Transform, 20f, StandY, 250f, 530f, Panel).Transform;
        // the buttons on an upright strip that follows a drag and springs back inside its first and last
        var strip = UiBuilder.ScrollView("WeaponStrip", columnBack, 0f, 0f, 250f, 530f, 250f, 15f + n * 128f, horizontal: false, vertical: true);
        var column = strip.Content!.Transform;
        // An empty rectangle that draws nothing. It marks the place of the stand for WeaponStand,
        // and Frame draws the border round it.
        var window = UiBuilder.Rect("StandWindow", t, StandX, StandY, StandW, StandH);
        Frame(t, StandX, StandY, StandW, StandH);

        // Added before the loop because the buttons' handlers call it. Its own fields are filled
        // only at the end of Build, which works because nothing is clicked in between.
        var screen = root.AddComponent<weapon_selection>();
        var gunBtn = new GameObject?[n + 1];
        var lockLayer = new GameObject?[n + 1];
        var panels = new GameObject?[n + 1];
        var upgradeGuns = new GameObject?[n + 1];
        var prices = new int[n + 1];

        // opaque: it covers the weapon's panel while it is up
        var upgradeRoot = UiBuilder.Image("Weapon_Upgrade_panel", t, 910f, StandY, 350f, 530f, new Color(0.07f, 0.09f, 0.11f, 1f)).GameObject;
        // Same place and size as the info panels, 350 x 530 at 910 across. It is added to the
        // canvas before them, which is why it is moved to the front later.
        var upgrade = upgradeRoot.AddComponent<weapons_upgrade>();

        // Built before the info panels because their video buttons need a reference to it; its
        // place on top is restored after the loop.
        var rewardPanel = BuildWeaponRewardPanel(t, n);

        for (int w = 1; w <= n; w++)
        {
            // A copy for the click handler: the loop has a single w, which would be n + 1 for the
            // buttons by the time one is clicked.
            int k = w;
            prices[w] = WeaponPrices.Price(w);
            string name = WeaponPrices.Name(w);

            // the direct-pick button, with its lock layer
            var b = Button(column, "Gun " + w, 15f, 15f + (w - 1) * 128f, 220f, 112f, name, 22f, () => screen.next_weapon_btn_click(k));
            Translate.Value(b.Transform.Find("Label")!.GetComponent<UiText>()!); // a weapon's name is the same in every language
            var label = b.Transform.Find("Label")!.GetComponent<UiText>()!;
            // Moves the name into the upper part of the 112 high button, 8 to 58, to make room for
            // the lock badge, which runs from 56 to 106.
            label.RectTransform.SetRect(0f, 8f, 220f, 50f);
            gunBtn[w] = b.GameObject;
            var badge = UiBuilder.Rect("Locked", b.Transform, 0f, 56f, 220f, 50f).GameObject;
            Padlock(badge.Transform, 36f, 8f, 0.8f);
            var bp = UiBuilder.Text("Price", badge.Transform, 92f, 0f, 120f, 50f, Price(prices[w]), 22f, Gold, TextAlignX.Left);
            // Lets a press on the price reach the button behind it.
            bp.RaycastTarget = false;
            lockLayer[w] = badge;

            // The panel goes straight under the screen's root, while the upgrade group goes under
            // the upgrade panel and so shows only with it.
            panels[w] = BuildInfo(t, screen, w, prices[w], name, rewardPanel);
            upgradeGuns[w] = BuildUpgradeBars(upgradeRoot.Transform, w, name, notEnough);
        }

        // the last button that can rest at the top: the one from which the rest of the strip fills the view
        var firstGun = gunBtn[1]!.GetComponent<UiButton>()!;
        // The view is 530 high and buttons are 128 apart, so four fit. With eight weapons, number
        // 5 is the last to rest at the top, with 6, 7 and 8 below it. Math.Max keeps the result at
        // weapon 1 when there are four or fewer.
        var lastGun = gunBtn[Math.Max(1, n - 3)]!.GetComponent<UiButton>()!;
        ScreenMotion.Springy(strip, upright: true, LevelPageParts.RestMarker(strip.Transform, firstGun), firstGun, lastGun);

        // the arrows either side of the stand
        Button(browse.Transform, "PrevButton", StandX + 10f, StandY + StandH * 0.5f - 40f, 64f, 80f, "<", 44f, screen.prev_weapon_btn_click);
        // Offset by 74, the arrow's width of 64 plus a margin of 10, so it mirrors the left arrow
        // inside the window.
        Button(browse.Transform, "NextButton", StandX + StandW - 74f, StandY + StandH * 0.5f - 40f, 64f, 80f, ">", 44f, screen.next_weapon_btn_click);

        var bottom = UiBuilder.Image("BottomBar", t, 0f, 636f, 1280f, 84f, Panel).Transform;
        Button(bottom, "BackButton", 20f, 14f, 200f, 56f, "Back", 26f, screen.back_pressed);
        Button(bottom, "StoreButton", 240f, 14f, 200f, 56f, "Store", 26f, screen.open_store);
        Button(bottom, "RateButton", 460f, 14f, 200f, 56f, "Rate us", 26f, screen.rate_us_pressed);
        var cont = Button(bottom, "ContinueButton", 1040f, 14f, 220f, 56f, "Continue", 26f, screen.next_pressed);
        cont.GetComponent<UiImage>()!.Color = Green;

        upgradeRoot.Transform.SetAsLastSibling(); // over the weapon's panel it takes the place of
        rewardPanel.Transform.SetAsLastSibling(); // over everything on the screen
        // The same array goes to the selection screen as upgrade_guns, so both components work on
        // one set of groups.
        upgrade.guns = upgradeGuns;
        upgrade.weapons_selection_panel = root;
        // Placed at 455, below the upgrade groups, whose last row ends at 432, and shared by the
        // weapons because it sits on the panel and not in a group.
        Button(upgradeRoot.Transform, "UpgradeBackButton", 75f, 455f, 200f, 56f, "Back", 26f, upgrade.back_pressed);
        upgradeRoot.SetActive(false);

        // Put on the screen's root and not in the room, which is itself switched off at this
        // point.
        var stand = root.AddComponent<WeaponStand>();
        stand.room = room;
        stand.turntable = turntable;
        stand.standCamera = camera;
        stand.window = window;
        stand.screen = screen;

        screen.GunBtn = gunBtn;
        screen.lockedGunLayer = lockLayer;
        screen.guns = panels;
        screen.guns_model = models;
        screen.upgrade_guns = upgradeGuns;
        screen.upgrade_panel = upgradeRoot;
        screen.weapon_button = browse;
        screen.weapon_prices = prices;
        screen.total_weapons = n;
        // These names do not tell the roles: level_sel_panel takes what Back shows, and
        // MainMenuPanel below takes what Continue shows.
        screen.level_sel_panel = back;
        screen.MainMenuPanel = next;
        screen.loading_panel = loading;
        screen.store_panel = store;
        screen.not_enough_coinobj = notEnough;
        // Called when the tree under the root is complete, so the controls made above are there to
        // be found.
        ScreenMotion.Highlights(t);
        return new WeaponScreenParts { Root = root, Screen = screen, UpgradePanel = upgradeRoot, Upgrade = upgrade, Stand = stand, Models = models };
    }

    /// <summary>One weapon's panel on the right: name, stats, and the owned or locked controls.</summary>
    static GameObject BuildInfo(Transform screenT, weapon_selection screen, int w, int price, string name, GameObject rewardPanel)
    {
        int k = w;
        var panel = UiBuilder.Image("Gun panel " + w, screenT, 910f, StandY, 350f, 530f, Panel).GameObject;
        // Hidden before its components are added; their fields are filled in the rest of the
        // method.
        panel.SetActive(false);
        var p = panel.Transform;
        // Gets the weapon's number here and the owned and locked groups at the end, once they are
        // built.
        var g = panel.AddComponent<guns>();
        g.this_weapon_no = w;
        Translate.Value(UiBuilder.Text("Name", p, 20f, 12f, 310f, 48f, name, 30f, Color.White, TextAlignX.Left));

        for (int s = 0; s < Stats.Length; s++)
        {
            // Rows start at 72, 130 and 188. The last bar ends at 188 + 28 + 18 = 234, above the
            // controls at 250; a fourth stat would run into them.
            float y = 72f + s * 58f;
            UiBuilder.Text("Stat " + Stats[s], p, 20f, y, 310f, 26f, StatNames[s], 20f, new Color(0.8f, 0.85f, 0.9f), TextAlignX.Left);
            if (Stats[s] == "clipsize")
            {
                var clip = panel.AddComponent<clip_size_controller>();
                clip.weapon_number = w;
                clip.upgrade_prices = WeaponPrices.Upgrades(w, "clipsize");
                // Entry 0 is unused, so a blip's index is its level, 1 to 3. Slots of 98 at a step
                // of 104 start at 20, 124 and 228 and end at 326, inside the 310 wide column that
                // starts at 20.
                var blips = new GameObject?[4];
                for (int l = 1; l <= 3; l++)
                {
                    UiBuilder.Image("Slot " + l, p, 20f + (l - 1) * 104f, y + 28f, 98f, 18f, BarBack).RaycastTarget = false;
                    // Lies exactly over its dark slot, so hiding the blip leaves an empty slot to
                    // see.
                    var blip = UiBuilder.Image("Blip " + l, p, 20f + (l - 1) * 104f, y + 28f, 98f, 18f, Gold);
                    blip.RaycastTarget = false;
                    blips[l] = blip.GameObject;
                }
                clip.blips = blips;
                continue;
            }
            var bar = Bar(p, "Bar " + Stats[s], 20f, y + 28f, 310f, 18f);
            // The panel carries two of these, for damage and stability, told apart by
            // inventory_name.
            var fill = panel.AddComponent<bar_fill>();
            fill.inventory_name = Stats[s];
            fill.weapon_number = w;
            fill.bar_image = bar;
        }

        // owned: equip or equipped, continue, upgrade, try
        var owned = UiBuilder.Rect("Owned", p, 0f, 250f, 350f, 280f).GameObject;
        // No handler yet, because btn_equip belongs to a component made further down, which in
        // turn needs this button. The "Equipped" plate has the same place and size and stands in
        // for the button.
        var equip = Button(owned.Transform, "EquipButton", 20f, 0f, 310f, 56f, "Equip", 26f, null);
        var equipped = UiBuilder.Image("Equipped", owned.Transform, 20f, 0f, 310f, 56f, new Color(0.14f, 0.3f, 0.18f, 1f));
        UiBuilder.Label("Label", equipped.Transform, "Equipped", 26f, Color.White);
        // Runs the same next_pressed as Continue in the bottom bar.
        var play = Button(owned.Transform, "PlayButton", 20f, 66f, 310f, 56f, "Play with it", 24f, screen.next_pressed);
        play.GetComponent<UiImage>()!.Color = Green;
        // Passes no weapon number, so the screen acts on the weapon it shows; the try button below
        // passes this panel's number.
        Button(owned.Transform, "UpgradeButton", 20f, 132f, 310f, 56f, "Upgrade", 26f, screen.upgrade_shown_weapon);
        Button(owned.Transform, "TryButton", 20f, 198f, 310f, 56f, "Try in the range", 24f, () => screen.Test_Weapon(k));
        var buttons = panel.AddComponent<equip_weapon_buttons>();
        buttons.equip_btn_obj = equip.GameObject;
        buttons.equiped_btn_obj = equipped.GameObject;
        buttons.play_button = play.GameObject;
        equip.OnClick.AddListener(buttons.btn_equip);

        // locked: its price and the buy button, and trying it first
        var locked = UiBuilder.Rect("LockedControls", p, 0f, 250f, 350f, 280f).GameObject;
        Translate.Label(UiBuilder.Text("Price", locked.Transform, 20f, 0f, 310f, 56f, "", 28f, Gold, TextAlignX.Center), "Price  {0}", Price(price));
        // Made with an empty label because Translate.Label sets it from a format and the price.
        // Like the upgrade button, it names no weapon.
        var buy = Button(locked.Transform, "BuyButton", 20f, 66f, 310f, 56f, "", 26f, screen.buy_weapon);
        Translate.Label(buy.Transform.Find("Label")!.GetComponent<UiText>()!, "Buy  {0}", Price(price));
        buy.GetComponent<UiImage>()!.Color = Gold;
        buy.Transform.Find("Label")!.GetComponent<UiText>()!.Color = Color.Black;
        // or free after a few videos
        var videos = RewardVideoButton.Build(locked.Transform, "VideoUnlockButton", 20f, 132f, 310f, 56f, "Watch videos to unlock", 22f);
        var videoLabel = videos.Transform.Find("Label")!.GetComponent<UiText>()!;
        // Narrows the label to 230 so the count fits beside it, from 230 to 300 on a button 310
        // wide.
        videoLabel.RectTransform.SetRect(0f, 0f, 230f, 56f);
        videos.NumberText = UiBuilder.Text("Count", videos.Transform, 230f, 0f, 70f, 56f, "", 22f, Gold, TextAlignX.Right);
        videos.NumberText.RaycastTarget = false;
        // Marks the reward as an unlock; num then says which weapon and HowManyAds how many videos
        // it takes.
        videos.IsUnlockCarsOrWeapons = true;
        videos.num = w;
        videos.HowManyAds = VideosPerWeapon;
        videos.ScriptWeaponSelection = screen;
        videos.panel_to_enable_for_reward = rewardPanel;
        Button(locked.Transform, "TryButton", 20f, 198f, 310f, 56f, "Try in the range", 24f, () => screen.Test_Weapon(k));

        // the lock layer over the stand while this weapon is locked
        var layer = UiBuilder.Image("LockLayer", locked.Transform, StandX - 910f, -250f, StandW, StandH, LockShade).GameObject;
        // The layer lies over the stand's arrows, so it must let presses through for browsing past
        // a locked weapon. Its offsets undo those of its parents: 910 - 620 = 290 across and 90 +
        // 250 - 250 = 90 down, the window's own corner. As a child of the locked controls, it
        // shows and hides with them.
        layer.GetComponent<UiImage>()!.RaycastTarget = false;
        // lock and price above and below the model, so the weapon still shows through
        Padlock(layer.Transform, StandW * 0.5f - 35f, 22f, 1.4f);
        UiBuilder.Text("Locked", layer.Transform, 0f, StandH - 112f, StandW, 50f, "LOCKED", 40f, Color.White).RaycastTarget = false;
        Translate.Label(UiBuilder.Text("Price", layer.Transform, 0f, StandH - 64f, StandW, 50f, "", 34f, Gold), "{0} coins", Price(price)).RaycastTarget = false;

        // Set last, when both groups are complete.
        g.locked_obj = locked;
        g.unlocked_obj = owned;
        return panel;
    }

    /// <summary>Videos to watch for a weapon instead of its price.</summary>
    public const int VideosPerWeapon = 3;

    /// <summary>"Weapon unlocked!" with the won weapon's picture (one per weapon number) and OK.</summary>
    static GameObject BuildWeaponRewardPanel(Transform screenT, int n)
    {
        // Centred across the canvas: 390 + 500 + 390 = 1280.
        var panel = UiBuilder.Image("WeaponRewardPanel", screenT, 390f, 200f, 500f, 300f, new Color(0.08f, 0.1f, 0.13f, 0.98f)).GameObject;
        var p = panel.Transform;
        UiBuilder.Text("Title", p, 0f, 20f, 500f, 50f, "Weapon unlocked!", 34f, Gold);
        var images = panel.AddComponent<RewardWeaponImages>();
        // Indexed by weapon number like the other arrays, with entry 0 left null.
        images.WeaponsImage = new GameObject?[n + 1];
        for (int w = 1; w <= n; w++)
        {
            // The pictures share one place and start hidden, so one at a time is meant to show.
            // Each is a plain plate with the weapon's name on it.
            var picture = UiBuilder.Image("Weapon " + w, p, 100f, 80f, 300f, 110f, new Color(0.16f, 0.2f, 0.26f, 1f));
            picture.RaycastTarget = false;
            Translate.Value(UiBuilder.Label("Name", picture.Transform, WeaponPrices.Name(w), 30f, Color.White)).RaycastTarget = false;
            picture.GameObject.SetActive(false);
            images.WeaponsImage[w] = picture.GameObject;
        }
        // Only closes the panel; it takes no part in the unlock.
        Button(p, "WeaponRewardOkButton", 170f, 220f, 160f, 56f, "OK", 26f, () => panel.SetActive(false));
        panel.SetActive(false);
        return panel;
    }

    /// <summary>One weapon's three priced upgrade bars.</summary>
    static GameObject BuildUpgradeBars(Transform upgradePanel, int w, string name, GameObject? notEnough)
    {
        // The groups lie on top of one another in the upgrade panel and start hidden. The height
        // of 440 leaves the space below free for the panel's Back button.
        var group = UiBuilder.Rect("Upgrade " + w, upgradePanel, 0f, 0f, 350f, 440f).GameObject;
        group.SetActive(false);
        var g = group.Transform;
        Translate.Label(UiBuilder.Text("Title", g, 20f, 12f, 310f, 48f, "", 26f, Color.White, TextAlignX.Left), "Upgrade {0}", name);
        for (int s = 0; s < Stats.Length; s++)
        {
            // Rows start at 72, 194 and 316, and the last ends at 316 + 116 = 432, within the
            // group.
            float y = 72f + s * 122f;
            var row = UiBuilder.Rect("Row " + Stats[s], g, 0f, y, 350f, 116f).GameObject;
            var r = row.Transform;
            UiBuilder.Text("Name", r, 20f, 0f, 310f, 26f, StatNames[s], 22f, new Color(0.8f, 0.85f, 0.9f), TextAlignX.Left);
            var bar = Bar(r, "Bar", 20f, 30f, 310f, 18f);
            var price = UiBuilder.Text("Price", r, 20f, 56f, 150f, 50f, "", 26f, Gold, TextAlignX.Left);
            // Made before the button, which needs its upgrade_pressed; the button is then handed
            // back to it as upgrade_btn. One inventory per row keeps the three stats apart.
            var inv = row.AddComponent<inventory>();
            var button = Button(r, "UpgradeButton", 180f, 56f, 150f, 50f, "Upgrade", 22f, inv.upgrade_pressed);
            inv.inventory_name = Stats[s];
            inv.weapon_number = w;
            // Looked up by weapon and stat key, so a row and its prices agree as long as both use
            // the same entry of Stats.
            inv.upgrade_prices = WeaponPrices.Upgrades(w, Stats[s]);
            inv.upgrade_price_text = price;
            inv.upgrade_btn = button.GameObject;
            inv.bar_image = bar;
            inv.not_enough_coinobj = notEnough;
        }
        return group;
    }

    /// <summary>The stand's room: a plinth with a turntable holding every weapon's model, and the camera (lit by the scene's sun).</summary>
    static GameObject BuildRoom(GameObject?[] models, out Transform turntable, out Camera camera)
    {
        // Returns the room switched off, fills models from index 1 and hands out the spinning
        // parent and the camera. The caller must size the array to the weapon count plus one,
        // since its length sets how many models are made.
        var room = new GameObject("WeaponStandRoom") { Layer = WeaponStand.Layer };
        // far below the valley, and on a layer of its own
        room.Transform.Position = new Vector3(0f, -600f, 0f);
        var material = new Material("Weapon", Color.White);
        // The plinth's grey is in its material over a white mesh, while the turntable's colour is
        // in its mesh over the white material.
        var plinthMat = new Material("Plinth", new Color(0.32f, 0.34f, 0.37f));

        Part(room.Transform, "Plinth", MeshBuilder.Cylinder(0.3f, 0.5f, 24, Color.White), plinthMat, new Vector3(0f, -0.49f, 0f));
        Part(room.Transform, "Turntable", MeshBuilder.Cylinder(0.33f, 0.03f, 24, new Color(0.62f, 0.55f, 0.36f)), material, new Vector3(0f, -0.225f, 0f));
        // This empty object is what turns. The visible disc named "Turntable" hangs from the room
        // instead, so it does not turn with the models.
        turntable = new GameObject("Spin") { Layer = WeaponStand.Layer }.Transform;
        // With false the local position is kept, so the object lands at the room's origin; keeping
        // its world position would leave it 600 above the room.
        turntable.SetParent(room.Transform, false);

        for (int w = 1; w < models.Length; w++)
        {
            var kind = KindOf(w);
            var mesh = WeaponModels.Get(kind);
            var (centre, size) = Extent(mesh);
            // about the same size on the stand whatever the gun
            float s = size.Z > 0.01f ? 0.68f / size.Z : 1f;
            // The offset is scaled as well because the mesh is scaled before it is moved: its
            // centre c lands at c x s - c x s = 0, so the gun turns about its own middle.
            var go = Part(turntable, "Model " + w, mesh, material, -centre * s);
            go.Transform.LocalScale = new Vector3(s, s, s);
            go.SetActive(false);
            models[w] = go;
        }

        var camGo = new GameObject("StandCamera") { Layer = WeaponStand.Layer };
        camGo.Transform.SetParent(room.Transform, false);
        // Set 0.24 up and 1.12 back. Tilted by 11 degrees, the view drops about 0.22 over that
        // distance and so passes close to the models' centre.
        camGo.Transform.LocalPosition = new Vector3(0f, 0.24f, -1.12f);
        camGo.Transform.LocalRotation = VMath.Euler(11f, 0f, 0f);
        camera = camGo.AddComponent<Camera>();
        camera.FieldOfView = 38f;
        camera.NearClipPlane = 0.05f;
        camera.FarClipPlane = 20f;
        // Draws the stand's layer and nothing else, so an object added to the room must be put on
        // that layer to be seen, as Part does.
        camera.CullingMask = 1 << WeaponStand.Layer;
        camera.ClearFlags = CameraClearFlags.SolidColor;
        camera.BackgroundColor = new Color(0.42f, 0.47f, 0.53f);
        camera.Depth = 5f;
        // Off until the stand needs it, so the camera does not draw while the screen is closed.
        room.SetActive(false);
        return room;
    }

    /// <summary>The kit's weapon kind of weapon number <paramref name="w"/> (its slot in the switcher).</summary>
    public static WeaponKind KindOf(int w)
    {
        // The first entry with a matching slot wins. A number without an entry falls back to the
        // assault rifle, so the stand still gets a model for it.
        foreach (var d in WeaponBuilder.Weapons)
            if (d.Slot == w) return d.Kind;
        return WeaponKind.AssaultRifle;
    }

    /// <summary>
    /// Finds the box round the vertices and returns its middle, not the vertices' average. Along
    /// one axis, vertices from -0.2 to 0.6 give centre 0.2 and size 0.8. An empty mesh gives zeros,
    /// which BuildRoom turns into scale 1.
    /// </summary>
    static (Vector3 Centre, Vector3 Size) Extent(Mesh mesh)
    {
        var v = mesh.Vertices;
        if (v.Length == 0) return (Vector3.Zero, Vector3.Zero);
        Vector3 min = v[0], max = v[0];
        for (int i = 1; i < v.Length; i++)
        {
            min = Vector3.Min(min, v[i]);
            max = Vector3.Max(max, v[i]);
        }
        return ((min + max) * 0.5f, max - min);
    }

    /// <summary>
    /// Sets the layer on the object itself, which the stand camera's mask depends on, and takes the
    /// position relative to the parent.
    /// </summary>
    static GameObject Part(Transform parent, string name, Mesh mesh, Material mat, Vector3 at)
    {
        var go = new GameObject(name) { Layer = WeaponStand.Layer };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = mat;
        return go;
    }

    /// <summary>A thin border round the stand's window.</summary>
    static void Frame(Transform t, float x, float y, float w, float h)
    {
        // The border lies outside the window: for the stand, the top strip starts at 287, 87 and
        // is 606 wide. Top and bottom are longer by 2 x b to close the corners, so the sides need
        // only the window's height.
        const float b = 3f;
        var c = new Color(0.45f, 0.5f, 0.55f, 1f);
        UiBuilder.Image("FrameTop", t, x - b, y - b, w + 2 * b, b, c).RaycastTarget = false;
        UiBuilder.Image("FrameBottom", t, x - b, y + h, w + 2 * b, b, c).RaycastTarget = false;
        UiBuilder.Image("FrameLeft", t, x - b, y, b, h, c).RaycastTarget = false;
        UiBuilder.Image("FrameRight", t, x + w, y, b, h, c).RaycastTarget = false;
    }

    /// <summary>A padlock drawn from rectangles: shackle over a body with a keyhole.</summary>
    static void Padlock(Transform parent, float x, float y, float scale)
    {
        var lockColor = new Color(0.92f, 0.78f, 0.35f, 1f);
        // The drawing is 5 units wide and 5.6 high. At scale 1.4 a unit is 14, so the lock is 70
        // wide, which is why the lock layer places it 35 left of the middle; at 0.8 it is 40 wide.
        float u = 10f * scale;
        void Piece(string name, float px, float py, float w, float h, Color c) =>
            UiBuilder.Image(name, parent, x + px * u, y + py * u, w * u, h * u, c).RaycastTarget = false;
        Piece("Shackle left", 1f, 0f, 0.8f, 2.4f, lockColor);
        Piece("Shackle right", 3.2f, 0f, 0.8f, 2.4f, lockColor);
        Piece("Shackle top", 1f, 0f, 3f, 0.8f, lockColor);
        // Starts at 2.2 while the shackle's sides reach 2.4, so no gap shows. The keyhole comes
        // after it to be drawn on top.
        Piece("Body", 0f, 2.2f, 5f, 3.4f, lockColor);
        Piece("Keyhole", 2.1f, 3.2f, 0.8f, 1.4f, new Color(0.1f, 0.08f, 0.05f, 1f));
    }

    /// <summary>
    /// Makes a dark back and a gold fill of the same size and returns the fill, which the caller
    /// hands to the component that shows the level. Being filled from the left, it shortens without
    /// being resized.
    /// </summary>
    static UiImage Bar(Transform parent, string name, float x, float y, float w, float h)
    {
        UiBuilder.Image(name + " back", parent, x, y, w, h, BarBack).RaycastTarget = false;
        var fill = UiBuilder.Image(name, parent, x, y, w, h, Gold);
        fill.Type = UiImageType.Filled;
        fill.FillMethod = UiFillMethod.Horizontal;
        fill.FillOrigin = UiFillOrigin.Left;
        fill.RaycastTarget = false;
        return fill;
    }

    /// <summary>
    /// Plain digits in any language, without separators: 12500 reads "12500".
    /// </summary>
    static string Price(int coins) => coins.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Takes the size before the handler, the other way round from the helper of the same name in
    /// SettingsPanelParts.
    /// </summary>
    static UiButton Button(Transform parent, string name, float x, float y, float w, float h, string text, float size, Action? onClick)
        => MenuStyle.Button(parent, name, x, y, w, h, text, size, onClick);
}
