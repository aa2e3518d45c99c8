using System.Globalization;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The look-sensitivity slider (0 to 1) with its plus and minus buttons. The stored "sen_value" (0.1 to 2) is twice
/// what the slider shows; every change stores it and applies it to the look at once.
/// </summary>
public class sensitivity_value : Component
{
    public UiSlider? sen_slider;
    /// <summary>Shows the stored value beside the slider.</summary>
    public UiText? value_text;

    const string Key = LookSettings.SensitivityKey;

    protected override void OnEnable() => set_value();

    protected override void Start() => set_value();

    public void set_value()
    {
        if (!PlayerPrefs.HasKey(Key)) PlayerPrefs.SetFloat(Key, 1f);
        // the match manager's and the look controller's sensitivity, from the stored value (read back in range)
        float s = LookSettings.ApplyStored();
        // without notify: the slider's own change would store again and come back here
        sen_slider?.SetValueWithoutNotify(s * 0.5f);
        if (value_text != null) value_text.Text = s.ToString("0.00", CultureInfo.InvariantCulture);
    }

    public void on_slider_change()
    {
        if (sen_slider == null) return;
        Store(2f * sen_slider.Value);
    }

    public void on_slider_Add()
    {
        Click();
        if (sen_slider == null) return;
        Store(2f * sen_slider.Value + 0.1f);
    }

    public void on_slider_Sub()
    {
        Click();
        if (sen_slider == null) return;
        Store(2f * sen_slider.Value - 0.1f);
    }

    void Store(float v)
    {
        PlayerPrefs.SetFloat(Key, Math.Clamp(v, LookSettings.MinSensitivity, LookSettings.MaxSensitivity));
        set_value();
    }

    static void Click() => GameObject.FindWithTag(Tags.MainCamera)?.SendMessage(MessageNames.Click);
}
