/*
 * Enabling fixes the end moment total_time seconds ahead, and each Update takes the remainder from
 * the clock, so uneven frames add no drift. During the count total_time holds that remainder,
 * while max_time keeps the full length and gives it back on hiding, so the next enabling counts in
 * full.
 */
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

#pragma warning disable CS8981 // the name is the one the panels use
/// <summary>
/// The countdown over the house interstitial's close button, on real time so it runs while the game is paused;
/// when it reaches zero it hides itself and the close button underneath becomes usable.
/// </summary>
public class timer_counter : Component
#pragma warning restore CS8981
{
    public float total_time = 5f;
    public float max_time;
    public float init_time;
    public float end_time;
    public UiImage? filling_image;
    public UiText? counter_text;

    /// <summary>
    /// Number last written; the start value matches no count, so the first Show sets the text.
    /// </summary>
    int _shown = int.MinValue;

    protected override void OnEnable()
    {
        max_time = total_time;
        init_time = Time.RealtimeSinceStartup;
        end_time = init_time + total_time;
        filling_image = GetComponent<UiImage>();
        if (GetComponent<UiButton>() is null) GameObject.AddComponent<UiButton>();
        _shown = int.MinValue;
        Show();
    }

    protected override void Update()
    {
        // Tested before the new remainder is taken, so zero is drawn once and the object hides on
        // the following Update.
        if (total_time <= 0f)
        {
            GameObject.SetActive(false);
            total_time = max_time;
            return;
        }
        total_time = end_time - Time.RealtimeSinceStartup;
        Show();
    }

    void Show()
    {
        float left = Math.Max(0f, total_time);
        if (filling_image is not null) filling_image.FillAmount = max_time > 0f ? left / max_time : 0f;
        // Halves round up: 4.5 s left shows 5, 4.4 s shows 4. Whole minutes are dropped, so 75 s
        // shows 15.
        int whole = (int)MathF.Round(left % 60f, MidpointRounding.AwayFromZero);
        if (counter_text is not null && whole != _shown)
        {
            _shown = whole;
            counter_text.Text = Digits[Math.Clamp(whole, 0, Digits.Length - 1)];
        }
    }

    static readonly string[] Digits = MakeDigits();

    static string[] MakeDigits()
    {
        // 61 entries, because 59.6 s rounds to 60.
        var d = new string[61];
        for (int i = 0; i < d.Length; i++) d[i] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
        return d;
    }

    protected override void OnDisable() => total_time = max_time;

    protected override void OnDestroy() => total_time = max_time;
}
