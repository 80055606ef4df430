namespace KnightLane.Engine.Scripting.Bridge;

/// <summary>
/// One native member as Lua calls it: reads its arguments from the stack, runs, pushes its
/// results and returns their count. Shared by every environment; found by <see cref="Id"/>.
/// </summary>
internal abstract class MemberInvoker
{
    protected MemberInvoker(string name, ResultShape results)
    {
        Name = name;
        Results = results;
        Id = MemberRegistry.Register(this);
    }

    public int Id { get; }

    /// <summary>Name used in error messages ("bad argument #1 to 'Name'").</summary>
    public string Name { get; }

    public ResultShape Results { get; }

    /// <summary>Refuse a destroyed engine object at argument 1 before running: set on members that do not read their receiver themselves.</summary>
    public bool ReceiverMayBeDestroyed { get; set; }

    /// <summary>Throws <see cref="ScriptArgumentException"/> for a bad call; any other exception came from the member.</summary>
    public abstract int Invoke(ObjectBridge bridge, IntPtr l);
}
