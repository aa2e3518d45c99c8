using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The language screens of the main menu: the language panel (every language as a flag and its own name, the
/// first start's question), the button on the main panel that opens it, and the settings panel's stepper (one
/// entry shown at a time between previous and next). Each entry is one number of <see cref="LanguageList"/>.
/// </summary>
public static class LanguagePanelParts
{
    static readonly Color PanelBack = MenuStyle.PanelBack;
    static readonly Color Gold = MenuStyle.Gold;
    static readonly Color EntryBack = new(0.14f, 0.2f, 0.26f, 0.95f);

    /// <summary>The language panel over the menu canvas, and the main panel's language button.</summary>
    public static GameObject BuildPanel(Transform canvas, main_menu_1 menu, GameObject mainPanel)
    {
        var flags = FlagPictures.ForLanguages();
        var panel = UiBuilder.Image("languages_panel", canvas, 190f, 60f, 900f, 600f, PanelBack).GameObject;
        var t = panel.Transform;
        UiBuilder.Text("Title", t, 0f, 20f, 900f, 56f, "Choose your language", 40f, Color.White);
        // a flag that changes when pressed
        var random = UiBuilder.Image("RandomFlag", t, 402f, 84f, 96f, 64f, Color.White);
        var randomFlag = random.GameObject.AddComponent<RandomFlage>();
        randomFlag.Flags = flags;
        random.Sprite = flags[LanguageList.English];
        random.GameObject.AddComponent<UiButton>().OnClick.AddListener(randomFlag.RandomFlagSelect);

        for (int n = 1; n < LanguageList.Count; n++)
        {
            int k = n;
            int i = n - 1;
            float x = 50f + (i % 4) * 205f, y = 180f + (i / 4) * 190f;
            var b = UiBuilder.Image("Language " + n, t, x, y, 185f, 170f, EntryBack);
            b.GameObject.AddComponent<UiButton>().OnClick.AddListener(() => menu.language_selection_panel(k));
            Entry(b.Transform, n, flags[n], 185f);
        }
        panel.SetActive(false);

        // on the main panel: the current language, which opens the panel; below the coin and star counts
        var open = MenuStyle.Button(mainPanel.Transform, "LanguageButton", 880f, 140f, 360f, 56f, "", 26f, menu.language_change);
        var flag = UiBuilder.Image("Flag", open.Transform, 8f, 6f, 66f, 44f, Color.White);
        flag.RaycastTarget = false;
        flag.GameObject.AddComponent<flag_>().fla_sprite = flags;
        var label = open.Transform.Find("Label")!.GetComponent<UiText>()!;
        label.RectTransform.SetRect(80f, 0f, 270f, 56f);
        menu.main_menu_1_text = Translate.Value(label);
        return panel;
    }

    /// <summary>The stepper on a settings page: the entries (<c>LangObjs</c>), previous and next, and the entry's name.</summary>
    public static void BuildStepper(Transform page, main_menu_1 menu)
    {
        var flags = FlagPictures.ForLanguages();
        UiBuilder.Text("Heading", page, 0f, 10f, 920f, 40f, "Language", 30f, Color.White);
        MenuStyle.Button(page, "LangDownButton", 200f, 110f, 80f, 150f, "<", 40f, menu.LangDownButtonPressed);
        MenuStyle.Button(page, "LangUpButton", 640f, 110f, 80f, 150f, ">", 40f, menu.LangUpButtonPressed);
        var entries = new GameObject?[LanguageList.Count];
        for (int n = 0; n < LanguageList.Count; n++)
        {
            var e = UiBuilder.Image("LangObj " + n, page, 300f, 100f, 320f, 170f, EntryBack);
            e.RaycastTarget = false;
            Entry(e.Transform, n, flags[n], 320f);
            e.GameObject.AddComponent<LanguageEntryPulse>();
            entries[n] = e.GameObject;
        }
        menu.LangObjs = entries;
        menu.Setting_text = Translate.Value(UiBuilder.Text("LanguageName", page, 300f, 290f, 320f, 40f, "", 26f, Gold));
        menu.SetLangFromPref();
    }

    /// <summary>A language's own name as drawn: shaped when it is written right to left.</summary>
    public static string ShownName(int n)
    {
        var entry = LanguageList.Entries[LanguageList.Clamp(n)];
        return entry.Number == LanguageList.Arabic ? RightToLeftShaper.Shape(entry.NativeName) : entry.NativeName;
    }

    /// <summary>One language: its flag, its own name, the kit's setter and the current-language tick.</summary>
    static void Entry(Transform box, int n, Sprite flag, float width)
    {
        var entry = LanguageList.Entries[n];
        var picture = UiBuilder.Image("Flag", box, (width - 120f) * 0.5f, 18f, 120f, 80f, Color.White);
        picture.Sprite = flag;
        picture.RaycastTarget = false;
        // each language's name is written in that language, the same whatever the player reads
        var name = Translate.Value(UiBuilder.Text("Name", box, 0f, 108f, width, 44f, ShownName(n), 26f, Color.White));
        name.RaycastTarget = false;
        name.RightToLeft = n == LanguageList.Arabic;
        var setter = box.GameObject.AddComponent<SetLanguage>();
        setter._Language = entry.KitName;
        var tick = UiBuilder.Image("Tick", box, width - 30f, 8f, 22f, 22f, Gold);
        tick.RaycastTarget = false;
        box.GameObject.AddComponent<LanguageBG>().tick = tick.GameObject;
    }
}
