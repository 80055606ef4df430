namespace KnightLane.Engine.Scripting.Bridge;

/// <summary>Process-wide list of member invokers, so a Lua closure names its member by an integer.</summary>
internal static class MemberRegistry
{
    private static readonly Lock Gate = new();
    private static MemberInvoker[] _members = new MemberInvoker[256];
    private static int _count;

    public static int Register(MemberInvoker member)
    {
        lock (Gate)
        {
            if (_count == _members.Length)
            {
                var grown = new MemberInvoker[_members.Length * 2];
                Array.Copy(_members, grown, _count);
                _members = grown; // readers see either the old or the new array, both complete up to their ids
            }

            _members[_count] = member;
            return _count++;
        }
    }

    public static MemberInvoker Get(int id) => Volatile.Read(ref _members)[id];
}
