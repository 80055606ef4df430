using System.Reflection;
using static KnightLane.Engine.Scripting.Interop.LuaNative;

namespace KnightLane.Engine.Scripting.Bridge;

/// <summary>All overloads of one method name (or a type's constructors), chosen by argument count, then by the Lua types.</summary>
internal sealed class MethodGroup : MemberInvoker
{
    private readonly Overload[] _overloads;
    private readonly int _argBase;

    /// <param name="argBase">Stack index of the first argument: 1 for static methods, 2 after a receiver or type object.</param>
    public MethodGroup(string name, IReadOnlyList<MethodBase> methods, Type receiver, int argBase)
        : base(name, ShapeOf(methods, receiver, name, argBase, out var overloads))
    {
        _overloads = overloads;
        _argBase = argBase;
    }

    private static ResultShape ShapeOf(IReadOnlyList<MethodBase> methods, Type receiver, string name, int argBase, out Overload[] overloads)
    {
        overloads = [.. methods.Select(m => new Overload(m, receiver, name, argBase))];
        if (overloads.Any(o => o.HasOutputs))
        {
            return ResultShape.Many;
        }

        return overloads.Any(o => o.ReturnsValue) ? ResultShape.One : ResultShape.None;
    }

    public override int Invoke(ObjectBridge bridge, IntPtr l)
    {
        if (_overloads.Length == 1)
        {
            return _overloads[0].Invoke(bridge, l);
        }

        var count = Math.Max(0, lua_gettop(l) - _argBase + 1);
        return Choose(bridge, l, count).Invoke(bridge, l);
    }

    private Overload Choose(ObjectBridge bridge, IntPtr l, int count)
    {
        Overload? best = null;
        var bestScore = -1;
        Overload? byCount = null;
        foreach (var overload in _overloads)
        {
            if (!overload.AcceptsCount(count))
            {
                continue;
            }

            byCount ??= overload;
            var score = overload.Score(bridge, l, count);
            if (score > bestScore)
            {
                best = overload;
                bestScore = score;
            }
        }

        return best ?? byCount ?? Closest(count);
    }

    // With no overload fitting the argument types, call one that fits the count (or comes closest
    // to it) so the error names the argument that is wrong or missing. Kept apart from Choose so
    // the lambda's captured count costs nothing on the usual path.
    private Overload Closest(int count) =>
        _overloads.Where(o => o.Required > count).OrderBy(o => o.Required).FirstOrDefault()
            ?? _overloads.OrderByDescending(o => o.Inputs.Length).First();
}
