using XNetWork;

namespace KnightLane.Fuzz;

/// <summary>Ids for a connection that never sends a named request.</summary>
internal sealed class NoIds : IMessageIds
{
    public int GetModuleID(string moduleName) => 0;

    public int GetMsgID(string msgName) => 0;
}
