/*
 * Checks components that act when their object is shown or hidden, and a beam that tracks its
 * target each frame. Where a component needs its fields from the first showing, the owner is
 * switched off before the component is added and switched on once the fields are set. Some effects
 * are checked straight after SetActive, others after a frame, and that difference is part of what
 * is tested. The resource test moves from a missing resource to a present one within a single
 * world, so its steps depend on their order.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Tests.Engine;

namespace Korvane.Tests.Ui;

/// <summary>Switching other objects with one's own, the placed environment, the random caption and the restarted shine.</summary>
public class SceneBehaviourTests : EngineTest
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Switching_with_an_object_and_back_only_when_asked(bool needOnDisable)
    {
        GameObject Obj(string name, bool active)
        {
            var go = new GameObject(name);
            go.SetActive(active);
            return go;
        }
        var on = Obj("on", false);
        var off = Obj("off", true);
        // The empty slot in the middle must be skipped without stopping the entries after it, and
        // "on 2" is already on before the showing.
        var onMany = new[] { Obj("on 1", false), null, Obj("on 2", true) };
        var offMany = new[] { Obj("off 1", true), Obj("off 2", false) };
        var owner = new GameObject("owner");
        owner.SetActive(false);
        var c = owner.AddComponent<ObjectsEnablingOrDisabling>();
        c.EnableWithThis = on;
        c.DisableWithThis = off;
        c.EnableWithThisMultiple = onMany;
        c.DisableWithThisMultiple = offMany;
        c.NeedOnDisable = needOnDisable;

        owner.SetActive(true);
        Frames(1);
        Assert.True(on.ActiveSelf && onMany[0]!.ActiveSelf && onMany[2]!.ActiveSelf);
        Assert.False(off.ActiveSelf || offMany[0].ActiveSelf || offMany[1].ActiveSelf);

        owner.SetActive(false);
        Frames(1);
        // without the flag everything stays as the showing left it; with it each step is undone
        Assert.Equal(needOnDisable, !on.ActiveSelf);
        Assert.Equal(needOnDisable, off.ActiveSelf);
        // Undoing means the opposite of each step, not a return to the start: "on 2" began on and
        // ends off, and "off 2" began off and ends on.
        Assert.Equal(needOnDisable, !onMany[0]!.ActiveSelf && !onMany[2]!.ActiveSelf);
        Assert.Equal(needOnDisable, offMany[0].ActiveSelf && offMany[1].ActiveSelf);
    }

    [Fact]
    public void The_companion_object_shows_and_hides_with_its_owner()
    {
        var lamp = new GameObject("lamp");
        lamp.SetActive(false);
        var owner = new GameObject("owner");
        owner.SetActive(false);
        owner.AddComponent<enable_disable>().Enable_obj = lamp;
        owner.SetActive(true);
        // No frame runs in between, so the lamp must switch within SetActive itself.
        Assert.True(lamp.ActiveSelf);
        owner.SetActive(false);
        Assert.False(lamp.ActiveSelf);
    }

    [Fact]
    public void A_missing_environment_resource_is_logged_once_and_a_present_one_is_placed_once()
    {
        ExpectFault("there is no resource \"desert_oasis_baked-mesh-mesh\"");
        var holder = new GameObject("env holder");
        var temp = holder.AddComponent<TempEnv>();
        Frames(3);
        // Each round shows the holder again, which gives it five more chances to report the
        // missing resource; only one line may be logged.
        for (int i = 0; i < 5; i++)
        {
            holder.SetActive(false);
            holder.SetActive(true);
            Frames(1);
        }
        Assert.Single(Logged, l => l.Contains("desert_oasis_baked-mesh-mesh"));
        Assert.Null(temp.placedObj);

        // The resource is added only now, after the failures, and a fresh holder is used to place
        // it.
        ResourceTable.Of(W).Add(TempEnv.ResourceName, new Template("oasis", () => new GameObject("oasis")));
        var second = new GameObject("second holder").AddComponent<TempEnv>();
        Frames(1);
        Assert.NotNull(second.placedObj);
        Assert.Same(second.Transform, second.placedObj!.Transform.Parent);
        EngineObject.Destroy(second.placedObj);
        // Destroying takes effect with the frame, so the old copy is gone before the holder is
        // shown again. The child count of 1 below confirms that no copy is left over.
        Frames(1);
        second.GameObject.SetActive(false);
        second.GameObject.SetActive(true); // shown with none placed: a new copy
        Assert.NotNull(second.placedObj);
        Assert.Equal(1, second.Transform.ChildCount);
    }

    [Fact]
    public void The_loading_screen_shows_one_of_its_tips()
    {
        var loading = LoadingScreenParts.Build();
        loading.GameObject.SetActive(true);
        Frames(1);
        var tip = loading.Transform.FindDeep("Tip")!.GetComponent<UiText>()!;
        // Which tip comes up is not fixed, so any from the list will do.
        Assert.Contains(tip.Text, LoadingScreenParts.Tips());
        Assert.All(LoadingScreenParts.Tips(), t => Assert.True(t.Length <= 48, t)); // one short line each
    }

    [Fact]
    public void The_gold_shine_starts_its_sweep_again_each_time_the_image_shows()
    {
        var canvas = UiBuilder.Canvas("C");
        var img = UiBuilder.Image("Badge", canvas.Transform, 0f, 0f, 100f, 40f, Korvane.Engine.Rendering.Color.White);
        var first = img.GameObject.AddComponent<SpriteGoldShine>();
        // A period set by the test, so that the later check can tell whether the restarted shine
        // carries it over.
        first.Period = 3f;
        img.GameObject.AddComponent<GoldShineImage>();
        Frames(30);
        var shine = img.GetComponent<SpriteGoldShine>()!;
        Assert.True(shine.Clock > 0.4f);
        img.GameObject.SetActive(false);
        img.GameObject.SetActive(true);
        Frames(1);
        // Fetched again, because showing the image may put a new component in place of the old
        // one.
        var now = img.GetComponent<SpriteGoldShine>()!;
        Assert.True(now.Clock < 0.05f);
        Assert.Equal(3f, now.Period); // the look it was given stays
        // The restart must not pile up shines, and the one registered for drawing must be the one
        // now on the image.
        Assert.Single(img.GameObject.GetComponents<SpriteGoldShine>());
        Assert.True(SpriteEffects.Of(W).TryGet(img, out var drawn) && ReferenceEquals(drawn, now));
    }

    [Fact]
    public void The_beam_reaches_its_target_and_its_tiling_follows_the_distance()
    {
        var target = new GameObject("target");
        target.Transform.Position = new System.Numerics.Vector3(3f, 0f, 4f); // 5 m from the beam's start
        var beam = new GameObject("beam");
        beam.SetActive(false);
        var line = beam.AddComponent<Korvane.Engine.Rendering.LineRenderer>();
        var control = beam.AddComponent<LineRenderControl>();
        control.target = target;
        control.mat = new Korvane.Engine.Rendering.Material("laser");
        beam.SetActive(true);
        Frames(1);
        // In the beam's own space the end lies straight ahead, at the distance (3-4-5 triangle).
        // The world check after it holds only if the beam has also been turned towards the target.
        Assert.Equal(5f, line.GetPosition(1).Z, 3);
        Assert.True(System.Numerics.Vector3.Distance(target.Transform.Position, line.GetWorldPosition(1)) < 1e-3f);
        // The tiling across the beam's length equals the distance, 5 here and 12 after the move,
        // while the other direction stays 1.
        Assert.Equal(new System.Numerics.Vector2(5f, 1f), control.mat.GetTextureScale("_DisTex"));
        Assert.Same(control.mat, line.Material);
        Assert.Contains(line, Korvane.Engine.Rendering.LineRenderers.Of(W).Lines);

        target.Transform.Position = new System.Numerics.Vector3(0f, 12f, 0f); // moved: the beam follows next frame
        Frames(1);
        Assert.True(System.Numerics.Vector3.Distance(target.Transform.Position, line.GetWorldPosition(1)) < 1e-3f);
        Assert.Equal(12f, line.TextureScale.X, 3);
        beam.SetActive(false);
        // A hidden beam must leave the list of lines at once, with no frame in between.
        Assert.DoesNotContain(line, Korvane.Engine.Rendering.LineRenderers.Of(W).Lines);
    }
}
