/*
 * Wraps a Lua function in a delegate of a requested type. Create looks up a factory for the type,
 * which Build makes on first use, and applies it to the function. Build prefers a method of
 * LuaFunction with a matching shape and otherwise compiles a lambda that boxes its arguments and
 * converts the result through FirstResult.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace KnightLane.Engine.Scripting.Bridge;

/// <summary>
/// Makes a delegate of a given type that calls a Lua function. Signatures that match a
/// <see cref="LuaFunction"/> fast path bind straight to it; others go through <see cref="LuaFunction.Call(object?[])"/>.
/// </summary>
internal static class DelegateFactory
{
    /// <summary>
    /// Keyed by delegate type alone: the Lua function is a factory argument, so functions of the
    /// same type share the reflection and compile work.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, Func<LuaFunction, Delegate>> Factories = new();

    public static Delegate Create(Type delegateType, LuaFunction function) =>
        Factories.GetOrAdd(delegateType, Build)(function);

    private static Func<LuaFunction, Delegate> Build(Type delegateType)
    {
        // A type without Invoke, such as Delegate itself, is refused here.
        var invoke = delegateType.GetMethod("Invoke") ?? throw new ArgumentException($"{delegateType} has no Invoke method", nameof(delegateType));
        var parameters = invoke.GetParameters();
        var types = parameters.Select(p => p.ParameterType).ToArray();
        // By-ref types cannot be generic type arguments, so such signatures skip the fast path.
        var fast = parameters.Any(p => p.ParameterType.IsByRef) ? null : FastPath(invoke.ReturnType, types);
        if (fast is not null)
        {
            // The function becomes the delegate's bound target, so a call goes directly to its
            // method.
            return function => Delegate.CreateDelegate(delegateType, function, fast);
        }

        return Fallback(delegateType, invoke, parameters);
    }

    private static MethodInfo? FastPath(Type returnType, Type[] types)
    {
        var isVoid = returnType == typeof(void);
        // Beyond four parameters without a result, or two with one, the fallback takes over.
        if (types.Length > (isVoid ? 4 : 2))
        {
            return null;
        }

        if (isVoid && types.Length == 0)
        {
            return typeof(LuaFunction).GetMethod(nameof(LuaFunction.Call), Type.EmptyTypes);
        }

        var name = isVoid ? nameof(LuaFunction.Call) : nameof(LuaFunction.Invoke);
        // The return type comes last: (int, string) giving bool becomes Invoke<int, string, bool>.
        Type[] arguments = isVoid ? types : [.. types, returnType];
        var generic = typeof(LuaFunction).GetMethods()
            .FirstOrDefault(m => m.Name == name && m.IsGenericMethodDefinition && m.GetGenericArguments().Length == arguments.Length);
        return generic?.MakeGenericMethod(arguments);
    }

    /// <summary>Boxes the arguments into <see cref="LuaFunction.Call(object?[])"/> and converts the first result.</summary>
    private static Func<LuaFunction, Delegate> Fallback(Type delegateType, MethodInfo invoke, ParameterInfo[] parameters)
    {
        var function = Expression.Parameter(typeof(LuaFunction), "function");
        var arguments = parameters.Select(p => Expression.Parameter(p.ParameterType, p.Name)).ToArray();
        // A by-ref parameter sends its type's default, which keeps later arguments in position.
        // Convert boxes value types, as the object array requires.
        var boxed = Expression.NewArrayInit(typeof(object), arguments.Select(a =>
            (Expression)Expression.Convert(a.Type.IsByRef ? Expression.Default(a.Type.GetElementType()!) : a, typeof(object))));
        Expression call = Expression.Call(function, typeof(LuaFunction).GetMethod(nameof(LuaFunction.Call), [typeof(object?[])])!, boxed);
        if (invoke.ReturnType != typeof(void))
        {
            var convert = typeof(DelegateFactory).GetMethod(nameof(FirstResult), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(invoke.ReturnType);
            call = Expression.Call(convert, call);
        }

        // The inner lambda captures function, so one compiled factory yields a separate delegate
        // per Lua function.
        var inner = Expression.Lambda(delegateType, call, arguments);
        var factory = Expression.Lambda<Func<LuaFunction, Delegate>>(inner, function).Compile();
        return factory;
    }

    private static T FirstResult<T>(object?[] results)
    {
        // No result and a nil first result both give the default of T.
        var value = results.Length > 0 ? results[0] : null;
        if (value is null)
        {
            return default!;
        }

        if (value is T typed)
        {
            return typed;
        }

        // ChangeType cannot target a nullable type, so it is unwrapped first: a long 3 for int? is
        // converted to int, then cast.
        var target = Nullable.GetUnderlyingType(typeof(T)) ?? typeof(T);
        return target.IsEnum
            ? (T)Enum.ToObject(target, value)
            : (T)System.Convert.ChangeType(value, target, System.Globalization.CultureInfo.InvariantCulture);
    }
}
