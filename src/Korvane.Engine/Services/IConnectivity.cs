namespace Korvane.Engine.Services;

/// <summary>How the machine reaches the internet; the numbers match the usual engine enumeration.</summary>
public enum NetworkReachability
{
    NotReachable = 0,
    ReachableViaCarrierDataNetwork = 1,
    ReachableViaLocalAreaNetwork = 2,
}

/// <summary>Whether the internet is reachable. Cheap to read every frame: implementations answer from a cache.</summary>
public interface IConnectivity
{
    NetworkReachability Reachability { get; }
}
