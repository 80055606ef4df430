/*
 * Supplies two shared, stateless invokers that read their operands from the Lua stack, starting at
 * slot 1, resolve them to native objects through the bridge and push one result.
 */
using static KnightLane.Engine.Scripting.Interop.LuaNative;

namespace KnightLane.Engine.Scripting.Bridge;

/// <summary>Metamethods every bridged type shares: tostring and equality by <see cref="object.Equals(object)"/>.</summary>
internal static class SpecialMembers
{
    public static readonly MemberInvoker ToText = new ToTextMember();
    public static readonly MemberInvoker Equality = new EqualityMember();

    private sealed class ToTextMember() : MemberInvoker("tostring", ResultShape.One)
    {
        public override int Invoke(ObjectBridge bridge, IntPtr l)
        {
            bridge.TryGetObject(l, 1, out var value);
            // Both a null value and a ToString that returns null come out as the text "null".
            LuaValue.PushString(l, value?.ToString() ?? "null");
            return 1;
        }
    }

    private sealed class EqualityMember() : MemberInvoker("==", ResultShape.One)
    {
        public override int Invoke(ObjectBridge bridge, IntPtr l)
        {
            bridge.TryGetObject(l, 1, out var left);
            bridge.TryGetObject(l, 2, out var right);
            // The static Equals accepts nulls: two nulls are equal, and a single null is unequal
            // without calling the other object's Equals.
            lua_pushboolean(l, Equals(left, right) ? 1 : 0);
            return 1;
        }
    }
}
