/*
 * Drives soldier brains through a simulated world in small time steps and checks how they
 * perceive, patrol, shoot, hunt and take orders. The base class constructor builds the yard, the
 * registry and the player, and xUnit runs it anew for each test case, so cases share no soldiers.
 * A test spawns soldiers, sets their fields before time moves on, and then advances the clock with
 * Run or directly through W. Many durations sit just before and just after a limit in the brain,
 * so changing a run time can empty a test of its meaning.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Navigation;
using Korvane.Engine.Physics;
using Korvane.Tests.Engine;

namespace Korvane.Tests.Enemies;

/// <summary>
/// A small walled-off yard: floor (layer 10) with a baked nav mesh, the "NPC Manager", the player rig with its
/// main camera, and soldiers from the game's templates.
/// </summary>
public abstract class SoldierTest : EngineTest
{
    protected readonly NpcRegistry Registry;
    protected readonly PlayerParts Rig;
    protected const float Step = 1f / 60f;

    protected SoldierTest(Vector3? playerAt = null)
    {
        var floor = new GameObject("Floor") { Layer = 10 };
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // One metre thick and centred half a metre down, the floor has its top at y = 0, the
        // height passed to Spawn. It reaches 60 m each way.
        floor.AddComponent<BoxCollider>().Size = new Vector3(120f, 1f, 120f);
        var src = new NavMeshSource();
        // The mesh reaches only 40 m each way, so a soldier at x = 50 has floor under it but no
        // mesh.
        src.AddGroundRect(Vector3.Zero, 80f, 80f);
        NavMeshBuilder.Bake(src, includeSceneObstacles: false);
        Registry = new GameObject(NpcRegistry.ObjectName).AddComponent<NpcRegistry>();
        // By default the player stands 10 m along +Z, straight ahead of a soldier at the origin
        // with yaw 0.
        Rig = PlayerParts.Build(playerAt ?? new Vector3(0f, 0f, 10f));
    }

    protected static AI Spawn(Template template, Vector3 at, float yaw = 0f)
        => EngineObject.Instantiate(template, at, VMath.Euler(0f, yaw, 0f)).GetComponent<AI>()!;

    protected void Run(float seconds) => W.RunSeconds(seconds, Step);

    protected Transform PlayerBody => Rig.Body.Transform;

    /// <summary>
    /// Degrees from +Z towards +X, between -180 and 180: a forward of (0, 0, 1) gives 0 and (1, 0,
    /// 0) gives 90.
    /// </summary>
    protected static float Yaw(Transform t) => MathF.Atan2(t.Forward.X, t.Forward.Z) * Mathf.Rad2Deg;

    /// <summary>
    /// Returns the waypoint transforms in the order given. The route component sits on their shared
    /// parent, which is how the patrol tests get it back from wps[0].
    /// </summary>
    protected static Transform[] Waypoints(params Vector3[] points)
    {
        var go = new GameObject("Route");
        var route = go.AddComponent<PatrolRoute>();
        foreach (var p in points)
        {
            var w = new GameObject("wp");
            w.Transform.SetParent(go.Transform, false);
            // Raised by the height of a soldier's origin, so the distance from a soldier to its
            // waypoint is not inflated by a difference in height.
            w.Transform.Position = p + VMath.Up * SoldierBody.OriginHeight;
            route.waypoints.Add(w.Transform);
        }
        return route.waypoints.ToArray();
    }

    /// <summary>
    /// The position is the centre of the box: a wall 4 m high placed at y = 1 spans y = -1 to 3 and
    /// leaves no gap at the floor.
    /// </summary>
    protected static void Wall(Vector3 at, Vector3 size)
    {
        var w = new GameObject("Wall") { Layer = 13 };
        w.Transform.Position = at;
        w.AddComponent<BoxCollider>().Size = size;
    }
}

public class SoldierPerceptionTests : SoldierTest
{
    /// <summary>
    /// The first check, at 0.9 s, falls inside the blind second. By 5.9 s the soldier must have
    /// turned from yaw 40 to about 0, where the player stands. The permission to attack decides
    /// only whether rounds leave the weapon; finding and facing the player happen in both cases.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_soldier_is_blind_for_a_second_then_turns_and_fires_only_when_allowed(bool allowed)
    {
        var ai = Spawn(SoldierTemplates.Team(), new Vector3(0f, 0f, 0f), yaw: 40f);
        ai.IsAllowToAttack = allowed;

        Run(0.9f);
        Assert.False(ai.targetVisible);
        Assert.False(ai.IsAttacking);
        Assert.False(ai.isenemyfound);

        Run(5f);
        Assert.Same(PlayerBody, ai.target);
        Assert.True(ai.isenemyfound);
        Assert.True(MathF.Abs(Yaw(ai.Transform)) < 5f, $"facing yaw {Yaw(ai.Transform)}");
        if (allowed) Assert.True(ai.npcWeapon!.ShotsFired > 0);
        else Assert.Equal(0, ai.npcWeapon!.ShotsFired);
    }

    [Fact]
    public void A_friendly_soldier_ignores_the_player_until_hurt_by_them()
    {
        var ai = Spawn(SoldierTemplates.Team(), Vector3.Zero);
        ai.factionNum = 1;
        ai.IsAllowToAttack = true;
        Run(3f);
        Assert.Null(ai.target);
        Assert.Equal(0, ai.npcWeapon!.ShotsFired);

        // A single point of damage with the player's body as its source is enough to set
        // playerAttacked and turn a friendly soldier hostile.
        ai.damageReceiver!.ApplyDamage(1f, VMath.Forward, ai.Transform.Position, PlayerBody, true, false);
        Run(3f);
        Assert.True(ai.playerAttacked);
        Assert.Same(PlayerBody, ai.target);
        Assert.True(ai.npcWeapon.ShotsFired > 0);
    }

    /// <summary>
    /// The two soldiers face each other 8 m apart. In both cases a picks b as its target; the wall
    /// changes only targetVisible, so choosing a target and seeing it are separate results.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Soldiers_see_each_other_through_rays_that_hit_nothing_but_not_through_cover(bool wall, bool visible)
    {
        var a = Spawn(SoldierTemplates.Team(), new Vector3(-20f, 0f, -20f));
        var b = Spawn(SoldierTemplates.Team(), new Vector3(-20f, 0f, -12f), yaw: 180f);
        b.factionNum = 3;
        // With no speed neither soldier can step round the wall and open a line of sight.
        a.runSpeed = a.walkSpeed = b.runSpeed = b.walkSpeed = 0f;
        if (wall) Wall(new Vector3(-20f, 1f, -16f), new Vector3(6f, 4f, 0.5f));

        Run(2f);
        Assert.Same(b, a.TargetAIComponent);
        Assert.Equal(visible, a.targetVisible);
    }

    [Theory]
    [InlineData(1f, true)]
    [InlineData(0f, false)]
    public void Random_spawn_chance_keeps_or_removes_the_soldier(float chance, bool stays)
    {
        var ai = Spawn(SoldierTemplates.Team(), Vector3.Zero);
        ai.randomSpawnChance = chance;
        Run(0.2f);
        // The engine's comparison treats a destroyed object as null, so a removed soldier equals
        // null although the variable still holds a reference.
        Assert.Equal(stays, ai != null);
        Assert.Equal(stays ? 1 : 0, Registry.Npcs.Count);
    }

    [Theory]
    [InlineData(false, 10f, true)]  // a loud weapon, dropped long ago: heard
    [InlineData(true, 10f, false)]  // silent
    [InlineData(false, 1f, false)]  // just dropped: not heard
    public void The_player_s_shots_are_heard_behind_the_soldier_unless_silent_or_just_dropped(bool silent, float droppedAgo, bool heard)
    {
        // facing away: only hearing can find the player
        var ai = Spawn(SoldierTemplates.Team(), Vector3.Zero, yaw: 180f);
        ai.runSpeed = ai.walkSpeed = 0f;
        // Runs past the blind second first, so that blindness cannot be what keeps the soldier
        // from noticing the player.
        Run(1.5f);
        Assert.False(ai.heardPlayer);
        var weapon = Rig.Weapons.CurrentWeaponComponent;
        Assert.NotNull(weapon);
        weapon!.silentShots = silent;
        // Only the time stamp of a shot is set and no round is fired, so nothing but hearing can
        // give the player away.
        weapon.shootStartTime = Time.GameTime;
        Rig.Mover.dropTime = Time.GameTime - droppedAgo;
        Run(0.4f);
        Assert.Equal(heard, ai.heardPlayer);
    }

    [Fact]
    public void After_a_hit_the_soldier_sees_six_times_as_far_even_facing_away()
    {
        // 42 m off and turned away: out of range and behind it
        var ai = Spawn(SoldierTemplates.Team(), new Vector3(30f, 0f, 40f), yaw: 90f);
        ai.runSpeed = ai.walkSpeed = 0f;
        Run(2f);
        Assert.Equal(30f, ai.attackRangeAmt);
        Assert.False(ai.targetVisible);
        ai.damageReceiver!.ApplyDamage(1f, VMath.Forward, ai.Transform.Position, PlayerBody, true, false);
        Run(0.35f);
        // 30 x 6 = 180, which takes in the player about 42.4 m away, and the soldier sees it
        // although it was facing along +X.
        Assert.Equal(180f, ai.attackRangeAmt);
        Assert.True(ai.targetVisible);
        Assert.True(ai.IsAttacking);
    }

    [Fact]
    public void Changing_faction_drops_the_target_even_to_the_same_side()
    {
        var ai = Spawn(SoldierTemplates.Team(), Vector3.Zero);
        Run(3f);
        Assert.NotNull(ai.target);
        // No frame runs between this call and the check, so the soldier has no chance to pick the
        // player again.
        ai.ChangeFaction(ai.factionNum);
        Assert.Null(ai.target);
    }

    [Fact]
    public void A_target_hidden_for_more_than_six_seconds_is_given_up()
    {
        var a = Spawn(SoldierTemplates.Team(), new Vector3(-20f, 0f, -20f));
        var b = Spawn(SoldierTemplates.Team(), new Vector3(-20f, 0f, -12f), yaw: 180f);
        b.factionNum = 3;
        a.runSpeed = a.walkSpeed = b.runSpeed = b.walkSpeed = 0f; // nobody walks round the wall
        Run(3f);
        Assert.True(a.targetVisible);
        Assert.True(a.IsAttacking);
        // The hidden time starts here. After 5 s the target is still kept, and after 5 + 2 = 7 s
        // the limit of six seconds has passed.
        Wall(new Vector3(-20f, 1f, -16f), new Vector3(6f, 4f, 0.5f));
        Run(5f);
        Assert.False(a.targetVisible);
        Assert.Same(b.Transform, a.target);
        Assert.True(a.IsAttacking); // still searching
        Run(2f);
        // given up; the guard's own search may name it again, but an unseen target is not attacked
        Assert.False(a.IsAttacking);
        Assert.False(a.targetVisible);
    }
}

public class SoldierBehaviourTests : SoldierTest
{
    /// <summary>
    /// At z = 38 the player is 58 m or more from soldiers at z = -20 and beyond, well outside the
    /// 30 m range a team soldier starts with, so patrols and watches go undisturbed. The shot test
    /// spawns its soldier 8 m from the player instead.
    /// </summary>
    public SoldierBehaviourTests() : base(new Vector3(0f, 0f, 38f)) { }

    [Fact]
    public void Off_the_navigation_mesh_a_soldier_stays_inert()
    {
        var ai = Spawn(SoldierTemplates.Team(), new Vector3(50f, 0f, 38f), yaw: -90f);
        ai.IsAllowToAttack = true;
        var at = ai.Transform.Position;
        Run(5f);
        Assert.False(ai.IsStandingWatch || ai.IsPatrolling || ai.IsAttacking);
        Assert.False(ai.isenemyfound);
        Assert.Equal(0, ai.npcWeapon!.ShotsFired);
        // Height is left out, so settling on the floor does not count as walking.
        Assert.True(Vector3.Distance(new Vector3(at.X, 0f, at.Z), new Vector3(ai.Transform.Position.X, 0f, ai.Transform.Position.Z)) < 0.01f);
    }

    /// <summary>
    /// The legs are 16 m long and walked at 4 m/s, about 4 s each, so 40 s leaves ample time for
    /// the five visits asked of the endless patrol. With patrolOnce the list must stay at 0, 1 and
    /// the soldier must end on watch beside the second waypoint.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Patrols_go_back_and_forth_or_stop_at_the_last_waypoint(bool once)
    {
        var wps = Waypoints(new Vector3(-10f, 0f, -20f), new Vector3(6f, 0f, -20f));
        var ai = Spawn(SoldierTemplates.Team(), new Vector3(-16f, 0f, -20f));
        ai.patrolRoute = wps[0].Parent!.GameObject.GetComponent<PatrolRoute>();
        ai.patrolOnce = once;
        ai.walkSpeed = 4f;
        var visits = new List<int>();
        // 400 samples of 6 frames, one every 0.1 s, make 40 s.
        for (int i = 0; i < 40 * 10; i++)
        {
            W.RunFrames(6, Step);
            var cur = ai.CurrentWaypoint;
            int n = cur == wps[0] ? 0 : cur == wps[1] ? 1 : -1;
            // Adds an entry only when the waypoint changes, so visits lists the turns and not the
            // samples: 0,0,0,1,1,0 becomes 0,1,0. The value -1, for no waypoint of this route, is
            // skipped.
            if (n >= 0 && (visits.Count == 0 || visits[^1] != n)) visits.Add(n);
        }
        if (once)
        {
            Assert.Equal(new[] { 0, 1 }, visits);
            Assert.True(ai.IsStandingWatch);
            Assert.True(Vector3.Distance(ai.Transform.Position, wps[1].Position) < ai.pickNextDestDist);
        }
        else
        {
            Assert.True(visits.Count >= 5, string.Join(",", visits));
            for (int i = 0; i < visits.Count; i++) Assert.Equal(i % 2, visits[i]);
            Assert.True(ai.IsPatrolling);
        }
    }

    [Fact]
    public void A_shot_sequence_fires_once_and_lasts_two_delays_plus_the_random_pause()
    {
        var ai = Spawn(SoldierTemplates.Team(), new Vector3(0f, 0f, 30f));
        ai.IsAllowToAttack = true;
        ai.shotDuration = 0.2f;
        ai.delayShootTime = 0.3f;
        float started = -1f, ended = -1f;
        int roundsAtStart = 0;
        // Gives up after 600 frames, or 10 s. The variable ended then stays at -1 and the first
        // assertion fails.
        for (int i = 0; i < 600 && ended < 0f; i++)
        {
            W.Frame(Step);
            if (started < 0f && !ai.AttackFinished)
            {
                started = Time.GameTime;
                // Counted on the first frame in which the sequence is seen open. The burst check
                // at the end holds only if none of its rounds has left by then.
                roundsAtStart = ai.npcWeapon!.ShotsFired;
            }
            else if (started >= 0f && ai.AttackFinished) ended = Time.GameTime;
        }
        Assert.True(ended > 0f);
        float length = ended - started;
        // With these settings 2 x 0.3 + 0.2 = 0.8 s is the shortest sequence, and a random pause
        // of up to 0.75 s makes 1.55 s the longest. Two frames of slack on either side cover
        // sampling the start and the end once a frame.
        Assert.InRange(length, 2 * 0.3f + 0.2f - 2 * Step, 2 * 0.3f + 0.2f + 0.75f + 2 * Step);
        Assert.Equal(ai.npcWeapon!.burstCount, ai.npcWeapon.ShotsFired - roundsAtStart); // one Fire: one burst
    }

    [Fact]
    public void A_copy_of_a_soldier_on_watch_keeps_its_own_watch_and_leaves_the_original_s_alone()
    {
        var ai = Spawn(SoldierTemplates.Team(), new Vector3(-20f, 0f, -30f));
        ai.factionNum = 3;
        Run(2f);
        Assert.True(ai.IsStandingWatch);

        // Cloned from the live soldier and not from the template, while its watch is running, so
        // any running state shared between the two would show up here. The posts are 40 m apart,
        // too far to be confused.
        var copy = EngineObject.Instantiate(ai.GameObject, new Vector3(20f, 0f, -30f), Quaternion.Identity).GetComponent<AI>()!;
        Run(2f);
        Assert.True(copy.IsStandingWatch);
        Assert.True(ai.IsStandingWatch);
        // the copy went its own way to its own post; the original stayed at its own
        Assert.True(Vector3.Distance(copy.Transform.Position, new Vector3(20f, copy.Transform.Position.Y, -30f)) < ai.pickNextDestDist + 0.5f);
        Assert.True(Vector3.Distance(ai.Transform.Position, new Vector3(-20f, ai.Transform.Position.Y, -30f)) < ai.pickNextDestDist + 0.5f);
    }

    [Fact]
    public void Hunt_mode_mid_patrol_restarts_the_spawn_routine_with_a_second_footsteps_loop()
    {
        var wps = Waypoints(new Vector3(-10f, 0f, -30f), new Vector3(6f, 0f, -30f));
        var ai = Spawn(SoldierTemplates.Team(), new Vector3(-10f, 0f, -32f));
        ai.patrolRoute = wps[0].Parent!.GameObject.GetComponent<PatrolRoute>();
        ai.factionNum = 3;
        Run(3f);
        Assert.True(ai.IsPatrolling);
        // Taken while the patrol is already running, so the later difference counts only what the
        // switch to hunting adds.
        int before = W.Routines.Count;

        // Setting the flag is enough: within half a second the brain notices it, replaces faction
        // 3 with 2 and widens its range to 2048, which covers the 68 m or so to the player.
        ai.huntPlayer = true;
        Run(0.5f);
        Assert.False(ai.IsPatrolling);
        Assert.True(ai.IsAttacking);
        Assert.Equal(2, ai.factionNum);
        Assert.Equal(2048f, ai.attackRange);
        Assert.Same(PlayerBody, ai.target);
        // patrol gave way to the attack loop; footsteps and model yaw now run twice
        Assert.Equal(before + 2, W.Routines.Count);
        var agent = ai.GetComponent<NavMeshAgent>()!;
        Assert.Equal(ai.runSpeed, agent.Speed);
        Assert.True(Vector3.Distance(agent.Destination, PlayerBody.Position) < 3f);
    }

    [Fact]
    public void A_team_hunter_takes_on_a_companion_clearly_nearer_than_the_player_and_goes_back_to_the_player_when_it_falls()
    {
        // The hunter stands 6 m from the companion and 58 m from the player at z = 38.
        // TargetHuntQuarry is called directly, so each choice is checked without waiting for the
        // brain to make it.
        var hunter = Spawn(SoldierTemplates.Team(), new Vector3(0f, 0f, -20f));
        var companion = Spawn(SoldierTemplates.Companion(), new Vector3(0f, 0f, -14f), yaw: 180f);
        Run(0.1f);
        hunter.huntPlayer = true;

        // companion 6 m away, player 30 m: the companion is the quarry
        hunter.TargetHuntQuarry();
        Assert.Same(companion, hunter.TargetAIComponent);
        Assert.Same(companion.Transform, hunter.target);

        // a campaign hunter keeps to the player whoever stands nearer
        hunter.MyType = EnemyType.Compaign;
        hunter.TargetHuntQuarry();
        Assert.Same(PlayerBody, hunter.target);
        hunter.MyType = EnemyType.Tdm;

        // 500 points kill a companion, which starts with 100. The next choice is made in the same
        // frame, so a fallen quarry must be ruled out at once.
        Assert.True(companion.GetComponent<NpcDamageReceiver>()!.ApplyDamage(500f, VMath.Forward, companion.Transform.Position, hunter.Transform, false, false));
        hunter.TargetHuntQuarry();
        Assert.Same(PlayerBody, hunter.target);
        // The player carries no AI, so this is null whenever the player is the quarry.
        Assert.Null(hunter.TargetAIComponent);
    }
}

public class SoldierCommandTests : SoldierTest
{
    /// <summary>
    /// Presses 0.2 s apart count as one streak. The 34th sets LastJokeTime within the call itself,
    /// while 33 leave it unchanged.
    /// </summary>
    [Fact]
    public void Quick_use_presses_play_one_joke_after_thirty_four_and_a_slow_press_starts_over()
    {
        var ai = Spawn(SoldierTemplates.Companion(), new Vector3(0f, 0f, 6f), yaw: 180f);
        Run(0.5f);
        float before = ai.LastJokeTime;
        for (int i = 0; i < 33; i++)
        {
            ai.CommandNPC();
            W.RunFrames(12, Step);
        }
        Assert.Equal(before, ai.LastJokeTime);
        ai.CommandNPC();
        Assert.Equal(Time.GameTime, ai.LastJokeTime);

        float joke = ai.LastJokeTime;
        // Longer than the one-second pause that restarts the count below, so the next presses
        // begin a fresh streak.
        Run(3f);
        for (int i = 0; i < 20; i++)
        {
            ai.CommandNPC();
            W.RunFrames(12, Step);
        }
        Run(1f); // slow: the count starts again
        for (int i = 0; i < 20; i++)
        {
            ai.CommandNPC();
            W.RunFrames(12, Step);
        }
        // 20 + 20 = 40 presses would pass 34 if they were added up; the pause between them splits
        // them into two streaks that are both too short.
        Assert.Equal(joke, ai.LastJokeTime);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_round_into_a_friend_does_no_harm_and_starts_no_fight_one_into_an_enemy_does(bool enemy)
    {
        var shooter = Spawn(SoldierTemplates.Companion(), new Vector3(6f, 0f, 0f));
        var other = Spawn(enemy ? SoldierTemplates.Team() : SoldierTemplates.Companion(), new Vector3(6f, 0f, 5f), yaw: 180f);
        Run(0.5f);
        var w = shooter.npcWeapon!;
        // Starts half a metre in front of the eyes, so the ray does not begin inside the shooter's
        // own head.
        var from = shooter.EyePosition + VMath.Forward * 0.5f;
        var chest = other.Transform.Position + VMath.Up * 0.1f;
        Assert.True(w.Shoot(from, Vector3.Normalize(chest - from)));
        Assert.True(w.LastHit.Transform.IsChildOf(other.Transform)); // the friend stops the round either way

        var hp = other.damageReceiver!;
        if (enemy)
        {
            Assert.True(hp.hitPoints < 100f);
            // No frame has run since the shot, so the hit itself names the shooter as the target.
            Assert.Same(shooter.Transform, other.target);
        }
        else
        {
            Assert.Equal(100f, hp.hitPoints);
            Assert.Null(other.target);
        }
    }

    [Fact]
    public void Use_toggles_follow_and_stay()
    {
        var ai = Spawn(SoldierTemplates.Companion(), new Vector3(0f, 0f, 2f));
        Run(1f);
        Assert.True(ai.followPlayer); // a companion starts at the player's side
        ai.CommandNPC();
        Assert.False(ai.followPlayer);
        // The order to stay moves StartPosition to the spot where the companion stands, so it
        // holds that place and not its spawn point.
        Assert.Equal(ai.Transform.Position, ai.StartPosition);
        Run(1f);
        ai.CommandNPC();
        Assert.True(ai.followPlayer);
    }
}
