using System.Diagnostics;
using Korvane;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.Bench;

/// <summary>
/// The main menu opened on the weapon screen: the valley behind, the model turning on its stand, the picked
/// weapon's button outlined and a gold shine on another; frame time with the UI draw list, allocation per frame.
/// </summary>
internal static class WeaponsBench
{
    const float Dt = 1f / 60f;
    const int WarmUpFrames = 120;
    const int MeasuredFrames = 600;

    public static void Run()
    {
        bool info = Log.Enabled;
        Log.Enabled = false;
        try
        {
            ClassState.ResetAll();
            var world = new World();
            GameScenes.RegisterAll(world.Scenes);
            world.Scenes.LoadScene(test_weapon_selection.WeaponScreenScene);
            for (int i = 0; i < WarmUpFrames; i++) world.Frame(Dt);
            var screen = EngineObject.FindObjectOfType<weapon_selection>();
            if (screen is null || screen.GunBtn.Length < 3 || !screen.GameObject.ActiveInHierarchy)
            {
                Figures.Print("weapons_screen", "not shown");
                return;
            }
            SpriteEffect.AddTo<SpriteGoldShine>(screen.GunBtn[2]);
            for (int i = 0; i < 10; i++) world.Frame(Dt);

            var ms = new double[MeasuredFrames];
            // the measuring loop runs once unmeasured first, so its own compilation is not counted as the screen's
            var list = new UiDrawList(); // grows to the screen's size in the first run, then is reused
            Measure(world, list, ms, out _, out _);
            Measure(world, list, ms, out long alloc, out int lookups);
            Array.Sort(ms);
            double sum = 0;
            for (int i = 0; i < ms.Length; i++) sum += ms[i];
            Figures.Print("weapons_screen_frame_ms", sum / ms.Length);
            Figures.Print("weapons_screen_p99_ms", ms[(int)(ms.Length * 0.99)]);
            Figures.Print("weapons_screen_alloc_bytes", alloc / (double)MeasuredFrames, "0");
            Figures.Print("weapons_screen_effects_per_frame", lookups / (double)MeasuredFrames, "0.0");
        }
        finally
        {
            ClassState.ResetAll();
            Log.Enabled = info;
        }
    }

    static void Measure(World world, UiDrawList list, double[] ms, out long alloc, out int lookups)
    {
        var ui = UiEventSystem.Of(world);
        var effects = SpriteEffects.Of(world);
        alloc = 0;
        lookups = 0;
        for (int f = 0; f < ms.Length; f++)
        {
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            world.Frame(Dt);
            ui.BuildDrawList(list);
            // what the host's drawer asks for each picture it draws
            var cmds = list.AsSpan();
            for (int i = 0; i < cmds.Length; i++)
                if (cmds[i].Source is { } g && effects.TryGet(g, out _)) lookups++;
            long t1 = Stopwatch.GetTimestamp();
            alloc += GC.GetAllocatedBytesForCurrentThread() - a0;
            ms[f] = (t1 - t0) * 1000.0 / Stopwatch.Frequency;
        }
    }
}
