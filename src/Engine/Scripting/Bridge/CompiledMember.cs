namespace KnightLane.Engine.Scripting.Bridge;

/// <summary>Delegate compiled from an expression tree: the one fast path of a member.</summary>
internal delegate int MemberThunk(ObjectBridge bridge, IntPtr l);

/// <summary>A property or field accessor, compiled on its first use.</summary>
internal sealed class CompiledMember(string name, ResultShape results, Func<MemberThunk> compile)
    : MemberInvoker(name, results)
{
    private MemberThunk? _thunk;

    public override int Invoke(ObjectBridge bridge, IntPtr l) => (_thunk ??= bridge.Excused(compile))(bridge, l);
}
