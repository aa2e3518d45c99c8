using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The launch scene "launch": the title over a flat backdrop, the consent dialog, the loading bar that lets the menu
/// in, <see cref="preloadingscene"/> that runs them, and the run's ads object (<see cref="AdsObjectParts"/>). A development build also gets <see cref="tester"/> with
/// its health bar below the title.
/// </summary>
public static class LaunchScene
{
    public const string Name = "launch";

    static readonly Color Backdrop = new(0.1f, 0.13f, 0.17f, 1f);
    static readonly Color Gold = MenuStyle.Gold;
    static readonly Color Soft = new(1f, 1f, 1f, 0.7f);

    public static void Register(SceneManager scenes) => scenes.Register(Name, Build);

    public static void Build(Scene scene)
    {
        SceneAudio.AddAudioState();
        var camGo = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        SceneAudio.AddCues(camGo);
        var cam = camGo.AddComponent<Camera>();
        cam.ClearFlags = CameraClearFlags.SolidColor;
        cam.BackgroundColor = Backdrop;

        var canvas = UiBuilder.Canvas("LaunchCanvas", 1);
        BuildTitle(canvas.Transform);
        var (panel, bar) = BuildLoading(canvas.Transform);

        var dialogCanvas = UiBuilder.Canvas("ConsentCanvas", 10);
        var consent = ConsentDialogParts.Build(dialogCanvas.Transform);

        var launch = new GameObject("preloadingscene").AddComponent<preloadingscene>();
        // the ads object of the whole run, started once consent is known
        launch.ads_obj = AdsObjectParts.Build()?.Root;
        launch.loading_panel = panel;
        launch.dialog = consent.Root;
        consent.Dialog.Answer = launch.yes_consent;

        var fill = panel.AddComponent<fake_loading>();
        fill.buttonToLoad = bar;
        fill.preloadingscene_script = launch;

        if (BuildFlags.IsDevelopment) BuildTester(camGo.Transform);
        LanguageParts.AddToScene();
    }

    static void BuildTitle(Transform canvas)
    {
        // a flat skyline along the bottom, the game's low-poly look in two tones
        float[] hills = { 0.34f, 0.22f, 0.4f, 0.28f, 0.46f, 0.3f, 0.38f, 0.24f };
        float w = 1280f / hills.Length;
        for (int i = 0; i < hills.Length; i++)
        {
            float h = 260f * hills[i];
            var hill = UiBuilder.Image("Hill " + i, canvas, i * w, 720f - h, w + 1f, h, new Color(0.16f, 0.2f, 0.22f, 1f));
            hill.RaycastTarget = false;
        }
        UiBuilder.Image("Ground", canvas, 0f, 660f, 1280f, 60f, new Color(0.2f, 0.26f, 0.2f, 1f)).RaycastTarget = false;

        UiBuilder.Text("Title", canvas, 0f, 150f, 1280f, 110f, "KORVANE", 96f, Gold);
        UiBuilder.Text("Subtitle", canvas, 0f, 260f, 1280f, 40f, "Hold the line", 28f, Soft);
    }

    static (GameObject Panel, UiImage Bar) BuildLoading(Transform canvas)
    {
        var panel = UiBuilder.Rect("loading_panel", canvas, 340f, 420f, 600f, 110f).GameObject;
        panel.SetActive(false); // shown once consent is taken
        UiBuilder.Text("Loading", panel.Transform, 0f, 0f, 600f, 40f, "Loading", 28f, Color.White);
        var back = UiBuilder.Image("Bar", panel.Transform, 0f, 56f, 600f, 24f, new Color(1f, 1f, 1f, 0.15f));
        back.RaycastTarget = false;
        var bar = UiBuilder.Image("Fill", back.Transform, 0f, 0f, 600f, 24f, Gold);
        bar.RaycastTarget = false;
        bar.Type = UiImageType.Filled;
        bar.FillMethod = UiFillMethod.Horizontal;
        bar.FillOrigin = UiFillOrigin.Left;
        bar.FillAmount = 0f;
        return (panel, bar);
    }

    /// <summary>A bar three units wide in front of the camera, low in the view, for the harness to drive.</summary>
    static void BuildTester(Transform camera)
    {
        var root = new GameObject("health_bar");
        root.Transform.SetParent(camera, false);
        root.Transform.LocalPosition = new Vector3(0f, -1.9f, 8f);
        var back = new GameObject("Back");
        back.Transform.SetParent(root.Transform, false);
        back.Transform.LocalPosition = new Vector3(0f, 0f, 0.06f); // behind the fill, which the bar moves along x only
        var backRenderer = back.AddComponent<MeshRenderer>();
        backRenderer.Mesh = MeshBuilder.Box(new Vector3(3.1f, 0.24f, 0.05f), Color.White);
        backRenderer.SharedMaterial = new Material("HealthBack", new Color(0.1f, 0.1f, 0.1f));
        var fg = new GameObject("Fg");
        fg.Transform.SetParent(root.Transform, false);
        var fgRenderer = fg.AddComponent<MeshRenderer>();
        fgRenderer.Mesh = MeshBuilder.Box(new Vector3(3f, 0.18f, 0.05f), Color.White);
        fgRenderer.SharedMaterial = new Material("HealthFill", new Color(0.3f, 0.8f, 0.35f));
        root.AddComponent<health_bar_controller>().fg_object = fg;

        var harness = new GameObject("tester").AddComponent<tester>();
        harness.health = 100;
        harness.health_bar_obj = root;
    }
}
