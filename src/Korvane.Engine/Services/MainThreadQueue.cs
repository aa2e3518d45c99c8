using System.Collections.Concurrent;

namespace Korvane.Engine.Services;

/// <summary>
/// Hands work from any thread to the frame loop: a network, HTTP or configuration completion is posted here and run
/// at the start of the next frame, on the main thread, never on the worker that finished it. What is posted during
/// a frame waits for the next one, so nothing answers inside the call that asked. A worker keeps the queue it was
/// given on the main thread (<see cref="Of"/> is for the main thread only).
/// </summary>
public sealed class MainThreadQueue : EngineSystem
{
    readonly ConcurrentQueue<Action> _queue = new();

    public static MainThreadQueue Of(World world) => world.GetOrAddSystem<MainThreadQueue>();

    /// <summary>The current world's queue (main thread only).</summary>
    public static MainThreadQueue Current => Of(World.Current);

    /// <summary>Runs <paramref name="work"/> on the main thread at the start of the next frame. Safe from any thread.</summary>
    public void Post(Action work)
    {
        ArgumentNullException.ThrowIfNull(work);
        _queue.Enqueue(work);
    }

    /// <summary>How many posted items wait for a frame.</summary>
    public int Pending => _queue.Count;

    protected internal override void EarlyUpdate() => RunPosted();

    /// <summary>Runs what was posted before this call; anything posted while running waits for the next frame.</summary>
    internal void RunPosted()
    {
        int n = _queue.Count;
        while (n-- > 0 && _queue.TryDequeue(out var work))
        {
            try
            {
                work();
            }
            catch (Exception ex)
            {
                // one bad completion must not take the others (or the frame) with it
                Log.Error($"A posted completion failed: {ex}");
            }
        }
    }
}
