/*
 * Creates the level's HUD objects in code and hands them on in two ways: InGameGUI receives
 * references to the parts it updates, shows or hides, and the returned MatchHud carries the parts
 * its caller works with. Build is the entry point; it calls a private method for each group of
 * panels, which places the parts, connects their clicks and hides the panels that wait for an
 * event. Order matters, because the advert step reads panels that the result, prompt and pause
 * steps stored on InGameGUI. Object names double as lookup keys for Find and SlideRows, so a
 * rename has to be made at both ends. Positions count right and down from the parent's top left
 * corner.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// Builds the level's HUD on <see cref="InGameGUI"/>, laid out for 1280 x 720 and scaled to the window:
/// <code>
/// GamePlayCanvas (3)
///   TouchControls          touch only, shown by the touch controls setting: stick, fire, weapon switch, zoom, jump, crouch
///   GamePLayUiCanvas (4)   tag "HudCanvas": counters, health, pause, auto fire, medical kit and air strike, head shot
/// ResultCanvas (7)         victory (campaign summary / team scoreboard) and defeat panels
/// PromptCanvas (8)         doubled reward, share bonus, rating question and offer, not enough coins
/// StartPanel (8)           the level's start panel
/// PauseCanvas (9)          the pause menu, and the settings panel it opens
/// LoadingCanvas (20)       the loading screen
/// </code>
/// The UI canvas sits inside the match canvas, so the level start-up's hiding of the match canvas hides both.
/// Every control also has a key, named on it from the key map (<see cref="KeyHint"/>).
/// </summary>
public sealed class MatchHud
{
    /// <summary>
    /// Build's initializer fills this and the properties below; an instance made without it would
    /// hold nulls in spite of the non-nullable types. This one is the start canvas's own object, so
    /// hiding it takes the shade, texts and button along.
    /// </summary>
    public GameObject StartPanel { get; private init; } = null!;
    /// <summary>
    /// Built without a click handler: whoever receives the MatchHud has to add one.
    /// </summary>
    public UiButton StartButton { get; private init; } = null!;
    public GameObject GamePlayCanvas { get; private init; } = null!;
    public GameObject GamePLayUiCanvas { get; private init; } = null!;
    /// <summary>
    /// Build adds this component without setting anything on it. InGameGUI.Awake reaches it through
    /// the canvas tag and copies its Radar, so the radar has to be there by then to be switched on.
    /// </summary>
    public RadarHandler RadarHandler { get; private init; } = null!;
    public loading_text Loading { get; private init; } = null!;
    public HudControls Controls { get; private init; } = null!;
    /// <summary>Shows the touch-only controls by the touch controls setting.</summary>
    public TouchControlsVisibility TouchControls { get; private init; } = null!;
    /// <summary>The controls the level start-up shows again after the loadout choice.</summary>
    public GameObject JoyStick { get; private init; } = null!;
    public GameObject WeaponSwitchButton { get; private init; } = null!;
    /// <summary>
    /// Unlike its neighbours here, this button lies on the HUD canvas and not in the TouchControls
    /// group, so hiding the touch controls leaves it on screen.
    /// </summary>
    public GameObject PauseButton { get; private init; } = null!;
    public GameObject ZoomButton { get; private init; } = null!;
    public GameObject JumpButton { get; private init; } = null!;
    public GameObject CrouchButton { get; private init; } = null!;

    static readonly Color Panel = new(0.08f, 0.1f, 0.12f, 0.9f);
    static readonly Color Shade = new(0f, 0f, 0f, 0.55f);
    static readonly Color ControlBack = new(0.1f, 0.12f, 0.14f, 0.55f);
    static readonly Color ButtonBack = MenuStyle.ButtonBack;
    static readonly Color Gold = MenuStyle.Gold;
    static readonly Color Soft = new(1f, 1f, 1f, 0.8f);
    static readonly Color Hint = new(1f, 1f, 1f, 0.55f);
    static readonly Color Lost = new(0.95f, 0.35f, 0.3f, 1f);

    /// <summary>
    /// Call it once per InGameGUI: a second call would build a second set of canvases and overwrite
    /// the references on gui, leaving the first set in the scene with nothing on gui pointing to
    /// it. GameManager's mode, level number and kill goal are read while building, so they must be
    /// set before.
    /// </summary>
    public static MatchHud Build(InGameGUI gui)
    {
        // Mode 0 is the campaign and any other number a team battle. It picks the counters and the
        // start panel's wording; the result panels of both modes are built either way.
        bool team = GameManager.ModeNum != 0;

        // ---- match canvas: touch controls ----
        var play = UiBuilder.Canvas("GamePlayCanvas", 3);
        // Made before BuildControls because the buttons bind to this instance's methods. It sits
        // on the canvas, outside the touch group, so hiding that group does not deactivate it.
        var controls = play.GameObject.AddComponent<HudControls>();
        var touch = UiBuilder.Stretched("TouchControls", play.Transform);
        BuildControls(touch.Transform, controls, gui);
        // Placed on the canvas and not on the group it is given, so switching the group off leaves
        // this component's own object active.
        var touchMode = play.GameObject.AddComponent<TouchControlsVisibility>();
        touchMode.touchControls = touch.GameObject;

        // ---- HUD canvas: counters and buttons ----
        var ui = UiBuilder.Canvas("GamePLayUiCanvas", 4);
        ui.Transform.SetParent(play.Transform, false);
        // InGameGUI.Awake finds the canvas by this tag to get at the RadarHandler added next;
        // without the tag its Radar stays null and is never shown there.
        ui.GameObject.Tag = Tags.HudCanvas;
        var radar = ui.GameObject.AddComponent<RadarHandler>();
        BuildHudUi(ui.Transform, gui, team);

        // InGameGUI.Update tests this object's ActiveSelf: while the match canvas is hidden, the
        // Pause key does not open the pause menu.
        gui.GamePlayCanvas = play.GameObject;
        gui.GamePLayUiCanvas = ui.GameObject;

        BuildResults(gui);
        BuildPrompts(gui);
        var (startPanel, startButton) = BuildStartPanel(team);
        BuildPause(gui);
        var loading = BuildLoading(gui);
        // Has to follow the result, prompt and pause steps: it copies their panels out of gui, and
        // one not built yet would be passed on as null and get no banner, without an error.
        BuildHouseAdverts(gui, startPanel);

        // An object outside the canvases, so hiding a panel or canvas does not deactivate these
        // two. The links component is not kept in a variable because InGameGUI calls links.Open
        // statically.
        var services = new GameObject("HudServices");
        services.AddComponent<links>();
        gui.ShareScript = services.AddComponent<Share>();

        // The controls are fetched by the names given to them in BuildControls and BuildHudUi.
        // Find forgives no miss: a name changed there and not here ends in a null reference while
        // the level is being built.
        return new MatchHud
        {
            StartPanel = startPanel,
            StartButton = startButton,
            GamePlayCanvas = play.GameObject,
            GamePLayUiCanvas = ui.GameObject,
            RadarHandler = radar,
            Loading = loading,
            Controls = controls,
            TouchControls = touchMode,
            JoyStick = Find(touch.Transform, "JoyStick"),
            WeaponSwitchButton = Find(touch.Transform, "WeaponSwitchButton"),
            PauseButton = Find(ui.Transform, "PauseButton"),
            ZoomButton = Find(touch.Transform, "ZoomButton"),
            JumpButton = Find(touch.Transform, "JumpButton"),
            CrouchButton = Find(touch.Transform, "CrouchButton"),
        };
    }

    // ---------------------------------------------------------------- controls

    static void BuildControls(Transform canvas, HudControls controls, InGameGUI gui)
    {
        // stick, bottom left
        var stickArea = UiBuilder.Image("JoyStick", canvas, 40f, 430f, 250f, 250f, new Color(1f, 1f, 1f, 0.08f));
        var ring = UiBuilder.Image("Ring", stickArea.Transform, 45f, 45f, 160f, 160f, ControlBack);
        // Ring, knob and key text ignore the pointer so that a press anywhere on them lands on the
        // stick area, which carries the HudJoystick.
        ring.RaycastTarget = false;
        var knob = UiBuilder.Rect("Knob", stickArea.Transform, 0f, 0f, 70f, 70f);
        // Moves the knob from the corner to the middle of the 250-unit stick area. The ring spans
        // 45 to 205 both ways, so its centre is 125 as well and the knob rests inside it.
        knob.SetAnchored(new Vector2(0.5f), new Vector2(0.5f), Vector2.Zero, new Vector2(70f, 70f));
        var knobImage = knob.GameObject.AddComponent<UiImage>();
        knobImage.Color = new Color(1f, 1f, 1f, 0.45f);
        knobImage.RaycastTarget = false;
        var hint = UiBuilder.Text("Keys", stickArea.Transform, 0f, 214f, 250f, 30f, "", 18f, Hint);
        hint.RaycastTarget = false;
        // The label is built empty and filled at once, since On refreshes it. The whole template,
        // braces included, is the text looked up in the language files, so editing MoveKeys
        // changes that lookup key too.
        KeyHintText.On(hint, "Move: " + MoveKeys);
        var stick = stickArea.GameObject.AddComponent<HudJoystick>();
        stick.knob = knob;
        stick.controls = controls;

        // fire, bottom right: held while pressed
        var fire = UiBuilder.Image("FireButton", canvas, 1090f, 470f, 160f, 160f, new Color(0.7f, 0.18f, 0.14f, 0.7f));
        // The plain label is replaced at once by the hint: with Fire1 on Mouse0 it reads FIRE,
        // then [Left mouse] on the next line.
        KeyHint.On(Label(fire.Transform, "FIRE", 22f), "Fire1", "FIRE");
        // Fire listens to a hold event, where the controls below use a click, because firing has
        // to last as long as the press.
        fire.GameObject.AddComponent<HudHoldButton>().Held.AddListener(controls.SetFire);
        gui.FireButton = fire.GameObject;

        // The action must be the key map's name for it, which can differ from the label: Zoom is
        // bound as Scope.
        Control(canvas, "ZoomButton", 1130f, 340f, 110f, 110f, "Zoom", controls.Zoom, action: "Scope");
        Control(canvas, "JumpButton", 960f, 600f, 110f, 90f, "Jump", controls.Jump, action: "Jump");
        Control(canvas, "CrouchButton", 960f, 490f, 110f, 90f, "Crouch", controls.Crouch, action: "Crouch");
        // This control is 60 units high, so a space instead of a line break keeps its key on the
        // same line as the text.
        Control(canvas, "WeaponSwitchButton", 1090f, 645f, 160f, 60f, "Weapon", controls.SwitchWeapon, 18f, "Next Weapon", " ");
    }

    // ---------------------------------------------------------------- HUD

    static void BuildHudUi(Transform canvas, InGameGUI gui, bool team)
    {
        // counters, right of the radar
        var counters = UiBuilder.Image("Counters", canvas, 210f, 14f, team ? 420f : 200f, 46f, ControlBack);
        // Display parts of the HUD take no pointer input, so they cannot swallow a press meant for
        // something beneath them.
        counters.RaycastTarget = false;
        if (team)
        {
            // The label's box (12 to 152) overlaps the number's (112 to 172). They stay apart
            // because one is aligned left and the other right, so a longer word needs the layout
            // moved.
            UiBuilder.Text("OurLabel", counters.Transform, 12f, 0f, 140f, 46f, "Our side", 22f, Soft, TextAlignX.Left);
            // Named for deaths, but shown beside "Our side" and the kill goal as our side's score;
            // EnemyDeathCount below is the enemy's in the same way.
            gui.PlayerDeathsCount = UiBuilder.Text("PlayerDeathsCount", counters.Transform, 112f, 0f, 60f, 46f, "0", 28f, Color.White, TextAlignX.Right);
            // Written once, with the goal as it is at build time; no reference is kept to change
            // it later.
            UiBuilder.Text("GoalLabel", counters.Transform, 172f, 0f, 76f, 46f, "/ " + GameManager.EnemiesTdm, 20f, Hint);
            UiBuilder.Text("EnemyLabel", counters.Transform, 250f, 0f, 110f, 46f, "Enemy", 22f, Soft, TextAlignX.Left);
            gui.EnemyDeathCount = UiBuilder.Text("EnemyDeathCount", counters.Transform, 340f, 0f, 64f, 46f, "0", 28f, Lost, TextAlignX.Right);
        }
        else
        {
            // In the campaign the two team counters are not built and their gui fields are left
            // unset, as this one is in a team battle. InGameGUI.SetText skips a null text, so
            // shared update code can run in either mode.
            UiBuilder.Text("KillsLabel", counters.Transform, 12f, 0f, 110f, 46f, "Kills", 22f, Soft, TextAlignX.Left);
            gui.enemies_killed_count = UiBuilder.Text("enemies_killed_count", counters.Transform, 100f, 0f, 88f, 46f, "0", 28f, Color.White, TextAlignX.Right);
        }

        // health
        var healthBack = UiBuilder.Image("Health", canvas, 210f, 68f, 260f, 22f, new Color(0f, 0f, 0f, 0.55f));
        healthBack.RaycastTarget = false;
        var healthFill = UiBuilder.Image("Fill", healthBack.Transform, 2f, 2f, 256f, 18f, new Color(0.3f, 0.8f, 0.35f, 0.9f));
        healthFill.RaycastTarget = false;
        // A filled image is cut by a fraction and its rectangle keeps its size: at half health the
        // left 128 of its 256 units would show. The 2-unit inset leaves a dark frame around it.
        healthFill.Type = UiImageType.Filled;
        healthFill.FillMethod = UiFillMethod.Horizontal;
        healthFill.FillOrigin = UiFillOrigin.Left;
        var hpText = UiBuilder.Text("Value", healthBack.Transform, 0f, 0f, 252f, 22f, "100", 16f, Color.White, TextAlignX.Right);
        var bar = healthBack.GameObject.AddComponent<HudHealthBar>();
        bar.fill = healthFill;
        bar.label = hpText;
        envDark.Build(canvas, healthFill); // the low-health warning reads the same bar

        // pause and auto fire, top right
        Control(canvas, "PauseButton", 1196f, 14f, 70f, 70f, "II", gui.paused_btn_pressed, 20f, "Pause");
        // The button starts in the "on" colour with its tick showing, whatever the saved AutoShoot
        // preference says. Image and tick are handed to gui below so that it can match them to the
        // setting.
        var auto = UiBuilder.Image("AutoShoot", canvas, 1070f, 14f, 116f, 70f, gui.OnAutoShootColor);
        KeyHint.On(Label(auto.Transform, "Auto fire", 19f), "Auto Fire", "Auto fire");
        var tick = UiBuilder.Image("Tick", auto.Transform, 96f, 6f, 14f, 14f, new Color(0.7f, 1f, 0.6f, 1f));
        tick.RaycastTarget = false;
        auto.GameObject.AddComponent<UiButton>().OnClick.AddListener(gui.AutoShootButtonPressed);
        gui.AutoShootImage = auto;
        gui.Tick = tick.GameObject;

        // consumables, right edge
        var medic = Control(canvas, "MedicKitButton", 1176f, 120f, 90f, 90f, "Medic", gui.medi_kit_pressed, 19f, "Medic");
        // Both badges read 0 until InGameGUI.Start passes on the stored counts or asks the store
        // controller to report them.
        gui.medi_kit_count = Badge(medic.Transform);
        var strike = Control(canvas, "AirStrikeButton", 1176f, 222f, 90f, 90f, "Air strike", gui.air_strike_pressed, 17f, "Air Strike");
        gui.air_strike_count = Badge(strike.Transform);

        // head shot banner
        var banner = UiBuilder.Image("HeadShot", canvas, 490f, 150f, 300f, 64f, new Color(0.55f, 0.05f, 0.05f, 0.75f));
        banner.RaycastTarget = false;
        UiBuilder.Text("Label", banner.Transform, 0f, 0f, 300f, 64f, "HEAD SHOT", 38f, Gold);
        ScreenMotion.PopIn(banner.RectTransform, 1.6f, 3f);
        banner.GameObject.AddComponent<MakeDisableAfterSomeTime>().WaitTime = 3f; // gone on time, paused or not
        // Hidden last, with motion and timer already attached, so that activating the object
        // through gui.HeadShotBanner is enough to show it.
        banner.GameObject.SetActive(false);
        gui.HeadShotBanner = banner.GameObject;
        gui.HeadShotImage = banner;
    }

    static UiText Badge(Transform parent)
    {
        // On a 90-unit button the badge spans 62 to 98 and starts 8 above the top, so it sticks
        // out 8 units at the top right corner.
        var back = UiBuilder.Image("Count", parent, 62f, -8f, 36f, 28f, new Color(0.85f, 0.6f, 0.1f, 1f));
        back.RaycastTarget = false;
        return UiBuilder.Text("Value", back.Transform, 0f, 0f, 36f, 28f, "0", 18f, Color.Black);
    }

    // ---------------------------------------------------------------- results

    static void BuildResults(InGameGUI gui)
    {
        var canvas = UiBuilder.Canvas("ResultCanvas", 7);

        // victory: holds the campaign summary and the team scoreboard
        var success = FullPanel(canvas.Transform, "level_success_panel");
        gui.level_success_panel = success;

        // Centred by hand: (1280 - 600) / 2 = 340 and (720 - 540) / 2 = 90. A new size needs new
        // offsets.
        var camp = Box(success.Transform, "CompaignSuccessPanel", 340f, 90f, 600f, 540f);
        camp.GameObject.AddComponent<UiRectMask>(); // rows slide in from its edge, not from outside it
        gui.CompaignSuccessPanel = camp.GameObject;
        var campTitle = UiBuilder.Text("Title", camp.Transform, 0f, 22f, 600f, 60f, "Mission accomplished", 44f, Gold);
        var campLevel = UiBuilder.Text("Level", camp.Transform, 0f, 80f, 600f, 30f, "", 22f, Soft);
        // The sentence is handed over as a format, so the language files can translate it whole
        // and the level number goes in afterwards.
        Translate.Label(campLevel, "Level {0} cleared", GameManager.level_no);
        // The names of these three rows are repeated in the SlideRows call below, which finds the
        // rows by them; change both together.
        gui.game_end_total_coins = Row(camp.Transform, 120f, "Coins earned");
        gui.game_end_enimies_killed_count = Row(camp.Transform, 165f, "Enemies killed");
        gui.game_end_head_shot_count = Row(camp.Transform, 210f, "Head shots");
        // The offer spans 150 to 450, which leaves room for the rate button at 460 on the same
        // line.
        DoubleCoinsOffer(camp.Transform, gui, 150f, 262f);
        var share = Box(camp.Transform, "share_us_panel", 60f, 318f, 480f, 90f, new Color(0.15f, 0.2f, 0.26f, 1f));
        UiBuilder.Text("Offer", share.Transform, 16f, 0f, 250f, 90f, "Share the game\nfor 100 coins", 22f, Color.White, TextAlignX.Left);
        Button(share.Transform, "ShareButton", 270f, 18f, 140f, 54f, "Share", gui.share_game, 24f);
        Button(share.Transform, "CloseShare", 420f, 18f, 50f, 54f, "X", gui.share_close_btn, 24f);
        gui.share_us_panel = share.GameObject;
        share.GameObject.AddComponent<ShareOffer>();
        // rate us, or more games once the player said no to rating
        var rateOrMore = Button(camp.Transform, "RateOrMoreButton", 460f, 262f, 120f, 44f, "Rate us", gui.rate_us_pressed, 20f);
        rateOrMore.GameObject.AddComponent<rate_us_check>();
        gui.rate_button = rateOrMore.GameObject;
        // The button layer has the panel's full size, so its buttons keep panel coordinates while
        // one object is enough to hold them back and reveal them.
        var campButtons = ButtonRow(camp.Transform, 600f, 540f);
        Button(campButtons, "HomeButton", 40f, 440f, 160f, 64f, "Home", gui.home_btn_pressed);
        Button(campButtons, "RestartButton", 220f, 440f, 160f, 64f, "Restart", gui.restart_btn_pressed);
        Button(campButtons, "NextButton", 400f, 440f, 160f, 64f, "Next", gui.next_button_pressed);
        // the stamp, then the rows one after another, the buttons once the last is on its way
        ScreenMotion.Stamp(campTitle);
        ScreenMotion.SlideIn(campLevel.RectTransform, -320f, 3.2f);
        // Must come after the rows are made. The button layer goes along with "Head shots", the
        // last and slowest of the three.
        SlideRows(camp.Transform, 2.8f, campButtons.GameObject, "Coins earned", "Enemies killed", "Head shots");

        // The campaign summary and this team part share the victory panel, and neither is hidden
        // here; gui holds a reference to each so that one can be chosen at the end of the match.
        var tdm = UiBuilder.Stretched("TdmSuccessPanel", success.Transform);
        gui.TdmSuccessPanel = tdm.GameObject;

        // first page: the player and the companions
        var first = Box(tdm.Transform, "CharShowPanel", 340f, 90f, 600f, 540f);
        first.GameObject.AddComponent<UiRectMask>(); // rows slide in from its edge, not from outside it
        gui.CharShowPanel = first.GameObject;
        // Victory and defeat titles occupy the same place on both team pages. Each is kept on gui
        // as an object, so that the one that does not apply can be switched off.
        gui.VictoryTextOnCharShowPanel = UiBuilder.Text("Victory", first.Transform, 0f, 22f, 600f, 60f, "Victory", 48f, Gold).GameObject;
        gui.DefeatTextOnCharShowPanel = UiBuilder.Text("Defeat", first.Transform, 0f, 22f, 600f, 60f, "Defeat", 48f, Lost).GameObject;
        UiBuilder.Text("Heading", first.Transform, 0f, 90f, 600f, 30f, "Kills by your squad", 22f, Soft);
        // Index 0 is the player and 1 to 3 the companions. The same strings name the row objects,
        // so SlideRows can be given this array as it stands.
        string[] squad = { "You", "Companion 1", "Companion 2", "Companion 3" };
        // The player's row has no format key and keeps its plain text. For i = 2 the label is made
        // from "Companion {0}", while the object is still called "Companion 2 row", so translation
        // does not disturb the lookup. The array on gui must already have four places.
        for (int i = 0; i < 4; i++) gui.CharShowTexts[i] = Row(first.Transform, 140f + i * 56f, squad[i], 600f, i == 0 ? null : "Companion {0}", i);
        var firstButtons = ButtonRow(first.Transform, 600f, 540f);
        Button(firstButtons, "ContinueButton", 220f, 440f, 160f, 64f, "Continue", gui.ContinuePressed);
        ScreenMotion.Stamp(gui.VictoryTextOnCharShowPanel.GetComponent<UiText>()!);
        ScreenMotion.Stamp(gui.DefeatTextOnCharShowPanel.GetComponent<UiText>()!);
        SlideRows(first.Transform, 3f, firstButtons.GameObject, squad);

        // second page: both teams
        var second = Box(tdm.Transform, "VictoryPanelAfterCharShow", 240f, 70f, 800f, 580f);
        second.GameObject.AddComponent<UiRectMask>(); // rows slide in from its edge, not from outside it
        gui.VictoryPanelAfterCharShow = second.GameObject;
        gui.VictoryTextOnVictoryPanelAfterCharShow = UiBuilder.Text("Victory", second.Transform, 0f, 18f, 800f, 60f, "Victory", 48f, Gold).GameObject;
        gui.DefeatTextOnVictoryPanelAfterCharShow = UiBuilder.Text("Defeat", second.Transform, 0f, 18f, 800f, 60f, "Defeat", 48f, Lost).GameObject;
        // Two columns of 370 with 20 units at each side and between them: 20 to 390 and 410 to
        // 780, in a panel 800 wide.
        var ours = UiBuilder.Rect("OurTeam", second.Transform, 20f, 90f, 370f, 360f);
        var theirs = UiBuilder.Rect("EnemyTeam", second.Transform, 410f, 90f, 370f, 360f);
        UiBuilder.Text("Heading", ours.Transform, 0f, 0f, 370f, 36f, "Your side", 26f, Gold);
        UiBuilder.Text("Heading", theirs.Transform, 0f, 0f, 370f, 36f, "Enemy side", 26f, Lost);
        for (int i = 0; i < 4; i++)
        {
            // One array serves both teams: 0 to 3 are the player and companions, 4 to 7 the
            // enemies, so it needs at least eight places. Enemy numbers on screen start at 1, so
            // index 4 is "Enemy 1".
            gui.TextsForFillingUp[i] = Row(ours.Transform, 50f + i * 52f, squad[i], 370f, i == 0 ? null : "Companion {0}", i);
            gui.TextsForFillingUp[4 + i] = Row(theirs.Transform, 50f + i * 52f, "Enemy " + (i + 1), 370f, "Enemy {0}", i + 1);
        }
        // The fields are named for deaths, but each is displayed as the "Kills" of the side it
        // stands under.
        gui.PlayerDeaths = Row(ours.Transform, 270f, "Kills", 370f);
        gui.EnemyDeaths = Row(theirs.Transform, 270f, "Kills", 370f);
        // Kept on gui, unlike the campaign's offer. It ends at 458 + 44 = 502, just above the
        // buttons at 510.
        gui.DoubleCoinsButtonTdm = DoubleCoinsOffer(second.Transform, gui, 250f, 458f);
        var secondButtons = ButtonRow(second.Transform, 800f, 580f);
        Button(secondButtons, "HomeButton", 130f, 510f, 160f, 64f, "Home", gui.home_btn_pressed);
        Button(secondButtons, "RestartButton", 320f, 510f, 160f, 64f, "Restart", gui.restart_btn_pressed);
        Button(secondButtons, "NextButton", 510f, 510f, 160f, 64f, "Next", gui.next_button_pressed);
        // the two sides come in from either edge
        ScreenMotion.SlideIn(ours, -420f, 2.4f);
        // Both sides move at the same speed from opposite edges and so arrive together; the
        // buttons need to be tied to just one of them.
        ScreenMotion.SlideIn(theirs, 420f, 2.4f, secondButtons.GameObject);
        // The second page waits behind the first, whose Continue button calls gui.ContinuePressed.
        second.GameObject.SetActive(false);
        // The image is there because FullPanel builds its panel as one. The panel is hidden after
        // this, once all its parts and motions are in place.
        ScreenMotion.FadeUp(success.GetComponent<UiImage>()!);
        success.SetActive(false);

        // defeat
        var fail = FullPanel(canvas.Transform, "level_fail_panel");
        gui.level_fail_panel = fail;
        fail.AddComponent<Level_Fail_Analytics>(); // counts the loss when the panel first shows
        var box = Box(fail.Transform, "Box", 340f, 150f, 600f, 400f);
        box.GameObject.AddComponent<UiRectMask>(); // rows slide in from its edge, not from outside it
        var failTitle = UiBuilder.Text("Title", box.Transform, 0f, 30f, 600f, 60f, "Mission failed", 46f, Lost);
        var failLevel = UiBuilder.Text("Level", box.Transform, 0f, 100f, 600f, 30f, "", 24f, Soft);
        Translate.Label(failLevel, "Level {0}", GameManager.level_no);
        var advice = UiBuilder.Text("Advice", box.Transform, 40f, 150f, 520f, 80f, "Keep moving, use cover and your medical kits.", 22f, Soft);
        // Advice is a full sentence in a box 520 wide, so it may break into lines; the box's 80
        // units of height are the room for them.
        advice.Wrap = true;
        var failButtons = ButtonRow(box.Transform, 600f, 400f);
        Button(failButtons, "HomeButton", 40f, 290f, 160f, 64f, "Home", gui.home_btn_pressed);
        Button(failButtons, "RestartButton", 220f, 290f, 160f, 64f, "Restart", gui.restart_btn_pressed);
        Button(failButtons, "StoreButton", 400f, 290f, 160f, 64f, "Store", gui.buy_button_pressed);
        ScreenMotion.Stamp(failTitle);
        ScreenMotion.SlideIn(failLevel.RectTransform, -320f, 3f);
        // The advice is slower than the level line (2.5 against 3), so the buttons are tied to the
        // part that arrives last.
        ScreenMotion.SlideIn(advice.RectTransform, -320f, 2.5f, failButtons.GameObject);
        ScreenMotion.FadeUp(fail.GetComponent<UiImage>()!);
        // Covers the victory and defeat panels in one call, so buttons for either belong above
        // this line.
        ScreenMotion.Highlights(canvas.Transform);
        fail.SetActive(false);
    }

    /// <summary>The victory panel's offer: watch a video, get the match's coins once more.</summary>
    static GameObject DoubleCoinsOffer(Transform parent, InGameGUI gui, float x, float y)
    {
        var offer = RewardVideoButton.Build(parent, "DoubleCoinsButton", x, y, 300f, 44f, "Double coins: watch a video", 22f);
        // Marks the offer as a repeat of the match's coins, worked out with the gui given next.
        // The offer in the "not enough coins" prompt is set up with a fixed amount instead.
        offer.is_double_coins = true;
        offer.ingameGUI_script = gui;
        offer.GameObject.AddComponent<GoldShineImage>(); // the offer catches the eye afresh on every victory
        return offer.GameObject;
    }

    // ---------------------------------------------------------------- small prompts

    static void BuildPrompts(InGameGUI gui)
    {
        var canvas = UiBuilder.Canvas("PromptCanvas", 8);

        var doubled = Prompt(canvas.Transform, "doubled_panel", "Reward doubled!");
        gui.double_coins_text = UiBuilder.Text("Coins", doubled.Transform, 0f, 80f, 460f, 50f, "0", 36f, Gold);
        Button(doubled.Transform, "OkButton", 150f, 150f, 160f, 56f, "OK", gui.ok_pressed_doubled);
        gui.doubled_panel = doubled.GameObject;

        var shared = Prompt(canvas.Transform, "share_added_coins", "Thanks for sharing!");
        UiBuilder.Text("Coins", shared.Transform, 0f, 80f, 460f, 50f, "+100 coins", 32f, Gold);
        Button(shared.Transform, "OkButton", 150f, 150f, 160f, 56f, "OK", gui.ok_pressed_share_added_coins);
        gui.share_added_coins = shared.GameObject;

        var like = Prompt(canvas.Transform, "want_to_rate", "Do you like Korvane?");
        // Both answers go to one handler, 1 for yes and 0 for no; the lambdas supply the number,
        // since a click passes none.
        Button(like.Transform, "YesButton", 60f, 150f, 160f, 56f, "Yes", () => gui.yes_or_no(1));
        Button(like.Transform, "NoButton", 240f, 150f, 160f, 56f, "No", () => gui.yes_or_no(0));
        gui.want_to_rate = like.GameObject;

        var rate = Prompt(canvas.Transform, "rate_us_panel_", "Rate us in the store?");
        var rateObj = rate.GameObject;
        // Added before the buttons because they bind to this instance. The prompt answers its own
        // clicks, and gui just holds the object to show it.
        var ratePrompt = rateObj.AddComponent<rate_us_panel>();
        Button(rate.Transform, "RateButton", 60f, 150f, 160f, 56f, "Rate", ratePrompt.rate_us_ingame_pressed);
        Button(rate.Transform, "LaterButton", 240f, 150f, 160f, 56f, "Later", ratePrompt.close_ingame_pressed);
        gui.rate_us_panel_ = rateObj;

        var poor = Prompt(canvas.Transform, "not_enough_panel", "Not enough coins");
        var poorObj = poor.GameObject;
        // Closing needs nothing from gui, so the button hides the prompt directly.
        Button(poor.Transform, "OkButton", 150f, 150f, 160f, 56f, "OK", () => poorObj.SetActive(false));
        gui.not_enough_panel = poorObj;

        // or watch a video for them; the reward panel's OK goes on to the store
        var (reward, rewardCoins, rewardOk) = RewardVideoButton.RewardPanel(canvas.Transform, "reward_panel", "Free coins!", 430f, 250f);
        rewardOk.OnClick.AddListener(gui.close_reward_panel);
        ValueDisplay.Build(reward.Transform, "Balance", 130f, 126f, 160f, 24f, "Coins", show_values.Coins, 20f, Soft);
        gui.reward_panel = reward;
        var offer = RewardVideoButton.Build(poor.Transform, "VideoCoinsButton", 100f, 82f, 260f, 56f, "");
        Translate.ButtonText(offer, "Watch a video: +{0} coins", StorePanel.VideoCoins);
        offer.is_any_panel_to_enable = true;
        // Label and payout read the same constant, so the amount promised is the amount set to be
        // given.
        offer.how_much_coins_to_give = StorePanel.VideoCoins;
        offer.coins_text = rewardCoins;
        // The reward panel has to be built before this offer, which keeps references to it and to
        // its coin text.
        offer.panel_to_enable_for_reward = reward;
        ScreenMotion.Highlights(canvas.Transform);
    }

    /// <summary>
    /// The box comes back already hidden, and callers go on adding texts and buttons to it in that
    /// state. These prompts all use the same position, so two open at once would cover each other.
    /// </summary>
    static RectTransform Prompt(Transform canvas, string name, string title)
    {
        var box = Box(canvas, name, 410f, 250f, 460f, 230f, new Color(0.12f, 0.16f, 0.22f, 0.97f));
        UiBuilder.Text("Title", box.Transform, 0f, 20f, 460f, 50f, title, 30f, Color.White);
        ScreenMotion.PopIn(box, 0.8f, 4f);
        box.GameObject.SetActive(false);
        return box;
    }

    // ---------------------------------------------------------------- start, pause, loading

    const string MoveKeys = "{Move Forward} {Move Left} {Move Back} {Move Right}";

    // the house interstitial over the level's panels, and the banner each result and pause panel asks for
    static void BuildHouseAdverts(InGameGUI gui, GameObject startPanel)
    {
        var house = HouseAdsParts.Build();
        var inst = house.Interstitial;
        // The references are copied now: a panel created or replaced later stays unknown to the
        // interstitial.
        inst.LevelStartPanel = startPanel;
        inst.PausePanel = gui.pause_panel;
        inst.VictoryPanel = gui.level_success_panel;
        inst.FailPanel = gui.level_fail_panel;
        inst.SettingsPanel = gui.pause_settings?.GameObject;
        inst.RateUsPanel = gui.rate_us_panel_;
        BannerPolicy(gui.level_success_panel, BANNERTYPE.MainMenuBanner);
        BannerPolicy(gui.level_fail_panel, BANNERTYPE.MainMenuBanner);
        BannerPolicy(gui.pause_panel, BANNERTYPE.InGameBanner);
        BannerPolicy(startPanel, BANNERTYPE.InGameBanner);
    }

    static void BannerPolicy(GameObject? panel, BANNERTYPE type)
    {
        // The panel fields on gui may be null, and a missing panel simply gets no banner.
        if (panel == null) return;
        var policy = panel.AddComponent<BannerHandlerScript>();
        policy.MyBannerTypeToShow = type;
    }

    static (GameObject, UiButton) BuildStartPanel(bool team)
    {
        var startCanvas = UiBuilder.Canvas("StartPanel", 8);
        // This shade ignores the pointer, unlike a FullPanel, which takes the clicks.
        UiBuilder.Image("Shade", startCanvas.Transform, 0f, 0f, 1280f, 720f, new Color(0f, 0f, 0f, 0.35f)).RaycastTarget = false;
        var title = Translate.Label(UiBuilder.Text("Title", startCanvas.Transform, 240f, 200f, 800f, 60f, "", 40f, Color.White),
            team ? "Team battle  -  Level {0}" : "Campaign  -  Level {0}", GameManager.level_no);
        title.RaycastTarget = false;
        var goal = UiBuilder.Text("Goal", startCanvas.Transform, 240f, 270f, 800f, 40f, "Clear every wave. One life.", 26f, Soft);
        // The text above is the campaign's goal. In a team battle it is replaced, so a goal of 30
        // reads "First side to 30 kills wins."
        if (team) Translate.Label(goal, "First side to {0} kills wins.", GameManager.EnemiesTdm);
        var start = UiBuilder.Button("StartButton", startCanvas.Transform, 520f, 360f, 240f, 64f, "Start", 30f);
        var keys = UiBuilder.Text("Keys", startCanvas.Transform, 140f, 470f, 1000f, 80f, "", 20f, Hint);
        // Names in braces must match the key map's exactly: an unknown one is shown as written,
        // braces and all, and one without a key shows "-". The mouse look, weapon wheel and 1-9
        // parts are plain text and do not follow a rebind.
        KeyHintText.On(keys, "Move " + MoveKeys + "   Look mouse   Fire {Fire1}   Zoom {Scope}   Jump {Jump}   Crouch {Crouch}\n"
            + "Weapon wheel or 1-9   Reload {Reload}   Medic {Medic}   Air strike {Air Strike}   Auto fire {Auto Fire}   Pause {Pause}");
        return (startCanvas.GameObject, start);
    }

    static void BuildPause(InGameGUI gui)
    {
        var canvas = UiBuilder.Canvas("PauseCanvas", 9);
        var panel = FullPanel(canvas.Transform, "pause_panel");
        var box = Box(panel.Transform, "Box", 440f, 130f, 400f, 460f);
        UiBuilder.Text("Title", box.Transform, 0f, 20f, 400f, 60f, "Paused", 46f, Color.White);
        Button(box.Transform, "ResumeButton", 80f, 100f, 240f, 64f, "Resume", gui.resume_pressed);
        Button(box.Transform, "SettingsButton", 80f, 176f, 240f, 64f, "Settings", gui.pause_settings_pressed);
        Button(box.Transform, "RestartButton", 80f, 252f, 240f, 64f, "Restart", gui.restart_btn_pressed);
        Button(box.Transform, "HomeButton", 80f, 328f, 240f, 64f, "Home", gui.home_btn_pressed);
        UiBuilder.Text("Hint", box.Transform, 0f, 404f, 400f, 40f, "Esc to resume", 20f, Hint);
        // the same settings as the main menu's, less the store, privacy and consent; the match stays paused
        var settings = SettingsPanelParts.Build(panel.Transform, SettingsContext.Pause(gui.back_of_pause_settings_pressed));
        ScreenMotion.FadeUp(panel.GetComponent<UiImage>()!);
        ScreenMotion.PopIn(box, 0.85f, 4f);
        // Applied to the box alone, so the settings panel, a sibling of the box, is not included.
        ScreenMotion.Highlights(box.Transform);
        // The settings panel is a child of this one, so it disappears with it.
        panel.SetActive(false);
        gui.pause_panel = panel;
        // Box and settings are handed over separately from the panel, so either can be switched
        // while the shade behind them stays up.
        gui.pause_box = box.GameObject;
        gui.pause_settings = settings.Panel;
    }

    static loading_text BuildLoading(InGameGUI gui)
    {
        var loading = LoadingScreenParts.Build();
        // The object goes to gui and the component to MatchHud.Loading; both lead to the same
        // screen.
        gui.loading_obj = loading.GameObject;
        return loading;
    }

    // ---------------------------------------------------------------- helpers

    static GameObject Find(Transform parent, string name) => parent.Find(name)!.GameObject;

    /// <summary>A full-window panel that shades what lies below and takes every click.</summary>
    static GameObject FullPanel(Transform canvas, string name)
    {
        var shade = UiBuilder.Image(name, canvas, 0f, 0f, 1280f, 720f, Shade);
        // Stretching replaces the 1280 x 720 size given above, so the shade also covers a window
        // of another shape.
        shade.RectTransform.Stretch();
        return shade.GameObject;
    }

    static RectTransform Box(Transform parent, string name, float x, float y, float w, float h, Color? color = null)
    {
        // A Color cannot be a constant default argument in C#, so a null colour stands for Panel.
        var img = UiBuilder.Image(name, parent, x, y, w, h, color ?? Panel);
        return img.RectTransform;
    }

    static UiText Label(Transform parent, string text, float size)
    {
        var t = UiBuilder.Label("Label", parent, text, size, Color.White);
        // The text lies over its button's image; without this it could take the press itself.
        t.RaycastTarget = false;
        return t;
    }

    /// <summary>A name on the left and its number on the right, together on a row of their own; returns the number's
    /// text. A numbered name ("Enemy 2") is shown from its format key.</summary>
    static UiText Row(Transform parent, float y, string name, float width = 600f, string? formatKey = null, int number = 0)
    {
        // SlideRows looks for exactly this "name row" pattern, so a name should occur once per
        // parent. "Kills" can appear twice on the team page because its rows have different
        // parents.
        var row = UiBuilder.Rect(name + " row", parent, 0f, y, width, 44f).Transform;
        var label = UiBuilder.Text(name, row, 60f, 0f, width * 0.6f, 44f, name, 26f, Soft, TextAlignX.Left);
        if (formatKey != null) Translate.Label(label, formatKey, number);
        // Leaves 60 units free on each side. At width 370 the name's box runs from 60 to 282 and
        // the number's from 185 to 310; at 600 they run from 60 to 420 and from 300 to 540.
        return UiBuilder.Text(name + " value", row, width * 0.5f, 0f, width * 0.5f - 60f, 44f, "0", 30f, Color.White, TextAlignX.Right);
    }

    /// <summary>A panel's buttons on a layer of their own, shown once the panel's rows are on their way.</summary>
    static Transform ButtonRow(Transform panel, float w, float h) => UiBuilder.Rect("Buttons", panel, 0f, 0f, w, h).Transform;

    /// <summary>Rows slide in from the left one after another; <paramref name="reveal"/> comes with the last.</summary>
    static void SlideRows(Transform panel, float speed, GameObject reveal, params string[] names)
    {
        // The names must come in top-to-bottom order. With speed 3 and four rows the speeds are 3,
        // 2.65, 2.3 and 1.95; a tenth row would fall below zero, so a longer list needs a smaller
        // step.
        for (int i = 0; i < names.Length; i++)
        {
            // A name without a matching Row in this panel fails here, while the HUD is built, and
            // not when the panel is shown.
            var row = panel.Find(names[i] + " row")!.GetComponent<RectTransform>()!;
            bool last = i == names.Length - 1;
            // each a little slower than the one above: they arrive in turn
            ScreenMotion.SlideIn(row, -320f, speed - 0.35f * i, last ? reveal : null);
        }
    }

    static UiButton Button(Transform parent, string name, float x, float y, float w, float h, string label, Action onClick, float size = 26f)
    {
        var img = UiBuilder.Image(name, parent, x, y, w, h, ButtonBack);
        Label(img.Transform, label, size);
        var b = img.GameObject.AddComponent<UiButton>();
        b.TargetGraphic = img;
        b.OnClick.AddListener(onClick);
        return b;
    }

    /// <summary>A HUD control; with an <paramref name="action"/> its label names that action's key from the key map.</summary>
    static UiButton Control(Transform parent, string name, float x, float y, float w, float h, string label, Action onClick, float size = 20f,
        string? action = null, string separator = "\n")
    {
        var img = UiBuilder.Image(name, parent, x, y, w, h, ControlBack);
        var text = Label(img.Transform, label, size);
        // The hint takes over the label and rewrites it when the key map or language changes, so
        // text set on it by other code would be lost at the next change. Without an action the
        // label stays as given.
        if (action != null) KeyHint.On(text, action, label, separator);
        var b = img.GameObject.AddComponent<UiButton>();
        b.TargetGraphic = img;
        b.OnClick.AddListener(onClick);
        return b;
    }
}
