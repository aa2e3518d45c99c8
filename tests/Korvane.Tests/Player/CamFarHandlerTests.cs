/*
 * Puts a CamFarHandler on a camera's object, runs frames and checks what the component does with
 * Val: it goes into slot 29 of the camera's per-layer cull distances, and a change is logged. The
 * second test follows the value through to the render queue. Each change of Val is followed by
 * Frames, which gives the component a chance to act before anything is asserted.
 */
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Korvane.Tests.Engine;

namespace Korvane.Tests.Player;

public class CamFarHandlerTests : EngineTest
{
    int DistanceLines() => Logged.Count(l => l.StartsWith("layer ", StringComparison.Ordinal) && l.Contains("drawing distance"));

    [Fact]
    public void Distances_reach_the_camera_once_per_change_and_a_steady_frame_writes_nothing()
    {
        var cam = new GameObject("cam").AddComponent<Camera>();
        var handler = cam.GameObject.AddComponent<CamFarHandler>();
        Frames(1);
        Assert.Contains("run", Logged);
        Assert.Equal(-20f, cam.LayerCullDistances[29]); // the default: below zero draws to the far plane
        // A change logs one line for each of the 32 layers, so the count goes from 32 to 64 on the
        // next logged change.
        Assert.Equal(32, DistanceLines());

        Frames(30);
        Assert.Equal(32, DistanceLines());

        handler.Val = 150f;
        Frames(5);
        Assert.Equal(150f, cam.LayerCullDistances[29]);
        Assert.All(Enumerable.Range(0, 32).Where(i => i != 29), i => Assert.Equal(0f, cam.LayerCullDistances[i]));
        Assert.Equal(64, DistanceLines());

        // with logging off the distance still changes, silently
        LogController.can_show_logs = false;
        handler.Val = 80f;
        Frames(2);
        Assert.Equal(80f, cam.LayerCullDistances[29]);
        Assert.Equal(64, DistanceLines());
    }

    [Fact]
    public void Layer_29_beyond_its_distance_is_not_drawn()
    {
        var camObj = new GameObject("cam");
        var cam = camObj.AddComponent<Camera>();
        camObj.AddComponent<CamFarHandler>().Val = 50f;
        GameObject Cube(int layer, float z)
        {
            var go = new GameObject("cube " + layer + " " + z) { Layer = layer };
            go.Transform.Position = new System.Numerics.Vector3(0f, 0f, z);
            go.AddComponent<MeshRenderer>().Mesh = MeshBuilder.Box(System.Numerics.Vector3.One, Color.White);
            return go;
        }
        Cube(29, 30f);
        Cube(29, 120f);
        Cube(0, 120f);
        Frames(1);
        var queue = new RenderQueue();
        RenderSystem.Of(W).BuildQueue(cam, queue);
        // Layer 29 is cut at 50, so its cube at 30 is queued and the one at 120 is culled. The
        // layer 0 cube at 120 has no distance of its own and is queued too.
        Assert.Equal(2, queue.Count);
        Assert.Equal(1, queue.CulledCount);
    }
}
