using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>The player's health as a filled bar and a number; rewrites the number only when it changes.</summary>
public class HudHealthBar : Component
{
    public UiImage? fill;
    public UiText? label;
    PlayerCharacter? _player;
    int _shown = -1;

    protected override void Update()
    {
        if (_player == null) _player = FindObjectOfType<PlayerCharacter>();
        if (_player == null) return;
        float max = _player.maximumHitPoints > 0f ? _player.maximumHitPoints : 100f;
        float hp = MathF.Max(0f, _player.hitPoints);
        if (fill != null) fill.FillAmount = hp / max;
        int whole = (int)MathF.Ceiling(hp);
        if (whole == _shown || label == null) return;
        _shown = whole;
        label.Text = InGameGUI.IntText(whole);
    }
}
