using System.Collections.Concurrent;
using System.Text;
using KnightLane.Engine.Scripting.Bridge;
using KnightLane.Engine.Scripting.Interop;
using KnightLane.Engine.Scripting.Sandbox;
using static KnightLane.Engine.Scripting.Interop.LuaNative;

namespace KnightLane.Engine.Scripting;

/// <summary>
/// One Lua 5.4 state with the object bridge, the "Native" table of static types, the runaway-script
/// guard and the sandbox: a reduced standard library, an allow-list of native types, and bounds on
/// what a hook cannot interrupt. Used only on the thread that created it.
/// </summary>
public sealed unsafe class LuaEnvironment : IDisposable
{
    private static readonly byte[] TextOnly = "t\0"u8.ToArray();

    private readonly KeraLua.Lua _lua;
    private int _ownerThread;
    private readonly ConcurrentQueue<int> _releaseQueue = new();
    private readonly List<Func<string, byte[]?>> _loaders = [];
    private readonly int _msghRef;
    private readonly int _searcherRef;
    private readonly int _searchersRef;
    private readonly MemoryCap _memory;

    // Chunks run in a table of their own, compiled once per name and text: every run shares the one compiled code.
    private const int MaxCompiledChunks = 512;
    private readonly Dictionary<string, (byte[] Source, int Reference)> _compiledChunks = [];
    private readonly HashSet<string> _runningChunks = [];
    private readonly SkippedEntries _skipped = new();

    // Functions the guard stopped in frames running: after StrikesToStop of them a function is not called again.
    private const int StrikesToStop = 3;
    private readonly Dictionary<LuaReference, (long Frame, int Count)> _strikes = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<LuaReference> _stopped = new(ReferenceEqualityComparer.Instance);
    private LuaReference? _outerFunction;
    private long _frame;
    private int _objectsThisFrame;
    private int _depth;
    private Exception? _nativeError;
    private string? _nativeErrorText;
    private bool _disposed;

    public LuaEnvironment()
        : this(null)
    {
    }

    public LuaEnvironment(SandboxSettings? sandbox)
        : this(sandbox, nativeClosures: true)
    {
    }

