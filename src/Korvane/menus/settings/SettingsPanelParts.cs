/*
 * Builds the tabbed settings screen in code and returns its live parts. Build makes the root and
 * its SettingsPanel first, because tabs, rows and the Back button are wired to that component,
 * then fills one page per name and adds a Language tab when the context carries languages. Slider,
 * toggle and cycle rows share a pattern: the control's event writes a setting, and a refresher
 * left in panel.refreshers reads it back into the control and its text. Look sensitivity, movement
 * speed, the audio rows and the key bindings stay out of that list and rely on components or
 * builders of their own. The root is returned inactive.
 */
using System.Globalization;
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// Builds the settings panel, the same in the main menu and the pause menu, laid out for 1280 x 720 and scaled with
/// the canvas: tabs for Audio, Controls, Keys and Display over one page each, and a footer with Back (and, in the
/// main menu, the store, the privacy page and the advertising consent). Every row writes the system's own keys or
/// <see cref="GameSettings"/> and shows the current value; the match and the desktop host apply them.
/// </summary>
public sealed class SettingsPanelParts
{
    /// <summary>
    /// Inactive when Build returns; the caller activates it to show the panel.
    /// </summary>
    public GameObject Root { get; private init; } = null!;
    public SettingsPanel Panel { get; private init; } = null!;
    /// <summary>Room on the Audio page, below the music and sound switches, for the volume rows.</summary>
    public RectTransform AudioRows { get; private init; } = null!;
    /// <summary>
    /// Sits on the Keys page's own object and is the same component as the panel's keys field.
    /// </summary>
    public KeyRebinding Keys { get; private init; } = null!;
    /// <summary>
    /// Sits on the sensitivity row, not on the slider, and is handed its slider and text while the
    /// row is built.
    /// </summary>
    public sensitivity_value Sensitivity { get; private init; } = null!;
    public PlayerSpeedSlider Speed { get; private init; } = null!;

    /// <summary>Common window sizes offered; the host keeps whatever size the window is dragged to as well.</summary>
    public static readonly (int Width, int Height)[] WindowSizes =
    {
        (1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440),
    };

    /// <summary>
    /// The order is a contract: a name's index gives the tab's place, the number passed to
    /// TabPressed and the page's slot, and Build fills pages 0 to 3 by fixed index. Reordering or
    /// adding a name means changing those calls too.
    /// </summary>
    public static readonly string[] PageNames = { "Audio", "Controls", "Keys", "Display" };

    static readonly Color PanelBack = new(0.06f, 0.08f, 0.1f, 0.92f);
    static readonly Color ButtonBack = MenuStyle.ButtonBack;
    static readonly Color KeyBack = new(0.16f, 0.22f, 0.28f, 0.95f);
    static readonly Color RowBack = new(1f, 1f, 1f, 0.04f);
    static readonly Color Soft = new(1f, 1f, 1f, 0.8f);
    static readonly Color Hint = new(1f, 1f, 1f, 0.6f);
    static readonly Color Gold = MenuStyle.Gold;
    static readonly Color Track = new(0.25f, 0.3f, 0.36f, 1f);
    static readonly Color Fill = new(0.36f, 0.62f, 0.82f, 1f);

    /// <summary>
    /// A row of 44 in a step of 52 leaves a gap of 8. Eight rows, as on the Display page, end at 7
    /// x 52 + 44 = 408, inside the page height of 420; a ninth would run out of it.
    /// </summary>
    const float PageWidth = 920f, RowHeight = 44f, RowStep = 52f;
    /// <summary>
    /// Columns inside a row: the label from 10 to 310, the control from 320 to 760, the value from
    /// 780 to 910, within the page width of 920.
    /// </summary>
    const float LabelX = 10f, ControlX = 320f, ControlWidth = 440f, ValueX = 780f, ValueWidth = 130f;

