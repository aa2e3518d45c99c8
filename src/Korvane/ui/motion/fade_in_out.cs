using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// Brings a renderer's tint ("_TintColor") from clear to half opaque in about 0.7 s when <see cref="fade_out"/> is
/// called (a smoke or glow sheet coming up); <see cref="fade_in"/> does nothing.
/// </summary>
#pragma warning disable CS8981 // the name scenes bind it by
public class fade_in_out : Component
#pragma warning restore CS8981
{
    public Material? mat_to_fade;
    public MeshRenderer? render_to_fade;
    public bool is_fade_out, is_fade_in;
    public float fade_out_value, fade_in_value;
    public Color start_color, end_color;
    public float duration = 1f;
    public float lerper;

    protected override void Start()
    {
        is_fade_in = false;
        render_to_fade ??= GetComponent<MeshRenderer>();
    }

    public void fade_out()
    {
        if (render_to_fade == null)
        {
            Log.Warn($"fade_in_out on '{Name}': no renderer to fade.");
            return;
        }
        is_fade_out = true;
        fade_out_value = 0.5f;
        start_color = render_to_fade.Material.GetColor(Material.TintProperty);
        end_color = new Color(start_color.R, start_color.G, start_color.B, 0f);
    }

    public void fade_in() { }

    protected override void Update()
    {
        if (!is_fade_out || render_to_fade == null) return;
        end_color.A = MathF.Min(1f, end_color.A + 0.7f * Time.DeltaTime);
        render_to_fade.Material.SetColor(Material.TintProperty, end_color);
        if (end_color.A < fade_out_value) return;
        lerper = 0f;
        is_fade_out = false;
    }
}
