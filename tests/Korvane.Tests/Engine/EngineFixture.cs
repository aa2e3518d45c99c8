using Korvane.Engine;

namespace Korvane.Tests.Engine;

/// <summary>A fresh world per test, with log lines captured instead of printed.</summary>
public abstract class EngineTest : IDisposable
{
    protected readonly World W;
    protected readonly List<string> Logged = new();

    protected EngineTest()
    {
        Log.ResetForTests();
        Log.WriteToConsole = false;
        Log.Line += (_, m) => Logged.Add(m);
        Screen.ResetForTests();
        Rand.Seed(1);
        W = new World();
    }

    public virtual void Dispose()
    {
        Log.ResetForTests();
        Log.WriteToConsole = true;
    }

    protected void Frames(int n, float dt = 1f / 60f) => W.RunFrames(n, dt);
}
