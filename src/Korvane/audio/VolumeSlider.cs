using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// A volume slider with plus and minus buttons over one stored volume: it shows the stored value (0.5 when none
/// is stored yet), and every change stores the new value clamped to 0..1 and hands it to the buses at once.
/// <see cref="music_value"/> and <see cref="sound_value"/> are the two kinds.
/// </summary>
public abstract class VolumeSlider : Component
{
    public const float Step = 0.1f, Default = 0.5f;

    public UiSlider? sen_slider;

    protected abstract bool IsMusic { get; }

    string Key => IsMusic ? GameManager1.MusicValueKey : GameManager1.SoundValueKey;

    protected override void OnEnable() => set_value();

    protected override void Start() => set_value();

    /// <summary>Shows the stored volume and copies it into the run's audio state.</summary>
    public void set_value()
    {
        if (!PlayerPrefs.HasKey(Key)) PlayerPrefs.SetFloat(Key, Default);
        float v = Math.Clamp(PlayerPrefs.GetFloat(Key, Default), 0f, 1f);
        if (float.IsNaN(v)) v = Default;
        Store(v);
        sen_slider?.SetValueWithoutNotify(v);
    }

    /// <summary>The slider was moved.</summary>
    public void on_slider_change()
    {
        if (sen_slider == null) return;
        Store(sen_slider.Value);
        set_value();
    }

    public void on_slider_Add() => Nudge(Step);

    public void on_slider_Sub() => Nudge(-Step);

    void Nudge(float by)
    {
        GameObject.FindWithTag(Tags.MainCamera)?.SendMessage(MessageNames.Click);
        float from = sen_slider != null ? sen_slider.Value : PlayerPrefs.GetFloat(Key, Default);
        // rounded to the step so 0.95 + 0.1 is exactly 1 and 0.3 - 0.1 is exactly 0.2
        Store(MathF.Round((from + by) * 1000f) / 1000f);
        set_value();
    }

    void Store(float v)
    {
        if (IsMusic) GameManager1.SetMusicVolume(v);
        else GameManager1.SetSoundVolume(v);
    }
}
