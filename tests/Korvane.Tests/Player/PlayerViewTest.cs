/*
 * Gives derived test classes a player rig standing on a collider floor, plus helpers that act on
 * the current world and step it by frames. Spawn comes first, since Select works on the rig it
 * returns.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;
using Korvane.Tests.Engine;

namespace Korvane.Tests.Player;

/// <summary>The player rig on a floor, driven through the input system as the host drives it.</summary>
public abstract class PlayerViewTest : EngineTest
{
    protected InputSystem In => InputSystem.Of(W);

    /// <summary>
    /// The box is 1 unit thick and centred at y = -0.5, so its top face lies at y = 0, Spawn's
    /// default height.
    /// </summary>
    protected static GameObject Floor(float size = 80f)
    {
        var floor = new GameObject("floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return floor;
    }

    protected static GameObject Box(string name, Vector3 centre, Vector3 size, int layer = 13, string tag = "Untagged")
    {
        var go = new GameObject(name) { Layer = layer, Tag = tag };
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    protected PlayerParts Spawn(Vector3? at = null)
    {
        Floor();
        var rig = PlayerParts.Build(at ?? Vector3.Zero);
        Frames(60); // drop onto the floor and settle
        return rig;
    }

    protected void Hold(KeyCode key, bool down) => In.SetKey(key, down);

    /// <summary>
    /// A frame runs after the press and another after the release, so the world sees both states of
    /// the key.
    /// </summary>
    protected void Tap(KeyCode key)
    {
        Hold(key, true);
        Frames(1);
        Hold(key, false);
        Frames(1);
    }

    protected void Select(PlayerParts rig, int slot)
    {
        rig.Weapons.StartCoroutine(rig.Weapons.SelectWeapon(slot, true, true));
        Frames(2);
    }
}
