using XNetWork;

namespace KnightLane.Game.Tests.Net.Support;

/// <summary>Module and message ids from a small table, as a protocol script would give them.</summary>
public sealed class FixedIds(Dictionary<string, int> modules, Dictionary<string, int> messages) : IMessageIds
{
    public int GetModuleID(string moduleName) => modules[moduleName];

    public int GetMsgID(string msgName) => messages[msgName];
}