    /// <summary>
    /// The context carries what differs between the menus. A null OpenStore, OpenPrivacy,
    /// OpenConsent or Languages leaves that button or tab out.
    /// </summary>
    public static SettingsPanelParts Build(Transform canvas, SettingsContext context)
    {
        var root = UiBuilder.Image(context.Name, canvas, 140f, 40f, 1000f, 640f, PanelBack).GameObject;
        var t = root.Transform;
        var panel = root.AddComponent<SettingsPanel>();
        panel.back = context.Back;
        UiBuilder.Text("Title", t, 0f, 8f, 1000f, 54f, "Settings", 40f, Color.White);

        for (int i = 0; i < PageNames.Length; i++)
        {
            // A copy for the click handler: the loop has a single i, which would be 4 for the four
            // handlers by the time a tab is pressed.
            int index = i;
            var tab = Button(t, PageNames[i] + "Tab", 40f + i * 190f, 70f, 180f, 48f, PageNames[i], () => panel.TabPressed(index), 26f);
            // Tabs and pages are added in the same pass, so one index fits both lists.
            panel.tabs.Add(tab.GetComponent<UiImage>()!);
            panel.pages.Add(UiBuilder.Rect(PageNames[i] + "Page", t, 40f, 136f, PageWidth, 420f).GameObject);
        }

        var audioRows = BuildAudio(panel.pages[0].Transform, context);
        var (sensitivity, speed) = BuildControls(panel.pages[1].Transform, panel, context);
        var keys = BuildKeys(panel.pages[2].Transform);
        // The panel gets the key component here; its capture sheet is filled in further down by
        // BuildCaptureSheet.
        panel.keys = keys;
        BuildDisplay(panel.pages[3].Transform, panel);
        if (context.Languages is { } menu)
        {
            // the language stepper, on a tab of its own in the main menu only
            int index = PageNames.Length;
            // The loop has added four tabs and pages, so index 4 is the next slot in both lists.
            // The tab starts at 40 + 4 x 190 = 800 and ends at 980, the last that fits the panel's
            // width of 1000.
            var tab = Button(t, "LanguageTab", 40f + index * 190f, 70f, 180f, 48f, "Language", () => panel.TabPressed(index), 26f);
            panel.tabs.Add(tab.GetComponent<UiImage>()!);
            panel.pages.Add(UiBuilder.Rect("LanguagePage", t, 40f, 136f, PageWidth, 420f).GameObject);
            LanguagePanelParts.BuildStepper(panel.pages[index].Transform, menu);
        }

        // footer: what only the main menu may change, then the way back
        float x = 40f;
        // x moves on only past a button that was made, so a missing one leaves no hole. With the
        // three present they start at 40, 256 and 472 and end at 672, short of Back at 760; with
        // no store, Privacy starts at 40.
        if (context.OpenStore != null) { Button(t, "StoreButton", x, 570f, 200f, 52f, "Store", context.OpenStore); x += 216f; }
        if (context.OpenPrivacy != null) { Button(t, "PrivacyButton", x, 570f, 200f, 52f, "Privacy", context.OpenPrivacy); x += 216f; }
        if (context.OpenConsent != null) Button(t, "ConsentButton", x, 570f, 200f, 52f, "Ad consent", context.OpenConsent);
        Button(t, "BackButton", 760f, 570f, 200f, 52f, "Back", panel.Back);
        UiBuilder.Text("Hint", t, 560f, 622f, 400f, 18f, "Esc to go back", 16f, Hint, TextAlignX.Right);

        // last, so it lies over everything while a key capture waits
        BuildCaptureSheet(t, keys);

        // Called once the lists hold their tabs and pages, the optional Language one included, and
        // before the root is hidden.
        panel.ShowPage(0);
        root.SetActive(false);
        return new SettingsPanelParts
        {
            Root = root,
            Panel = panel,
            AudioRows = audioRows,
            Keys = keys,
            Sensitivity = sensitivity,
            Speed = speed,
        };
    }

    // ---------------------------------------------------------------- pages

