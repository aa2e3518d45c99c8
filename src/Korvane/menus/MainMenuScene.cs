using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The menu scene "main_menu": the wooded valley seen from a slowly circling camera, and over it the menu's panels
/// (main, mode choice, level page, weapon screen, settings, exit prompt), the coin store and the loading screen.
/// </summary>
public static class MainMenuScene
{
    public const string Name = "main_menu";

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    static readonly Color PanelBack = MenuStyle.PanelBack;
    static readonly Color Gold = MenuStyle.Gold;

    public static void Build(Scene scene)
    {
        SceneAudio.AddAudioState();
        BuildBackdrop();

        var menu = new GameObject("main_menu_1").AddComponent<main_menu_1>();
        new GameObject("links").AddComponent<links>();
        new GameObject("Share").AddComponent<Share>();

        var loading = LoadingScreenParts.Build();
        menu.loading_panel = loading.GameObject;

        var canvas = UiBuilder.Canvas("MenuCanvas", 5);
        var t = canvas.Transform;
        menu.main_menu_panel = BuildMain(t, menu);
        menu.ModeSelection = BuildModes(t, menu);
        var page = LevelPageParts.Build(t, menu);
        Button(page.Root.Transform, "BackButton", 40f, 640f, 200f, 56f, "Back", menu.back_of_level_selection_pressed);
        menu.setting_menu_panel = BuildSettings(t, menu);
        menu.rate_us_panel = BuildExitPrompt(t, menu);
        menu.languages_panel = LanguagePanelParts.BuildPanel(t, menu, menu.main_menu_panel);

        ScreenMotion.Highlights(t);
        var store = StorePanel.Build(loading.GameObject);
        store.Selection.mainMenu = menu.main_menu_panel;
        store.Selection.levelSelection_panel = menu.level_selection_panel;
        menu.store_panel = store.Panel;
        menu.nec_panel = store.NotEnoughPanel;

        // the weapon screen: back to the main panel, Continue on to the mode choice
        var weapons = WeaponScreenParts.Build(t, menu.main_menu_panel, menu.ModeSelection, loading.GameObject, store.Panel, store.NotEnoughPanel);
        menu.Weapon_Selection = weapons.Root;
        menu.Weapon_Upgrade_panel = weapons.UpgradePanel;
        test_weapon_selection.Build(weapons.Root);

        // the house banner under the main panel (the network banner when one is loaded)
        HouseAdsParts.Build();
        var policy = menu.main_menu_panel.AddComponent<BannerHandlerScript>();
        policy.MyBannerTypeToShow = BANNERTYPE.MainMenuBanner;
        LanguageParts.AddToScene();
    }

    /// <summary>The menu opened straight on the weapon screen (the developer overlay's weapon-screen scene).</summary>
    public static void BuildOnWeapons(Scene scene)
    {
        Build(scene);
        new GameObject("OpenWeapons").AddComponent<MenuOpensWeapons>();
    }

    static void BuildBackdrop()
    {
        var sun = new GameObject("Sun");
        var light = sun.AddComponent<Light>();
        var env = WoodedValley.Build(LevelEnvironments.NavSettings());
        env.Root.SetActive(true);
        env.Atmosphere.Apply(light);

        var cam = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        var camera = cam.AddComponent<Camera>();
        camera.FarClipPlane = 1500f;
        camera.CullingMask = ~(1 << WeaponStand.Layer); // the weapon stand has its own camera
        cam.AddComponent<AudioListener>();
        SceneAudio.AddCues(cam);
        SceneAudio.Music("menu_music", MusicTracks.MenuBed);
        var orbit = cam.AddComponent<MenuOrbit>();
        orbit.centre = new Vector3(0f, env.GroundHeight(0f, 0f), 0f);
    }

    static GameObject BuildMain(Transform canvas, main_menu_1 menu)
    {
        var panel = UiBuilder.Rect("main_menu_panel", canvas, 0f, 0f, 1280f, 720f).GameObject;
        var title = UiBuilder.Text("Title", panel.Transform, 80f, 70f, 600f, 90f, "KORVANE", 80f, Color.White, TextAlignX.Left);
        title.RaycastTarget = false;
        // the player's coins and stars
        ValueDisplay.Build(panel.Transform, "Coins", 960f, 24f, 280f, 50f, "Coins", show_values.Coins, 32f, Gold);
        ValueDisplay.Build(panel.Transform, "Stars", 960f, 78f, 280f, 50f, "Stars", show_values.Stars, 32f, Gold);

        var column = UiBuilder.Image("Buttons", panel.Transform, 80f, 160f, 360f, 500f, PanelBack).Transform;
        Button(column, "PlayButton", 30f, 20f, 300f, 64f, "Play", menu.play_btn_presssed);
        Button(column, "LoadoutButton", 30f, 96f, 300f, 56f, "Weapons", menu.LoadOut_presssed);
        Button(column, "StoreButton", 30f, 160f, 300f, 56f, "Store", () => menu.store_open(0));
        Button(column, "SettingsButton", 30f, 224f, 300f, 56f, "Settings", menu.setting_btn_pressed);
        Button(column, "MoreGamesButton", 30f, 288f, 300f, 56f, "More games", menu.more_game_pressed);
        Button(column, "ShareButton", 30f, 352f, 300f, 56f, "Share", menu.share_game).GameObject.AddComponent<ShareOffer>();
        Button(column, "ExitButton", 30f, 416f, 300f, 56f, "Exit", menu.exit);
        GlideIn(column);
        ScreenMotion.SlideIn(title.RectTransform, -700f, 1.8f);
        panel.SetActive(false);
        return panel;
    }

