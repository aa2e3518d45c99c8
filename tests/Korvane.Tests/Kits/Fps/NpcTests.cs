/*
 * Tests the soldiers from choosing a target to shooting and dying. NpcKitTest supplies a player
 * and template soldiers; its subclasses check the registry's choice of target, damage and death,
 * and weapon fire, while NpcDeathReportTests uses a built level to follow a death into the match
 * counters. Damage to a soldier ends in its NpcDamageReceiver, either through a hit zone that
 * scales it or by a direct call to ApplyDamage, which returns true only for the killing hit.
 * Start-up work happens when frames run, so the order of building, running frames and hitting
 * matters.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;
using Korvane.Tests.Engine;
using Korvane.Tests.Match;

namespace Korvane.Tests.Kits.Fps;

/// <summary>A small firing range: prefs in a temp folder, match state reset, ground, and helpers for soldiers and the player.</summary>
public abstract class NpcKitTest : EngineTest
{
    /// <summary>The player as soldiers see it: capsule (layer 11) with the character, and a lean collider (layer 20) with its relay.</summary>
    protected static PlayerCharacter Player(Vector3 at, out GameObject lean)
    {
        var root = new GameObject("Player") { Tag = "Player", Layer = 11 };
        root.Transform.Position = at;
        var capsule = root.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 2f;
        var pc = root.AddComponent<PlayerCharacter>();
        // The lean box hangs under the player, so it moves with it, but has its own layer. A hit
        // on it must be passed on by the relay, since the PlayerCharacter sits on the root.
        lean = new GameObject("Lean") { Layer = 20 };
        lean.Transform.SetParent(root.Transform, false);
        lean.Transform.LocalPosition = new Vector3(0f, 0.5f, 0f);
        lean.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        lean.AddComponent<LeanColliderRelay>();
        lean.SetActive(false); // leaning out only when a test says so
        return pc;
    }

    /// <summary>
    /// Spawns a copy of the kit template; a yaw of 0 faces +Z. The defaults give a plain enemy of
    /// faction 2, and a test that wants a companion passes faction 1 along with the flag.
    /// </summary>
    protected static GameObject Soldier(Vector3 at, int faction = 2, bool sniper = false, bool companion = false, float yaw = 0f)
    {
        var t = KitTemplates.Soldier(faction, sniper, companion, new Color(0.4f, 0.4f, 0.3f));
        return EngineObject.Instantiate(t, at, VMath.Euler(0f, yaw, 0f));
    }

    /// <summary>A soldier's head: above its origin by the hit sphere's height.</summary>
    protected static Vector3 Head(GameObject soldier) => soldier.Transform.Position + new Vector3(0f, 0.64f, 0f);
}

/// <summary>
/// Target choice alone, with bare brains that are given no body or weapon. It has two steps:
/// FindClosestTarget only returns a pick, and TakeTarget writes it into the brain and reports
/// whether there was one.
/// </summary>
public class NpcRegistryTests : NpcKitTest
{
    readonly NpcRegistry _registry;

    /// <summary>
    /// xUnit makes a new instance for each test, so each gets its own registry, in place before the
    /// first brain is made.
    /// </summary>
    public NpcRegistryTests() => _registry = new GameObject(NpcRegistry.ObjectName).AddComponent<NpcRegistry>();

    AI Brain(Vector3 at, int faction)
    {
        var go = new GameObject("brain " + faction);
        go.Transform.Position = at;
        var b = go.AddComponent<AI>();
        b.factionNum = faction;
        _registry.RegisterNPC(b);
        return b;
    }

    (Transform player, PlayerMover mover) PlayerAt(Vector3 at)
    {
        var go = new GameObject("Player") { Tag = "Player" };
        go.Transform.Position = at;
        var mover = go.AddComponent<PlayerMover>();
        return (go.Transform, mover);
    }

    /// <summary>
    /// The table covers every pairing of the three factions. The other brain stands 8 away, well
    /// inside the range of 30, so faction alone decides.
    /// </summary>
    [Theory]
    [InlineData(1, 1, false)]
    [InlineData(1, 2, true)]
    [InlineData(1, 3, true)]
    [InlineData(2, 1, true)]
    [InlineData(2, 2, false)]
    [InlineData(2, 3, true)]
    [InlineData(3, 1, true)]
    [InlineData(3, 2, true)]
    [InlineData(3, 3, false)]
    public void Soldiers_target_only_opposing_factions(int mine, int theirs, bool targets)
    {
        var me = Brain(Vector3.Zero, mine);
        var other = Brain(new Vector3(0, 0, 8), theirs);

        var pick = _registry.FindClosestTarget(me.GameObject, me, me.Transform.Position, 30f, mine);
        Assert.Null(me.target); // picking alone leaves the brain as it was
        bool found = me.TakeTarget(pick);

        Assert.Equal(targets, found);
        if (targets)
        {
            Assert.Same(other, me.TargetAIComponent);
            Assert.Same(other.Transform, me.target);
            Assert.Equal(other.eyeHeight, me.targetEyeHeight);
            Assert.Equal(other.AimPoint, me.lastVisibleTargetPosition);
        }
        else
        {
            Assert.Null(me.TargetAIComponent);
            Assert.Null(me.target);
        }
    }

    [Fact]
    public void The_nearest_live_opponent_in_range_wins()
    {
        // Of five candidates only two qualify, at 20 and 12. The friend at 1 and the disabled
        // brain at 2 are nearer, so picking either would show a missing check; the opponent at 31
        // is just out of range.
        var me = Brain(Vector3.Zero, 2);
        var far = Brain(new Vector3(0, 0, 20), 1);
        var near = Brain(new Vector3(12, 0, 0), 1);
        var friend = Brain(new Vector3(1, 0, 0), 2);
        var outOfRange = Brain(new Vector3(0, 0, 31), 1);
        var disabled = Brain(new Vector3(2, 0, 0), 1);
        disabled.Enabled = false;
        Frames(1); // the brains register themselves at start

        Assert.True(me.TakeTarget(_registry.FindClosestTarget(me.GameObject, me, Vector3.Zero, 30f, 2)));
        Assert.Same(near, me.TargetAIComponent);

        // Takes away both valid opponents in different ways: one is unregistered while its object
        // lives on, the other is destroyed and gets a frame to be gone.
        _registry.UnregisterNPC(near);
        EngineObject.Destroy(far.GameObject);
        Frames(1);
        Assert.False(me.TakeTarget(_registry.FindClosestTarget(me.GameObject, me, Vector3.Zero, 30f, 2)), "the one left is out of range");
        Assert.Same(near, me.TargetAIComponent); // nothing found: the old target stays
        Assert.DoesNotContain(near, _registry.Npcs);
        _ = friend;
        _ = outOfRange;
    }

    public enum Posture { Standing, Crouched, Prone }

    // range 30, sneakRangeMod 0.4: standing 30, crouched 12, prone 9
    [Theory]
    [InlineData(Posture.Standing, 25f, false, true)]
    [InlineData(Posture.Standing, 31f, false, false)]
    [InlineData(Posture.Crouched, 13f, false, false)]
    [InlineData(Posture.Crouched, 11f, false, true)]
    [InlineData(Posture.Prone, 10f, false, false)]
    [InlineData(Posture.Prone, 8.5f, false, true)]
    [InlineData(Posture.Crouched, 25f, true, true)]
    [InlineData(Posture.Prone, 29f, true, true)]
    public void The_player_is_noticed_within_the_range_for_its_posture(Posture posture, float distance, bool heard, bool noticed)
    {
        // The brain gets its player references by hand, as posture is read from playerMover.
        // heardPlayer lifts the posture limit back to the full range: crouched at 25 is beyond the
        // limit of 12, yet noticed when heard.
        var me = Brain(Vector3.Zero, 2);
        var (player, mover) = PlayerAt(new Vector3(0, 0, distance));
        mover.crouched = posture == Posture.Crouched;
        mover.prone = posture == Posture.Prone;
        me.playerTransform = player;
        me.playerMover = mover;
        me.heardPlayer = heard;

        bool found = me.TakeTarget(_registry.FindClosestTarget(me.GameObject, me, Vector3.Zero, 30f, 2));

        Assert.Equal(noticed, found);
        if (noticed)
        {
            Assert.Same(player, me.target);
            Assert.Null(me.TargetAIComponent);
            // A player target carries no brain, so the aim height comes from the capsule: a
            // quarter of its height.
            Assert.Equal(mover.CapsuleHeight * 0.25f, me.targetEyeHeight, 4);
        }
    }

    [Fact]
    public void The_player_beats_a_soldier_only_when_nearer_and_the_players_side_ignores_the_player()
    {
        var me = Brain(Vector3.Zero, 2);
        var companion = Brain(new Vector3(10, 0, 0), 1);
        var (player, mover) = PlayerAt(new Vector3(0, 0, 15));
        me.playerTransform = player;
        me.playerMover = mover;

        // 10 against 15: the companion is nearer. Moving the player to 5 turns the result round,
        // and taking the player must also clear the brain reference left from the companion.
        me.TakeTarget(_registry.FindClosestTarget(me.GameObject, me, Vector3.Zero, 30f, 2));
        Assert.Same(companion, me.TargetAIComponent);

        player.Position = new Vector3(0, 0, 5);
        me.TakeTarget(_registry.FindClosestTarget(me.GameObject, me, Vector3.Zero, 30f, 2));
        Assert.Same(player, me.target);
        Assert.Null(me.TargetAIComponent);

        // a friendly soldier never picks the player, however near
        var friend = Brain(new Vector3(0, 0, 4), 1);
        // It is given the player references too, so the player 1 away is passed over because of
        // the faction and not for want of a reference. It takes the enemy at 4 instead.
        friend.playerTransform = player;
        friend.playerMover = mover;
        Assert.True(friend.TakeTarget(_registry.FindClosestTarget(friend.GameObject, friend, friend.Transform.Position, 30f, 1)));
        Assert.Same(me, friend.TargetAIComponent);

        // hunting soldiers take the player at any distance
        var hunter = Brain(new Vector3(0, 0, -900), 2);
        // The player is 905 away against a range of 30, and no playerMover is set, so huntPlayer
        // bypasses both range and posture.
        hunter.playerTransform = player;
        hunter.huntPlayer = true;
        Assert.True(hunter.TakeTarget(_registry.FindClosestTarget(hunter.GameObject, hunter, hunter.Transform.Position, 30f, 2)));
        Assert.Same(player, hunter.target);
    }
}

/// <summary>
/// How a soldier takes damage, whom it blames, when it is shielded and what its death leaves. The
/// receivers start with 100 points, which the sums below count down from.
/// </summary>
public class NpcDamageTests : NpcKitTest
{
    [Fact]
    public void A_kit_soldier_stands_on_the_ground_is_registered_and_can_be_shot_through_its_zones()
    {
        Ground();
        var s = Soldier(new Vector3(0, 0, 10));
        Frames(2);

        Assert.Equal("Flesh", s.Tag);
        Assert.Equal(8, s.Layer);
        Assert.InRange(s.Transform.Position.Y, SoldierBody.OriginHeight - 0.05f, SoldierBody.OriginHeight + 0.05f);
        var registry = NpcRegistry.Find();
        Assert.NotNull(registry);
        Assert.Contains(s.GetComponent<AI>()!, registry!.Npcs);
        Assert.NotNull(s.GetComponent<AI>()!.PlayerDeathCamTargetPoint);

        // a ray at the head from the front lands on the head zone; at the legs on a limb
        var receiver = s.GetComponent<NpcDamageReceiver>()!;
        // The mask lets the ray meet only layer 8, the soldier's. 10 x 4 = 40 leaves 60 of 100,
        // then 10 x 0.6 = 6 leaves 54; false says neither hit killed.
        Assert.True(Physics.Raycast(new Vector3(0, Head(s).Y, 0), VMath.Forward, out var hit, 50f, 1 << 8));
        var zone = hit.GameObject.GetComponent<NpcHitZone>()!;
        Assert.Equal(HitZone.Head, zone.zone);
        Assert.False(zone.ApplyHit(10f, VMath.Forward, hit.Point, null, true));
        Assert.Equal(60f, receiver.hitPoints, 3); // a head hit counts four times

        Assert.True(Physics.Raycast(new Vector3(0, 0.3f, 0), VMath.Forward, out hit, 50f, 1 << 8));
        var limb = hit.GameObject.GetComponent<NpcHitZone>()!;
        Assert.Equal(HitZone.Limb, limb.zone);
        Assert.False(limb.ApplyHit(10f, VMath.Forward, hit.Point, null, true));
        Assert.Equal(54f, receiver.hitPoints, 3); // a limb hit counts 0.6 times
    }

    [Fact]
    public void Being_hurt_tells_the_brain_who_attacked()
    {
        var player = Player(new Vector3(0, 1, 0), out _);
        var a = Soldier(new Vector3(0, 1.1f, 10));
        var b = Soldier(new Vector3(5, 1.1f, 10), faction: 3);
        Frames(1);
        var brain = a.GetComponent<AI>()!;
        var receiver = a.GetComponent<NpcDamageReceiver>()!;

        Frames(30);
        // The fourth argument is the attacker, the fifth marks the player's hits and the sixth a
        // head shot. Called on the receiver directly, damage is not scaled by a zone, so two hits
        // of 5 leave 90.
        receiver.ApplyDamage(5f, VMath.Forward, a.Transform.Position, b.Transform, false, false);
        Assert.True(brain.damaged);
        Assert.Same(b.GetComponent<AI>(), brain.TargetAIComponent);
        Assert.False(brain.playerAttacked);

        receiver.ApplyDamage(5f, VMath.Forward, a.Transform.Position, player.Transform, true, false);
        Assert.True(brain.playerAttacked);
        Assert.Equal(Time.GameTime, brain.attackedTime, 3);
        Assert.Same(player.Transform, brain.target);
        Assert.Null(brain.TargetAIComponent);
        Assert.Equal(90f, receiver.hitPoints, 3);
    }

    /// <summary>
    /// Binding can happen on two paths, a hit or the start-up, and both must end in the same state.
    /// The first soldier is hit before any frame runs, the second after one.
    /// </summary>
    [Fact]
    public void A_soldier_is_bound_to_the_same_player_whether_shot_before_or_after_its_start_up()
    {
        // made before the player, so neither finds it at creation
        var shotFirst = Soldier(new Vector3(0, 1.1f, 10));
        var startedFirst = Soldier(new Vector3(5, 1.1f, 10));
        var player = Player(new Vector3(0, 1, 0), out _);
        var mover = player.GameObject.AddComponent<PlayerMover>();

        shotFirst.GetComponent<NpcDamageReceiver>()!.ApplyDamage(5f, VMath.Forward, shotFirst.Transform.Position, player.Transform, true, false);
        Assert.Same(mover, shotFirst.GetComponent<AI>()!.playerMover); // the hit binds all of the player at once
        Frames(1);
        startedFirst.GetComponent<NpcDamageReceiver>()!.ApplyDamage(5f, VMath.Forward, startedFirst.Transform.Position, player.Transform, true, false);

        foreach (var s in new[] { shotFirst, startedFirst })
        {
            var brain = s.GetComponent<AI>()!;
            Assert.Same(player.GameObject, brain.playerObj);
            Assert.Same(player.Transform, brain.playerTransform);
            Assert.Same(mover, brain.playerMover);
            Assert.Same(player.Transform, brain.target);
            // Exactly one entry: neither path may register the brain twice. ReferenceEquals
            // compares the object itself, since the engine's == also treats a destroyed object as
            // null.
            Assert.Single(NpcRegistry.Find()!.Npcs, b => ReferenceEquals(b, brain));
        }
    }

    /// <summary>
    /// CanGetDamage blocks hits in mode 1, and CanBlink drives the renderers. Both are set by hand
    /// before the first frame, the way a team mode replacement comes into the match.
    /// </summary>
    [Fact]
    public void Spawn_protection_holds_off_damage_in_team_mode_while_the_soldier_blinks_then_ends()
    {
        GameManager.ModeNum = 1;
        var s = Soldier(new Vector3(0, 1.1f, 10));
        var receiver = s.GetComponent<NpcDamageReceiver>()!;
        receiver.CanGetDamage = false;
        receiver.CanBlink = true;
        var renderers = new List<MeshRenderer>();
        s.GetComponentsInChildren(renderers);
        Frames(1);

        Assert.False(receiver.ApplyDamage(500f, VMath.Forward, s.Transform.Position, null, true, true));
        Assert.Equal(100f, receiver.hitPoints);
        // Blinking means both states must turn up within 60 frames: all renderers hidden at once,
        // and all shown.
        bool sawHidden = false, sawShown = false;
        for (int i = 0; i < 60; i++)
        {
            Frames(1);
            if (renderers.TrueForAll(r => !r.Visible)) sawHidden = true;
            if (renderers.TrueForAll(r => r.Visible)) sawShown = true;
        }
        Assert.True(sawHidden && sawShown, "the soldier blinks during protection");
        Assert.False(receiver.CanGetDamage);

        Frames(150); // past the 3 s of protection
        // When protection ends both flags flip, and the renderers must be left visible whatever
        // phase the blink was in.
        Assert.True(receiver.CanGetDamage);
        Assert.False(receiver.CanBlink);
        Assert.True(renderers.TrueForAll(r => r.Visible));
        Assert.False(receiver.ApplyDamage(30f, VMath.Forward, s.Transform.Position, null, true, false));
        Assert.Equal(70f, receiver.hitPoints, 3);
    }

    /// <summary>
    /// The gate counts only in team mode. Here ModeNum is left alone, so a receiver with the gate
    /// shut still takes the 150, more than its 100, and dies.
    /// </summary>
    [Fact]
    public void Outside_team_mode_the_damage_gate_does_not_protect()
    {
        var s = Soldier(new Vector3(0, 1.1f, 10));
        var receiver = s.GetComponent<NpcDamageReceiver>()!;
        receiver.CanGetDamage = false;
        Assert.True(receiver.ApplyDamage(150f, VMath.Forward, s.Transform.Position, null, true, false));
        Assert.True(receiver.IsDead);
    }

    /// <summary>
    /// The player flag alone shields a companion, even with no attacker given; the hit is neither
    /// taken nor remembered as an attack. With an enemy as attacker and the flag off, 40 of 100 are
    /// lost.
    /// </summary>
    [Fact]
    public void The_players_shots_do_not_hurt_a_companion_but_an_enemys_do()
    {
        var c = Soldier(new Vector3(0, 1.1f, 10), faction: 1, companion: true);
        var enemy = Soldier(new Vector3(0, 1.1f, 30));
        var receiver = c.GetComponent<NpcDamageReceiver>()!;

        Assert.False(receiver.ApplyDamage(500f, VMath.Forward, c.Transform.Position, null, true, true));
        Assert.Equal(100f, receiver.hitPoints);
        Assert.False(c.GetComponent<AI>()!.playerAttacked);

        receiver.ApplyDamage(40f, VMath.Forward, c.Transform.Position, enemy.Transform, false, false);
        Assert.Equal(60f, receiver.hitPoints, 3);
    }

    [Fact]
    public void A_death_clears_attacking_leaves_the_registry_and_leaves_a_fallen_body()
    {
        Ground();
        var s = Soldier(new Vector3(0, 0, 10));
        Frames(2);
        var brain = s.GetComponent<AI>()!;
        brain.AmAttacking = true;
        var receiver = s.GetComponent<NpcDamageReceiver>()!;
        // Fetched before the kill: the soldier object is destroyed afterwards, while the body is
        // unhooked from it and lives on.
        var body = receiver.deadBody!;
        Assert.False(body.ActiveSelf);

        // 60 leaves 40 and returns false; the second 60 kills, returns true, and carries the
        // head-shot flag that sets KilledByHeadShot.
        Assert.True(receiver.ApplyDamage(60f, VMath.Forward, Head(s), null, true, false) == false);
        Assert.True(receiver.ApplyDamage(60f, VMath.Forward, Head(s), null, true, true));
        Assert.False(brain.AmAttacking);
        Assert.True(receiver.KilledByHeadShot);
        // Checked without running a frame: the brain leaves the registry within the killing call,
        // so a search right after it cannot pick the dead soldier.
        Assert.DoesNotContain(brain, NpcRegistry.Find()!.Npcs);
        Assert.False(receiver.ApplyDamage(60f, VMath.Forward, Head(s), null, true, false), "the dead take no more hits");

        Frames(40);
        Assert.True(s == null, "the soldier object is gone");
        Assert.True(body != null && body.ActiveInHierarchy, "its body stays in the scene");
        Assert.Null(body.Transform.Parent);
        var dead = body.GetComponent<DeadBody>()!;
        Assert.True(dead.IsResting);
        // lying down: the body's up now runs along the ground
        Assert.True(MathF.Abs(body.Transform.Up.Y) < 0.05f);
        // it shares the template's materials: a death copies none
        Assert.False(dead.bodyRenderer!.HasOwnMaterial);
        Assert.False(dead.weaponRenderer!.HasOwnMaterial);
        Assert.False(dead.blood!.ActiveSelf);
        Assert.False(dead.flame!.ActiveSelf);
    }

    [Fact]
    public void The_air_strike_kills_with_its_explosion_and_throws_the_body()
    {
        Ground();
        var effects = new GameObject("WeaponEffects").AddComponent<WeaponEffects>();
        var s = Soldier(new Vector3(0, 0, 10));
        Frames(2);
        var receiver = s.GetComponent<NpcDamageReceiver>()!;
        var body = receiver.deadBody!;

        // A strike takes no damage amount and no attacker; the kill must not be credited to the
        // player.
        receiver.DieWithAirStrike();

        Assert.True(receiver.IsDead);
        Assert.True(receiver.ragdoll);
        Assert.False(receiver.KilledByPlayer);
        Assert.Equal(0, GameManager.SoldiersKilledByPlayerTDM);
        var dead = body.GetComponent<DeadBody>()!;
        Assert.True(dead.WasThrown);
        float top = 0f;
        // Follows the flight frame by frame to catch its peak, for at most 240 frames, so a body
        // that never rests fails below.
        for (int i = 0; i < 240 && !dead.IsResting; i++)
        {
            Frames(1);
            top = MathF.Max(top, body.Transform.Position.Y);
        }
        Assert.True(top > 1.5f, "thrown up into the air");
        Assert.True(dead.IsResting, "and back down on the ground");
        Assert.InRange(body.Transform.Position.Y, 0f, 0.5f);
        _ = effects;
    }
}

/// <summary>Deaths reported into a real level: the wave system's accounting, the companions' side, the player's kill count.</summary>
public class NpcDeathReportTests : MatchTest
{
    static NpcDamageReceiver Receiver(GameObject go) => go.GetComponent<NpcDamageReceiver>()!;

    [Fact]
    public void A_campaign_death_goes_to_the_wave_system_and_only_the_players_kills_count_as_the_players()
    {
        BuildLevel(mode: 0, waves: 2, perWave: 3);
        Frames(1);
        // A copy, because the test goes on using these three soldiers after deaths, when the wave
        // system may alter its own list.
        var first = new List<GameObject>(Waves.EnemySpawned);
        Assert.Equal(3, Waves.TotalEnemiesSpawned);

        Assert.True(Receiver(first[0]).ApplyDamage(500f, VMath.Forward, Vector3.Zero, null, true, false));
        // Despite its name TotalEnemiesSpawned goes down with this death, from 3 to 2.
        // SoldiersKilledByPlayerTDM is kept in campaign mode too.
        Assert.Equal(2, Waves.TotalEnemiesSpawned);
        Assert.Equal(1, GameManager.soldier_killed);
        Assert.Equal(1, GameManager.SoldiersKilledByPlayerTDM);

        // killed by another soldier: counted by the wave system, not as the player's
        Assert.True(Receiver(first[1]).ApplyDamage(500f, VMath.Forward, Vector3.Zero, first[2].Transform, false, false));
        Assert.Equal(2, GameManager.soldier_killed);
        Assert.Equal(1, GameManager.SoldiersKilledByPlayerTDM);
    }

    [Fact]
    public void A_team_mode_death_passes_whether_it_was_a_sniper_so_the_replacement_is_of_the_same_kind()
    {
        BuildLevel(mode: 1, snipersAllowed: true);
        Starter.start_the_game();
        Frames(1);
        var sniper = Waves.EnemySpawned.Find(e => e.Name == "sniper")!;
        Assert.NotNull(sniper);
        // Counting each kind apart shows the replacement matches the dead soldier; a total alone
        // would hide a sniper replaced by a plain soldier.
        int snipers = Living("sniper"), soldiers = Living("tdm soldier");

        Receiver(sniper).ApplyDamage(500f, VMath.Forward, Vector3.Zero, null, true, false);
        Frames(1);
        Assert.Equal(snipers, Living("sniper"));
        Assert.Equal(soldiers, Living("tdm soldier"));
        Assert.Equal(1, GameManager.soldier_killed);

        // The null check skips the entry of a soldier whose object is already destroyed, such as
        // the sniper just killed.
        var soldier = Waves.EnemySpawned.Find(e => e != null && e.Name == "tdm soldier")!;
        Receiver(soldier).ApplyDamage(500f, VMath.Forward, Vector3.Zero, null, true, false);
        Frames(1);
        Assert.Equal(snipers, Living("sniper"));
        Assert.Equal(soldiers, Living("tdm soldier"));
        // the soldier's replacement comes with spawn protection, the sniper's does not
        var fresh = Waves.EnemySpawned[^1];
        Assert.Equal("tdm soldier", fresh.Name);
        Assert.False(Receiver(fresh).CanGetDamage);
        Assert.True(Receiver(fresh).CanBlink);
        Assert.Equal(2, GameManager.SoldiersKilledByPlayerTDM);
    }

    /// <summary>
    /// player_killed counts a companion's death as a loss of the player's side, and the replacement
    /// brings the living back to three. The enemy counters are compared to show that the wave
    /// system's accounts are untouched.
    /// </summary>
    [Fact]
    public void A_companion_death_goes_to_the_level_start_up_not_the_wave_system()
    {
        BuildLevel(mode: 1);
        Frames(1);
        var companions = new List<GameObject>();
        foreach (var o in W.Objects) if (o.Name == "companion" && o.ActiveInHierarchy) companions.Add(o);
        Assert.Equal(3, companions.Count);
        var c = Receiver(companions[0]);
        c.IsCompanion = true;
        int enemiesAlive = Waves.TotalEnemiesSpawned;

        Assert.False(c.ApplyDamage(500f, VMath.Forward, Vector3.Zero, null, true, false), "the player cannot kill a companion");
        Assert.True(c.ApplyDamage(500f, VMath.Forward, Vector3.Zero, Waves.EnemySpawned[0].Transform, false, false));
        Frames(1);

        Assert.Equal(1, GameManager.player_killed);
        Assert.Equal(0, GameManager.soldier_killed);
        Assert.Equal(enemiesAlive, Waves.TotalEnemiesSpawned);
        Assert.Equal(3, Living("companion")); // replaced at a team point
        Assert.Equal(0, GameManager.SoldiersKilledByPlayerTDM);
    }

    /// <summary>
    /// The flag starts set, as after a strike was called. The death schedules AllowAirStrike by
    /// name, and 300 frames are enough for the flag to be cleared.
    /// </summary>
    [Fact]
    public void An_air_strike_death_plays_the_wave_systems_explosion_which_rearms_the_strike()
    {
        BuildLevel(mode: 0);
        Starter.start_the_game();
        Frames(1);
        Gui.AirStrikePressed = true;
        var e = Waves.EnemySpawned[0];

        Receiver(e).DieWithAirStrike();
        Assert.True(Waves.IsInvoking(nameof(EnemyWaveSystem.AllowAirStrike)));
        Assert.Equal(1, GameManager.soldier_killed);
        Frames(300);
        Assert.False(Gui.AirStrikePressed);
    }
}

/// <summary>
/// Fires soldiers' weapons at real colliders. Damage per round varies, so the checks allow the
/// whole range from damageMin to damageMax times skillDamage, and 1e-3 for rounding.
/// </summary>
public class NpcWeaponTests : NpcKitTest
{
    /// <summary>
    /// Fire aims at the brain's lastVisibleTargetPosition; setting it here and taking the spread to
    /// zero sends the rounds to that very point.
    /// </summary>
    NpcWeapon Shooter(GameObject s, Vector3 aim)
    {
        var brain = s.GetComponent<AI>()!;
        brain.lastVisibleTargetPosition = aim;
        var w = brain.npcWeapon!;
        w.spread = 0f;
        return w;
    }

    [Fact]
    public void A_burst_at_the_player_hurts_the_player_character()
    {
        Ground();
        var player = Player(new Vector3(0, 1, 20), out _);
        var s = Soldier(new Vector3(0, 0, 0));
        Frames(2);
        var w = Shooter(s, player.Transform.Position);
        float before = player.hitPoints;

        // The first round leaves inside this call, so its hit can be checked at once; the other
        // two of the burst follow over the next frames.
        w.Fire();
        Assert.True(w.LastShotHit);
        Assert.Same(player.GameObject, w.LastHit.GameObject);
        Assert.True(w.muzzleFlash!.ActiveSelf);
        Frames(30);

        Assert.Equal(3, w.ShotsFired);
        Assert.InRange(before - player.hitPoints, 3 * w.damageMin * w.skillDamage - 1e-3f, 3 * w.damageMax * w.skillDamage + 1e-3f);
        Assert.False(w.muzzleFlash.ActiveSelf);
        Assert.False(s.GetComponent<NpcDamageReceiver>()!.hitPoints < 100f, "its own colliders never take its rounds");
    }

    [Fact]
    public void A_leaning_player_is_hurt_through_the_lean_relay()
    {
        Ground();
        var player = Player(new Vector3(0, 1, 20), out var lean);
        lean.SetActive(true);
        // The box now sits at z = 18.5, 1.5 nearer to the soldier than the player's centre, so the
        // round meets it before the capsule of radius 0.4.
        lean.Transform.LocalPosition = new Vector3(0f, 0.5f, -1.5f); // sticking out in front, towards the soldier
        var s = Soldier(new Vector3(0, 0, 0));
        Frames(2);
        var w = Shooter(s, lean.Transform.Position);
        w.burstCount = 1;
        float before = player.hitPoints;

        w.Fire();

        Assert.Same(lean, w.LastHit.GameObject);
        Assert.InRange(before - player.hitPoints, w.damageMin * w.skillDamage - 1e-3f, w.damageMax * w.skillDamage + 1e-3f);
    }

    [Fact]
    public void Rounds_stop_at_cover_and_can_hit_other_soldiers_by_zone()
    {
        Ground();
        var player = Player(new Vector3(0, 1, 30), out _);
        var s = Soldier(new Vector3(0, 0, 0));
        var wall = new GameObject("Wall") { Layer = 13 };
        // Halfway between the soldier at 0 and the player at 30, and wide and high enough to block
        // the straight line.
        wall.Transform.Position = new Vector3(0, 1, 15);
        wall.AddComponent<BoxCollider>().Size = new Vector3(4, 3, 0.5f);
        Frames(2);
        var w = Shooter(s, player.Transform.Position);
        w.burstCount = 1;

        w.Fire();
        Assert.Same(wall, w.LastHit.GameObject);
        Assert.Equal(100f, player.hitPoints);

        EngineObject.Destroy(wall);
        var other = Soldier(new Vector3(0, 0, 10), faction: 3);
        Frames(2);
        var receiver = other.GetComponent<NpcDamageReceiver>()!;
        // Read after two frames have set the soldier on the ground, since Head depends on its
        // height.
        w.brain!.lastVisibleTargetPosition = Head(other);
        w.Fire();
        Assert.Equal(HitZone.Head, w.LastHit.GameObject.GetComponent<NpcHitZone>()!.zone);
        Assert.InRange(100f - receiver.hitPoints, w.damageMin * w.skillDamage * 4f - 1e-3f, w.damageMax * w.skillDamage * 4f + 1e-3f);
        // The victim turns on the shooter, which shows that a round hands over its attacker.
        Assert.Same(w.brain.GetComponent<AI>(), other.GetComponent<AI>()!.TargetAIComponent);
    }

    [Fact]
    public void A_range_drill_soldier_turns_to_the_player_and_shoots_only_with_a_clear_line()
    {
        Ground();
        var player = Player(new Vector3(15, 1, 0), out _);
        var s = Soldier(new Vector3(0, 0, 0)); // facing away along +Z
        s.AddComponent<RangeShooter>().interval = 1f;
        Frames(60 * 4);
        Assert.True(player.hitPoints < 100f, "shot at");
        // A dot product above 0.95 allows about 18 degrees off the exact direction.
        Assert.True(Vector3.Dot(s.Transform.Forward, VMath.Right) > 0.95f, "turned to the player");

        float hp = player.hitPoints;
        var wall = new GameObject("Wall") { Layer = 13 };
        wall.Transform.Position = new Vector3(7, 1.5f, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 3f, 4f);
        // As long as the first spell, in which shots did land, so unchanged health means the wall
        // held the fire back and not that time was short.
        Frames(60 * 4);
        Assert.Equal(hp, player.hitPoints);
    }

    /// <summary>
    /// Fire is called directly on the disabled weapon, and the ten frames give the later rounds of
    /// a burst time to show up.
    /// </summary>
    [Fact]
    public void A_disabled_weapon_does_not_fire()
    {
        var s = Soldier(new Vector3(0, 1.1f, 0));
        var w = Shooter(s, new Vector3(0, 1, 10));
        w.Enabled = false;
        w.Fire();
        Frames(10);
        Assert.Equal(0, w.ShotsFired);
    }
}
