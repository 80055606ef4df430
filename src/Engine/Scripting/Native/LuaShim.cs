using System.Runtime.InteropServices;
using KnightLane.Engine.Scripting.Bridge;

namespace KnightLane.Engine.Scripting.Native;

/// <summary>
/// The bridge's C closures, built beside the assembly from luashim.c: a member call, a type's
/// __index and __newindex. They call <see cref="Callbacks.Dispatch"/> and raise its errors in C,
/// so a member needs no Lua wrapper. Absent when the library was not built or does not load.
/// </summary>
internal sealed unsafe class LuaShim
{
    public const string FileName = "libknightlane_luashim.so";

    /// <summary>Lua entry points the shim takes, in the order it expects them after the managed entry.</summary>
    private static readonly string[] LuaExports =
    [
        "lua_error", "luaL_where", "lua_concat", "lua_rotate", "lua_pushvalue", "lua_rawget",
        "lua_tointegerx", "lua_type", "lua_pushfstring", "luaL_tolstring",
    ];

    private LuaShim(IntPtr call, IntPtr index, IntPtr newIndex)
    {
        Call = call;
        Index = index;
        NewIndex = newIndex;
    }

    /// <summary>The loaded shim, or null: then the bridge wraps its closures in Lua.</summary>
    public static LuaShim? Instance { get; } = Load();

    /// <summary>C closure of a member; upvalue 1 is the packed member id.</summary>
    public IntPtr Call { get; }

    /// <summary>__index; upvalue 1 maps names to method closures or getter ids.</summary>
    public IntPtr Index { get; }

    /// <summary>__newindex; upvalue 1 maps names to setter ids, upvalue 2 is the type's name.</summary>
    public IntPtr NewIndex { get; }

    private static LuaShim? Load()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        var path = Path.Combine(AppContext.BaseDirectory, FileName);
        if (!File.Exists(path))
        {
            path = Path.Combine(Path.GetDirectoryName(typeof(LuaShim).Assembly.Location) ?? "", FileName);
        }

        if (!File.Exists(path)
            || !NativeLibrary.TryLoad(path, out var shim)
            || !NativeLibrary.TryLoad("lua54", typeof(LuaShim).Assembly, null, out var lua))
        {
            Logging.Log.Debug("Lua bridge: no native closures found, members use Lua wrappers");
            return null;
        }

        var functions = stackalloc IntPtr[LuaExports.Length + 1];
        functions[0] = (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, long, int>)&Callbacks.Dispatch;
        for (var i = 0; i < LuaExports.Length; i++)
        {
            if (!NativeLibrary.TryGetExport(lua, LuaExports[i], out functions[i + 1]))
            {
                Logging.Log.Debug($"Lua bridge: the Lua library lacks {LuaExports[i]}, members use Lua wrappers");
                return null;
            }
        }

        if (!NativeLibrary.TryGetExport(shim, "shim_init", out var init)
            || !NativeLibrary.TryGetExport(shim, "shim_call", out var call)
            || !NativeLibrary.TryGetExport(shim, "shim_index", out var index)
            || !NativeLibrary.TryGetExport(shim, "shim_newindex", out var newIndex)
            || ((delegate* unmanaged[Cdecl]<IntPtr*, int, int>)init)(functions, LuaExports.Length + 1) != LuaExports.Length + 1)
        {
            Logging.Log.Debug("Lua bridge: the native closures do not match this build or serve another load context, members use Lua wrappers");
            return null;
        }

        return new LuaShim(call, index, newIndex);
    }
}
