using KnightLane.Engine.Scripting.Bridge;
using static KnightLane.Engine.Scripting.Interop.LuaNative;

namespace KnightLane.Engine.Scripting;

/// <summary>
/// Handle on a Lua function. Every call is protected: a script error comes back as
/// <see cref="LuaScriptException"/> and the stack is left as it was.
/// </summary>
public sealed class LuaFunction : LuaReference
{
    internal LuaFunction(LuaEnvironment environment, int reference)
        : base(environment, reference)
    {
    }

    /// <summary>Calls the function with boxed arguments and returns all its results.</summary>
    public object?[] Call(params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var environment = Environment;
        var l = environment.BeginCall(out var top);
        try
        {
            lua_checkstack(l, args.Length + 4);
            PushTo(environment, l);
            foreach (var arg in args)
            {
                environment.Bridge.PushObject(l, arg);
            }

            environment.ProtectedCall(l, args.Length, MultipleResults, top);
            return environment.ReadResults(l, top + 2);
        }
        finally
        {
            environment.EndCall(l, top);
        }
    }

    /// <summary>Calls the function with 0 arguments, pushed without boxing; results are dropped.</summary>
    public void Call()
    {
        var environment = Environment;
        var l = environment.BeginCall(out var top);
        try
        {
            PushTo(environment, l);
            environment.ProtectedCall(l, 0, 0, top);
        }
        finally
        {
            environment.EndCall(l, top);
        }
    }

    /// <summary>Calls the function with 1 argument, pushed without boxing; results are dropped.</summary>
    public void Call<T1>(T1 arg1)
    {
        var environment = Environment;
        var l = environment.BeginCall(out var top);
        try
        {
            PushTo(environment, l);
            LuaValue.Push(environment.Bridge, l, arg1);
            environment.ProtectedCall(l, 1, 0, top);
        }
        finally
        {
            environment.EndCall(l, top);
        }
    }

    /// <summary>Calls the function with 2 arguments, pushed without boxing; results are dropped.</summary>
    public void Call<T1, T2>(T1 arg1, T2 arg2)
    {
        var environment = Environment;
        var l = environment.BeginCall(out var top);
        try
        {
            PushTo(environment, l);
            LuaValue.Push(environment.Bridge, l, arg1);
            LuaValue.Push(environment.Bridge, l, arg2);
            environment.ProtectedCall(l, 2, 0, top);
        }
        finally
        {
            environment.EndCall(l, top);
        }
    }

    /// <summary>Calls the function with 3 arguments, pushed without boxing; results are dropped.</summary>
    public void Call<T1, T2, T3>(T1 arg1, T2 arg2, T3 arg3)
    {
        var environment = Environment;
        var l = environment.BeginCall(out var top);
        try
        {
            PushTo(environment, l);
            LuaValue.Push(environment.Bridge, l, arg1);
            LuaValue.Push(environment.Bridge, l, arg2);
            LuaValue.Push(environment.Bridge, l, arg3);
            environment.ProtectedCall(l, 3, 0, top);
        }
        finally
        {
            environment.EndCall(l, top);
        }
    }

    /// <summary>Calls the function with 4 arguments, pushed without boxing; results are dropped.</summary>
    public void Call<T1, T2, T3, T4>(T1 arg1, T2 arg2, T3 arg3, T4 arg4)
    {
        var environment = Environment;
        var l = environment.BeginCall(out var top);
        try
        {
            PushTo(environment, l);
            LuaValue.Push(environment.Bridge, l, arg1);
            LuaValue.Push(environment.Bridge, l, arg2);
            LuaValue.Push(environment.Bridge, l, arg3);
            LuaValue.Push(environment.Bridge, l, arg4);
            environment.ProtectedCall(l, 4, 0, top);
        }
        finally
        {
            environment.EndCall(l, top);
        }
    }

    /// <summary>Calls the function with 0 arguments and converts its first result (default when nil).</summary>
    public TResult Invoke<TResult>()
    {
        var environment = Environment;
        var l = environment.BeginCall(out var top);
        try
        {
            PushTo(environment, l);
            environment.ProtectedCall(l, 0, 1, top);
            return environment.Convert<TResult>(l, -1, "function result")!;
        }
        finally
        {
            environment.EndCall(l, top);
        }
    }

    /// <summary>Calls the function with 1 argument and converts its first result (default when nil).</summary>
    public TResult Invoke<T1, TResult>(T1 arg1)
    {
        var environment = Environment;
        var l = environment.BeginCall(out var top);
        try
        {
            PushTo(environment, l);
            LuaValue.Push(environment.Bridge, l, arg1);
            environment.ProtectedCall(l, 1, 1, top);
            return environment.Convert<TResult>(l, -1, "function result")!;
        }
        finally
        {
            environment.EndCall(l, top);
        }
    }

    /// <summary>Calls the function with 2 arguments and converts its first result (default when nil).</summary>
    public TResult Invoke<T1, T2, TResult>(T1 arg1, T2 arg2)
    {
        var environment = Environment;
        var l = environment.BeginCall(out var top);
        try
        {
            PushTo(environment, l);
            LuaValue.Push(environment.Bridge, l, arg1);
            LuaValue.Push(environment.Bridge, l, arg2);
            environment.ProtectedCall(l, 2, 1, top);
            return environment.Convert<TResult>(l, -1, "function result")!;
        }
        finally
        {
            environment.EndCall(l, top);
        }
    }
}