    static GameObject BuildModes(Transform canvas, main_menu_1 menu)
    {
        var panel = UiBuilder.Image("ModeSelection", canvas, 340f, 150f, 600f, 440f, PanelBack).GameObject;
        UiBuilder.Text("Title", panel.Transform, 0f, 20f, 600f, 60f, "Choose mode", 40f, Color.White, TextAlignX.Center);
        Button(panel.Transform, "CampaignButton", 150f, 100f, 300f, 64f, "Campaign", () => menu.ModeSelected(0));
        Button(panel.Transform, "TeamButton", 150f, 180f, 300f, 64f, "Team battle", () => menu.ModeSelected(1));
        Button(panel.Transform, "LevelsButton", 150f, 260f, 300f, 64f, "Levels", menu.LevelsPressed);
        Button(panel.Transform, "BackButton", 150f, 350f, 300f, 56f, "Back", menu.BackOfModeSelection);
        ScreenMotion.PopIn(panel.GetComponent<RectTransform>()!, 0.85f, 4f);
        panel.SetActive(false);
        return panel;
    }

    static GameObject BuildSettings(Transform canvas, main_menu_1 menu)
    {
        // the advertising consent can be changed here at any time; the dialog stores and sends the new answer
        var consent = ConsentDialogParts.Build(canvas);
        var settings = SettingsPanelParts.Build(canvas, SettingsContext.MainMenu(menu, consent.Dialog.Open));
        // the consent dialog opens over the panel
        consent.Root.Transform.SetAsLastSibling();
        settings.Panel.dialog_over = consent.Root;
        return settings.Root;
    }

    static GameObject BuildExitPrompt(Transform canvas, main_menu_1 menu)
    {
        var panel = UiBuilder.Image("rate_us_panel", canvas, 415f, 230f, 450f, 260f, PanelBack).GameObject;
        UiBuilder.Text("Title", panel.Transform, 0f, 20f, 450f, 60f, "Quit?", 44f, Color.White, TextAlignX.Center);
        UiBuilder.Text("Ask", panel.Transform, 0f, 80f, 450f, 40f, "Enjoyed it? Rate us before you go", 24f, Gold, TextAlignX.Center);
        // the rate prompt of the exit: rate, quit, or back to the main panel
        var prompt = panel.AddComponent<rate_us_panel>();
        prompt.mainpanel = menu.main_menu_panel;
        Button(panel.Transform, "RateButton", 20f, 170f, 130f, 56f, "Rate us", prompt.rate_us_pressed);
        Button(panel.Transform, "QuitButton", 160f, 170f, 130f, 56f, "Quit", prompt.close_main_menu_pressed);
        Button(panel.Transform, "CancelButton", 300f, 170f, 130f, 56f, "Cancel", prompt.back_no_pressed);
        ScreenMotion.PopIn(panel.GetComponent<RectTransform>()!, 0.8f, 4f);
        panel.SetActive(false);
        return panel;
    }

    static UiButton Button(Transform parent, string name, float x, float y, float w, float h, string text, Action? onClick)
        => MenuStyle.Button(parent, name, x, y, w, h, text, 28f, onClick);

    /// <summary>Each time the panel shows, its buttons glide in from the left, each a little after the one above.</summary>
    static void GlideIn(Transform column)
    {
        for (int i = 0; i < column.ChildCount; i++)
            if (column.GetChild(i).GetComponent<UiButton>() is { } b) ScreenMotion.SlideIn(b.GetComponent<RectTransform>()!, -440f, 3.2f - 0.25f * i);
    }
}

/// <summary>Opens the weapon screen once the menu has started (the menu opened straight on it).</summary>
public class MenuOpensWeapons : Component
{
    protected override void Start() => main_menu_1.instance?.LoadOut_presssed();
}
