namespace Korvane.Engine.Services;

/// <summary>
/// The world's view of internet reachability: the machine's own (cached, refreshed off the frame) unless a test or a
/// host puts another source in; <see cref="ServiceSettings.ForceOffline"/> makes it "not reachable" whatever the
/// source says.
/// </summary>
public sealed class Connectivity : EngineSystem
{
    IConnectivity? _source;

    /// <summary>Where the answer comes from; the machine's interfaces unless set.</summary>
    public IConnectivity Source
    {
        get => _source ??= MachineConnectivity.Shared;
        set => _source = value;
    }

    public NetworkReachability Reachability => ServiceSettings.ForceOffline ? NetworkReachability.NotReachable : Source.Reachability;

    public bool IsOnline => Reachability != NetworkReachability.NotReachable;

    public static Connectivity Of(World world) => world.GetOrAddSystem<Connectivity>();

    /// <summary>The current world's reachability.</summary>
    public static NetworkReachability Current => Of(World.Current).Reachability;

    /// <summary>False when the current world counts as offline.</summary>
    public static bool Online => Of(World.Current).IsOnline;
}

/// <summary>A reachability that is whatever it is set to: tests, and hosts that know better.</summary>
public sealed class FixedConnectivity : IConnectivity
{
    public FixedConnectivity(NetworkReachability reachability = NetworkReachability.ReachableViaLocalAreaNetwork) => Reachability = reachability;

    public NetworkReachability Reachability { get; set; }
}