    static RectTransform BuildAudio(Transform page, SettingsContext context)
    {
        // The switches are 56 high and the volume rows start at 80; their 340 then fills the page
        // down to 420. "Music" and "Sound" serve as both the stored key and the title.
        SwitchButton(page, "MusicButton", 0f, "Music", context.MusicClicked);
        SwitchButton(page, "SoundButton", 320f, "Sound", context.SoundClicked);
        var rows = UiBuilder.Rect("AudioRows", page, 0f, 80f, PageWidth, 340f);
        AudioSettingsRows.Build(rows.Transform, 0f, 0f, 760f);
        return rows;
    }

    /// <summary>
    /// Returns the two components that keep their own state; the other rows here live on through
    /// the refreshers they add to the panel.
    /// </summary>
    static (sensitivity_value, PlayerSpeedSlider) BuildControls(Transform page, SettingsPanel panel, SettingsContext context)
    {
        // look sensitivity: minus, slider, plus
        var row = RowFrame(page, 0, "LookSensitivity", "Look sensitivity");
        // set_value checks its slider and text for null, so the component can be added before they
        // exist. It has to come first, as the minus button takes its method as handler.
        var sens = row.GameObject.AddComponent<sensitivity_value>();
        Button(row, "SensitivityMinus", ControlX, 0f, RowHeight, RowHeight, "-", sens.on_slider_Sub, 30f);
        // The slider lies between two square buttons of 44 with a gap of 8 on each side: 440 - 2 x
        // 52 = 336 wide, from 372 to 708, with the plus button starting at 716.
        var slider = Slider(row, "sen_slider", ControlX + RowHeight + 8f, PageSlideY, ControlWidth - 2f * (RowHeight + 8f));
        Button(row, "SensitivityPlus", ControlX + ControlWidth - RowHeight, 0f, RowHeight, RowHeight, "+", sens.on_slider_Add, 30f);
        sens.sen_slider = slider;
        sens.value_text = Value(row, "Value");
        // The event's value is dropped because on_slider_change reads the slider itself and
        // doubles it: a slider at 0.5 stores 1.00. The plus button then stores 1.10, which puts
        // the slider at 0.55.
        slider.OnValueChanged.AddListener(_ => sens.on_slider_change());

        SliderRow(page, panel, 1, "ScopeSensitivity", "Scoped sensitivity",
            GameSettings.MinScopeSensitivity, GameSettings.MaxScopeSensitivity, 0.05f,
            () => GameSettings.ScopeSensitivity, v => GameSettings.ScopeSensitivity = v, Percent);
        SliderRow(page, panel, 2, "GamepadLook", "Gamepad look speed",
            GameSettings.MinGamepadLook, GameSettings.MaxGamepadLook, 0.1f,
            () => GameSettings.GamepadLook, v => GameSettings.GamepadLook = v, v => v.ToString("0.0", CultureInfo.InvariantCulture) + "x");
        ToggleRow(page, panel, 3, "InvertY", "Invert look up/down", () => GameSettings.InvertY, v => GameSettings.InvertY = v);

        // movement speed: the slider is the component's own
        var speedRow = RowFrame(page, 4, "MoveSpeed", "Movement speed");
        var speedSlider = Slider(speedRow, "PlayerSpeedSlider", ControlX, PageSlideY, ControlWidth);
        // Added to the slider's own object, unlike sensitivity_value, which sits on the row.
        var speed = speedSlider.GameObject.AddComponent<PlayerSpeedSlider>();
        speed.find_walker = context.InMatch;
        speed.value_text = Value(speedRow, "Value");
        speedSlider.OnValueChanged.AddListener(_ => speed.OnSliderChange());

        // The count of 3 is written by hand. The casts take the modes to be numbered from 0, so
        // stepping goes through 0, 1 and 2; a further mode is reached only when the count grows
        // with it.
        CycleRow(page, panel, 5, "TouchControls", "On-screen touch controls",
            () => (int)GameSettings.TouchControls, 3, i => GameSettings.TouchControls = (TouchControlsMode)i,
            i => Translate.Text(((TouchControlsMode)i).ToString()));
        return (sens, speed);
    }

