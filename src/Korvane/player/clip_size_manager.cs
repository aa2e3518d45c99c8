using Korvane.Engine;

namespace Korvane;

/// <summary>
/// The rounds of the clip as a row of bullet icons. Follows the weapon in hand when given the switcher; the first
/// icon is never hidden, and <see cref="fired_bullet_anim"/> plays whenever fewer rounds are shown than at the start.
/// Without the switcher it starts from the equipped weapon's clip in the shared weapon record.
/// </summary>
public class clip_size_manager : Component
{
    public GameObject?[] bullets = Array.Empty<GameObject?>();
    public GameObject? fired_bullet_anim;

    /// <summary>The switcher whose weapon in hand is shown (optional).</summary>
    public PlayerWeapons? weapons;

    /// <summary>Rounds shown at the start; below 0, the first weapon's clip is used.</summary>
    public int first_clip_size = -1;

    int last_time_bullets;
    int _shown = int.MinValue;

    protected override void Start()
    {
        int clip = first_clip_size;
        if (clip < 0)
        {
            var w = weapons != null ? weapons.WeaponAt(weapons.firstWeapon) : null;
            clip = w != null ? w.bulletsPerClip : EquippedClip();
        }
        set_bullet_active(clip);
        last_time_bullets = clip;
    }

    /// <summary>Without a switcher: the rounds of the equipped weapon's clip at its stored level, from the shared record.</summary>
    int EquippedClip()
    {
        var data = game_data.Instance;
        int weapon = data.ist_weapon_no;
        foreach (var row in WeaponBuilder.DefaultInventory())
            if (row.WeaponNumber == weapon) return WeaponInventoryProperties.At(row.ClipSize, data.ist_clip_size, bullets.Length - 1);
        return bullets.Length - 1;
    }

    protected override void Update()
    {
        var w = weapons != null ? weapons.CurrentWeaponComponent : null;
        if (w == null || w.bulletsLeft == _shown) return;
        set_bullet_active(w.bulletsLeft);
    }

    public void set_bullet_active(int numbers)
    {
        _shown = numbers;
        if (numbers < last_time_bullets) fired_bullet_anim?.SetActive(true);
        for (int i = 1; i < bullets.Length; i++) bullets[i]?.SetActive(i <= numbers);
    }
}
