/*
 * Checks scene loading: at once, in the background with activation held back, with an unknown
 * name, and from a coroutine that waits on the load. Two scenes are registered before each test,
 * "a" built in one go and "big" step by step, and Marker counts how many of their components have
 * woken. The tests move background loads on with Frames and then look at which objects are left.
 */
using System.Collections;
using Korvane.Engine;

namespace Korvane.Tests.Engine;

public class SceneTests : EngineTest
{
    class Marker : Component
    {
        /// <summary>
        /// Static, so it outlives a single test; the constructor, which xUnit runs anew for each
        /// test, sets it back to 0.
        /// </summary>
        public static int Awakes;
        protected internal override void Awake() => Awakes++;
    }

    public SceneTests()
    {
        Marker.Awakes = 0;
        W.Scenes.Register("a", s => new GameObject("in a").AddComponent<Marker>());
        W.Scenes.Register("big", BuildBig);
    }

    /// <summary>
    /// Each yield ends a step of the load and reports how much is built: 0.25, 0.5, 0.75, 1.
    /// </summary>
    static IEnumerable<float> BuildBig(Scene s)
    {
        for (int i = 0; i < 4; i++)
        {
            new GameObject("part " + i).AddComponent<Marker>();
            yield return (i + 1) / 4f;
        }
    }

    [Fact]
    public void A_held_background_load_stops_at_0_9_until_released()
    {
        new GameObject("old");
        var op = W.Scenes.LoadSceneAsync("big");
        op.AllowSceneActivation = false;
        var seen = new List<float>();
        // Twelve frames are more than the four build steps need, so by the end only the held
        // activation keeps the load from finishing.
        for (int i = 0; i < 12; i++)
        {
            Frames(1);
            seen.Add(op.Progress);
        }
        Assert.Equal(0.9f, op.Progress);
        Assert.False(op.IsDone);
        Assert.Equal(0, Marker.Awakes); // nothing of the new scene runs while held
        Assert.NotNull(GameObject.Find("old"));
        Assert.Contains(seen, p => p > 0f && p < 0.9f); // the bar moved on the way
        op.AllowSceneActivation = true;
        Frames(1);
        Assert.True(op.IsDone);
        Assert.Equal(1f, op.Progress);
        Assert.Equal(4, Marker.Awakes);
        Assert.Null(GameObject.Find("old"));
        Assert.Equal("big", W.Scenes.Active.Name);
    }

    [Fact]
    public void Objects_marked_to_survive_outlive_a_load_and_others_do_not()
    {
        var keep = new GameObject("keep");
        var child = new GameObject("keep child");
        child.Transform.SetParent(keep.Transform, false);
        EngineObject.DontDestroyOnLoad(keep);
        var gone = new GameObject("gone");
        W.Scenes.LoadScene("a");
        Assert.False(keep == null);
        Assert.NotNull(GameObject.Find("keep child"));
        Assert.True(gone == null);
        Assert.NotNull(GameObject.Find("in a"));
        W.Scenes.LoadScene("a"); // reload builds it afresh
        // One wake-up for each of the two loads; the first copy went with its scene, so a single
        // object is left.
        Assert.Equal(2, Marker.Awakes);
        Assert.Single(W.Objects, o => o.Name == "in a");
    }

    [Fact]
    public void An_unknown_scene_is_refused_with_a_log_line()
    {
        var stay = new GameObject("stay");
        string? failed = null;
        W.Scenes.LoadFailed += n => failed = n;
        Assert.False(W.Scenes.LoadScene("nowhere"));
        // Unlike the direct call, which returns false, this one hands back an operation that is
        // already done and marked as failed.
        var op = W.Scenes.LoadSceneAsync("nowhere");
        Assert.True(op.IsDone && op.Failed);
        Frames(2);
        Assert.Equal("nowhere", failed);
        Assert.False(stay == null);
        Assert.Contains(Logged, l => l.Contains("nowhere"));
    }

    class Loader : Component
    {
        public readonly List<string> Steps = new();
        public IEnumerator Load()
        {
            var op = World.Current.Scenes.LoadSceneAsync("a");
            Steps.Add("started");
            yield return op;
            Steps.Add("never"); // the scene change destroys this component first
        }
    }

    [Fact]
    public void A_routine_waiting_on_a_load_dies_with_the_old_scene()
    {
        var l = new GameObject("loader").AddComponent<Loader>();
        l.StartCoroutine(l.Load());
        Frames(5);
        Assert.Equal(new[] { "started" }, l.Steps);
        Assert.Equal("a", W.Scenes.Active.Name);
    }
}