    static void BuildDisplay(Transform page, SettingsPanel panel)
    {
        SliderRow(page, panel, 0, "FieldOfView", "Field of view",
            GameSettings.MinFieldOfView, GameSettings.MaxFieldOfView, 1f,
            () => GameSettings.FieldOfView, v => GameSettings.FieldOfView = v, v => MathF.Round(v).ToString(CultureInfo.InvariantCulture));
        ToggleRow(page, panel, 1, "FullScreen", "Fullscreen", () => GameSettings.FullScreen, v => GameSettings.FullScreen = v);
        // The text ignores the index and prints the stored width and height, so a window dragged
        // to 1300 x 700 reads as that, although WindowSizeIndex gives -1 for it.
        CycleRow(page, panel, 2, "WindowSize", "Window size", WindowSizeIndex, WindowSizes.Length, SetWindowSize,
            _ => GameSettings.WindowWidth.ToString(CultureInfo.InvariantCulture) + " x " + GameSettings.WindowHeight.ToString(CultureInfo.InvariantCulture));
        SliderRow(page, panel, 3, "RenderScale", "Render scale",
            GameSettings.MinRenderScale, GameSettings.MaxRenderScale, 0.05f,
            () => GameSettings.RenderScale, v => GameSettings.RenderScale = v, Percent);
        ToggleRow(page, panel, 4, "AutoRenderScale", "Automatic render scale", () => GameSettings.AutoRenderScale,
            v => GameSettings.AutoRenderScale = v);
        // A stored cap that is not in the table gives index -1, which CycleRow shows as entry 0
        // and steps away from like an unlisted window size. A cap of 0 is the entry that reads "No
        // cap".
        CycleRow(page, panel, 5, "FrameCap", "Frame cap", () => Array.IndexOf(GameSettings.FrameCaps, GameSettings.FrameCap),
            GameSettings.FrameCaps.Length, i => GameSettings.FrameCap = GameSettings.FrameCaps[i],
            i => GameSettings.FrameCaps[i] == 0 ? Translate.Text("No cap") : Translate.Format("{0} fps", GameSettings.FrameCaps[i]));
        ToggleRow(page, panel, 6, "VSync", "Vertical sync", () => GameSettings.VSync, v => GameSettings.VSync = v);
        ToggleRow(page, panel, 7, "PauseUnfocused", "Pause when unfocused", () => GameSettings.PauseWhenUnfocused, v => GameSettings.PauseWhenUnfocused = v);
    }

