using System.Diagnostics;
using System.Runtime.CompilerServices;
using Korvane.Engine;

namespace Korvane;

/// <summary>
/// Steps a world with the bot playing, timing every frame, until the match's result screen shows, the game
/// seconds run out or the frame budget is spent. Hosts (the desktop program, the soak, the benchmark) share it.
/// </summary>
public sealed class BotRun
{
    /// <summary>Frames after the start button that still count as warming up (first shots, first pools filled).</summary>
    public const int WarmUpFrames = 120;

    readonly AutoplayBot _bot;
    readonly float _seconds;
    readonly int _frameLimit;
    readonly FrameMeter _meter;
    int _matchFrames;

    public BotRun(AutoplayBot bot, float seconds, int frameLimit)
    {
        _bot = bot;
        _seconds = seconds;
        _frameLimit = frameLimit;
        int planned = frameLimit > 0 ? frameLimit : seconds > 0f ? (int)(seconds * 60f) + 64 : 60 * 600;
        _meter = new FrameMeter(planned);
    }

    public AutoplayBot Bot => _bot;
    public int Frames { get; private set; }
    public double SimulatedSeconds { get; private set; }
    public FrameMeter Meter => _meter;

    /// <summary>The result screen was read, or the time or frames ran out.</summary>
    public bool Finished =>
        (_bot.Result is not null && _bot.AfterMatch == BotAfterMatch.Stay)
        || (_seconds > 0f && SimulatedSeconds >= _seconds)
        || (_frameLimit > 0 && Frames >= _frameLimit);

    public void Frame(World world, float dt)
    {
        bool steady = _bot.InMatch && _matchFrames >= WarmUpFrames;
        long t0 = Stopwatch.GetTimestamp();
        if (steady) SteadyFrame(world, dt);
        else world.Frame(dt);
        long t1 = Stopwatch.GetTimestamp();
        _matchFrames = _bot.InMatch ? _matchFrames + 1 : 0;
        _meter.Add((t1 - t0) * 1000.0 / Stopwatch.Frequency, steady, GC.GetAllocatedBytesForCurrentThread());
        Frames++;
        SimulatedSeconds += dt;
    }

    // a measured frame, named apart so a trace's stacks can pick out the frames the report counts
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void SteadyFrame(World world, float dt) => world.Frame(dt);

    public BotRunReport Report() => new()
    {
        Match = _bot.Result ?? _bot.Snapshot("timeout"),
        Frames = Frames,
        SimulatedSeconds = SimulatedSeconds,
        FrameMsMean = _meter.Mean,
        FrameMsP99 = _meter.Percentile(0.99),
        AllocBytesPerFrame = _meter.AllocPerFrame,
    };

    public void PrintReport() => Console.Out.WriteLine(Report().ToJson());
}
