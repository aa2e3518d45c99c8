using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>A bar of 0 to 100 set by the message "change_health": the foreground shrinks towards its left end.</summary>
public class health_bar_controller : Component
{
    public GameObject? fg_object;
    public UiImage? fg_image_bar;

    protected override void Awake() => fg_image_bar = GetComponent<UiImage>();

    public void change_health(int h)
    {
        if (fg_object == null) return;
        float x = Mathf.Clamp01(h / 100f);
        fg_object.Transform.LocalScale = new Vector3(x, 1f, 1f);
        fg_object.Transform.LocalPosition = new Vector3(-1.5f * (1f - x), 0f, 0f);
    }
}
