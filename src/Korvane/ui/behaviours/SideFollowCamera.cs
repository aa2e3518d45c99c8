using System.Numerics;
using Korvane.Engine;

namespace Korvane;

/// <summary>Slides its object sideways after <see cref="target"/>: only x follows, height and depth stay where it was made.</summary>
public class SideFollowCamera : Component
{
    public Transform? target;
    public Vector3 startPos;
    /// <summary>Kept for the scene; nothing reads it.</summary>
    public Vector3 targetPos;

    protected override void Awake() => startPos = Transform.Position;

    protected override void Update()
    {
        if (target == null) return;
        var goal = new Vector3(target.Position.X, startPos.Y, startPos.Z);
        Transform.Position = Vector3.Lerp(Transform.Position, goal, Mathf.Clamp01(Time.DeltaTime));
    }
}