    /// <param name="nativeClosures">Run members through the bridge's C closures when they are built; false keeps the Lua wrappers (for tests of that path).</param>
    internal LuaEnvironment(SandboxSettings? sandbox, bool nativeClosures)
    {
        Sandbox = sandbox ?? new SandboxSettings();
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(Sandbox.MaxStringLength, "sandbox.MaxStringLength");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(Sandbox.MemoryLimit, "sandbox.MemoryLimit");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(Sandbox.PatternStepBudget, "sandbox.PatternStepBudget");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(Sandbox.MaxArrayLength, "sandbox.MaxArrayLength");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(Sandbox.MaxObjectsPerFrame, "sandbox.MaxObjectsPerFrame");
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(Sandbox.MaxObjects, "sandbox.MaxObjects");
        AllowList = new NativeAllowList(Sandbox.ExtraNativeTypes);
        _lua = new KeraLua.Lua(openLibs: true) { Encoding = Encoding.Latin1 };
        _ownerThread = System.Environment.CurrentManagedThreadId;
        MainState = _lua.Handle;
        _memory = new MemoryCap(MainState, Sandbox.MemoryLimit, (_lua.GarbageCollector(KeraLua.LuaGC.Count, 0) + 1) * 1024L);
        Id = EnvironmentRegistry.Register(this);
        Guard = new RunawayGuard(MainState);
        try
        {
            var l = MainState;
            Load(l, Encoding.ASCII.GetBytes(BridgeScript.Source), "=bridge");
            lua_pushlightuserdata(l, (void*)ErrorMarker.Pointer);
            lua_pushinteger(l, Id);
            lua_pushcclosure(l, &Callbacks.CheckTime, 1);
            lua_pushinteger(l, BridgeScript.HookInstructionCount);
            ObjectBridge.CallBridgeFunction(l, 3, 1);
            Guard.TakeOverHook();

            Bridge = new ObjectBridge(this, l, -1, nativeClosures ? Native.LuaShim.Instance : null);
            _msghRef = ObjectBridge.RefField(l, -1, "msgh");
            _searcherRef = ObjectBridge.RefField(l, -1, "searcher");

            Load(l, Encoding.ASCII.GetBytes(SandboxScript.Source), "=sandbox");
            lua_pushlightuserdata(l, (void*)ErrorMarker.Pointer);
            lua_pushinteger(l, Sandbox.MaxStringLength);
            lua_pushinteger(l, Id);
            lua_pushcclosure(l, &Callbacks.MatchPattern, 1);
            lua_pushinteger(l, Id);
            lua_pushcclosure(l, &Callbacks.FinaliserClock, 1);
            lua_pushinteger(l, Id);
            lua_pushcclosure(l, &Callbacks.ReportFinaliser, 1);
            lua_pushinteger(l, BridgeScript.HookInstructionCount);
            lua_pushinteger(l, Id);
            lua_pushcclosure(l, &Callbacks.CheckTime, 1);
            ObjectBridge.CallBridgeFunction(l, 7, 1);
            _searchersRef = luaL_ref(l, RegistryIndex);

            lua_rawgeti(l, RegistryIndex, RegistryGlobals);
            LuaValue.PushString(l, "Native");
            LuaValue.PushString(l, "namespace");
            lua_rawget(l, -4);
            LuaValue.PushString(l, "");
            lua_pushinteger(l, Id);
            lua_pushcclosure(l, &Callbacks.ResolveNative, 1);
            ObjectBridge.CallBridgeFunction(l, 2, 1);
            lua_rawset(l, -3);

            Globals = new LuaTable(this, luaL_ref(l, RegistryIndex));
            lua_settop(l, 0);
        }
        catch
        {
            Guard.Dispose();
            _lua.Dispose();
            _memory.Dispose();
            EnvironmentRegistry.Unregister(Id);
            throw;
        }
    }

    /// <summary>The bounds this environment was made with.</summary>
    public SandboxSettings Sandbox { get; }

    /// <summary>Memory the Lua state holds, in bytes.</summary>
    public long MemoryInUse => _memory.Used;

    internal NativeAllowList AllowList { get; }

    internal PatternMatcher Matcher { get; } = new();

    /// <summary>A bridge callback starts: Lua must not refuse allocations until it returns. Returns the previous state.</summary>
    internal bool EnterManaged()
    {
        var was = _memory.InScript;
        _memory.InScript = false;
        return was;
    }

    internal void LeaveManaged(bool wasInScript) => _memory.InScript = wasInScript;

    /// <summary>The global table.</summary>
    public LuaTable Globals { get; }

