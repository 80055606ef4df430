using System.Linq.Expressions;

namespace KnightLane.Engine.Scripting.Bridge;

/// <summary>
/// A member's fast path in two tiers. Its first calls run the expression tree interpreted, which takes a fraction
/// of the time compiling it does, while a pool thread compiles it; the compiled delegate takes over once it is
/// ready. The first frame, whose scripts reach about a hundred members, so waits for no compiling (on one core,
/// where the compile could not run alongside, members are compiled at once as before).
/// </summary>
internal static class ThunkTiers
{
    /// <summary>Runs the compiles: on a pool thread; tests hold them back to see each tier on its own.</summary>
    internal static Action<Action> Defer { get; set; } = PoolThread;

    private static void PoolThread(Action work) => ThreadPool.UnsafeQueueUserWorkItem(static w => w(), work, preferLocal: false);

    /// <summary>The interpreted delegate of <paramref name="tree"/>; <paramref name="compiled"/> gets the compiled one later, from a pool thread.</summary>
    public static MemberThunk Start(Expression<MemberThunk> tree, Action<MemberThunk> compiled)
    {
        if (Environment.ProcessorCount == 1 && Defer == PoolThread)
        {
            // On one core the compile would only take turns with the frame, and the interpreted calls cost more meanwhile.
            return tree.Compile();
        }

        var interpreted = tree.Compile(preferInterpretation: true);
        Defer(() => Compile(tree, compiled));
        return interpreted;
    }

    private static void Compile(Expression<MemberThunk> tree, Action<MemberThunk> compiled)
    {
        try
        {
            compiled(tree.Compile());
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException)
        {
            // The interpreted delegate stays in place and keeps working, only slower.
            Logging.Log.Exception(e, "a script member's fast path could not be compiled; it stays interpreted");
        }
    }
}
