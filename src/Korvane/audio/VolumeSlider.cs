using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// A volume slider with plus and minus buttons over one stored volume: it shows the stored value (writing the
/// default when none is stored yet), and every change stores the new value clamped to 0..1 and hands it to the
/// buses at once. The kinds: <see cref="music_value"/>, <see cref="sound_value"/>, <see cref="MasterVolumeSlider"/>.
/// </summary>
public abstract class VolumeSlider : Component
{
    public const float Step = 0.1f;

    public UiSlider? sen_slider;

    /// <summary>The stored value, after writing the default when it is missing.</summary>
    protected abstract float ReadStored();

    protected abstract void Store(float value);

    protected override void OnEnable() => set_value();

    protected override void Start() => set_value();

    /// <summary>Shows the stored volume and copies it into the run's audio state.</summary>
    public void set_value()
    {
        float v = ReadStored();
        v = float.IsNaN(v) ? 0.5f : Math.Clamp(v, 0f, 1f);
        Store(v);
        sen_slider?.SetValueWithoutNotify(v);
    }

    /// <summary>The slider was moved.</summary>
    public void on_slider_change()
    {
        if (sen_slider == null) return;
        Store(Math.Clamp(sen_slider.Value, 0f, 1f));
        set_value();
    }

    public void on_slider_Add() => Nudge(Step);

    public void on_slider_Sub() => Nudge(-Step);

    void Nudge(float by)
    {
        GameObject.FindWithTag(Tags.MainCamera)?.SendMessage(MessageNames.Click);
        float from = sen_slider != null ? sen_slider.Value : ReadStored();
        // rounded so 0.95 + 0.1 lands on 1 and 0.3 - 0.1 on 0.2, not a hair beside them
        Store(Math.Clamp(MathF.Round((from + by) * 1000f) / 1000f, 0f, 1f));
        set_value();
    }
}
