using System.Numerics;
using System.Runtime.CompilerServices;
using Korvane.Engine;
using Korvane.Engine.Physics;
using Xunit.Sdk;

namespace Korvane.Tests.Engine;

/// <summary>
/// Collects the errors logged during a test. The engine catches what a component throws and logs it as an error, so
/// without this an exception (or a failed assertion) inside a moment would pass unseen. A test that provokes an
/// error on purpose names it with <see cref="Expect"/>; any other error fails the test, and so does an expected line
/// that never came. Warnings are bad input met with a fallback, which tests provoke all the time: they fail nothing
/// unless expected and missing.
/// </summary>
public sealed class LogFaults
{
    readonly List<(LogLevel Level, string Text)> _faults = new();
    readonly List<string> _expected = new();

    public LogFaults() => Log.Line += OnLine;

    void OnLine(LogLevel level, string message)
    {
        if (level != LogLevel.Info) _faults.Add((level, message));
    }

    public void Expect(string fragment) => _expected.Add(fragment);

    /// <summary>Throws when a fault was logged that nobody expected, or an expected one never was.</summary>
    public void Verify()
    {
        var problems = new List<string>();
        foreach (var (level, text) in _faults)
        {
            bool expected = false;
            foreach (var e in _expected) expected |= text.Contains(e, StringComparison.Ordinal);
            if (!expected && level == LogLevel.Error) problems.Add("unexpected error: " + text);
        }
        foreach (var e in _expected)
        {
            bool seen = false;
            foreach (var (_, text) in _faults) seen |= text.Contains(e, StringComparison.Ordinal);
            if (!seen) problems.Add($"expected a warning or error containing \"{e}\", none was logged");
        }
        if (problems.Count > 0) throw new XunitException(string.Join("\n", problems));
    }
}

/// <summary>The game's classes join the class-state registry before any test runs.</summary>
static class ClassStateSetup
{
    [ModuleInitializer]
    internal static void RegisterGame() => GameClassState.Register();
}

/// <summary>
/// A fresh world per test, with every class-wide static as a fresh process has it, log lines captured instead of printed and a throwaway preference store.
/// An error the test did not declare with <see cref="ExpectFault"/> fails it.
/// </summary>
public abstract class EngineTest : IDisposable
{
    protected readonly World W;
    protected readonly List<string> Logged = new();
    readonly LogFaults _faults;

    /// <summary>The folder of this test's own preference store, removed afterwards.</summary>
    protected readonly string PrefsDir = Path.Combine(Path.GetTempPath(), "korvane-test-" + Guid.NewGuid().ToString("N"));

    protected EngineTest()
    {
        ClassState.ResetAll();
        Log.WriteToConsole = false;
        Log.Line += (_, m) => Logged.Add(m);
        _faults = new LogFaults();
        Rand.Seed(1);
        PlayerPrefs.Use(new PrefsStore(PrefsDir));
        W = new World();
        // online, whatever this machine's network is doing; a test that wants otherwise says so
        Korvane.Engine.Services.Connectivity.Of(W).Source = new Korvane.Engine.Services.FixedConnectivity();
    }

    /// <summary>This test provokes a warning or error whose text contains the fragment.</summary>
    protected void ExpectFault(string fragment) => _faults.Expect(fragment);

    public virtual void Dispose()
    {
        ClassState.ResetAll();
        Log.WriteToConsole = true;
        try { Directory.Delete(PrefsDir, true); }
        catch (IOException) { }
        _faults.Verify();
    }

    protected void Frames(int n, float dt = 1f / 60f) => W.RunFrames(n, dt);

    /// <summary>A flat box floor on the ground layer (10), its top at zero.</summary>
    protected static GameObject Ground(float size = 200f)
    {
        var g = new GameObject("Ground") { Layer = 10 };
        g.Transform.Position = new Vector3(0f, -0.5f, 0f);
        g.AddComponent<BoxCollider>().Size = new Vector3(size, 1f, size);
        return g;
    }
}
