using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The developer overlay of the weapon screen (development builds only): logs the shared weapon record when it
/// starts, and offers three buttons in the top-left corner, hidden while <see cref="weapon_selection.is_weapon_selection"/>
/// is set: show the weapon screen, and load the weapon-screen scene or the weapon test scene.
/// </summary>
public class test_weapon_selection : Component
{
    public const string WeaponScreenScene = "weapon_selection";
    public const string TestScene = "test_weapon_selection";

    public GameObject? weapon_sel_menu;
    /// <summary>The three buttons' root, hidden while the flag is set.</summary>
    public GameObject? buttons;

    protected override void Start()
    {
        var d = game_data.Instance;
        Log.Info("Weapon no = " + d.ist_weapon_no);
        Log.Info("clip size = " + d.ist_clip_size);
        Log.Info("damage = " + d.ist_damage);
        Log.Info("zoom = " + d.zoom);
    }

    protected override void Update()
    {
        bool shown = !weapon_selection.is_weapon_selection;
        if (buttons != null && buttons.ActiveSelf != shown) buttons.SetActive(shown);
    }

    public void select_weapon_selection() => weapon_sel_menu?.SetActive(true);

    public void load_prev_scene() => Load(WeaponScreenScene);

    public void next_scene() => Load(TestScene);

    static void Load(string scene)
    {
        var scenes = World.Current.Scenes;
        if (!scenes.Exists(scene))
        {
            Log.Warn($"No scene '{scene}' in this build; nothing loaded.");
            return;
        }
        scenes.LoadScene(scene);
    }

    /// <summary>Builds the overlay on its own canvas in a development build; null in a player's build.</summary>
    public static test_weapon_selection? Build(GameObject? weaponScreen)
    {
        if (!BuildFlags.IsDevelopment) return null;
        var canvas = UiBuilder.Canvas("test_weapon_selection", 30);
        var overlay = canvas.GameObject.AddComponent<test_weapon_selection>();
        overlay.weapon_sel_menu = weaponScreen;
        var root = UiBuilder.Rect("Buttons", canvas.Transform, 0f, 0f, 100f, 350f).GameObject;
        overlay.buttons = root;
        UiBuilder.Button("select_weapon_selection", root.Transform, 0f, 0f, 100f, 100f, "weapons", 18f).OnClick.AddListener(overlay.select_weapon_selection);
        UiBuilder.Button("load_prev scene", root.Transform, 0f, 150f, 100f, 100f, "prev scene", 18f).OnClick.AddListener(overlay.load_prev_scene);
        UiBuilder.Button("next scene", root.Transform, 0f, 250f, 100f, 100f, "next scene", 18f).OnClick.AddListener(overlay.next_scene);
        return overlay;
    }
}
