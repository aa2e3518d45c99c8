/*
 * Runs the developer aids in a world stepped by hand and checks what they log, mark and move. Each
 * test first settles the build kind with BuildFlags.Decide, then adds the components and steps the
 * world with Frames. The first test runs both build kinds and expects log lines and a gizmo child
 * only in development. The second feeds pointer and key states through the world's InputSystem and
 * follows one drag from grab to release.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;
using Korvane.Tests.Engine;

namespace Korvane.Tests.Ui;

/// <summary>The developer aids act in development builds only.</summary>
public class DeveloperAidTests : EngineTest
{
    InputSystem In => InputSystem.Of(W);

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_aids_act_only_in_a_development_build(bool development)
    {
        BuildFlags.Decide(development, null);
        if (development) ExpectFault("hello");
        var rig = new GameObject("rig");
        var part = new GameObject("Gun part");
        part.Transform.SetParent(rig.Transform, false);
        part.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Box(Vector3.One, Color.White);
        rig.AddComponent<Test>();
        var spot = new GameObject("spawn spot");
        spot.AddComponent<draw_gizmos>().size = 0.4f;
        Frames(1);
        Assert.Equal(development, Logged.Contains("hello"));
        Assert.Equal(development, Logged.Contains("Gun part\n"));
        var marker = spot.Transform.Find("gizmo");
        Assert.Equal(development, marker != null);
        // LossyScale is the scale in the world, so the marker must come out at the size of 0.4
        // that was set on the component.
        if (development) Assert.Equal(0.4f, marker!.LossyScale.X, 4);
    }

    [Fact]
    public void With_no_camera_assigned_the_drag_uses_the_main_camera_and_the_body_follows_the_pointer()
    {
        BuildFlags.Decide(true, null);
        var camGo = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        var cam = camGo.AddComponent<Camera>();
        var crate = new GameObject("crate");
        crate.Transform.Position = new Vector3(0f, 0f, 10f);
        crate.AddComponent<BoxCollider>().Size = Vector3.One;
        var body = crate.AddComponent<Rigidbody>();
        body.UseGravity = false;
        var drag = crate.AddComponent<Nl_DragObject>();
        Frames(1);
        Assert.Null(Nl_DragObject.Cam);

        var centre = cam.WorldToScreenPoint(crate.Transform.Position);
        var at = new Vector2(centre.X, centre.Y);
        In.SetPointer(0, at, false);
        In.SetKey(KeyCode.LeftAlt, true);
        In.SetKey(KeyCode.Mouse1, true, true);
        Frames(1);
        Assert.True(drag.isTaken);
        Assert.Equal(10f, drag.distanceZ, 3);

        // Only the mouse button holds the drag from here: with Alt up the body must still follow.
        In.SetKey(KeyCode.LeftAlt, false);
        var moved = at + new Vector2(100f, 0f);
        In.SetPointer(0, moved, false);
        Frames(2);
        // The pointer is turned back into a world point at the grab depth of 10, so the body is
        // expected to keep its distance from the camera.
        var expected = cam.ScreenToWorldPoint(new Vector3(moved, 10f));
        Assert.True(Vector3.Distance(expected, body.Position) < 0.05f, $"body at {body.Position}, pointer at {expected}");

        In.SetKey(KeyCode.Mouse1, false);
        Frames(1);
        Assert.False(drag.isTaken);
        // Gravity was off before the grab, so the drag leaves it on rather than bringing back the
        // earlier setting.
        Assert.True(body.UseGravity);
    }
}
