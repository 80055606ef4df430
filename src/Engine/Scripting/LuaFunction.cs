using KnightLane.Engine.Scripting.Bridge;
using static KnightLane.Engine.Scripting.Interop.LuaNative;

namespace KnightLane.Engine.Scripting;

/// <summary>
/// Handle on a Lua function. Every call is protected: a script error comes back as
/// <see cref="LuaScriptException"/> and the stack is left as it was. Called on another thread
/// (native code that runs a script callback on a socket or pool thread), a call without results
/// is posted to the main-thread queue of the scene the function was handed over in, and a call
/// with results is refused and logged: neither throws on the foreign thread. When the frame's scripts
/// have used up their time, a call without results is skipped and a call with results throws.
/// </summary>
public sealed class LuaFunction : LuaReference
{
    private readonly Threading.MainThreadQueue? _mainThread;

    internal LuaFunction(LuaEnvironment environment, int reference)
        : base(environment, reference)
    {
        _mainThread = Scene.Current?.Queue;
    }

    // The closures live in these helpers, so a call on the owner thread allocates nothing.
    private void PostCall(object?[] args) => Post(() => Call(args));

    private void PostCall<T1>(T1 arg1) => Post(() => Call(arg1));

    private void PostCall<T1, T2>(T1 arg1, T2 arg2) => Post(() => Call(arg1, arg2));

    private void PostCall<T1, T2, T3>(T1 arg1, T2 arg2, T3 arg3) => Post(() => Call(arg1, arg2, arg3));

    private void PostCall<T1, T2, T3, T4>(T1 arg1, T2 arg2, T3 arg3, T4 arg4) => Post(() => Call(arg1, arg2, arg3, arg4));

    /// <summary>Off the environment's thread: posts <paramref name="call"/> to the main thread, or logs why it cannot.</summary>
    private void Post(Action call)
    {
        if (_mainThread is null)
        {
            Logging.Log.Error("a script function was called on another thread and there is no main-thread queue to run it on; the call is dropped");
        }
        else
        {
            _mainThread.Post(call);
        }
    }

    /// <summary>Off the environment's thread a result cannot be waited for: logs the refusal and returns true.</summary>
    private bool RefusedElsewhere()
    {
        if (Environment.IsOwnerThread)
        {
            return false;
        }

        Logging.Log.Error("a script function that returns a value was called on another thread; refused (scripts run on the main thread only)");
        return true;
    }

    /// <summary>Calls the function with boxed arguments and returns all its results.</summary>
    public object?[] Call(params object?[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (!Environment.IsOwnerThread)
        {
            PostCall(args);
            return [];
        }

        var environment = Environment;
        environment.ThrowIfSkipped(this);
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
        if (!Environment.IsOwnerThread)
        {
            Post(Call);
            return;
        }

        var environment = Environment;
        if (environment.SkipsCall(this))
        {
            return;
        }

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
        if (!Environment.IsOwnerThread)
        {
            PostCall(arg1);
            return;
        }

        var environment = Environment;
        if (environment.SkipsCall(this))
        {
            return;
        }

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
        if (!Environment.IsOwnerThread)
        {
            PostCall(arg1, arg2);
            return;
        }

        var environment = Environment;
        if (environment.SkipsCall(this))
        {
            return;
        }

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
        if (!Environment.IsOwnerThread)
        {
            PostCall(arg1, arg2, arg3);
            return;
        }

        var environment = Environment;
        if (environment.SkipsCall(this))
        {
            return;
        }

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
        if (!Environment.IsOwnerThread)
        {
            PostCall(arg1, arg2, arg3, arg4);
            return;
        }

        var environment = Environment;
        if (environment.SkipsCall(this))
        {
            return;
        }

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
        if (RefusedElsewhere())
        {
            return default!;
        }

        var environment = Environment;
        environment.ThrowIfSkipped(this);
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
        if (RefusedElsewhere())
        {
            return default!;
        }

        var environment = Environment;
        environment.ThrowIfSkipped(this);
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
        if (RefusedElsewhere())
        {
            return default!;
        }

        var environment = Environment;
        environment.ThrowIfSkipped(this);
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
