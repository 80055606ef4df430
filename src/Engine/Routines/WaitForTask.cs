namespace KnightLane.Engine.Routines;

/// <summary>Waits until an asynchronous task completes (its result or fault is read by the routine afterwards).</summary>
public sealed class WaitForTask(Task task) : IWait
{
    public Task Task { get; } = task;

    public bool IsDone(GameTime time) => Task.IsCompleted;
}