    /// <summary>
    /// Makes the heading line, then a row per listed action, each holding the action's name, two
    /// key buttons and the gamepad text. KeyRebinding gets the texts to write into, and the buttons
    /// start a capture for their row and slot.
    /// </summary>
    static KeyRebinding BuildKeys(Transform page)
    {
        var keys = page.GameObject.AddComponent<KeyRebinding>();
        keys.status = UiBuilder.Text("Status", page, 0f, 0f, 680f, 40f, "Press a key button, then the new key", 22f, Gold, TextAlignX.Left);
        keys.status.ShrinkToFit = true;
        Button(page, "ResetKeysButton", 700f, 0f, 220f, 40f, "Reset keys", keys.ResetToDefaults, 22f);
        UiBuilder.Text("ActionHeading", page, LabelX, 46f, 300f, 28f, "Action", 20f, Hint, TextAlignX.Left);
        UiBuilder.Text("KeyHeading", page, 320f, 46f, 200f, 28f, "Key", 20f, Hint);
        UiBuilder.Text("SecondHeading", page, 536f, 46f, 200f, 28f, "Second key", 20f, Hint);
        UiBuilder.Text("PadHeading", page, 752f, 46f, 150f, 28f, "Gamepad", 20f, Hint);

        var map = Input.KeyMap;
        // Counted in a pass of its own because the scroll view takes its content height when it is
        // made: ten listed actions need 10 x 48 = 480, more than the view's 342.
        int shown = 0;
        foreach (var action in map.Actions)
            if (Listed(action)) shown++;
        const float step = 48f;
        var view = UiBuilder.ScrollView("KeyList", page, 0f, 78f, PageWidth, 342f, PageWidth, shown * step);
        // Equal to the row step, so the wheel scrolls by whole rows.
        view.WheelStep = step;
        var content = view.Content!.Transform;
        int n = 0;
        foreach (var action in map.Actions)
        {
            if (!Listed(action)) continue;
            // n counts the rows made, not the actions visited, so a skipped action leaves no gap:
            // the third listed row is at 2 x 48 = 96.
            float y = n++ * step;
            var rowRect = UiBuilder.Image(action, content, 0f, y, PageWidth - 10f, 44f, RowBack);
            rowRect.RaycastTarget = false;
            var rt = rowRect.Transform;
            var name = UiBuilder.Text("Name", rt, LabelX, 0f, 300f, 44f, ActionNames.Of(action), 22f, Soft, TextAlignX.Left);
            name.ShrinkToFit = true;
            ActionNames.Label(name, action);
            var primary = KeyButton(rt, action + " Key", 320f);
            var secondary = KeyButton(rt, action + " Key 2", 536f);
            // the keys' own names, as written on the keyboard and the pad
            var pad = Translate.Value(UiBuilder.Text("Pad", rt, 752f, 0f, 150f, 44f, "", 20f, Hint));
            Translate.Value(Label(primary));
            Translate.Value(Label(secondary));
            // Declared inside the loop, so the two handlers below hold the row of their own pass.
            // The row carries the buttons' label texts, not the buttons.
            var row = new KeyRebinding.Row { Action = action, Primary = Label(primary), Secondary = Label(secondary), Gamepad = pad };
            primary.OnClick.AddListener(() => keys.BeginCapture(row, BindingSlot.Primary));
            secondary.OnClick.AddListener(() => keys.BeginCapture(row, BindingSlot.Secondary));
            keys.rows.Add(row);
        }
        // The key and pad texts were made empty, so this waits until the rows are in the list.
        keys.Refresh();
        return keys;
    }

    /// <summary>Every action of the key map; the rail ride is a testing aid, offered in development builds only.</summary>
    public static bool Listed(string action) => action != PlayerMoveAlonge.RideAction || BuildFlags.IsDevelopment;

    /// <summary>
    /// Runs after BuildKeys, whose component it completes with the sheet and its text. The sheet
    /// stretches over the panel and, unlike the band, keeps its raycast target, so a press while a
    /// capture waits does not land on the buttons beneath.
    /// </summary>
    static void BuildCaptureSheet(Transform root, KeyRebinding keys)
    {
        var sheet = UiBuilder.Image("CaptureSheet", root, 0f, 0f, 1000f, 640f, new Color(0f, 0f, 0f, 0.25f));
        sheet.RectTransform.Stretch();
        // From 560 to 640, the bottom strip of the panel, covering the footer buttons.
        var band = UiBuilder.Image("Band", sheet.Transform, 0f, 560f, 1000f, 80f, new Color(0.1f, 0.14f, 0.2f, 0.98f));
        band.RaycastTarget = false;
        // written by the capture each time before it shows
        keys.capture_text = Translate.Value(UiBuilder.Text("Text", band.Transform, 0f, 0f, 1000f, 80f, KeyRebinding.PressAKey, 28f, Gold));
        keys.capture_sheet = sheet.GameObject;
        sheet.GameObject.SetActive(false);
    }

    // ---------------------------------------------------------------- rows

    const float PageSlideY = 12f;

    /// <summary>
    /// Places the row by index, so index 2 starts at 104, and returns its transform as parent for
    /// the controls, whose positions then count from the row's corner. Two rows with the same index
    /// on a page would overlap.
    /// </summary>
    static Transform RowFrame(Transform page, int index, string name, string label)
    {
        var row = UiBuilder.Rect(name, page, 0f, index * RowStep, PageWidth, RowHeight);
        // a long translation is drawn smaller rather than running under the row's control
        UiBuilder.Text("Label", row.Transform, LabelX, 0f, 300f, RowHeight, label, 24f, Soft, TextAlignX.Left).ShrinkToFit = true;
        return row.Transform;
    }

