using Korvane.Engine;

namespace Korvane;

/// <summary>Turns its object smoothly towards the player (the object tagged "Player"), a tenth of the way each frame.</summary>
public class look_at_player : Component
{
    public Transform? player;

    protected override void Start()
    {
        var go = GameObject.FindWithTag(Tags.Player);
        if (go != null) player = go.Transform;
    }

    protected override void Update()
    {
        if (player == null) return;
        var dir = player.Position - Transform.Position;
        if (dir.LengthSquared() < 1e-10f) return;
        Transform.Rotation = System.Numerics.Quaternion.Slerp(Transform.Rotation, VMath.LookRotation(dir), 0.1f);
    }
}
