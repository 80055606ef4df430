/*
 * Turns a struct's own C# operators into Lua metamethods. The first request for a type builds a
 * ValueOperators<T> by reflection, which looks up each operator once, binds it to a typed delegate
 * and is then cached for the process. At call time an invoker reads its operands from stack slots
 * 1 and 2 as by-value userdata or numbers, runs the delegate and pushes the result as a new
 * userdata, leaving the operands unchanged. Operands that no delegate accepts make arithmetic
 * throw, while equality just answers false.
 */
using System.Collections.Concurrent;
using System.Reflection;
using static KnightLane.Engine.Scripting.Interop.LuaNative;

namespace KnightLane.Engine.Scripting.Bridge;

/// <summary>
/// The metamethods of a by-value struct: equality by value, and Lua's arithmetic operators wherever
/// the struct defines the matching operator (vector + vector, vector * number, number * vector, -vector).
/// </summary>
internal abstract class ValueOperators
{
    private static readonly ConcurrentDictionary<Type, ValueOperators> Cache = new();

    public abstract MemberInvoker Equality { get; }

    /// <summary>Metamethod names ("__add", ...) with their invokers, only for operators the type has.</summary>
    public abstract IReadOnlyList<(string Name, MemberInvoker Op)> Arithmetic { get; }

    /// <summary>
    /// Racing first calls may each build an instance, but GetOrAdd hands out only the stored one,
    /// and an instance does not change after construction.
    /// </summary>
    public static ValueOperators For(Type type) =>
        Cache.GetOrAdd(type, t => (ValueOperators)Activator.CreateInstance(typeof(ValueOperators<>).MakeGenericType(t))!);
}

/// <inheritdoc cref="ValueOperators"/>
internal sealed class ValueOperators<T> : ValueOperators
{
    public ValueOperators()
    {
        Equality = new EqualityOp();
        var ops = new List<(string, MemberInvoker)>();
        Binary("__add", "op_Addition", "+", ops);
        Binary("__sub", "op_Subtraction", "-", ops);
        Binary("__mul", "op_Multiply", "*", ops);
        Binary("__div", "op_Division", "/", ops);
        // Without a negation operator no "__unm" entry is added, so the list names only operations
        // that can run.
        if (Operator("op_UnaryNegation", typeof(T)) is { } negate)
        {
            ops.Add(("__unm", new NegateOp(negate.CreateDelegate<Func<T, T>>())));
        }
        Arithmetic = ops;
    }

    public override MemberInvoker Equality { get; }

    public override IReadOnlyList<(string Name, MemberInvoker Op)> Arithmetic { get; }

    /// <summary>
    /// Looks for up to three overloads and folds them into one invoker, because Lua has a single
    /// metamethod per operator whatever the operand types. For Vector3, "*" finds all three forms,
    /// while "+" finds only vector with vector and leaves the other two delegates null.
    /// </summary>
    private static void Binary(string metamethod, string method, string symbol, List<(string, MemberInvoker)> ops)
    {
        var both = Operator(method, typeof(T), typeof(T))?.CreateDelegate<Func<T, T, T>>();
        var right = Operator(method, typeof(T), typeof(float))?.CreateDelegate<Func<T, float, T>>();
        var left = Operator(method, typeof(float), typeof(T))?.CreateDelegate<Func<float, T, T>>();
        if (both is not null || right is not null || left is not null)
        {
            ops.Add((metamethod, new BinaryOp(symbol, both, right, left)));
        }
    }

    private static MethodInfo? Operator(string name, params Type[] parameters)
    {
        var m = typeof(T).GetMethod(name, BindingFlags.Public | BindingFlags.Static, parameters);
        // An operator may return another type, such as a product of two vectors that yields a
        // float. Binding that to a delegate returning T would throw, so it counts as absent.
        return m is not null && m.ReturnType == typeof(T) ? m : null;
    }

    private static ScriptArgumentException Bad(ObjectBridge bridge, IntPtr l, string symbol) =>
        new($"attempt to perform '{symbol}' on {LuaValue.TypeNameAt(bridge, l, 1)} and {LuaValue.TypeNameAt(bridge, l, 2)}");

    private sealed class EqualityOp() : MemberInvoker("==", ResultShape.One)
    {
        public override int Invoke(ObjectBridge bridge, IntPtr l)
        {
            // A slot that does not hold a T makes the result false instead of raising an error.
            bool equal = ScriptValue<T>.TryRead(l, 1, out var a) && ScriptValue<T>.TryRead(l, 2, out var b)
                && EqualityComparer<T>.Default.Equals(a, b);
            lua_pushboolean(l, equal ? 1 : 0);
            return 1;
        }
    }

    private sealed class BinaryOp(string symbol, Func<T, T, T>? both, Func<T, float, T>? right, Func<float, T, T>? left)
        : MemberInvoker(symbol, ResultShape.One)
    {
        /// <summary>
        /// Slot order follows the script's operand order, so v * 2 reaches the right delegate and 2
        /// * v the left one. Swapping them would give wrong results for operators that do not
        /// commute.
        /// </summary>
        public override unsafe int Invoke(ObjectBridge bridge, IntPtr l)
        {
            T result;
            if (ScriptValue<T>.TryRead(l, 1, out var a))
            {
                if (ScriptValue<T>.TryRead(l, 2, out var b) && both is not null)
                {
                    result = both(a, b);
                }
                else if (lua_type(l, 2) == TypeNumber && right is not null)
                {
                    // The type test comes first because lua_tonumberx also converts numeric
                    // strings; v * "2" is therefore refused. Lua's double is narrowed to float
                    // here.
                    result = right(a, (float)lua_tonumberx(l, 2, null));
                }
                else
                {
                    throw Bad(bridge, l, Name);
                }
            }
            else if (lua_type(l, 1) == TypeNumber && left is not null && ScriptValue<T>.TryRead(l, 2, out var b))
            {
                result = left((float)lua_tonumberx(l, 1, null), b);
            }
            else
            {
                throw Bad(bridge, l, Name);
            }
            ScriptValue<T>.Push(bridge, l, result);
            return 1;
        }
    }

    private sealed class NegateOp(Func<T, T> negate) : MemberInvoker("-", ResultShape.One)
    {
        public override int Invoke(ObjectBridge bridge, IntPtr l)
        {
            if (!ScriptValue<T>.TryRead(l, 1, out var a))
            {
                // Lua passes the operand of a unary minus twice, so slot 2 is filled and the
                // message names the same type two times.
                throw Bad(bridge, l, Name);
            }
            ScriptValue<T>.Push(bridge, l, negate(a));
            return 1;
        }
    }
}
