namespace Korvane.Engine.Services;

/// <summary>
/// The world's video-ad network: our local test network unless a test or a platform host puts another in. The game
/// reaches the network only through here.
/// </summary>
public sealed class VideoAdService : EngineSystem
{
    IVideoAdNetwork? _network;

    public IVideoAdNetwork Network
    {
        get => _network ??= LocalAdNetwork.Of(World);
        set => _network = value;
    }

    public static VideoAdService Of(World world) => world.GetOrAddSystem<VideoAdService>();

    /// <summary>The current world's network.</summary>
    public static IVideoAdNetwork Current => Of(World.Current).Network;
}
