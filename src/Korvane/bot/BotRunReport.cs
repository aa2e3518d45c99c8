using System.Text;
using System.Text.Json;

namespace Korvane;

/// <summary>
/// One bot run as a line of JSON: the match's numbers and what the frames cost. The names are fixed; scripts read them.
/// </summary>
public sealed class BotRunReport
{
    public BotMatchResult Match { get; init; } = new();
    public int Frames { get; init; }
    public double SimulatedSeconds { get; init; }
    public double FrameMsMean { get; init; }
    public double FrameMsP99 { get; init; }
    public double AllocBytesPerFrame { get; init; }

    public string ToJson()
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            w.WriteStartObject();
            w.WriteString("outcome", Match.Outcome);
            w.WriteNumber("level", Match.Level);
            w.WriteNumber("mode", Match.Mode);
            w.WriteNumber("kills", Match.Kills);
            w.WriteNumber("head_shots", Match.HeadShots);
            w.WriteNumber("deaths", Match.Deaths);
            w.WriteNumber("coins_paid", Match.CoinsPaid);
            w.WriteNumber("frames", Frames);
            w.WriteNumber("simulated_seconds", Math.Round(SimulatedSeconds, 3));
            w.WriteNumber("frame_ms_mean", Math.Round(FrameMsMean, 4));
            w.WriteNumber("frame_ms_p99", Math.Round(FrameMsP99, 4));
            w.WriteNumber("alloc_bytes_per_frame", Math.Round(AllocBytesPerFrame, 1));
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }
}

/// <summary>
/// Frame costs of a run, kept in a buffer sized up front so measuring adds no garbage of its own. Allocation is
/// counted only over the match itself (start button to result screen): loading is allowed to allocate.
/// </summary>
public sealed class FrameMeter
{
    double[] _ms;
    int _count;
    long _allocStart = -1, _allocBytes;
    int _allocFrames;

    public FrameMeter(int capacity) { _ms = new double[Math.Max(16, capacity)]; }

    public int Count => _count;

    public void Add(double ms, bool steady, long allocatedNow)
    {
        if (_count == _ms.Length) Array.Resize(ref _ms, _ms.Length * 2); // past the planned length: rare, allowed
        _ms[_count++] = ms;
        if (!steady)
        {
            _allocStart = -1;
            return;
        }
        if (_allocStart >= 0)
        {
            _allocBytes += allocatedNow - _allocStart;
            _allocFrames++;
        }
        _allocStart = allocatedNow;
    }

    public double Mean
    {
        get
        {
            if (_count == 0) return 0;
            double s = 0;
            for (int i = 0; i < _count; i++) s += _ms[i];
            return s / _count;
        }
    }

    public double Percentile(double p)
    {
        if (_count == 0) return 0;
        var copy = new double[_count];
        Array.Copy(_ms, copy, _count);
        Array.Sort(copy);
        int i = (int)Math.Ceiling(p * _count) - 1;
        return copy[Math.Clamp(i, 0, _count - 1)];
    }

    public double AllocPerFrame => _allocFrames > 0 ? (double)_allocBytes / _allocFrames : 0;
}
