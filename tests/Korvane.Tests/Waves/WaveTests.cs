/*
 * Tests how waves choose spawn points, when vehicles come, and what ends a match, in both wave
 * mode and team mode. BuildLevel sets up the level with its distances and limits, and the tests
 * then read Waves.EnemySpawned, kill soldiers to move the match on, and look at Gui for the
 * outcome. The distance tests call Respawn first, because only a wave spawned around the origin
 * has predictable distances. The match tests run a frame and call start_the_game before the first
 * kill.
 */
using Korvane.Engine;
using Korvane.Tests.Match;

namespace Korvane.Tests.Waves;

public class WaveTests : MatchTest
{
    /// <summary>The start-up picked a random point for the player; run the first wave again around the origin.</summary>
    void Respawn()
    {
        // The old soldiers are removed and the wave counter goes back to zero before the spawn
        // call, so that it counts as the first wave again.
        foreach (var e in Waves.EnemySpawned) EngineObject.Destroy(e);
        Waves.WaveSpawned = 0;
        Waves.CheckDistanceAndSpawnEnemyNew(System.Numerics.Vector3.Zero);
    }

    /// <summary>
    /// In the first row all three points lie between 10 and 60, yet five soldiers are wanted: three
    /// spawn and no point is used twice. In the second, eight points fit and the wanted five limits
    /// the wave.
    /// </summary>
    [Theory]
    [InlineData(new[] { 20f, 30f, 40f }, 5, 3)]
    [InlineData(new[] { 20f, 25f, 30f, 35f, 40f, 45f, 50f, 55f }, 5, 5)]
    public void A_wave_takes_distinct_points_inside_the_band(float[] distances, int wanted, int expected)
    {
        BuildLevel(enemyDistances: distances, perWave: wanted, min: 10f, max: 60f);
        Respawn();
        Assert.Equal(expected, Waves.EnemySpawned.Count);
        var spots = Waves.EnemySpawned.Select(e => e.Transform.Position).Distinct().Count();
        Assert.Equal(expected, spots);
    }

    [Fact]
    public void Max_distance_zero_means_no_upper_limit_and_the_minimum_holds()
    {
        // The point at 5 is under the minimum, while 500 and 900 both count, so two of the three
        // wanted soldiers appear.
        BuildLevel(enemyDistances: new[] { 5f, 500f, 900f }, perWave: 3, min: 10f, max: 0f);
        Respawn();
        Assert.Equal(2, Waves.EnemySpawned.Count);
        Assert.All(Waves.EnemySpawned, e => Assert.True(e.Transform.Position.X >= 10f));
    }

    [Fact]
    public void A_band_with_no_point_widens_to_the_nearest_points_instead_of_spawning_nothing()
    {
        // No point lies between 10 and 50. The two nearest, 100 and 110, are used, and the one at
        // 300 would fail the check below.
        BuildLevel(enemyDistances: new[] { 100f, 110f, 300f }, perWave: 2, min: 10f, max: 50f);
        Respawn();
        Assert.Equal(2, Waves.EnemySpawned.Count);
        Assert.All(Waves.EnemySpawned, e => Assert.True(e.Transform.Position.X < 200f));
    }

    [Theory]
    [InlineData(true, 2)]
    [InlineData(false, 0)]
    public void Snipers_ignore_the_band_and_are_skipped_when_the_environment_disallows_them(bool allowed, int snipers)
    {
        BuildLevel(perWave: 2, snipersPerWave: 2, snipersAllowed: allowed, min: 10f, max: 60f);
        Assert.Equal(snipers, Waves.EnemySpawned.Count(e => e.Name == "sniper"));
    }

    [Fact]
    public void Every_second_wave_tries_a_vehicle_and_none_while_one_exists()
    {
        // With one soldier to a wave, each kill ends the wave and brings on the next, so index 0
        // is again the only soldier.
        BuildLevel(waves: 6, perWave: 1);
        Frames(1);
        Starter.start_the_game();
        Assert.Equal(0, VehiclesCreated); // wave 1
        KillEnemy(Waves.EnemySpawned[0]); // wave 2 starts
        Assert.Equal(1, VehiclesCreated);
        KillEnemy(Waves.EnemySpawned[0]); // wave 3
        KillEnemy(Waves.EnemySpawned[0]); // wave 4: the first vehicle still exists
        Assert.Equal(1, VehiclesCreated);
        // With the vehicle gone, wave 5 still brings none because it is odd; wave 6 makes the
        // second.
        EngineObject.Destroy(GameObject.FindWithTag("vehicle"));
        KillEnemy(Waves.EnemySpawned[0]); // wave 5
        KillEnemy(Waves.EnemySpawned[0]); // wave 6
        Assert.Equal(2, VehiclesCreated);
        Assert.All(Waves.EnemySpawned, e => Assert.True(e.GetComponent<AI>()!.IsAllowToAttack)); // later waves attack at once
    }

