/*
 * Exercises the weapons kit end to end: a test builds a camera with weapons under it, steps
 * simulated frames, and checks ammunition, damage, timing and effects afterwards. WeaponTest holds
 * the shared state (Cam, Switcher, Keys) and the helpers that fill and drive it; Rig must run
 * before Aim or anything touching Switcher, except where WeaponOnPlayerTests points both fields at
 * a full player instead. Input goes through Hold and Tap, or a test calls Fire directly when it
 * needs the shot's result at once. DamageProbe and DamageRelay stand in as receivers of the
 * "ApplyDamage" message, while soldiers take hits through their zones. Stored settings are written
 * before the weapons are built, because the starting slot and upgrade levels are taken from them
 * then.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;
using Korvane.Tests.Engine;

namespace Korvane.Tests.Kits.Fps;

/// <summary>
/// The player's weapons in a bare range: a camera at eye height looking down +Z with the kit's weapons under it,
/// driven through the input keys the way a player would, and soldiers (a damage receiver with hit zones) or
/// vehicles put in front of it.
/// </summary>
public abstract class WeaponTest : EngineTest
{
    /// <summary>
    /// Null until Rig runs, or until Spawn assigns it in the whole-player tests, so Aim cannot be
    /// called earlier.
    /// </summary>
    protected GameObject Cam = null!;
    protected PlayerWeapons Switcher = null!;
    protected InputSystem Keys = null!;

    protected WeaponTest()
    {
        // Taken from the test's own world in the constructor, so keys can be set before a rig
        // exists.
        Keys = InputSystem.Of(W);
    }

    /// <summary>Builds the rig, lets the start weapon come up and returns it.</summary>
    protected Weapon Rig(int? startSlot = null)
    {
        // Has to be stored before WeaponBuilder.Build, which leads to the start weapon being
        // chosen from it. A null slot leaves the setting untouched, which is how the "never
        // stored" case is reached.
        if (startSlot is int s) PlayerPrefs.SetInt("MyWeapon", s);
        Cam = new GameObject("Main Camera") { Tag = "MainCamera" };
        Cam.AddComponent<Camera>();
        Cam.Transform.Position = new Vector3(0f, 1.6f, 0f);
        var weaponObj = new GameObject("Weapon");
        weaponObj.Transform.SetParent(Cam.Transform, false);
        weaponObj.Transform.LocalPosition = new Vector3(0.2f, -0.2f, 0.3f);
        Switcher = WeaponBuilder.Build(weaponObj);
        // The start weapon cannot fire until it has come up, so a second of frames passes before
        // the caller gets it.
        Seconds(1f);
        return Switcher.CurrentWeaponComponent!;
    }

    /// <summary>
    /// Converts time to whole frames at 60 a second: 0.45 s is 27 frames. Rounding rather than
    /// truncating keeps a product such as 17.9999 from losing a frame; a span under half a frame
    /// runs none.
    /// </summary>
    protected void Seconds(float s) => Frames((int)MathF.Round(s * 60f));

    protected void Hold(KeyCode key, bool down) => Keys.SetKey(key, down);

    /// <summary>
    /// Costs two frames. The frame with the key up matters as much as the one with it down: without
    /// it a following Tap would look like one long hold.
    /// </summary>
    protected void Tap(KeyCode key)
    {
        Keys.SetKey(key, true);
        Frames(1);
        Keys.SetKey(key, false);
        Frames(1);
    }

    /// <summary>A soldier at <paramref name="pos"/> (feet): body and head hit boxes on the soldiers' layer.</summary>
    protected static NpcDamageReceiver Soldier(Vector3 pos, float hp = 100f, float headSize = 0.3f)
    {
        // With the feet at y = 0 the body box spans 0.5 to 1.5 m and the default head 1.45 to 1.75
        // m, so tests aim at 1.0 for a body hit and at 1.6 for a head hit, the latter level with
        // the camera.
        var root = new GameObject("Soldier") { Tag = "Flesh" };
        root.Transform.Position = pos;
        var r = root.AddComponent<NpcDamageReceiver>();
        r.hitPoints = hp;
        Zone(root, "Body", HitZone.Body, new Vector3(0f, 1.0f, 0f), new Vector3(0.5f, 1.0f, 0.3f), r);
        Zone(root, "Head", HitZone.Head, new Vector3(0f, 1.6f, 0f), new Vector3(headSize, headSize, headSize), r);
        return r;
    }

    /// <summary>
    /// Both zones report to the same receiver, so head and body hits draw on one pool of hit
    /// points. The offset is local, which keeps the boxes in place wherever the soldier stands.
    /// </summary>
    static void Zone(GameObject root, string name, HitZone zone, Vector3 at, Vector3 size, NpcDamageReceiver r)
    {
        var go = new GameObject(name) { Layer = 8 };
        go.Transform.SetParent(root.Transform, false);
        go.Transform.LocalPosition = at;
        go.AddComponent<BoxCollider>().Size = size;
        go.AddComponent<NpcHitZone>().Set(zone, r);
    }

    /// <summary>
    /// Turns the camera, and with it the weapon parented under it. The target must differ from the
    /// camera's position, since normalising a zero vector gives NaN.
    /// </summary>
    protected void Aim(Vector3 target) => Cam.Transform.Rotation = VMath.LookRotation(Vector3.Normalize(target - Cam.Transform.Position));
}

/// <summary>Takes the "ApplyDamage" message the way the vehicle health components do.</summary>
public class DamageProbe : Component
{
    /// <summary>
    /// The sum alone cannot tell one blow of 10 from two of 5, so the number of calls is kept
    /// beside it in hits.
    /// </summary>
    public float taken;
    public int hits;

    public void ApplyDamage(float damage)
    {
        taken += damage;
        hits++;
    }
}

/// <summary>Passes a share of the damage it takes on to another object, from inside its own message.</summary>
public class DamageRelay : Component
{
    public const float Share = 0.5f;
    public GameObject? next;

    public void ApplyDamage(float damage)
    {
        // This send starts while the outer one is still being delivered, which is the nesting the
        // relay exists to produce. With no next object the chain ends here.
        if (next != null) WeaponHits.SendDamage(next, damage * Share);
    }
}

public class WeaponFireTests : WeaponTest
{
    [Fact]
    public void Damage_arrives_as_sent_and_a_new_amount_allocates_nothing_once_prepared()
    {
        var probe = new GameObject("target").AddComponent<DamageProbe>();
        WeaponHits.Prepare();
        // the message's first two sends set up the call to its receiver
        WeaponHits.SendDamage(probe.GameObject, 1f);
        // Both warm-up sends carry 1, which is why the expected total starts at 2 and the expected
        // count is 12: two here plus ten measured.
        WeaponHits.SendDamage(probe.GameObject, 1f);
        // a blast's falloff gives a new amount for every target: none of these was sent before
        float[] amounts = { 35f, 12.5f, 80.125f, 0.25f, 61.75f, 3.5f, 99.5f, 7.25f, 44.375f, 18f };
        float sent = 2f;
        // Read after the amounts array is created, so that array is not charged to the sends.
        // Looping over an array allocates nothing itself, leaving the sends as the thing measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var a in amounts) { WeaponHits.SendDamage(probe.GameObject, a); sent += a; }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // The ten amounts add up to 362.25, so with the warm-up the probe should hold 364.25. This
        // catches a send that avoids allocating by reusing a stale amount.
        Assert.Equal(sent, probe.taken, 3);
        Assert.Equal(12, probe.hits);
    }

    [Fact]
    public void A_send_made_inside_another_leaves_the_outer_amount_to_the_receivers_after_it()
    {
        // the first receiver passes damage on (a wreck blowing up beside another vehicle); the second one on the
        // same object still gets the amount of the outer send
        var other = new GameObject("next vehicle").AddComponent<DamageProbe>();
        var go = new GameObject("vehicle");
        // The relay goes on before the probe so that the nested send of 125 happens before the
        // probe is served. In the other order the probe would already have its 250 and the test
        // would prove nothing.
        go.AddComponent<DamageRelay>().next = other.GameObject;
        var second = go.AddComponent<DamageProbe>();
        WeaponHits.SendDamage(go, 250f);
        Assert.Equal(250f, second.taken);
        Assert.Equal(250f * DamageRelay.Share, other.taken);
    }

    [Fact]
    public void Holding_fire_for_a_second_at_600_rounds_a_minute_fires_about_ten_shots()
    {
        var rifle = Rig(startSlot: 1);
        Assert.Equal(WeaponKind.AssaultRifle, rifle.kind);
        Assert.Equal(0.1f, rifle.fireRate);
        int before = rifle.bulletsLeft;
        // Kept so the start of the burst can be compared with the moment of the press; a start
        // time renewed by each shot would end up nearly a second later.
        float pressed = Time.GameTime;
        Hold(KeyCode.Mouse0, true);
        Seconds(1f);
        Hold(KeyCode.Mouse0, false);
        Frames(1);
        int fired = before - rifle.bulletsLeft;
        // One shot on the press and one each 0.1 s gives shots at 0.0 to 0.9 s, which is ten; an
        // eleventh may fall on the last frame at 1.0 s.
        Assert.InRange(fired, 10, 11);
        // the run of shots began when the trigger went down, not at the last shot
        Assert.InRange(rifle.shootStartTime, pressed, pressed + 0.05f);
        Assert.True(rifle.releaseTime > rifle.shootStartTime);
    }

    [Fact]
    public void A_semi_automatic_weapon_fires_once_per_pull_however_long_it_is_held()
    {
        var pistol = Rig(startSlot: 0);
        Assert.False(pistol.automatic);
        int before = pistol.bulletsLeft;
        Hold(KeyCode.Mouse0, true);
        Seconds(1f);
        Hold(KeyCode.Mouse0, false);
        Frames(2);
        // A whole second of holding costs one round. The two taps below bring the total to three,
        // which shows that letting go arms the next shot.
        Assert.Equal(before - 1, pistol.bulletsLeft);
        Tap(KeyCode.Mouse0);
        // Leaves time between the pulls so the second tap is not swallowed by the pistol's firing
        // interval.
        Seconds(0.3f);
        Tap(KeyCode.Mouse0);
        Assert.Equal(before - 3, pistol.bulletsLeft);

        // the flash shows for a moment after a shot, then hides again
        Seconds(0.3f);
        Assert.True(pistol.Fire());
        // Checked with no frame in between, so the flash must be switched on inside Fire itself.
        Assert.True(pistol.muzzleFlash!.ActiveSelf);
        Seconds(0.1f);
        Assert.False(pistol.muzzleFlash.ActiveSelf);
    }

    [Fact]
    public void An_empty_clip_reloads_from_the_ammunition_over_the_reload_time_and_fires_nothing_meanwhile()
    {
        var rifle = Rig(startSlot: 1);
        int clip = rifle.bulletsPerClip, carried = rifle.ammo;
        Hold(KeyCode.Mouse0, true);
        // Empties the clip with the trigger held. The limit of 300 frames, five seconds or about
        // 50 rounds at this rate, makes a rifle that fails to reload fail the next assertion
        // instead of hanging the run.
        for (int i = 0; i < 300 && !rifle.reloading; i++) Frames(1);
        Assert.True(rifle.reloading);
        Assert.Equal(0, rifle.bulletsLeft);
        float started = Time.GameTime;
        // still holding the trigger: nothing leaves until the reload is over
        while (rifle.reloading && Time.GameTime < started + 5f)
        {
            Assert.Equal(0, rifle.bulletsLeft);
            // Calls Fire directly as well as holding the key, so the refusal is shown to sit in
            // the weapon and not just in the input handling.
            Assert.False(rifle.Fire());
            Frames(1);
        }
        Hold(KeyCode.Mouse0, false);
        // The lower bound allows for float error in summed frame times, the upper one for three
        // frames of delay in noticing the end.
        Assert.InRange(Time.GameTime - started, rifle.reloadTime - 0.001f, rifle.reloadTime + 0.05f);
        Assert.Equal(clip, rifle.bulletsLeft);
        Assert.Equal(carried - clip, rifle.ammo);
    }

    [Fact]
    public void The_reload_button_tops_up_a_partly_used_clip_and_the_last_rounds_leave_a_short_clip()
    {
        var rifle = Rig(startSlot: 1);
        // Few enough rounds to see the reload subtract, yet enough to fill the gap: 0.45 s uses
        // about five, leaving two carried.
        rifle.ammo = 7;
        Hold(KeyCode.Mouse0, true);
        Seconds(0.45f);
        Hold(KeyCode.Mouse0, false);
        Frames(1);
        int used = rifle.bulletsPerClip - rifle.bulletsLeft;
        Assert.InRange(used, 4, 6);
        Tap(KeyCode.R);
        Assert.True(rifle.reloading);
        Seconds(rifle.reloadTime + 0.1f);
        Assert.False(rifle.reloading);
        Assert.Equal(rifle.bulletsPerClip, rifle.bulletsLeft);
        // Just the missing rounds are taken from the carried ammunition; the ones still in the
        // clip are not thrown away.
        Assert.Equal(7 - used, rifle.ammo);

        // a full clip does not reload; with nothing carried an empty clip stays empty
        Assert.False(rifle.StartReload());
        rifle.ammo = 0;
        rifle.bulletsLeft = 1;
        Assert.True(rifle.Fire());
        // Waits past the 0.1 s firing interval, so the refusal that follows comes from the empty
        // clip and not from firing too soon.
        Seconds(0.2f);
        Assert.False(rifle.Fire());
        Assert.False(rifle.reloading);
    }

    [Fact]
    public void Nothing_fires_while_switching_and_the_new_weapon_fires_once_it_is_ready()
    {
        var pistol = Rig(startSlot: 0);
        Assert.True(pistol.CanFire);
        StartSwitch(1);
        Assert.True(Switcher.switching);
        Assert.False(pistol.Fire());
        var rifle = Switcher.WeaponAt(1)!;
        // The switch lasts the old weapon's lowering plus the new one's raising, so the rifle has
        // to refuse fire for the sum of both.
        float raisedBy = Time.GameTime + pistol.lowerTime + rifle.readyTime;
        // Stops 0.05 s short of the expected end so a frame of timing difference cannot matter;
        // the 0.15 s after the loop then carries the clock past it.
        while (Time.GameTime < raisedBy - 0.05f)
        {
            Assert.False(rifle.Fire());
            Frames(1);
        }
        Seconds(0.15f);
        Assert.False(Switcher.switching);
        Assert.Equal(1, Switcher.currentWeapon);
        Assert.False(pistol.GameObject.ActiveSelf);
        Assert.True(rifle.Fire());
    }

    /// <summary>
    /// Bypasses the keys. The caller checks switching with no frame in between, so the coroutine
    /// must set it before its first yield, while StartCoroutine is still running.
    /// </summary>
    void StartSwitch(int slot) => Switcher.StartCoroutine(Switcher.SelectWeapon(slot, false, false));
}

public class WeaponSwitcherTests : WeaponTest
{
    [Theory]
    [InlineData(-1, 0)] // never stored: slot 0
    [InlineData(3, 3)]
    [InlineData(10, 10)]
    [InlineData(7, 0)] // an empty slot falls back to the first weapon
    public void The_match_starts_on_the_slot_stored_under_MyWeapon(int stored, int expected)
    {
        // A negative case value becomes null, so Rig stores nothing and the fallback for a missing
        // setting is what gets tested.
        var w = Rig(stored >= 0 ? stored : null);
        Assert.Equal(expected, Switcher.currentWeapon);
        Assert.Equal(expected, Switcher.firstWeapon);
        Assert.Same(Switcher.WeaponAt(expected), w);
        Assert.True(w.GameObject.ActiveSelf);
        // Walks all slots, skipping empty ones through the pattern match, to show that the chosen
        // weapon is the one object left active.
        for (int s = 0; s < PlayerWeapons.SlotCount; s++)
            if (s != expected && Switcher.WeaponAt(s) is { } other) Assert.False(other.GameObject.ActiveSelf);
        if (stored == 7) Assert.Contains(Logged, l => l.Contains("slot 7"));
    }

    [Fact]
    public void Every_switch_stores_the_new_slot_and_remembers_the_switch_time()
    {
        Rig(startSlot: 1);
        Switcher.WeaponButtonPressed(2);
        Seconds(1.2f);
        Assert.Equal(2, Switcher.currentWeapon);
        Assert.Equal(2, PlayerPrefs.GetInt("MyWeapon", -1));
        Assert.Equal(1, Switcher.previousWeapon);
        float t = Switcher.lastSwitchTime;
        // At least the raising time has passed since the stamp, so it is taken no later than when
        // the new weapon starts to come up, not when it is ready.
        Assert.InRange(Time.GameTime - t, Switcher.WeaponAt(2)!.readyTime, 1.2f);

        Tap(KeyCode.Alpha4); // fourth weapon in slot order: the sniper rifle in slot 3
        Seconds(1.5f);
        Assert.Equal(3, Switcher.currentWeapon);
        Assert.Equal(3, PlayerPrefs.GetInt("MyWeapon", -1));
        Assert.True(Switcher.lastSwitchTime > t);
    }

    [Fact]
    public void A_respawn_restarts_on_the_stored_slot_with_full_ammunition()
    {
        var rifle = Rig(startSlot: 1);
        Hold(KeyCode.Mouse0, true);
        Seconds(0.5f);
        Hold(KeyCode.Mouse0, false);
        rifle.ammo = 3;
        Switcher.WeaponButtonPressed(2);
        Seconds(1.2f);
        // The switch above stored slot 2, so slot 1 is put back to make the restart return to a
        // weapon other than the one in hand.
        PlayerPrefs.SetInt("MyWeapon", 1);
        Switcher.SendMessage("RestartWeapons");
        Seconds(1f);
        Assert.Equal(1, Switcher.currentWeapon);
        // The rifle was put away half used and with three rounds carried, so a full clip here
        // means the restart refills weapons beyond the one being held.
        Assert.Equal(rifle.bulletsPerClip, rifle.bulletsLeft);
        Assert.Equal(rifle.maxAmmo, rifle.ammo);
    }

    [Fact]
    public void Upgrades_index_the_table_by_the_stored_levels()
    {
        // Levels are stored before Rig because the weapons take their figures while being built.
        // Clip size and damage get different levels, so reading the wrong key would show up.
        PlayerPrefs.SetInt("weapon_1_clipsize", 3);
        PlayerPrefs.SetInt("weapon_1_damage", 2);
        PlayerPrefs.SetInt("weapon_3_stability", 3);
        PlayerPrefs.SetInt("weapon_10_clipsize", 2);
        PlayerPrefs.SetInt("weapon_10_damage", 3);
        Rig(startSlot: 1);
        var table = WeaponBuilder.DefaultInventory();
        // Looks rows up by weapon number and not by list position, since the numbers have gaps:
        // slot 7 is empty while 10 is used.
        WeaponInventoryProperties Row(int n) => table.Find(r => r.WeaponNumber == n)!;

        var rifle = Switcher.WeaponAt(1)!;
        Assert.Equal(Row(1).ClipSize[3], rifle.bulletsPerClip);
        Assert.Equal(Row(1).ClipSize[3], rifle.bulletsLeft);
        // Carried ammunition has no key of its own here; it follows the clip-size level, so level
        // 3 selects AmmoList[3].
        Assert.Equal(Row(1).AmmoList[3], rifle.ammo);
        Assert.Equal(Row(1).DamageList[2], rifle.damage);

        // nothing stored: level 1
        var shotgun = Switcher.WeaponAt(2)!;
        Assert.Equal(Row(2).ClipSize[1], shotgun.bulletsPerClip);
        Assert.Equal(Row(2).DamageList[1], shotgun.damage);

        // stability is the sniper's zoom: a narrower view through the scope
        var sniper = Switcher.WeaponAt(3)!;
        Assert.Equal(WeaponBuilder.SniperZoomByStability[3], sniper.zoomFov);
        Assert.True(sniper.zoomFov < WeaponBuilder.SniperZoomByStability[1]);

        // two-digit weapon numbers in the keys
        var flame = (FlameThrower)Switcher.WeaponAt(10)!;
        Assert.Equal(Row(10).ClipSize[2], flame.bulletsPerClip);
        Assert.Equal(Row(10).DamageList[3], flame.damagePerSecond);
    }

    [Fact]
    public void A_level_past_the_table_takes_the_top_level_and_says_so()
    {
        var row = new WeaponInventoryProperties(4, new[] { 10, 10, 20 }, new[] { 5, 5, 6 }, new[] { 3, 3, 4 });
        // Level 9 is past the last index, 2, and so gives the last entry, 20. Level 0 is a valid
        // index and gives 10, and an empty table gives the third argument, here 7.
        Assert.Equal(20, WeaponInventoryProperties.At(row.AmmoList, 9, 0));
        Assert.Equal(10, WeaponInventoryProperties.At(row.AmmoList, 0, 0));
        Assert.Equal(7, WeaponInventoryProperties.At(Array.Empty<int>(), 2, 7));
        Assert.Contains(Logged, l => l.Contains("level 9"));
        Assert.Equal("weapon_12_stability", WeaponInventoryProperties.UpgradeKey(12, "stability"));
    }

    [Fact]
    public void The_flamethrower_is_slot_10_and_its_fire_reports_particle_hits()
    {
        Rig(startSlot: 1);
        Assert.Equal(10, FlameThrower.Slot);
        var flame = Assert.IsType<FlameThrower>(Switcher.WeaponAt(PlayerWeapons.FlameThrowerSlot));
        Assert.NotNull(flame.flame);
        Assert.True(flame.flame!.Collides);
        Assert.True(flame.flame.SendCollisionMessages);

        Switcher.StartCoroutine(Switcher.SelectWeapon(10, false, false));
        Seconds(1.5f);
        Assert.Equal(10, Switcher.currentWeapon);
        Assert.Same(flame, Switcher.CurrentWeaponComponent);
    }

    [Fact]
    public void The_flame_burns_soldiers_in_its_short_cone_over_time_but_not_behind_cover_or_beyond_reach()
    {
        var flame = Rig(startSlot: PlayerWeapons.FlameThrowerSlot);
        // A thousand hit points keep the soldiers alive through the whole burst, so the damage can
        // be read off as a difference.
        var front = Soldier(new Vector3(0f, 0f, 5f), hp: 1000f);
        var beyond = Soldier(new Vector3(0.5f, 0f, 14f), hp: 1000f);
        var aside = Soldier(new Vector3(6f, 0f, 2f), hp: 1000f);
        var hidden = Soldier(new Vector3(-1.2f, 0f, 7f), hp: 1000f);
        var wall = new GameObject("Wall") { Layer = 13 };
        // Placed on the line to the hidden soldier: from the camera at x = 0 to x = -1.2 at 7 m,
        // the line crosses z = 4.5 at about x = -0.77, inside the wall's -1.1 to -0.5. The front
        // soldier at x = 0 stays clear of it.
        wall.Transform.Position = new Vector3(-0.8f, 1.5f, 4.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 3f, 0.3f);
        Frames(1);
        Aim(new Vector3(0f, 1.2f, 5f));
        int fuel = flame.bulletsLeft;
        Hold(KeyCode.Mouse0, true);
        Seconds(1f);
        Hold(KeyCode.Mouse0, false);
        Frames(1);
        float burnt = 1000f - front.hitPoints;
        var ft = (FlameThrower)flame;
        // One second of fire should cost about one second's worth of damagePerSecond; 15 percent
        // either way covers the burn's start and end.
        Assert.InRange(burnt, ft.damagePerSecond * 0.85f, ft.damagePerSecond * 1.15f);
        Assert.InRange(fuel - flame.bulletsLeft, 10, 11);
        Assert.Equal(1000f, beyond.hitPoints);
        Assert.Equal(1000f, aside.hitPoints);
        Assert.Equal(1000f, hidden.hitPoints);
        Assert.False(front.KilledByHeadShot);
    }

    [Fact]
    public void Auto_fire_never_throws_a_grenade()
    {
        var grenade = Rig(startSlot: PlayerWeapons.GrenadeSlot);
        Assert.True(grenade.isGrenade);
        // Clip and carried rounds are added together because a reload moves grenades between them,
        // which must not look like a throw.
        int before = grenade.bulletsLeft + grenade.ammo;
        Assert.False(Switcher.FireCurrentWeapon());
        Frames(2);
        Assert.Equal(before, grenade.bulletsLeft + grenade.ammo);
    }
}

public class WeaponHitTests : WeaponTest
{
    /// <summary>A HUD object with only its head-shot banner, hidden.</summary>
    static InGameGUI HudWithBanner()
    {
        var gui = new GameObject("HUD") { Tag = "ingamegui" }.AddComponent<InGameGUI>();
        var banner = new GameObject("HeadShot");
        banner.SetActive(false);
        // Assigned while hidden, so a banner found active later was switched on by the hit.
        gui.HeadShotBanner = banner;
        return gui;
    }

    /// <summary>One sniper round into a soldier's head, which kills it.</summary>
    Weapon KillWithAHeadShot(out NpcDamageReceiver soldier)
    {
        var sniper = Rig(startSlot: 3);
        // Without spread the round goes exactly where the camera points, and camera and head
        // centre are both 1.6 m up, so it flies level.
        sniper.spread = 0f;
        soldier = Soldier(new Vector3(0f, 0f, 15f));
        Frames(1);
        Aim(new Vector3(0f, 1.6f, 15f));
        Assert.True(sniper.Fire());
        // Checked straight after Fire with no frame run, so the hit and the death are settled
        // inside that call.
        Assert.True(soldier.IsDead);
        return sniper;
    }

    [Fact]
    public void A_killing_head_shot_counts_once_and_shows_the_head_shot_banner()
    {
        var banner = HudWithBanner().HeadShotBanner!;
        var sniper = KillWithAHeadShot(out var soldier);
        Assert.True(soldier.KilledByHeadShot);
        Assert.Equal(1, GameManager.head_shot_count);
        Assert.True(banner.ActiveSelf);

        // more rounds into the body that fell do not count again
        Seconds(1.5f);
        // The return value is left unchecked on purpose of the assertion below: whatever this
        // round does, the count has to stay at one.
        sniper.Fire();
        Frames(1);
        Assert.Equal(1, GameManager.head_shot_count);
    }

    [Fact]
    public void A_head_shot_after_the_end_of_the_match_is_not_counted_or_shown()
    {
        var gui = HudWithBanner();
        // Set before the shot. The soldier still dies, which the helper asserts, so it is the
        // counting and the banner that the flag holds back.
        gui.is_game_ended = true;
        KillWithAHeadShot(out _);
        Assert.Equal(0, GameManager.head_shot_count);
        Assert.False(gui.HeadShotBanner!.ActiveSelf);
    }

    [Fact]
    public void Many_pellets_in_one_head_count_one_head_shot_and_work_without_a_HUD()
    {
        var shotgun = Rig(startSlot: 2);
        shotgun.spread = 0.3f;
        // The 1.2 m head spans 1.0 to 2.2 m, large enough for many pellets, and 30 hit points let
        // an early one kill; the rest then strike someone already dead. No HUD is built in this
        // test.
        Soldier(new Vector3(0f, 0f, 6f), hp: 30f, headSize: 1.2f);
        Frames(1);
        Aim(new Vector3(0f, 1.6f, 6f));
        Assert.True(shotgun.Fire());
        Assert.Equal(1, GameManager.head_shot_count);
    }

    [Fact]
    public void A_body_kill_is_no_head_shot_and_head_hits_count_four_times()
    {
        var rifle = Rig(startSlot: 1);
        rifle.spread = 0f;
        // Several shots follow one another, so the spread added per shot is cleared too; otherwise
        // a later round could stray from its zone.
        rifle.spreadPerShot = 0f;
        var a = Soldier(new Vector3(0f, 0f, 10f), hp: 1000f);
        var b = Soldier(new Vector3(3f, 0f, 10f), hp: 1000f);
        Frames(1);
        Aim(new Vector3(0f, 1.0f, 10f));
        rifle.Fire();
        Aim(new Vector3(3f, 1.6f, 10f));
        // Waits out the 0.1 s between rounds; fired too early, the second shot would be refused
        // and b left unhurt.
        Seconds(0.2f);
        rifle.Fire();
        Assert.Equal(1000f - rifle.damage, a.hitPoints, 3);
        Assert.Equal(1000f - rifle.damage * 4f, b.hitPoints, 3);

        var c = Soldier(new Vector3(-3f, 0f, 10f), hp: 10f);
        Frames(1);
        Aim(new Vector3(-3f, 1.0f, 10f));
        Seconds(0.2f);
        rifle.Fire();
        Assert.True(c.IsDead);
        // Stays zero although b was hit in the head, since b survived it and c died from a body
        // hit: both the zone and the kill are needed.
        Assert.Equal(0, GameManager.head_shot_count);
    }

    [Fact]
    public void Bullets_reach_vehicles_through_ApplyDamage_and_miss_the_players_own_layers()
    {
        var rifle = Rig(startSlot: 1);
        rifle.spread = 0f;
        rifle.spreadPerShot = 0f;
        var car = new GameObject("Humvee") { Tag = "vehicle" };
        car.Transform.Position = new Vector3(0f, 1f, 20f);
        var probe = car.AddComponent<DamageProbe>();
        var hull = new GameObject("Hull") { Layer = 9 };
        hull.Transform.SetParent(car.Transform, false);
        // The collider sits on a child while the probe is on the parent, so the damage must find
        // its way from the hull up to the vehicle.
        hull.AddComponent<BoxCollider>().Size = new Vector3(2f, 1.5f, 4f);
        // the player's own capsule in the line of fire is not hit
        var capsule = new GameObject("PlayerCapsule") { Layer = 11 };
        // The box spans 1.1 to 2.1 m in height and the shot passes at about 1.58 m there, so it
        // would stop the round if its layer were not left out.
        capsule.Transform.Position = new Vector3(0f, 1.6f, 2f);
        capsule.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        Frames(1);
        Aim(new Vector3(0f, 1.4f, 20f));
        Assert.True(rifle.Fire());
        Assert.Equal(1, probe.hits);
        Assert.Equal(rifle.damage, probe.taken);
    }

    /// <summary>A target whose hit switches the shooter off, as a round that ends the player's life or the match does.</summary>
    public class PutsAwayOnHit : Component
    {
        public GameObject? Shooter;

        /// <summary>
        /// Runs in the middle of the shooter's Fire, so the rest of that call continues on an
        /// object that is already inactive. With no shooter set it does nothing.
        /// </summary>
        public void ApplyDamage(float damage) => Shooter?.SetActive(false);
    }

    [Fact]
    public void A_round_that_puts_its_own_gun_away_still_counts_and_asks_no_sound_of_the_switched_off_gun()
    {
        var rifle = Rig(startSlot: 1);
        rifle.spread = 0f;
        int before = rifle.bulletsLeft;
        var target = new GameObject("Barrel");
        target.Transform.Position = new Vector3(0f, 1.6f, 10f);
        target.AddComponent<BoxCollider>().Size = new Vector3(1f, 1f, 1f);
        // The camera is the weapon's ancestor, so switching it off makes the rifle inactive
        // without touching the rifle's own object.
        target.AddComponent<PutsAwayOnHit>().Shooter = Cam;
        Frames(1);
        Aim(target.Transform.Position);
        Assert.True(rifle.Fire());
        Assert.False(rifle.IsActiveAndEnabled);
        Assert.Equal(before - 1, rifle.bulletsLeft);
        Assert.DoesNotContain(Logged, m => m.Contains("disabled or inactive"));
    }

    [Fact]
    public void Recoil_kicks_the_look_upwards()
    {
        var pivot = new GameObject("Pivot");
        var look = pivot.AddComponent<LookController>();
        var rifle = Rig(startSlot: 1);
        // Passing true keeps the camera's world pose as it moves under the pivot.
        Cam.Transform.SetParent(pivot.Transform, true);
        rifle.recoilUp = 2f;
        rifle.Fire();
        Assert.Equal(2f, look.recoilY, 3); // one shot at the base stability: the weapon's full kick in degrees
    }
}

public class ExplosionTests : WeaponTest
{
    [Fact]
    public void An_explosion_hurts_what_is_inside_its_radius_only()
    {
        var fx = WeaponEffects.Find();
        var near = Soldier(new Vector3(2f, 0f, 0f));
        // At 4.6 m this soldier is just inside the 5 m radius, so he must be hurt, but less than
        // the one at 2 m.
        var edge = Soldier(new Vector3(0f, 0f, 4.6f));
        var far = Soldier(new Vector3(8f, 0f, 0f));
        var car = new GameObject("Jeep") { Tag = "vehicle" };
        car.Transform.Position = new Vector3(-3f, 0.8f, 0f);
        var probe = car.AddComponent<DamageProbe>();
        var hull = new GameObject("Hull") { Layer = 9 };
        hull.Transform.SetParent(car.Transform, false);
        hull.AddComponent<BoxCollider>().Size = new Vector3(1.5f, 1.5f, 3f);
        var turret = new GameObject("Turret") { Layer = 9 };
        turret.Transform.SetParent(car.Transform, false);
        turret.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        // Hull and turret both lie within the radius, giving the blast two colliders of one
        // vehicle to find; hits must still be one.
        turret.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.5f, 0.6f);
        var player = new GameObject("Player") { Tag = "Player" };
        Frames(1);

        fx.ExplosionEffect(Vector3.Zero, 100f, 5f, player.Transform);
        Assert.True(near.hitPoints < 100f);
        Assert.True(edge.hitPoints < 100f);
        Assert.True(100f - near.hitPoints > 100f - edge.hitPoints, "damage falls off with distance");
        Assert.Equal(100f, far.hitPoints);
        Assert.Equal(1, probe.hits); // once per vehicle, not per collider
        Assert.True(probe.taken > 0f);
        Assert.True(fx.LiveParticles > 0);
    }

    [Fact]
    public void Cover_between_the_blast_and_a_soldier_shields_him()
    {
        var fx = WeaponEffects.Find();
        var hidden = Soldier(new Vector3(0f, 0f, 3f));
        var wall = new GameObject("Wall") { Layer = 13 };
        wall.Transform.Position = new Vector3(0f, 1f, 1.5f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4f, 3f, 0.3f);
        // Stands as far from the blast as the hidden soldier, 3 m, so the wall is the sole
        // difference between them.
        var open = Soldier(new Vector3(0f, 0f, -3f));
        Frames(1);
        fx.ExplosionEffect(Vector3.Zero, 100f, 6f, wall.Transform);
        Assert.Equal(100f, hidden.hitPoints);
        Assert.True(open.hitPoints < 100f);
    }

    [Fact]
    public void A_life_starts_with_the_grenades_and_shot_effects_made_so_the_first_throw_and_shot_make_no_object()
    {
        var grenade = Rig(startSlot: PlayerWeapons.GrenadeSlot);
        Assert.NotNull(EngineObject.FindObjectOfType<WeaponEffects>());
        // Counts inactive objects too, so grenades waiting in the pool are included before one has
        // been thrown.
        int Grenades()
        {
            int n = 0;
            foreach (var go in W.Objects) if (go.GetComponent<Grenade>() != null) n++;
            return n;
        }
        int ready = Grenades();
        Assert.True(ready >= 1);
        int objects = W.Objects.Count;
        Assert.True(grenade.Fire());
        Frames(2);
        Assert.Equal(ready, Grenades());

        // the rifle's first shot finds the shared effects already there
        Switcher.WeaponButtonPressed(1);
        Seconds(1f);
        Assert.True(Switcher.CurrentWeaponComponent!.Fire());
        Frames(1);
        // Taken over the throw and the rifle shot together: an unchanged total means neither left
        // a new object in the world.
        Assert.Equal(objects, W.Objects.Count);
    }

    [Fact]
    public void A_grenade_thrown_again_flies_on_the_body_and_shape_of_its_first_throw()
    {
        Ground(100f);
        var grenade = Rig(startSlot: PlayerWeapons.GrenadeSlot);
        Assert.True(grenade.Fire());
        Frames(1);
        // Single fails if there are no active grenades or several; the activity test leaves out
        // the ones still pooled.
        var flying = W.Objects.Single(go => go.ActiveInHierarchy && go.GetComponent<Grenade>() != null);
        var collider = flying.GetComponent<SphereCollider>()!;
        var rb = flying.GetComponent<Rigidbody>()!;
        var shape = collider.Shape;
        var body = rb.Body;
        Assert.NotNull(shape);
        Seconds(grenade.fuseTime + 0.5f);
        Assert.False(flying.ActiveSelf); // gone off and back in the pool

        Assert.True(grenade.Fire());
        Frames(1);
        Assert.True(flying.ActiveSelf); // the last one back is the next one out
        // Compares references, not values, so a body rebuilt with equal settings would fail, and
        // likewise the shape.
        Assert.Same(body, rb.Body);
        Assert.Same(shape, collider.Shape);
    }

    [Fact]
    public void A_thrown_grenade_goes_off_when_its_fuse_runs_out()
    {
        Ground(100f);
        var grenade = Rig(startSlot: PlayerWeapons.GrenadeSlot);
        var soldier = Soldier(new Vector3(0f, 0f, 12f), hp: 1000f);
        Aim(new Vector3(0f, 1.6f, 12f));
        int stock = grenade.bulletsLeft + grenade.ammo;
        Assert.True(grenade.Fire());
        Assert.Equal(stock - 1, grenade.bulletsLeft + grenade.ammo);
        // Stops 0.2 s before the fuse ends, when nobody may be hurt yet; the next 0.4 s ends 0.2 s
        // after it.
        Seconds(grenade.fuseTime - 0.2f);
        Assert.Equal(1000f, soldier.hitPoints);
        Seconds(0.4f);
        Assert.True(soldier.hitPoints < 1000f, $"grenade landed too far: {soldier.hitPoints}");
    }
}

/// <summary>The weapons on the kit's whole player: the controls come through its input state, the scope through its character.</summary>
public class WeaponOnPlayerTests : WeaponTest
{
    /// <summary>
    /// Takes the place of Rig: stores the slot, lays a floor whose top is at y = 0, builds the
    /// player on it, then points Cam and Switcher at the player's parts so the inherited helpers
    /// work.
    /// </summary>
    PlayerParts Spawn(int slot)
    {
        PlayerPrefs.SetInt("MyWeapon", slot);
        var floor = new GameObject("floor") { Layer = 10 };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(60f, 1f, 60f);
        var rig = PlayerParts.Build(Vector3.Zero);
        Cam = rig.MainCameraObject;
        Switcher = rig.Weapons;
        Seconds(1f);
        return rig;
    }

    [Fact]
    public void The_players_trigger_scope_and_recoil_reach_the_weapon_in_hand()
    {
        var rig = Spawn(1);
        var rifle = Switcher.CurrentWeaponComponent!;
        Assert.Same(rifle, rig.Character.CurrentWeapon);
        Assert.Same(rig.Body.Transform, rifle.owner);
        Assert.Same(Cam.Transform, rifle.aim);

        int before = rifle.bulletsLeft;
        Hold(KeyCode.Mouse0, true);
        Seconds(0.3f);
        Hold(KeyCode.Mouse0, false);
        Frames(1);
        // At 0.1 s a round, 0.3 s gives shots at 0.0, 0.1 and 0.2 s; a fourth may fall on the last
        // frame.
        Assert.True(before - rifle.bulletsLeft >= 3);
        Assert.True(rig.Look.recoilY > 0f);

        Hold(KeyCode.Mouse1, true);
        Seconds(0.5f);
        Assert.True(rifle.zoomed);
        Assert.True(rig.Character.zoomed);
        // The zoom has to pass from the weapon through the character to the sights, so all three
        // are checked.
        Assert.Equal(rifle.zoomFov, rig.Sights.zoomFov);
        Hold(KeyCode.Mouse1, false);
        Seconds(0.2f);
        Assert.False(rig.Character.zoomed);
    }

    [Fact]
    public void The_sniper_scope_narrows_the_view_by_its_stability_level_and_a_respawn_restarts_the_weapons()
    {
        PlayerPrefs.SetInt("weapon_3_stability", 2);
        GameSettings.FieldOfView = SightsController.DesignFov; // the hip view the scopes' views are given for
        var rig = Spawn(3);
        Hold(KeyCode.Mouse1, true);
        // Gives the view time to finish narrowing before it is compared, to one decimal, with the
        // level 2 entry.
        Seconds(1f);
        Assert.Equal(WeaponBuilder.SniperZoomByStability[2], rig.MainCamera.FieldOfView, 1);
        Hold(KeyCode.Mouse1, false);
        Seconds(1f);

        Switcher.WeaponButtonPressed(1);
        Seconds(1.5f);
        Assert.Equal(1, PlayerPrefs.GetInt("MyWeapon", -1));
        var rifle = Switcher.CurrentWeaponComponent!;
        // Emptied so that a full count after the restart can come from nothing but the refill.
        rifle.ammo = 0;
        rig.Character.RestartWeapons();
        Seconds(1f);
        Assert.Equal(1, Switcher.currentWeapon);
        Assert.Equal(rifle.maxAmmo, rifle.ammo);
    }
}
