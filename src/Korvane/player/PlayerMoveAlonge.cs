using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane;

/// <summary>
/// Carries the player along a rail: the <see cref="DollyTrack"/> object holds a <see cref="SmoothPath"/> and a
/// <see cref="RailCart"/>. The ride is laid down where the player stands, facing where the player looks, and the
/// player follows the cart until it reaches the path's end. A development build starts it with the "Rail Ride"
/// key, which has no key until one is bound (D, the scene's choice elsewhere, is strafe right here).
/// </summary>
public class PlayerMoveAlonge : Component
{
    public const string RideAction = "Rail Ride";

    public GameObject? DollyTrack;
    public bool start_dolly;

    /// <summary>The player's look, turned with the cart during the ride (found on the player when not set).</summary>
    public LookController? look;

    RailCart? trackToFollow;
    SmoothPath? smoothPath;
    Rigidbody? _body;
    bool _wasKinematic;

    public bool RailActive => DollyTrack != null && DollyTrack.ActiveSelf;

    protected override void Start()
    {
        look ??= Transform.Root.GetComponentInChildren<LookController>();
        _body = GetComponent<Rigidbody>();
        if (DollyTrack == null) return;
        DollyTrack.SetActive(false);
        trackToFollow = DollyTrack.GetComponentInChildren<RailCart>(includeInactive: true);
        smoothPath = DollyTrack.GetComponentInChildren<SmoothPath>(includeInactive: true);
        if (trackToFollow == null || smoothPath == null)
            Log.Warn($"Rail '{DollyTrack.Name}' has no cart or no path; the rail ride is off.");
        else trackToFollow.position = 0f;
    }

    protected override void Update()
    {
        if (trackToFollow == null || smoothPath == null || DollyTrack == null) return;
        if (!RailActive)
        {
            if (BuildFlags.IsDevelopment && Input.GetButton(RideAction)) Begin();
        }
        else track_off();
    }

    /// <summary>Starts a ride when none runs and <see cref="start_dolly"/> is set.</summary>
    public void track_on()
    {
        if (RailActive || !start_dolly || trackToFollow == null) return;
        Begin();
        start_dolly = false;
    }

    /// <summary>One step of a running ride: the player takes the cart's place; at the path's end the ride stops.</summary>
    public void track_off()
    {
        if (!RailActive || trackToFollow == null || smoothPath == null) return;
        if (trackToFollow.position == smoothPath.WaypointCount - 1)
        {
            DollyTrack!.SetActive(false);
            trackToFollow.position = 0f;
            if (_body != null)
            {
                _body.IsKinematic = _wasKinematic;
                _body.WakeUp();
            }
        }
        FollowCart();
    }

    void Begin()
    {
        var t = DollyTrack!.Transform;
        t.Position = Transform.Position;
        t.Rotation = look != null ? look.yawRotation : Transform.Rotation;
        trackToFollow!.position = 0f;
        trackToFollow.PlaceOnPath();
        DollyTrack.SetActive(true);
        if (_body != null)
        {
            _wasKinematic = _body.IsKinematic;
            _body.Velocity = System.Numerics.Vector3.Zero;
            _body.IsKinematic = true; // the cart carries the body; gravity and the mover wait for the end
        }
    }

    void FollowCart()
    {
        var cart = trackToFollow!.Transform;
        if (_body != null) _body.Position = cart.Position;
        Transform.Position = cart.Position;
        if (look != null)
        {
            var e = VMath.ToEuler(cart.Rotation);
            float pitch = e.X > 180f ? 360f - e.X : -e.X; // the look's pitch is up-positive
            look.SetLook(e.Y, pitch);
        }
        else Transform.Rotation = cart.Rotation;
    }
}
