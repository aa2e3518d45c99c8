namespace Korvane.Bench;

/// <summary>The benchmark sections in the order they run; pass names on the command line to run some.</summary>
internal static class Sections
{
    public static readonly (string Name, Action Run)[] All =
    {
        ("engine", EngineBench.Run),
        ("kit", KitBench.Run),
        ("physics", PhysicsBench.Run),
        ("nav", NavBench.Run),
        ("soldiers", SoldierBench.Run),
        ("camera", CameraBench.Run),
        ("vehicles", VehicleBench.Run),
        ("voices", VoiceBench.Run),
        ("adverts", AdvertBench.Run),
        ("pictures", PictureBench.Run),
        ("match", MatchBench.Run),
        ("weapons", WeaponsBench.Run),
        ("window", WindowSection.Run),
        ("window_4k", WindowSection.Run4K),
        ("window_sizes", WindowSection.RunSizes),
    };

    /// <summary>Views run only when named: they print tables, not figures.</summary>
    public static readonly (string Name, Action Run)[] OnlyByName =
    {
        ("match-allocs", MatchBench.AllocationView), // where a match's frame bytes come from
    };
}
