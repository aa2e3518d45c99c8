using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>The menu's backdrop camera: circles a point slowly, looking at it from above.</summary>
public class MenuOrbit : Component
{
    public Vector3 centre;
    public float radius = 38f, height = 14f, degreesPerSecond = 3f;
    public float angle;

    protected override void Start() => Place();

    protected override void LateUpdate()
    {
        angle += degreesPerSecond * Time.UnscaledDeltaTime;
        if (angle >= 360f) angle -= 360f;
        Place();
    }

    void Place()
    {
        float a = angle * MathF.PI / 180f;
        var pos = centre + new Vector3(MathF.Sin(a) * radius, height, MathF.Cos(a) * radius);
        Transform.Position = pos;
        Transform.Rotation = VMath.LookRotation(Vector3.Normalize(centre + new Vector3(0f, 2f, 0f) - pos), Vector3.UnitY);
    }
}

/// <summary>A settings switch's label: shows on or off from the stored key whenever the menu swaps its picture.</summary>
public class MenuSwitchLabel : Component
{
    public Korvane.Engine.UI.UiText? label;
    public string key = "Music";
    public string title = "Music";

    protected override void OnEnable() => Refresh();
    public void sprite_swap() => Refresh();
    public void sprite_swap2() => Refresh();

    public void Refresh()
    {
        if (label != null) label.Text = Translate.Text(title + (PlayerPrefs.GetString(key) == "yes" ? ": Off" : ": On"));
    }
}