    [Fact]
    public void The_last_soldier_with_a_vehicle_alive_does_not_win()
    {
        BuildLevel(waves: 2, perWave: 1);
        Frames(1);
        Starter.start_the_game();
        KillEnemy(Waves.EnemySpawned[0]);
        Assert.NotNull(GameObject.FindWithTag("vehicle"));
        KillEnemy(Waves.EnemySpawned[0]);
        Assert.False(Gui.match_ended);

        // Destroying the vehicle is not a kill, so the end-of-match check is called by hand below.
        EngineObject.Destroy(GameObject.FindWithTag("vehicle"));
        Frames(1);
        Waves.EnemyDiedNew(false); // (a vehicle's death reports the same check once it exists)
        Assert.True(Gui.match_ended && Gui.match_won);
    }

    [Fact]
    public void Team_mode_starts_with_four_and_replaces_every_death_up_to_forty()
    {
        BuildLevel(mode: 1, snipersAllowed: true);
        Assert.Equal(4, Waves.EnemySpawned.Count);
        Assert.Equal(1, Waves.EnemySpawned.Count(e => e.Name == "sniper"));
        Frames(1);
        Starter.start_the_game();
        Assert.Equal(2, Waves.EnemySpawned.Count(e => e.GetComponent<AI>()!.huntPlayer)); // the first half hunts

        // One of the two hunters, as the assertions after its death show. Its replacement is added
        // at the end of the list, hence the ^1.
        var soldier = Waves.EnemySpawned.First(e => e.Name == "tdm soldier");
        KillEnemy(soldier);
        var replacement = Waves.EnemySpawned[^1];
        Assert.Equal("tdm soldier", replacement.Name);
        var dr = replacement.GetComponent<NpcDamageReceiver>()!;
        Assert.False(dr.CanGetDamage);
        Assert.True(dr.CanBlink);
        Assert.True(replacement.GetComponent<AI>()!.huntPlayer); // a hunter fell: one of three living hunted

        // a non-hunter falls with two of the three others hunting: its replacement advances instead
        var advancer = Waves.EnemySpawned.First(e => e != null && e.Name == "tdm soldier" && !e.GetComponent<AI>()!.huntPlayer);
        Assert.True(advancer.GetComponent<NpcDamageReceiver>()!.ApplyDamage(500f, VMath.Forward, advancer.Transform.Position, null, false, false));
        Assert.False(Waves.EnemySpawned[^1].GetComponent<AI>()!.huntPlayer);

        var sniper = Waves.EnemySpawned.First(e => e != null && e.Name == "sniper");
        KillEnemy(sniper);
        Assert.True(Waves.EnemySpawned[^1].GetComponent<NpcDamageReceiver>()!.CanGetDamage); // snipers have no protection

        // Puts the count one short of forty, so that a single kill decides the match.
        GameManager.soldier_killed = 39;
        // The last living entry is the sniper's replacement, which has no spawn protection and can
        // be killed at once.
        KillEnemy(Waves.EnemySpawned.Last(e => e != null));
        Assert.True(Gui.match_ended && Gui.match_won);
    }

    [Fact]
    public void Team_mode_first_kill_plays_the_death_sound_then_the_first_point_clip()
    {
        BuildLevel(mode: 1);
        var src = Waves.GameObject.AddComponent<Korvane.Engine.Audio.AudioSource>();
        Waves.VocalAudio = src;
        Waves.DeadSound = Korvane.Engine.Audio.AudioClip.Create("dead", new float[100], 8000);
        Waves.FirstPoint = Korvane.Engine.Audio.AudioClip.Create("first", new float[100], 8000);
        Frames(1);
        Starter.start_the_game();
        KillEnemy(Waves.EnemySpawned[0]);
        // Replacements go to the end of the list, so index 1 is still a soldier from the start,
        // without spawn protection.
        KillEnemy(Waves.EnemySpawned[1]);
        var backend = (Korvane.Engine.Audio.HeadlessAudioBackend)Korvane.Engine.Audio.AudioSystem.Of(W).Backend;
        var names = backend.Played.Select(p => p.ClipName).ToList();
        // The first kill plays two clips and the second only the death sound, so the order and the
        // single "first" are both checked.
        Assert.Equal(new[] { "dead", "first", "dead" }, names);
    }
}
