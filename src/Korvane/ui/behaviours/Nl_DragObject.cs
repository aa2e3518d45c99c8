using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// Developer aid, only in development builds: with Left Alt held, a right-button press on the object takes its body
/// and it follows the pointer at the depth it was taken at until the button is let go; while taken, Left Alt and the
/// move axes turn it. Screen points go through the class-wide <see cref="Cam"/>, or the main camera when none is set.
/// </summary>
public class Nl_DragObject : Component
{
    const int RightButton = 1;

    public static Camera? Cam;

    public Rigidbody? rigidboy;
    public float distanceZ;
    public bool isTaken;
    public Vector3 offset;
    /// <summary>Kept for the scene; nothing reads it.</summary>
    public Vector3 dir;

    public static void ResetClassState() => Cam = null;

    static Camera? Camera => Cam != null ? Cam : Korvane.Engine.Rendering.Camera.Main;

    protected override void Start()
    {
        if (!BuildFlags.IsDevelopment)
        {
            Enabled = false; // a player's build never moves things by hand
            return;
        }
        rigidboy = GetComponent<Rigidbody>();
    }

    protected override void Update()
    {
        var cam = Camera;
        if (rigidboy == null || cam == null) return;
        bool alt = Input.GetKey(KeyCode.LeftAlt);
        var pointer = Input.MousePosition;
        if (!isTaken)
        {
            if (alt && Input.GetMouseButtonDown(RightButton) && PointerIsOver(cam, pointer)) Take(cam, pointer);
            return;
        }
        if (Input.GetMouseButton(RightButton))
        {
            rigidboy.Position = cam.ScreenToWorldPoint(new Vector3(pointer, distanceZ)) + offset;
            rigidboy.Velocity = Vector3.Zero;
        }
        else
        {
            rigidboy.UseGravity = true;
            rigidboy.Constraints = BodyConstraints.None;
            isTaken = false;
            return;
        }
        if (alt)
        {
            float step = 100f * Time.DeltaTime;
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, step * Input.GetAxisRaw(InputSystem.Horizontal) * Mathf.Deg2Rad)
                       * Quaternion.CreateFromAxisAngle(Vector3.UnitX, step * Input.GetAxisRaw(InputSystem.Vertical) * Mathf.Deg2Rad);
            rigidboy.Rotation = Quaternion.Normalize(turn * rigidboy.Rotation);
        }
    }

    bool PointerIsOver(Camera cam, Vector2 pointer)
    {
        var (origin, direction) = cam.ScreenPointToRay(pointer);
        if (!Physics.Raycast(origin, direction, out var hit, cam.FarClipPlane)) return false;
        return hit.Transform == Transform || hit.Transform.IsChildOf(Transform);
    }

    void Take(Camera cam, Vector2 pointer)
    {
        distanceZ = Vector3.Distance(cam.Transform.Position, Transform.Position);
        offset = rigidboy!.Position - cam.ScreenToWorldPoint(new Vector3(pointer, distanceZ));
        rigidboy.Velocity = Vector3.Zero;
        rigidboy.UseGravity = false;
        rigidboy.Constraints = BodyConstraints.FreezeRotation;
        isTaken = true;
    }
}
