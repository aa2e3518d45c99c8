using System.Numerics;

namespace Korvane.Engine;

/// <summary>
/// The collider side of the physics world that the frame moments talk about. The physics layer derives its
/// collider components from this, so the core can pass "the other collider" without knowing physics.
/// </summary>
public abstract class Collider : Component
{
    bool _isTrigger;

    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            TriggerChanged();
        }
    }

    /// <summary>The physics layer picks the new flag up at its next step.</summary>
    internal virtual void TriggerChanged() { }

    public Component? AttachedBody { get; protected internal set; }
}

/// <summary>What a contact moment reports: the other collider, its object, and the contact.</summary>
public sealed class Collision
{
    public Collider Collider { get; internal set; } = null!;
    public GameObject GameObject => Collider.GameObject;
    public Transform Transform => Collider.Transform;
    public string Tag => Collider.GameObject.Tag;
    public int Layer => Collider.GameObject.Layer;
    public Vector3 Point { get; internal set; }
    public Vector3 Normal { get; internal set; }
    public Vector3 RelativeVelocity { get; internal set; }

    /// <summary>Fills a reusable instance (the physics layer keeps one per pair side to avoid garbage).</summary>
    public void Set(Collider other, Vector3 point, Vector3 normal, Vector3 relativeVelocity)
    {
        Collider = other;
        Point = point;
        Normal = normal;
        RelativeVelocity = relativeVelocity;
    }
}
