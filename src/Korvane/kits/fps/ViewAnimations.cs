using Korvane.Engine;

namespace Korvane;

/// <summary>
/// The head's motion while the player moves: a walk cycle driven by the mover's ground speed (a sideways sway
/// every two steps, a dip on every step, a little nod, yaw and roll) and a nod down on landing. The camera adds
/// <see cref="camPosX"/>/<see cref="camPosY"/> (metres) to its position and pushes its angles by
/// <see cref="camAngleX"/> (yaw), <see cref="camAngleY"/> (nod, up +) and <see cref="camAngleZ"/> (roll) each frame.
/// </summary>
public class ViewAnimations : Component
{
    public PlayerMover? mover;

    public float camPosX, camPosY;
    public float camAngleX, camAngleY, camAngleZ;

    /// <summary>Walk cycle position, radians (one turn is two steps).</summary>
    public float bobPhase;
    /// <summary>How much of the walk cycle shows: 0 standing or in the air, about 1 at walking speed.</summary>
    public float bobWeight;
    /// <summary>Metres the player covers per step.</summary>
    public float stepLength = 1.5f;
    public float posAmountX = 0.035f, posAmountY = 0.05f;
    public float angleAmountX = 0.05f, angleAmountY = 0.07f, angleAmountZ = 0.08f;
    public float weightSpeed = 6f;

    /// <summary>Nod on landing, degrees of push per frame at full strength; wears off at <see cref="landRecovery"/>.</summary>
    public float landKick = 0.6f;
    public float landRecovery = 9f;
    float _landPush;
    float _seenLandTime = float.NaN;

    protected override void Start()
    {
        mover ??= Transform.Root.GetComponentInChildren<PlayerMover>();
        if (mover != null) _seenLandTime = mover.landTime;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f) return;

        float speed = 0f, reference = 5f;
        bool grounded = true;
        if (mover != null)
        {
            speed = mover.horizontalSpeed;
            reference = MathF.Max(0.5f, mover.walkSpeed);
            grounded = mover.grounded;
            if (mover.landTime != _seenLandTime)
            {
                _seenLandTime = mover.landTime;
                _landPush = landKick * Mathf.Clamp01(mover.lastFallDistance / 3f + 0.25f);
            }
        }

        float wantWeight = grounded ? Mathf.Clamp(speed / reference, 0f, 1.5f) : 0f;
        bobWeight = Mathf.MoveTowards(bobWeight, wantWeight, weightSpeed * dt);
        if (grounded) bobPhase += speed * dt * MathF.PI / MathF.Max(0.2f, stepLength);
        if (bobPhase > MathF.Tau * 64f) bobPhase -= MathF.Tau * 64f; // keep precision

        float s1 = MathF.Sin(bobPhase), c1 = MathF.Cos(bobPhase), s2 = MathF.Sin(2f * bobPhase), c2 = MathF.Cos(2f * bobPhase);
        camPosX = s1 * posAmountX * bobWeight;
        camPosY = (c2 - 1f) * 0.5f * posAmountY * bobWeight;
        camAngleX = c1 * angleAmountX * bobWeight;
        camAngleY = s2 * angleAmountY * bobWeight - _landPush;
        camAngleZ = c1 * angleAmountZ * bobWeight;

        _landPush -= _landPush * MathF.Min(1f, landRecovery * dt);
        if (_landPush < 1e-4f) _landPush = 0f;
    }
}
