using System.Collections.Concurrent;
using KnightLane.Engine.Logging;

namespace KnightLane.Engine.Threading;

/// <summary>Actions posted from any thread, run on the main thread at the start of the next frame.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> actions = new();

    public int Count => actions.Count;

    public void Post(Action action) => actions.Enqueue(action ?? throw new ArgumentNullException(nameof(action)));

    /// <summary>Runs what was queued when the drain began; an action posted meanwhile waits a frame.</summary>
    public void Drain()
    {
        for (int n = actions.Count; n > 0 && actions.TryDequeue(out var action); n--)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Exception(e, "main-thread action failed");
            }
        }
    }
}
