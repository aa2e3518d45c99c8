namespace Korvane.Engine;

/// <summary>
/// The running program as game code sees it. <see cref="Quit"/> asks the host to stop after the current frame;
/// the request belongs to the current world, so a test's fresh world starts without one.
/// </summary>
public static class Application
{
    sealed class State : EngineSystem
    {
        public bool QuitRequested;
    }

    public static void Quit()
    {
        Log.Info("Quit requested.");
        World.Current.GetOrAddSystem<State>().QuitRequested = true;
    }

    /// <summary>True once the game asked to quit; the host ends its loop after the frame.</summary>
    public static bool IsQuitRequested => World.HasCurrent && World.Current.GetSystem<State>() is { QuitRequested: true };
}
