using System.Collections;

namespace KnightLane.Engine.Routines;

/// <summary>
/// A resumable routine: an iterator resumed once per frame, or when the <see cref="IWait"/>, nested
/// iterator or other routine it yielded is done. Yielding null waits one frame.
/// </summary>
public sealed class Routine : IWait
{
    private readonly Stack<IEnumerator> stack = new();
    private object? waitingOn;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        stack.Push(body);
    }

    public Component Owner { get; }

    public bool IsRunning { get; private set; } = true;

    private bool stepping;

    /// <summary>Stops the routine; the iterators it leaves are disposed, so their <c>finally</c> blocks and <c>using</c> scopes run.</summary>
    public void Stop()
    {
        IsRunning = false;
        if (!stepping)
        {
            Release();
        }
    }

    bool IWait.IsDone(GameTime time) => !IsRunning;

    /// <summary>Advances the routine if what it waits on is done; false once it has finished or was stopped.</summary>
    internal bool Step(GameTime time)
    {
        if (!IsRunning)
        {
            Release();
            return false;
        }
        if (waitingOn is IWait wait && !wait.IsDone(time))
        {
            return true;
        }
        waitingOn = null;
        stepping = true;
        try
        {
            return Run(time);
        }
        finally
        {
            stepping = false;
            if (!IsRunning)
            {
                Release(); // stopped from inside its own step
            }
        }
    }

    private bool Run(GameTime time)
    {
        while (stack.Count > 0)
        {
            var top = stack.Peek();
            if (!top.MoveNext())
            {
                stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case IEnumerator nested:
                    stack.Push(nested);
                    continue;
                case IWait w when w.IsDone(time):
                    continue;
                case IWait w:
                    waitingOn = w;
                    return true;
                default:
                    return true; // null or any other value: next frame
            }
        }
        IsRunning = false;
        return false;
    }

    private void Release()
    {
        while (stack.TryPop(out var body))
        {
            (body as IDisposable)?.Dispose();
        }
    }
}
