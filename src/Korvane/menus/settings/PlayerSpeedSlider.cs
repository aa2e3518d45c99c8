using System.Globalization;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>The movement-speed slider (0 to 1): stores "PlayerSen" and tells the player's mover, when there is one.</summary>
public class PlayerSpeedSlider : Component
{
    UiSlider? sen_slider;
    public PlayerMover? PlayerWalker;
    /// <summary>Look for the level's mover when opened in a match (the menu has none).</summary>
    public bool find_walker;
    public UiText? value_text;

    const string Key = "PlayerSen";

    protected override void OnEnable()
    {
        sen_slider = GetComponent<UiSlider>();
        if (PlayerWalker == null && find_walker) PlayerWalker = FindObjectOfType<PlayerMover>();
        set_value();
    }

    public void set_value()
    {
        float v;
        if (PlayerPrefs.HasKey(Key)) v = Stored();
        else
        {
            PlayerPrefs.SetFloat(Key, 0.5f);
            v = 0.5f;
        }
        sen_slider?.SetValueWithoutNotify(v);
        if (value_text != null) value_text.Text = MathF.Round(v * 100f).ToString(CultureInfo.InvariantCulture) + "%";
        if (PlayerWalker != null) PlayerWalker.AdjustSpeed();
    }

    public void OnSliderChange()
    {
        if (sen_slider == null) return;
        PlayerPrefs.SetFloat(Key, Math.Clamp(sen_slider.Value, 0f, 1f));
        set_value();
    }

    static float Stored()
    {
        float v = PlayerPrefs.GetFloat(Key, 0.5f);
        return float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0.5f;
    }
}
