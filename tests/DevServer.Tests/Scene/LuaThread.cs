using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;

namespace KnightLane.DevServer.Tests.Scene;

/// <summary>
/// The one thread all script work of these tests runs on: the shared Lua environment serves only the
/// thread that created it, and test runners hop between threads.
/// </summary>
public static class LuaThread
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);
    private static readonly BlockingCollection<Action> Work = [];

    static LuaThread()
    {
        var thread = new Thread(() =>
        {
            foreach (Action action in Work.GetConsumingEnumerable())
            {
                action();
            }
        })
        { IsBackground = true, Name = "script thread of the tests" };
        thread.Start();
    }

    public static void Run(Action action)
    {
        using var done = new ManualResetEventSlim();
        ExceptionDispatchInfo? failure = null;
        Work.Add(() =>
        {
            try
            {
                action();
            }
            catch (Exception ex)
            {
                failure = ExceptionDispatchInfo.Capture(ex);
            }
            finally
            {
                done.Set();
            }
        });
        if (!done.Wait(Limit))
        {
            throw new TimeoutException($"The script thread did not finish within {Limit}.");
        }

        failure?.Throw();
    }
}
