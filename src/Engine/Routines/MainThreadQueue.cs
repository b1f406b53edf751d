using System.Collections.Concurrent;

namespace Vantorra.Engine.Routines;

/// <summary>
/// Hands work finished on other threads (HTTP replies, file reads) back to the main thread.
/// Posted actions run at the start of the next frame, before the start hooks, in the order posted.
/// </summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> queue = new ConcurrentQueue<Action>();
    private readonly Runtime runtime;

    internal MainThreadQueue(Runtime runtime)
    {
        this.runtime = runtime;
    }

    /// <summary>Queues an action for the main thread; callable from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        queue.Enqueue(action);
    }

    public int Count => queue.Count;

    /// <summary>Runs what was queued before this call; actions queued while draining wait for the next frame.</summary>
    internal void Drain()
    {
        int n = queue.Count;
        for (int i = 0; i < n && queue.TryDequeue(out var a); i++)
        {
            try
            {
                a();
            }
            catch (Exception e)
            {
                runtime.Logger.Exception(e, "main-thread callback");
            }
        }
    }
}
