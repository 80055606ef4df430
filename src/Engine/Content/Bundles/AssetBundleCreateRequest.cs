using KnightLane.Engine.Routines;

namespace KnightLane.Engine.Content;

/// <summary>A bundle opening on a pool thread; a routine yields it, then reads <see cref="AssetBundle"/> or <see cref="Error"/>.</summary>
public sealed class AssetBundleCreateRequest : IWait
{
    private readonly Task<AssetBundle> task;

    internal AssetBundleCreateRequest(Task<AssetBundle> task) => this.task = task;

    public bool IsDone => task.IsCompleted;

    /// <summary>The opened bundle; null while opening or when it failed.</summary>
#pragma warning disable RS0030 // reviewed: read only once the task has completed, so it never blocks
    public AssetBundle? AssetBundle => task.IsCompletedSuccessfully ? task.GetAwaiter().GetResult() : null;
#pragma warning restore RS0030

    /// <summary>Why the bundle could not be opened; null while opening or on success.</summary>
    public Exception? Error => task.IsFaulted ? task.Exception!.InnerException ?? task.Exception : null;

    bool IWait.IsDone(GameTime time) => task.IsCompleted;
}
