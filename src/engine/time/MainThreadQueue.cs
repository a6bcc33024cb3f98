using System.Collections.Concurrent;

namespace Foamride.Engine;

/// <summary>
/// The main thread's synchronisation context: work posted from any thread (await continuations,
/// wall-clock delays) waits here and runs when the host drains the queue, once per frame.
/// </summary>
public sealed class MainThreadQueue : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();
    private readonly Host host;

    internal MainThreadQueue(Host host) => this.host = host;

    public int Pending => queue.Count;

    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (Current == this) d(state);
        else throw new NotSupportedException("Blocking sends to the main thread would deadlock the frame loop; post instead.");
    }

    public override SynchronizationContext CreateCopy() => this;

    /// <summary>Runs the work that was queued when the drain began; work queued meanwhile waits for the next frame.</summary>
    internal void Drain()
    {
        var count = queue.Count;
        for (var i = 0; i < count && queue.TryDequeue(out var item); i++)
        {
            try
            {
                item.Callback(item.State);
            }
            catch (Exception e) when (!host.ThrowCallbackErrors)
            {
                host.ReportCallbackError(null, "posted work", e);
            }
        }
    }
}
