using System.Linq.Expressions;

namespace KnightLane.Engine.Scripting.Bridge;

/// <summary>Delegate made from an expression tree: the one fast path of a member.</summary>
internal delegate int MemberThunk(ObjectBridge bridge, IntPtr l);

/// <summary>A property or field accessor, built on its first use.</summary>
internal sealed class CompiledMember(string name, ResultShape results, Func<Expression<MemberThunk>> build)
    : MemberInvoker(name, results)
{
    private MemberThunk? _thunk;

    public override int Invoke(ObjectBridge bridge, IntPtr l) => (_thunk ?? First(bridge))(bridge, l);

    private MemberThunk First(ObjectBridge bridge)
    {
        // The interpreted delegate is in place before the compiled one can arrive, which then replaces it.
        var interpreted = bridge.Excused(() => ThunkTiers.Start(build(), compiled => _thunk = compiled));
        return Interlocked.CompareExchange(ref _thunk, interpreted, null) ?? interpreted;
    }
}
