namespace Korvane.Engine;

/// <summary>How a pool puts away an object that is not in use; each pool picks one for its objects.</summary>
public enum PoolParking
{
    /// <summary>
    /// Switch the object off and on again when taken. Cheap for objects without colliders of their own; a switched
    /// off object's enable moments run again when it comes back, which is how a one-shot effect replays.
    /// </summary>
    Deactivate,

    /// <summary>
    /// Leave it active and move it far below the map (<see cref="ObjectPool.ParkingPlace"/>), its
    /// <see cref="IPooled"/> parts told to stop. For objects with trigger colliders taken many times a second:
    /// switching a whole object off and on rebuilds its colliders every time.
    /// </summary>
    Park,
}
