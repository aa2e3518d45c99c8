/*
 * Each frame, compares the held weapon, the player's health and the shared RangeTarget.TotalHits
 * with cached copies and rewrites the label only when one differs; Escape starts a single trip to
 * the menu.
 */
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>The firing range's own read-out: hits, the weapon in hand, the player's health; Esc goes home to the menu.</summary>
public class RangeHud : Component
{
    public UiText? Status;
    public PlayerCharacter? Player;
    /// <summary>The loading screen Esc goes home through.</summary>
    public loading_text? Loading;
    bool _leaving;
    /// <summary>
    /// Hits count up from 0, so −1 here forces the first write.
    /// </summary>
    int _hits = -1, _slot = -1, _ammo = -1, _clip = -1, _hp = -1;

    protected override void Update()
    {
        // Checked before the null test below, so Escape works without a label or player.
        if (!_leaving && Input.GetKeyDown(KeyCode.Escape)) GoHome();
        if (Status == null || Player == null) return;
        var w = Player.CurrentWeapon;
        int slot = w != null ? w.slot : -1, ammo = w != null ? w.ammo : 0, clip = w != null ? w.bulletsLeft : 0;
        // Rounds up: 0.4 health left reads 1, not 0.
        int hp = (int)MathF.Ceiling(Player.hitPoints);
        if (RangeTarget.TotalHits == _hits && slot == _slot && ammo == _ammo && clip == _clip && hp == _hp) return;
        _hits = RangeTarget.TotalHits;
        _slot = slot;
        _ammo = ammo;
        _clip = clip;
        _hp = hp;
        string weapon = w != null ? $"{w.weaponName}  {clip}/{ammo}" : Translate.Text("no weapon");
        Status.Text = Translate.Format("Hits {0}    Health {1}    {2}", _hits, hp, weapon);
    }

    void GoHome()
    {
        // Stays set, so further presses cannot start a second load.
        _leaving = true;
        if (Loading == null)
        {
            World.Current.Scenes.LoadScene(MainMenuScene.Name);
            return;
        }
        Loading.GameObject.SetActive(true);
        Loading.start_loading(MainMenuScene.Name);
    }
}
