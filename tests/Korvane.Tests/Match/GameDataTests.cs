/*
 * Checks how game_data.Instance settles on one record: it takes the one in the scene, makes one
 * when there is none, and drops duplicates for a fresh one. It also checks that the equipped
 * weapon is kept in PlayerPrefs. Instance remembers its answer in class state, which a test must
 * reset before it can make it search again.
 */
using Korvane.Engine;
using Korvane.Tests.Engine;

namespace Korvane.Tests.Match;

/// <summary>The shared weapon record: one for the run, and its equipped weapon over the two stored keys.</summary>
public class GameDataTests : EngineTest
{
    [Fact]
    public void Reading_the_equipped_weapon_creates_it_as_1_and_writing_it_stores_both_keys()
    {
        var data = game_data.Instance;
        // Getting the record writes nothing; it is the first read of the weapon number that
        // creates the key.
        Assert.False(PlayerPrefs.HasKey("weapon_sel_1"));
        Assert.Equal(1, data.ist_weapon_no);
        Assert.Equal(1, PlayerPrefs.GetInt("weapon_sel_1"));
        data.ist_weapon_no = 3;
        Assert.Equal(3, PlayerPrefs.GetInt("weapon_sel_1"));
        Assert.Equal(3, PlayerPrefs.GetInt("MyWeapon"));
        Assert.Equal((1, 1, 1), (data.ist_clip_size, data.ist_damage, data.zoom));
    }

    [Fact]
    public void The_one_in_the_scene_is_taken_and_renamed_and_it_survives_a_scene_load()
    {
        W.Scenes.Register("a", _ => { });
        W.Scenes.Register("b", _ => { });
        W.Scenes.LoadScene("a");
        Frames(1);
        var mine = new GameObject("record").AddComponent<game_data>();
        Assert.Same(mine, game_data.Instance);
        Assert.Equal("game_data", mine.GameObject.Name);

        // Forgets the remembered record; with its object destroyed too, the next Instance has to
        // make one.
        game_data.ResetClassState();
        EngineObject.Destroy(mine.GameObject);
        Frames(1);
        var made = game_data.Instance;
        W.Scenes.LoadScene("b");
        Frames(2);
        Assert.True(made != null);
        Assert.Same(made, game_data.Instance);
    }

    [Fact]
    public void Two_in_the_scene_are_a_fault_both_go_and_a_fresh_one_takes_their_place()
    {
        ExpectFault("You have more than one game_data");
        var a = new GameObject("a").AddComponent<game_data>();
        var b = new GameObject("b").AddComponent<game_data>();
        var got = game_data.Instance;
        Assert.Contains("You have more than one game_data in the scene. You only need 1, it's a singleton!", Logged);
        Assert.NotSame(a, got);
        Assert.NotSame(b, got);
        Frames(1);
        // Destroyed objects compare equal to null through ==, though both references are still
        // set.
        Assert.True(a == null && b == null);
        Assert.True(got != null);
        Assert.Same(got, game_data.Instance);
    }
}
