using Korvane.Engine;

namespace Korvane.Tests.Engine;

/// <summary>A fresh world per test, with log lines captured instead of printed and a throwaway preference store.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly World W;
    protected readonly List<string> Logged = new();

    /// <summary>The folder of this test's own preference store, removed afterwards.</summary>
    protected readonly string PrefsDir = Path.Combine(Path.GetTempPath(), "korvane-test-" + Guid.NewGuid().ToString("N"));

    protected EngineTest()
    {
        Log.ResetForTests();
        Log.WriteToConsole = false;
        Log.Line += (_, m) => Logged.Add(m);
        Screen.ResetForTests();
        Rand.Seed(1);
        PlayerPrefs.ResetForTests(PrefsDir);
        W = new World();
    }

    public virtual void Dispose()
    {
        Log.ResetForTests();
        Log.WriteToConsole = true;
        try { Directory.Delete(PrefsDir, true); }
        catch (IOException) { }
    }

    protected void Frames(int n, float dt = 1f / 60f) => W.RunFrames(n, dt);
}
