namespace KnightLane.Engine.Tests.Scripting.Fixtures;

/// <summary>Native code that calls script callbacks on a thread of its own, as socket code does.</summary>
public sealed class ThreadHopper
{
    public void Notify(Action<int> callback, int value) => OnAnotherThread(() => callback(value));

    public int Ask(Func<int> question)
    {
        int answer = -1;
        OnAnotherThread(() => answer = question());
        return answer;
    }

    private static void OnAnotherThread(Action work)
    {
        var thread = new Thread(() => work());
        thread.Start();
        thread.Join();
    }
}
