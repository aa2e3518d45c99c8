namespace Korvane.Engine.Services;

/// <summary>
/// The world's address opener. The desktop's handler by default; a test (or a platform host) puts its own in, so
/// a test's fresh world never starts a browser by accident once it sets one.
/// </summary>
public sealed class UrlOpening : EngineSystem
{
    IUrlOpener _opener = DesktopUrlOpener.Instance;

    public IUrlOpener Opener
    {
        get => _opener;
        set => _opener = value ?? DesktopUrlOpener.Instance;
    }

    public static UrlOpening Of(World world) => world.GetOrAddSystem<UrlOpening>();

    /// <summary>Opens <paramref name="url"/> through the current world's opener.</summary>
    public static bool Open(string url) => Of(World.Current).Opener.Open(url);
}
