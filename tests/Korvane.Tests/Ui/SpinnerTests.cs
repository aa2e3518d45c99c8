/*
 * Runs the spinner components for a known number of frames and compares the rotation each one
 * reached with a quaternion built from an axis and an angle. The first two tests put spinners on
 * bare objects, where the local rotation is the whole result. The helicopter test builds the real
 * template, so it first takes the hull's own rotation out of each blade's world rotation. Angles
 * are in degrees throughout.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Tests.Engine;

namespace Korvane.Tests.Ui;

/// <summary>The spinners: which axis, how fast, and what an unknown axis name does.</summary>
public class SpinnerTests : EngineTest
{
    /// <summary>
    /// Compared with the logged text character by character, so it has to be spelled as the
    /// component logs it.
    /// </summary>
    const string BadAxisLine = "please! check your cordinate for rotating for spinner";

    static void AssertTurned(Quaternion actual, Vector3 axis, float degrees)
    {
        // Comparing whole rotations catches a wrong direction too: 10 and -10 degrees about one
        // axis lie 20 degrees apart. With 0 degrees the axis does not matter, which is why the "q"
        // rows can name any.
        var expected = Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f);
        Assert.True(VMath.Angle(actual, expected) < 0.05f, $"turned {actual}, expected {degrees} degrees about {axis}");
    }

    [Theory]
    // one second as ten frames of 0.1 s at the default speed of 10: "y" counts frames, the others seconds
    [InlineData(false, "y", 0f, 1f, 0f, 100f, false)]
    [InlineData(false, "Y", 0f, 1f, 0f, 100f, false)]
    [InlineData(false, "x", 1f, 0f, 0f, 10f, false)]
    [InlineData(false, "-x", 1f, 0f, 0f, -10f, false)]
    [InlineData(false, "z", 0f, 0f, 1f, 10f, false)]
    [InlineData(false, "-Z", 0f, 0f, 1f, -10f, false)]
    [InlineData(false, "q", 0f, 1f, 0f, 0f, true)]
    [InlineData(true, "y", 0f, 1f, 0f, 100f, false)]
    [InlineData(true, "Y", 0f, 1f, 0f, 0f, false)]
    [InlineData(true, "x", 1f, 0f, 0f, 10f, false)]
    [InlineData(true, "-x", 1f, 0f, 0f, -10f, false)]
    [InlineData(true, "z", 0f, 0f, 1f, 10f, false)]
    [InlineData(true, "-z", 0f, 0f, 1f, -10f, false)]
    [InlineData(true, "q", 0f, 1f, 0f, 0f, false)]
    public void A_spinner_turns_about_the_named_axis(bool exact, string along, float ax, float ay, float az, float degrees, bool logs)
    {
        var go = new GameObject("spinner");
        if (exact) go.AddComponent<rotate1>().rotate_along = along;
        else go.AddComponent<rotate>().rotate_along = along;
        // On x and z a frame adds 10 * 0.1 = 1 degree, so ten make 10; on y it adds the full 10,
        // so ten make 100.
        Frames(10, 0.1f);
        AssertTurned(go.Transform.LocalRotation, new Vector3(ax, ay, az), degrees);
        int lines = Logged.Count(l => l == BadAxisLine);
        Assert.Equal(logs ? 10 : 0, lines); // every frame, and only for the forgiving one
    }

    [Fact]
    public void The_propeller_turns_2500_degrees_a_second_about_z_and_the_fan_1000()
    {
        var prop = new GameObject("prop").AddComponent<PropellerSpin>();
        var fan = new GameObject("fan").AddComponent<Rotate>();
        // 2500 * 0.06 = 150 and 1000 * 0.06 = 60 degrees, both under half a turn, so neither total
        // wraps round.
        Frames(6, 0.01f); // 0.06 s
        AssertTurned(prop.Transform.LocalRotation, Vector3.UnitZ, 150f);
        AssertTurned(fan.Transform.LocalRotation, Vector3.UnitZ, 60f);
    }

    [Fact]
    public void A_helicopter_has_one_spinner_per_rotor_and_its_blades_stay_flat_as_they_turn()
    {
        var heli = EngineObject.Instantiate(VehicleTemplates.Heli());
        var mainPivot = heli.Transform.FindDeep("MainRotor")!;
        var main = heli.Transform.FindDeep("MainRotor blades")!;
        var tail = heli.Transform.FindDeep("TailRotor blades")!;
        // The spinner sits on the pivot and the blades only follow as its child; a second one on
        // the blades would add its own turn.
        Assert.Single(mainPivot.GameObject.GetComponents<PropellerSpin>());
        Assert.Empty(main.GameObject.GetComponents<PropellerSpin>());
        // World rotation is the hull's times the part's, so multiplying by the hull's inverse on
        // the left leaves the part's rotation within the hull.
        Quaternion Body(Transform t) => Quaternion.Inverse(heli.Transform.Rotation) * t.Rotation;
        AssertTurned(Body(main), Vector3.UnitY, 0f); // at rest the blades lie as modelled
        AssertTurned(Body(tail), Vector3.UnitX, 0f);
        Frames(5, 0.01f);
        // the main blades turn about the body's up and the tail's about its side axis, at the spinner's speed
        float turned = mainPivot.GetComponent<PropellerSpin>()!.rotationSpeed * 0.05f;
        // Only a turn about an axis leaves that axis where it was, so any tilt of the blades would
        // move the vector and fail here.
        Assert.True(Vector3.Distance(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, Body(main))) < 1e-3f);
        Assert.True(Vector3.Distance(Vector3.UnitX, Vector3.Transform(Vector3.UnitX, Body(tail))) < 1e-3f);
        Assert.Equal(turned, VMath.Angle(Body(main), Quaternion.Identity), 0.5f);
        Assert.True(VMath.Angle(Body(tail), Quaternion.Identity) > 10f);
    }
}
