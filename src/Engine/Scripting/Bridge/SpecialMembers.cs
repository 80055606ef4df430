using static KnightLane.Engine.Scripting.Interop.LuaNative;

namespace KnightLane.Engine.Scripting.Bridge;

/// <summary>Metamethods every bridged type shares: tostring and equality by <see cref="object.Equals(object)"/>.</summary>
internal static class SpecialMembers
{
    public static readonly MemberInvoker ToText = new ToTextMember();
    public static readonly MemberInvoker Equality = new EqualityMember();

    private sealed class ToTextMember() : MemberInvoker("tostring", ResultShape.One)
    {
        private static readonly System.Collections.Concurrent.ConcurrentDictionary<Type, bool> DeclaredText = new();

        public override int Invoke(ObjectBridge bridge, IntPtr l)
        {
            bridge.TryGetObject(l, 1, out var value);
            LuaValue.PushString(l, Describe(value));
            return 1;
        }

        /// <summary>
        /// Values, scene objects, assets and type objects show their own text; any other object only its type,
        /// so a text conversion never shows what a class keeps inside (a session's ids, a store's path).
        /// </summary>
        private static string Describe(object? value) => value switch
        {
            null => "null",
            ValueType or EngineObject or StaticTypeRef or Content.Asset => value.ToString() ?? "",
            _ when DeclaresText(value.GetType()) => value.ToString() ?? "",
            _ => value.GetType().FullName ?? value.GetType().Name,
        };

        /// <summary>A type whose own text conversion is declared script-facing (decided once per type).</summary>
        private static bool DeclaresText(Type type) => DeclaredText.GetOrAdd(type, static t =>
            t.GetMethod(nameof(ToString), Type.EmptyTypes) is { } method && method.DeclaringType == t
            && Surface.ScriptSurface.FindMember(method) is not null);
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
