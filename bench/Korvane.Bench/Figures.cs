/*
 * Shared helpers that time a body, count its allocations and print results as "name: value" lines.
 */
using System.Diagnostics;
using System.Globalization;

namespace Korvane.Bench;

internal static class Figures
{
    /// <summary>
    /// The invariant culture keeps the decimal point a dot on any machine.
    /// </summary>
    public static void Print(string name, double value, string format = "0.000")
        => Console.WriteLine($"{name}: {value.ToString(format, CultureInfo.InvariantCulture)}");

    public static void Print(string name, string text) => Console.WriteLine($"{name}: {text}");

    /// <summary>Best-of-rounds mean milliseconds per iteration; the minimum is the least noisy estimate of cost.</summary>
    public static double BestMs(int rounds, int iterations, Action body)
    {
        // There is no separate warm-up: a first round slowed by compilation drops out through the
        // minimum, provided there are further rounds.
        double best = double.MaxValue;
        for (int r = 0; r < rounds; r++)
        {
            var sw = Stopwatch.StartNew();
            for (int i = 0; i < iterations; i++) body();
            sw.Stop();
            best = Math.Min(best, sw.Elapsed.TotalMilliseconds / iterations);
        }
        return best;
    }

    /// <summary>Bytes allocated on this thread per iteration, after warm-up.</summary>
    public static double AllocPerIteration(int iterations, Action body)
    {
        // Ten uncounted calls come first, so the body runs iterations + 10 times in all.
        // Allocations made on other threads are not counted.
        for (int i = 0; i < 10; i++) body();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < iterations; i++) body();
        return (GC.GetAllocatedBytesForCurrentThread() - before) / (double)iterations;
    }
}
