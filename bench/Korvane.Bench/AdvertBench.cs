/*
 * Measures what the local advert network adds to a headless frame, by timing and counting
 * allocations through the helpers in Figures. Initialize, Load and Show go in that order with
 * frames run between the first two and the last, so the idle figure is taken with an advert
 * requested but not shown.
 */
using Korvane.Engine;
using Korvane.Engine.Services;
using Korvane.Engine.UI;

namespace Korvane.Bench;

/// <summary>The local test network's cost per frame: idle, and with a full-screen advert up (its countdown running).</summary>
internal static class AdvertBench
{
    const float Dt = 1f / 60f;

    public static void Run()
    {
        var world = new World();
        Connectivity.Of(world).Source = new FixedConnectivity();
        var ads = LocalAdNetwork.Of(world);
        ads.Settings.InitializeSeconds = 0f;
        ads.Settings.LoadSeconds = 0f;
        // The shown measurements run 610 and then 3000 frames, about 60 seconds of game time, so
        // the countdown cannot reach its end midway.
        ads.Settings.InterstitialSeconds = 600f;
        ads.Initialize("bench", true, null);
        world.RunFrames(3, Dt);
        ads.Load("Interstitial_Android", null);
        world.RunFrames(3, Dt);

        Figures.Print("adverts_idle_frame_alloc_bytes", Figures.AllocPerIteration(600, () => world.Frame(Dt)), "0");
        ads.Show("Interstitial_Android", null);
        var ui = UiEventSystem.Of(world);
        Figures.Print("adverts_shown_frame_alloc_bytes", Figures.AllocPerIteration(600, () => world.Frame(Dt)), "0");
        Figures.Print("adverts_shown_frame_ms", Figures.BestMs(5, 600, () =>
        {
            world.Frame(Dt);
            ui.BuildDrawList();
        }), "0.0000");
        // BestMs gives milliseconds per call; times 1e6 makes nanoseconds.
        Figures.Print("adverts_connectivity_read_ns", Figures.BestMs(5, 100_000, () => _ = Connectivity.Of(world).IsOnline) * 1e6, "0.0");
    }
}
