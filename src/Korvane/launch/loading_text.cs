using System.Collections;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The loading screen on a loading panel. A screen activates the panel and sends it "start_loading" with a scene
/// name (or "start_loading_loaded" to reload the scene it is in); the scene then loads in the background behind a
/// bar, a percentage and dots, the banner goes near the end, and the finished load is held at the top of the bar
/// for a few frames before the new scene takes over.
/// </summary>
public class loading_text : Component
{
    public UiText? loading_string;
    public UiText? percentage_loaded;
    public UiImage? loading_bar;
    /// <summary>Hidden whenever the panel is enabled.</summary>
    public GameObject?[] objs = Array.Empty<GameObject?>();
    public int looper;
    public int changer;
    public bool loaded;
    /// <summary>Frames spent holding at the top of the bar; kept across loads on purpose.</summary>
    public int counter;
    public GameObject? ads_obj;

    /// <summary>What a refused load does instead; null: the panel hides and the scene stays as it was.</summary>
    public Action? LoadRefused;

    static readonly string[] Percent = BuildPercent();
    static readonly string[] Dots = { " ...", " .", " .." };

    static string[] BuildPercent()
    {
        var a = new string[101];
        for (int i = 0; i <= 100; i++) a[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";
        return a;
    }

    /// <summary>The percentage shown for a raw load progress (0 to 0.9 while held), truncated.</summary>
    public static int PercentFor(float progress) => (int)(Mathf.Clamp01(progress / 0.9f) * 100f);

    protected override void Start()
    {
        ads_obj = GameObject.FindWithTag(Tags.AdsObj);
        if (percentage_loaded != null) percentage_loaded.Text = Percent[0];
    }

    protected override void OnEnable()
    {
        loaded = false;
        foreach (var o in objs) o?.SetActive(false);
    }

    protected override void Update()
    {
        looper++;
        if (looper <= 7) return;
        changer++;
        looper = 0;
        if (!loaded && loading_string != null) loading_string.Text = Dots[changer % 3];
    }

    public void start_loading(string scene) => StartCoroutine(Loading(scene));

    public void start_loading_loaded() => StartCoroutine(Loading(World.Current.Scenes.Active.Name));

    IEnumerator Loading(string scene)
    {
        yield return null;
        var scenes = World.Current.Scenes;
        var op = scenes.LoadSceneAsync(scene);
        if (op.Failed)
        {
            Log.Warn($"Loading screen: scene '{scene}' is not in this game; going back.");
            Refused();
            yield break;
        }
        op.AllowSceneActivation = false;
        while (!op.IsDone && !loaded)
        {
            float p = op.Progress;
            if (loading_bar != null) loading_bar.FillAmount = p;
            if (percentage_loaded != null) percentage_loaded.Text = Percent[PercentFor(p)];
            if (p >= 0.75f && ads_obj != null) ads_obj.SendMessage(MessageNames.HideBanner);
            if (p == 0.9f)
            {
                if (counter > 14)
                {
                    loaded = true;
                    if (percentage_loaded != null) percentage_loaded.Text = Percent[100];
                    if (loading_bar != null) loading_bar.FillAmount = 1f;
                    op.AllowSceneActivation = true;
                }
                else
                {
                    if (loading_bar != null) loading_bar.FillAmount = 0.98f;
                    counter++;
                }
            }
            yield return null;
        }
    }

    void Refused()
    {
        if (LoadRefused != null)
        {
            LoadRefused();
            return;
        }
        GameObject.SetActive(false);
    }
}