    /// <summary>
    /// Starts empty; the row's refresher or its component writes the text.
    /// </summary>
    static UiText Value(Transform row, string name)
        => UiBuilder.Text(name, row, ValueX, 0f, ValueWidth, RowHeight, "", 24f, Color.White, TextAlignX.Right);

    /// <summary>
    /// The listener only stores; the handle and the text follow when the panel runs its refreshers.
    /// Steps are counted from min, not from zero: with min 0.2 and step 0.05, a drag to 0.43 is 4.6
    /// steps, rounded to 5, and stores 0.45.
    /// </summary>
    static void SliderRow(Transform page, SettingsPanel panel, int index, string name, string label, float min, float max, float step,
        Func<float> get, Action<float> set, Func<float, string> format)
    {
        var row = RowFrame(page, index, name, label);
        var slider = Slider(row, "Slider", ControlX, PageSlideY, ControlWidth);
        slider.MinValue = min;
        slider.MaxValue = max;
        var value = Value(row, "Value");
        // the stored value is the truth: the slider snaps to the step and shows what the table kept
        slider.OnValueChanged.AddListener(v => set(min + MathF.Round((v - min) / step) * step));
        panel.refreshers.Add(() =>
        {
            float v = get();
            // Without notify, or a refresh would raise the change event and store the value again.
            slider.SetValueWithoutNotify(v);
            value.Text = format(v);
        });
    }

    static void ToggleRow(Transform page, SettingsPanel panel, int index, string name, string label, Func<bool> get, Action<bool> set)
    {
        var row = RowFrame(page, index, name, label);
        var toggle = UiBuilder.Toggle("Toggle", row, ControlX, 2f, 40f, 40f);
        // The colours are set only where the graphics are plain images; other kinds keep their own
        // look.
        if (toggle.TargetGraphic is UiImage box) box.Color = new Color(0.85f, 0.9f, 0.95f, 1f);
        if (toggle.Checkmark is UiImage check) check.Color = Fill;
        var value = Value(row, "Value");
        toggle.OnValueChanged.AddListener(v =>
        {
            set(v);
            Click();
        });
        panel.refreshers.Add(() =>
        {
            bool v = get();
            // Without notify, so that a refresh neither stores the value nor plays the click.
            toggle.SetIsOnWithoutNotify(v);
            value.Text = Translate.Text(v ? "On" : "Off");
        });
    }

    /// <summary>A choice among a few: previous and next buttons around the current one, wrapping at the ends.</summary>
    static void CycleRow(Transform page, SettingsPanel panel, int index, string name, string label, Func<int> current, int count,
        Action<int> set, Func<int, string> format)
    {
        var row = RowFrame(page, index, name, label);
        var text = UiBuilder.Text("Choice", row, ControlX + RowHeight + 8f, 0f, ControlWidth - 2f * (RowHeight + 8f), RowHeight, "", 24f, Color.White);
        Button(row, "Previous", ControlX, 0f, RowHeight, RowHeight, "<", () => Step(-1), 26f);
        Button(row, "Next", ControlX + ControlWidth - RowHeight, 0f, RowHeight, RowHeight, ">", () => Step(1), 26f);
        // An index of -1 is raised to 0 before formatting, so a format that looks it up in a table
        // does not fail on an unlisted value.
        panel.refreshers.Add(() => text.Text = format(Math.Max(0, current())));

        // The remainder keeps its sign in C#, so count is added and the remainder taken again: of
        // five choices, back from 0 gives -1, then 4, and forward from 4 gives 0. From an unlisted
        // value, next goes to 0 and previous to 4. The count must be above 0.
        void Step(int by)
        {
            int i = current();
            // a value that is none of the choices (a window dragged to its own size) steps to the nearest one
            i = i < 0 ? (by > 0 ? 0 : count - 1) : ((i + by) % count + count) % count;
            set(i);
            Click();
        }
    }