    /// <summary>
    /// How long one outermost call from native code into Lua may run before the guard stops it; once the host
    /// marks frames (<see cref="BeginFrame"/>), how long all the calls of one frame may run together.
    /// </summary>
    public TimeSpan ScriptTimeLimit
    {
        get => Guard.Limit;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(value, TimeSpan.Zero);
            Guard.Limit = value;
        }
    }

    internal int Id { get; }

    /// <summary>True while native code runs inside a call from native code into Lua (a script's call of a native member).</summary>
    public bool InScriptCall => _depth > 0;

    /// <summary>
    /// Marks the start of a frame: from here on the calls into Lua share one budget of <see cref="ScriptTimeLimit"/>
    /// per frame. When a frame's scripts have used it up, the running call stops with the time-limit error and the
    /// calls left in that frame are skipped, named in one logged error. Ignored inside a script call, whose frame goes on.
    /// </summary>
    public void BeginFrame()
    {
        BeginAccess(out _);
        if (_depth > 0)
        {
            return;
        }

        ReportSkippedCalls();
        Guard.BeginFrame();
        _objectsThisFrame = 0;
        _frame++;
    }

    /// <summary>
    /// Admits <paramref name="count"/> new objects that a script call is creating, of a kind of which
    /// <paramref name="alive"/> exist: refused (<see cref="InvalidOperationException"/>) past the frame's or the total
    /// cap of the sandbox, else counted against the frame's. Outside a script call everything is admitted.
    /// </summary>
    public void AdmitObjects(int count, int alive, string what)
    {
        CheckObjects(count, alive, what);
        if (_depth > 0 && count > 0)
        {
            _objectsThisFrame += count;
        }
    }

    /// <summary>As <see cref="AdmitObjects"/>, without counting: for a check before the objects are made.</summary>
    public void CheckObjects(int count, int alive, string what)
    {
        if (_depth == 0 || count <= 0)
        {
            return;
        }

        if ((long)_objectsThisFrame + count > Sandbox.MaxObjectsPerFrame)
        {
            throw new InvalidOperationException($"scripts may create at most {Sandbox.MaxObjectsPerFrame} objects in one frame; {count} more {what} would make {(long)_objectsThisFrame + count}");
        }

        if ((long)alive + count > Sandbox.MaxObjects)
        {
            throw new InvalidOperationException($"scripts may not create {what} beyond {Sandbox.MaxObjects} at once; {alive} exist");
        }
    }

    /// <summary>Logs, in one error line, the calls skipped since the last report because their frame was out of script time.</summary>
    public void ReportSkippedCalls()
    {
        if (_skipped.TakeReport(ScriptTimeLimit) is { } line)
        {
            Logging.Log.Error(line);
        }
    }

    /// <summary>True (and the call is noted) when an outermost call must be skipped: its frame is out of script time.</summary>
    internal bool SkipsCall(LuaReference function)
    {
        if (_depth > 0)
        {
            return false;
        }

        _outerFunction = function;
        if (_stopped.Contains(function))
        {
            return true; // stopped for good, said once when it was
        }

        if (!Guard.FrameOut)
        {
            return false;
        }

        _skipped.Add(NameOf(function));
        return true;
    }

    /// <summary>For calls whose results the caller uses: throws, after noting the call, when it must be skipped.</summary>
    internal void ThrowIfSkipped(LuaReference? function, string? chunkName = null)
    {
        if (_depth > 0)
        {
            return;
        }

        _outerFunction = function;
        if (!Guard.FrameOut)
        {
            return;
        }

        _skipped.Add(function is null ? chunkName ?? "?" : NameOf(function));
        throw new LuaScriptException(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"script call skipped: the scripts of this frame ran {ScriptTimeLimit.TotalSeconds:0.###} s, the time limit"));
    }

    /// <summary>Where a function was defined ("luascripts/fighter:12"), for the report of skipped calls.</summary>
    private string NameOf(LuaReference function)
    {
        var l = BeginAccess(out var top);
        try
        {
            function.PushTo(this, l);
            var debug = new KeraLua.LuaDebug();
            if (lua_type(l, -1) != TypeFunction || !_lua.GetInfo(">S", ref debug))
            {
                return "(a script value)";
            }

            return debug.LineDefined > 0
                ? string.Create(System.Globalization.CultureInfo.InvariantCulture, $"{debug.ShortSource}:{debug.LineDefined}")
                : debug.ShortSource;
        }
        finally
        {
            lua_settop(l, top);
        }
    }

    internal IntPtr MainState { get; }

    internal ObjectBridge Bridge { get; }

    internal RunawayGuard Guard { get; }

    /// <summary>Native objects Lua currently keeps alive.</summary>
    internal int LiveObjectCount => Bridge.LiveObjectCount;

    public LuaTable NewTable()
    {
        var l = BeginAccess(out _);
        lua_createtable(l, 0, 0);
        return new LuaTable(this, luaL_ref(l, RegistryIndex));
    }

    /// <summary>Sets a global to a native value or object.</summary>
    public void Register(string globalName, object? value) => Globals.Set(globalName, value);

    /// <summary>Runs source text (Lua bytes per <see cref="LuaBytes"/>) as one chunk; see <see cref="DoChunk"/>.</summary>
    public object?[] DoString(string source, string chunkName, LuaTable? env = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        return DoChunk(LuaBytes.ToLuaBytes(source), chunkName, env);
    }

    /// <summary>
    /// Runs a chunk of Lua source and returns its results. The chunk is named "@" +
    /// <paramref name="chunkName"/>, so messages read "name:line:"; with <paramref name="env"/> the
    /// chunk's globals are that table, and the runs of one name and text share the code compiled for the first
    /// (each run's functions keep their own table). Precompiled chunks are refused.
    /// </summary>
    public object?[] DoChunk(ReadOnlySpan<byte> source, string chunkName, LuaTable? env = null)
    {
        ArgumentNullException.ThrowIfNull(chunkName);
        ObjectDisposedException.ThrowIf(_disposed, this);
        ThrowIfSkipped(null, chunkName);
        var l = BeginCall(out var top);
        string name = "";
        bool shared = false;
        try
        {
            name = chunkName.StartsWith('@') || chunkName.StartsWith('=') ? chunkName : "@" + chunkName;
            // A run of a chunk from inside a run of the same chunk compiles its own copy: the shared main function's
            // environment must not change under the run still going on.
            shared = env is not null && _runningChunks.Add(name);
            if (shared)
            {
                PushCompiled(l, source, name);
                // A fresh upvalue for the environment, so that the functions of earlier runs keep theirs.
                Load(l, [], "=env");
                env!.PushTo(this, l);
                if (lua_setupvalue(l, -2, 1) is null)
                {
                    lua_pop(l, 1);
                }
                lua_upvaluejoin(l, -2, 1, -1, 1);
                lua_pop(l, 1);
            }
            else
            {
                Load(l, source, name);
                if (env is not null)
                {
                    env.PushTo(this, l);
                    if (lua_setupvalue(l, -2, 1) is null)
                    {
                        lua_pop(l, 1);
                    }
                }
            }

            ProtectedCall(l, 0, MultipleResults, top);
            return ReadResults(l, top + 2);
        }
        finally
        {
            if (shared)
            {
                _runningChunks.Remove(name);
            }
            EndCall(l, top);
        }
    }

    /// <summary>
    /// Adds a module searcher after the preload searcher (and after loaders added before it):
    /// it gets the module name and returns the module's source bytes, or null to let the
    /// other searchers try. The module's chunk is named after the module.
    /// </summary>
    public void AddLoader(Func<string, byte[]?> loader)
    {
        ArgumentNullException.ThrowIfNull(loader);
        var l = BeginAccess(out var top);
        try
        {
            var position = 2 + _loaders.Count;
            _loaders.Add(loader);
            lua_rawgeti(l, RegistryIndex, _searchersRef);
            var searchers = lua_gettop(l);
            if (lua_type(l, searchers) != TypeTable)
            {
                throw new InvalidOperationException("package.searchers is not a table");
            }

            for (var i = (long)lua_rawlen(l, searchers); i >= position; i--)
            {
                lua_rawgeti(l, searchers, i);
                lua_rawseti(l, searchers, i + 1);
            }

            lua_rawgeti(l, RegistryIndex, _searcherRef);
            lua_pushinteger(l, Id);
            lua_pushinteger(l, _loaders.Count - 1);
            lua_pushcclosure(l, &Callbacks.LoadModule, 2);
            ObjectBridge.CallBridgeFunction(l, 1, 1);
            lua_rawseti(l, searchers, position);
        }
        finally
        {
            lua_settop(l, top);
        }
    }

    /// <summary>
    /// Puts the collector in generational mode: each step (<see cref="StepCollector"/>) is then a young collection, as
    /// small as the garbage made since the last one, and old objects are traversed only by rare major ones.
    /// </summary>
    public void UseGenerationalCollector()
    {
        BeginAccess(out _);
        _lua.GarbageCollector(KeraLua.LuaGC.Generational, 0, 0);
    }

    /// <summary>Periodic upkeep: releases references queued by finalised handles, then steps the garbage collector.</summary>
    public void Tick()
    {
        var l = BeginAccess(out _);
        while (_releaseQueue.TryDequeue(out var reference))
        {
            luaL_unref(l, RegistryIndex, reference);
        }

        StepCollector();
    }

    /// <summary>One step of the garbage collector (in generational mode a young collection).</summary>
    public void StepCollector()
    {
        BeginAccess(out _);

        // Script finalisers run by the step count as an entry of their own.
        var outermost = _depth == 0;
        if (outermost)
        {
            Guard.BeginEntry();
        }

        try
        {
            _lua.GarbageCollector(KeraLua.LuaGC.Step, 0);
        }
        finally
        {
            if (outermost)
            {
                Guard.EndEntry();
            }
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        CheckThread();
        if (_depth > 0)
        {
            throw new InvalidOperationException("A Lua environment cannot be disposed from inside a script call.");
        }

        _disposed = true;
        Guard.Dispose();
        _lua.Dispose(); // runs the userdata finalisers, which still find this environment
        _memory.Dispose();
        EnvironmentRegistry.Unregister(Id);
    }

    // ---------------------------------------------------------------- for the bridge and handles

    internal Func<string, byte[]?> Loader(int index) => _loaders[index];

    internal void RecordNativeError(Exception error, string text)
    {
        _nativeError = error;
        _nativeErrorText = text;
    }

    internal void QueueRelease(int reference)
    {
        if (!_disposed)
        {
            _releaseQueue.Enqueue(reference);
        }
    }

    internal void Release(int reference)
    {
        if (_disposed)
        {
            return;
        }

        CheckThread();
        luaL_unref(MainState, RegistryIndex, reference);
    }

    /// <summary>For operations that run no script code: checks the thread and returns the state and its top.</summary>
    internal IntPtr BeginAccess(out int top)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        CheckThread();
        top = lua_gettop(MainState);
        return MainState;
    }

    /// <summary>Starts a call into Lua: pushes the message handler at <c>top + 1</c>.</summary>
    internal IntPtr BeginCall(out int top)
    {
        var l = BeginAccess(out top);
        if (_depth++ == 0)
        {
            Guard.BeginEntry();
            _nativeError = null;
            _nativeErrorText = null;
        }

        lua_rawgeti(l, RegistryIndex, _msghRef);
        return l;
    }

    internal void EndCall(IntPtr l, int top)
    {
        lua_settop(l, top);
        if (--_depth == 0)
        {
            Guard.EndEntry();
            if (Guard.EntryExpired && _frame > 0 && _outerFunction is { } function)
            {
                Strike(function);
            }

            _outerFunction = null;
        }
    }

    /// <summary>
    /// A function the guard stopped: one that runs past the time limit in <see cref="StrikesToStop"/> frames running
    /// (an endless loop in an update) is not called again, so the game gets back its frame rate.
    /// </summary>
    private void Strike(LuaReference function)
    {
        var (frame, count) = _strikes.TryGetValue(function, out var last) ? last : (-2, 0);
        count = frame >= _frame - 1 ? count + 1 : 1;
        _strikes[function] = (_frame, count);
        if (count >= StrikesToStop && _stopped.Add(function))
        {
            _strikes.Remove(function);
            Logging.Log.Error(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"script function {NameOf(function)} stopped: it ran past the time limit in {count} frames running, and is not called again"));
        }
    }

    /// <summary>Calls the function above the message handler at <c>top + 1</c>.</summary>
    internal void ProtectedCall(IntPtr l, int argumentCount, int resultCount, int top)
    {
        var wasInScript = _memory.InScript;
        _memory.InScript = true;
        int status;
        try
        {
            status = lua_pcallk(l, argumentCount, resultCount, top + 1, 0, 0);
        }
        finally
        {
            _memory.InScript = wasInScript;
        }

        if (status != StatusOk)
        {
            throw ErrorFromStack(l);
        }
    }

    internal object?[] ReadResults(IntPtr l, int first)
    {
        var count = lua_gettop(l) - first + 1;
        if (count <= 0)
        {
            return [];
        }

        var results = new object?[count];
        for (var i = 0; i < count; i++)
        {
            results[i] = LuaValue.ReadObject(Bridge, l, first + i);
        }

        return results;
    }

    /// <summary>The value at <paramref name="index"/> as <typeparamref name="T"/>; default for nil, a script error for a value of the wrong kind.</summary>
    internal T? Convert<T>(IntPtr l, int index, string what)
    {
        if (lua_type(l, index) is TypeNil or TypeNone)
        {
            return default;
        }

        var status = LuaValue.TryRead<T>(Bridge, l, index, out var value);
        return status == ReadStatus.Ok
            ? value
            : throw new LuaScriptException($"{what} is a {LuaValue.TypeNameAt(Bridge, l, index)}, not a {LuaValue.ExpectedName(typeof(T))}");
    }

    private LuaScriptException ErrorFromStack(IntPtr l)
    {
        string message;
        string? traceback = null;
        if (lua_type(l, -1) == TypeTable)
        {
            lua_rawgeti(l, -1, 1);
            message = Describe(l, -1);
            lua_pop(l, 1);
            if (lua_rawgeti(l, -1, 2) == TypeString)
            {
                traceback = LuaValue.ReadString(l, -1);
            }

            lua_pop(l, 1);
        }
        else
        {
            message = Describe(l, -1);
        }

        var inner = _nativeErrorText is not null && message.Contains(_nativeErrorText, StringComparison.Ordinal) ? _nativeError : null;
        return new LuaScriptException(message, traceback, inner);
    }

    private string Describe(IntPtr l, int index) =>
        lua_type(l, index) is TypeString or TypeNumber
            ? LuaValue.TryString(l, index, out var text) == ReadStatus.Ok ? text ?? "nil" : "?"
            : $"(error object is a {LuaValue.TypeNameAt(Bridge, l, index)} value)";

    /// <summary>Pushes the chunk's main function, compiled on the first run of the name with this text and kept for the next ones.</summary>
    private void PushCompiled(IntPtr l, ReadOnlySpan<byte> source, string name)
    {
        if (_compiledChunks.TryGetValue(name, out var compiled) && source.SequenceEqual(compiled.Source))
        {
            lua_rawgeti(l, RegistryIndex, compiled.Reference);
            return;
        }

        Load(l, source, name);
        if (compiled.Source is null && _compiledChunks.Count >= MaxCompiledChunks)
        {
            // Many one-off chunk names: the ones beyond the bound run uncached rather than being kept for ever.
            return;
        }

        lua_pushvalue(l, -1);
        int reference = luaL_ref(l, RegistryIndex);
        if (compiled.Source is not null)
        {
            luaL_unref(l, RegistryIndex, compiled.Reference);
        }
        _compiledChunks[name] = (source.ToArray(), reference);
    }

    private static void Load(IntPtr l, ReadOnlySpan<byte> source, string chunkName)
    {
        source = LuaBytes.WithoutByteOrderMark(source);
        var name = LuaBytes.ToLuaBytes(chunkName + "\0");
        int status;
        fixed (byte* s = source)
        fixed (byte* n = name)
        fixed (byte* mode = TextOnly)
        {
            status = luaL_loadbufferx(l, s, (nuint)source.Length, n, mode);
        }

        if (status != StatusOk)
        {
            var message = lua_type(l, -1) == TypeString ? LuaValue.ReadString(l, -1) : "cannot load chunk";
            lua_pop(l, 1);
            throw new LuaScriptException(message);
        }
    }

    /// <summary>
    /// Hands the environment to the calling thread. For hosts whose main thread changes between runs
    /// (a test runner moving from one test class to the next); never while another thread uses it.
    /// </summary>
    public void AdoptCurrentThread() => _ownerThread = System.Environment.CurrentManagedThreadId;

    /// <summary>True on the thread that may use this environment.</summary>
    internal bool IsOwnerThread => System.Environment.CurrentManagedThreadId == _ownerThread;

    private void CheckThread()
    {
        if (System.Environment.CurrentManagedThreadId != _ownerThread)
        {
            throw new InvalidOperationException("A Lua environment may only be used on the thread that created it.");
        }
    }
}
