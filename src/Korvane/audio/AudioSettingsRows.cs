using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>
/// The settings rows of the audio: music, sound and master volume, each a label, a minus button, a slider and a
/// plus button, stacked from the given point of a settings panel.
/// </summary>
public sealed class AudioSettingsRows
{
    public const float RowHeight = 64f;

    public music_value Music { get; private init; } = null!;
    public sound_value Sound { get; private init; } = null!;
    public MasterVolumeSlider Master { get; private init; } = null!;
    public GameObject Root { get; private init; } = null!;

    static readonly Color ButtonBack = MenuStyle.ButtonBack;

    /// <summary>Three rows, <paramref name="width"/> wide, from (<paramref name="x"/>, <paramref name="y"/>) of <paramref name="parent"/>.</summary>
    public static AudioSettingsRows Build(Transform parent, float x = 0f, float y = 0f, float width = 560f)
    {
        var root = UiBuilder.Rect("AudioSettingsRows", parent, x, y, width, RowHeight * 3f).GameObject;
        return new AudioSettingsRows
        {
            Root = root,
            Music = Row<music_value>(root.Transform, "MusicVolume", "Music volume", 0f, width),
            Sound = Row<sound_value>(root.Transform, "SoundVolume", "Sound volume", RowHeight, width),
            Master = Row<MasterVolumeSlider>(root.Transform, "MasterVolume", "Master volume", RowHeight * 2f, width),
        };
    }

    static T Row<T>(Transform parent, string name, string title, float y, float width) where T : VolumeSlider, new()
    {
        var row = UiBuilder.Rect(name, parent, 0f, y, width, RowHeight).GameObject;
        const float labelW = 190f, button = 48f, gap = 8f;
        var label = UiBuilder.Text("Label", row.Transform, 0f, 8f, labelW, 48f, title, 24f, Color.White, TextAlignX.Left);
        label.RaycastTarget = false;
        label.ShrinkToFit = true; // a long translation stays clear of the minus button
        float sliderX = labelW + button + gap * 2f, sliderW = MathF.Max(60f, width - sliderX - button - gap);
        var minus = UiBuilder.Button("Minus", row.Transform, labelW + gap, 8f, button, 48f, "-", 30f);
        var slider = UiBuilder.Slider("Slider", row.Transform, sliderX, 20f, sliderW, 24f);
        var plus = UiBuilder.Button("Plus", row.Transform, sliderX + sliderW + gap, 8f, button, 48f, "+", 30f);
        if (minus.GetComponent<UiImage>() is { } mi) mi.Color = ButtonBack;
        if (plus.GetComponent<UiImage>() is { } pi) pi.Color = ButtonBack;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        var volume = row.AddComponent<T>();
        volume.sen_slider = slider;
        slider.OnValueChanged.AddListener(_ => volume.on_slider_change());
        minus.OnClick.AddListener(volume.on_slider_Sub);
        plus.OnClick.AddListener(volume.on_slider_Add);
        return volume;
    }
}