    /// <summary>
    /// Both sides must match exactly: 1280 x 800 is not a listed size and gives -1, which CycleRow
    /// handles.
    /// </summary>
    static int WindowSizeIndex()
    {
        int w = GameSettings.WindowWidth, h = GameSettings.WindowHeight;
        for (int i = 0; i < WindowSizes.Length; i++)
            if (WindowSizes[i].Width == w && WindowSizes[i].Height == h) return i;
        return -1;
    }

    /// <summary>
    /// Expects a valid index; CycleRow's step stays within 0 to count - 1, and the count passed is
    /// this table's length.
    /// </summary>
    static void SetWindowSize(int i)
    {
        GameSettings.WindowWidth = WindowSizes[i].Width;
        GameSettings.WindowHeight = WindowSizes[i].Height;
    }

    /// <summary>
    /// 0.85 reads "85%". Rounding hides the small errors of float steps, and an exact half goes to
    /// the even number, so 0.125 reads "12%".
    /// </summary>
    static string Percent(float v) => MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + "%";

    // ---------------------------------------------------------------- widgets

    /// <summary>A settings switch: its label shows the stored "yes"/"no" of <paramref name="key"/> as On or Off.</summary>
    static void SwitchButton(Transform page, string name, float x, string key, Action<GameObject> clicked)
    {
        // Made without a handler, because the handler passes on the button's own object, which
        // exists only after this call.
        var button = Button(page, name, x, 0f, 300f, 56f, key, null);
        var label = button.GameObject.AddComponent<MenuSwitchLabel>();
        label.label = Translate.Value(Label(button));
        label.key = key;
        label.title = key;
        // Called after label, key and title are set, so the text is right before the first click.
        label.Refresh();
        button.OnClick.AddListener(() => clicked(button.GameObject));
    }

    /// <summary>
    /// A track 20 high, placed 12 down in a row of 44, is centred: 12 + 20 + 12. A part the built
    /// slider lacks is skipped.
    /// </summary>
    static UiSlider Slider(Transform parent, string name, float x, float y, float width)
    {
        var s = UiBuilder.Slider(name, parent, x, y, width, 20f);
        if (s.GetComponent<UiImage>() is { } bg) bg.Color = Track;
        if (s.FillRect?.GetComponent<UiImage>() is { } fill) fill.Color = Fill;
        if (s.HandleRect is { } handle)
        {
            handle.SizeDelta = new Vector2(24f, 16f); // a little taller than the track, easy to grab
            if (handle.GetComponent<UiImage>() is { } img) img.Color = Color.White;
        }
        return s;
    }

    /// <summary>
    /// The label is empty until KeyRebinding fills it. The x values passed, 320 and 536, are those
    /// of the column headings.
    /// </summary>
    static UiButton KeyButton(Transform row, string name, float x)
    {
        var b = UiBuilder.Button(name, row, x, 2f, 200f, 40f, "", 22f);
        if (b.GetComponent<UiImage>() is { } img) img.Color = KeyBack;
        Label(b).Color = Color.White;
        return b;
    }

    /// <summary>
    /// Relies on the button having a child named "Label" with a text on it; without either, callers
    /// fail on a null.
    /// </summary>
    static UiText Label(UiButton b) => b.Transform.Find("Label")!.GetComponent<UiText>()!;

    /// <summary>
    /// Here onClick comes before size, which is optional, while MenuStyle.Button takes the size
    /// first.
    /// </summary>
    static UiButton Button(Transform parent, string name, float x, float y, float w, float h, string text, Action? onClick, float size = 26f)
        => MenuStyle.Button(parent, name, x, y, w, h, text, size, onClick);

    /// <summary>
    /// Sends the click message to the object tagged as main camera; with no such object nothing
    /// happens.
    /// </summary>
    static void Click() => GameObject.FindWithTag(Tags.MainCamera)?.SendMessage(MessageNames.Click);
}
