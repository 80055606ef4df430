/*
 * Describes one callable method or constructor so that Lua arguments can be matched against it and
 * the call made. The constructor sorts the parameters once into Lua inputs, outputs and a params
 * element. Argument counts go through AcceptsCount first, because Score relies on its answer;
 * Score then adds up a fit per argument read from the Lua stack. Invoke runs a cached thunk, built
 * on the first call and later swapped for a compiled one.
 */
using System.Reflection;
using static KnightLane.Engine.Scripting.Interop.LuaNative;

namespace KnightLane.Engine.Scripting.Bridge;

/// <summary>One method or constructor of a group: which Lua arguments it takes, and its call (see <see cref="ThunkTiers"/>).</summary>
internal sealed class Overload
{
    private readonly Type _receiver;
    private readonly string _name;
    private readonly int _argBase;
    private MemberThunk? _thunk;

    public Overload(MethodBase method, Type receiver, string name, int argBase)
    {
        Method = method;
        _receiver = receiver;
        _name = name;
        _argBase = argBase;
        var inputs = new List<Type>();
        foreach (var p in method.GetParameters())
        {
            // An out parameter uses up no Lua argument, so it stays out of Inputs, while a ref
            // parameter counts both as an input and as an output.
            if (p.IsOut && p.ParameterType.IsByRef)
            {
                HasOutputs = true;
                continue;
            }

            HasOutputs |= p.ParameterType.IsByRef && !p.IsIn;
            if (p.IsDefined(typeof(ParamArrayAttribute)))
            {
                ParamsElement = p.ParameterType.GetElementType();
                continue;
            }

            inputs.Add(p.ParameterType.IsByRef ? p.ParameterType.GetElementType()! : p.ParameterType);
            if (!p.IsOptional)
            {
                // Set to the position of the last non-optional input, not to a tally: (int a = 1,
                // int b) gives 2, and (int a, int b = 2) gives 1.
                Required = inputs.Count;
            }
        }

        Inputs = [.. inputs];
    }

    public MethodBase Method { get; }

    /// <summary>Types of the parameters that take a Lua argument, params array excluded.</summary>
    public Type[] Inputs { get; }

    public int Required { get; }

    public Type? ParamsElement { get; }

    public bool HasOutputs { get; }

    public bool ReturnsValue => Method is ConstructorInfo || (Method is MethodInfo m && m.ReturnType != typeof(void));

    public bool AcceptsCount(int count) => count >= Required && (count <= Inputs.Length || ParamsElement is not null);

    public int Invoke(ObjectBridge bridge, IntPtr l) => (_thunk ?? First(bridge))(bridge, l);

    private MemberThunk First(ObjectBridge bridge)
    {
        // The interpreted delegate is in place before the compiled one can arrive, which then replaces it.
        var interpreted = bridge.Excused(() => ThunkTiers.Start(InvokerCompiler.CallTree(Method, _receiver, _name, _argBase), compiled => _thunk = compiled));
        // Stores the interpreted thunk only while the field is still empty, so it cannot overwrite
        // one that got there first; the caller gets whichever is in place.
        return Interlocked.CompareExchange(ref _thunk, interpreted, null) ?? interpreted;
    }

    /// <summary>How well the Lua arguments fit, or -1 when one of them cannot convert.</summary>
    public int Score(ObjectBridge bridge, IntPtr l, int count)
    {
        var total = 0;
        for (var i = 0; i < count; i++)
        {
            // Arguments past the fixed inputs are matched one by one against the params element,
            // which is null without a params array, so count must have passed AcceptsCount.
            var type = i < Inputs.Length ? Inputs[i] : ParamsElement!;
            var score = Match(bridge, l, _argBase + i, type);
            if (score < 0)
            {
                return -1;
            }

            // For (3, "a"), an (int, string) overload totals 9 + 10 = 19 and a (double, string)
            // one 5 + 10 = 15.
            total += score;
        }

        return total;
    }

    private static int Match(ObjectBridge bridge, IntPtr l, int index, Type type)
    {
        var nullable = Nullable.GetUnderlyingType(type);
        type = nullable ?? type;
        var isObject = type == typeof(object);
        switch (lua_type(l, index))
        {
            case TypeNumber:
                return MatchNumber(l, index, type, isObject);
            case TypeString:
                return type == typeof(string) ? 10 : type.IsEnum ? 8 : isObject ? 1 : -1;
            case TypeBoolean:
                return type == typeof(bool) ? 10 : isObject ? 1 : -1;
            case TypeNil:
                // Nil fits references and nullables with 5 and a plain bool with just 1; other
                // value types, such as int, reject it.
                return nullable is not null || !type.IsValueType ? 5 : type == typeof(bool) ? 1 : -1;
            case TypeTable:
                return type == typeof(LuaTable) ? 10 : isObject ? 1 : -1;
            case TypeFunction:
                return type == typeof(LuaFunction) ? 10 : typeof(Delegate).IsAssignableFrom(type) ? 9 : isObject ? 1 : -1;
            // Userdata that yields no object falls through to the default case, where only an
            // object parameter takes it.
            case TypeUserData when bridge.TryGetObject(l, index, out var target):
                if (target!.GetType() == type)
                {
                    return 10;
                }

                return type.IsInstanceOfType(target) || (target is StaticTypeRef && type == typeof(Type)) ? 8 : isObject ? 1 : -1;
            default:
                return isObject ? 1 : -1;
        }
    }

    private static int MatchNumber(IntPtr l, int index, Type type, bool isObject)
    {
        var isInteger = lua_isinteger(l, index) != 0;
        switch (Type.GetTypeCode(type))
        {
            case TypeCode.Int64: return isInteger ? 10 : IntegralFloat(l, index);
            case TypeCode.Int32: return isInteger ? 9 : IntegralFloat(l, index);
            case TypeCode.SByte or TypeCode.Byte or TypeCode.Int16 or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.UInt64:
                return isInteger ? 7 : IntegralFloat(l, index);
            case TypeCode.Double: return isInteger ? 5 : 10;
            case TypeCode.Single: return isInteger ? 4 : 9;
            case TypeCode.Decimal: return 3;
            case TypeCode.String: return 1;
            default:
                return type.IsEnum ? (isInteger ? 6 : -1) : isObject ? 1 : -1;
        }
    }

    private static unsafe int IntegralFloat(IntPtr l, int index)
    {
        int isInteger;
        // Succeeds only for a float with an exact integer value: 3.0 scores 2, while 3.5 gives -1
        // and rules the overload out.
        lua_tointegerx(l, index, &isInteger);
        return isInteger != 0 ? 2 : -1;
    }
}
