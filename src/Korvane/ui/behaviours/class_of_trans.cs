using Korvane.Engine;

namespace Korvane;

/// <summary>A list of places kept in the scene for whoever needs it; it does nothing itself.</summary>
public class class_of_trans : Component
{
    public Transform?[] trasn = Array.Empty<Transform?>();
}
