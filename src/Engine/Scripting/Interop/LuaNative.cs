/*
 * Declares the Lua C API calls and constants that the bridge uses, with a few inline helpers for
 * what the C headers define as macros. Values travel over the stack of the given state: positive
 * indexes count from the bottom, negative ones from the top, and callers must keep pushes and pops
 * balanced. The raw table calls skip metamethods. Calls that may allocate, raise an error or run
 * Lua code use the normal GC transition, so an import must not gain SuppressGCTransition unless it
 * does none of these.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Security;

namespace KnightLane.Engine.Scripting.Interop;

/// <summary>
/// Direct entry points of the Lua 5.4 library that ships with KeraLua, taking any
/// <c>lua_State*</c> (the main state or a coroutine) so bridge callbacks can work on the
/// state they were called with.
/// </summary>
/// <remarks>
/// Entry points marked <see cref="SuppressGCTransitionAttribute"/> neither allocate in Lua
/// nor run metamethods, so they can never re-enter managed code.
/// </remarks>
[SuppressUnmanagedCodeSecurity]
internal static unsafe class LuaNative
{
    private const string Library = "lua54";

    /// <summary>
    /// A pseudo-index, not a stack slot. Like the other constants here it mirrors a macro compiled
    /// into the library, so it must match the library's version.
    /// </summary>
    public const int RegistryIndex = -1001000;
    /// <summary>
    /// Passed as nresults to lua_pcallk to keep every result; the count then comes from comparing
    /// lua_gettop before and after.
    /// </summary>
    public const int MultipleResults = -1;

    /// <summary>
    /// Returned by lua_type for an index with no value, such as a missing argument, which is
    /// distinct from an explicit nil.
    /// </summary>
    public const int TypeNone = -1;
    public const int TypeNil = 0;
    public const int TypeBoolean = 1;
    public const int TypeLightUserData = 2;
    public const int TypeNumber = 3;
    public const int TypeString = 4;
    public const int TypeTable = 5;
    public const int TypeFunction = 6;
    public const int TypeUserData = 7;
    public const int TypeThread = 8;

    /// <summary>
    /// Integer keys in the registry table, read with lua_rawgeti on RegistryIndex.
    /// </summary>
    public const int RegistryMainThread = 1;
    public const int RegistryGlobals = 2;
    public const int NoRef = -2;
    /// <summary>
    /// luaL_ref returns this for a nil value without storing anything; luaL_unref ignores both
    /// negative references.
    /// </summary>
    public const int RefNil = -1;

    public const int StatusOk = 0;

    /// <summary>
    /// Upvalues count from 1, so UpvalueIndex(1) is -1001001. The result is valid only inside the
    /// running C closure.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int UpvalueIndex(int i) => RegistryIndex - i;

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_gettop(IntPtr l);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_settop(IntPtr l, int index);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_pushvalue(IntPtr l, int index);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_rotate(IntPtr l, int index, int n);

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_absindex(IntPtr l, int index);

    /// <summary>
    /// Returns 0 when the stack cannot grow. Push calls do not check for room themselves, so call
    /// this before pushing many values.
    /// </summary>
    [DllImport(Library)]
    public static extern int lua_checkstack(IntPtr l, int n);

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_type(IntPtr l, int index);

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_isinteger(IntPtr l, int index);

    /// <summary>
    /// Gives 0 when the value cannot be converted, so check lua_type first or pass isNum to tell
    /// that from a real 0.
    /// </summary>
    [DllImport(Library), SuppressGCTransition]
    public static extern double lua_tonumberx(IntPtr l, int index, int* isNum);

    /// <summary>
    /// Accepts floats with an exact integer value: 3.0 gives 3, while 3.5 gives 0 and clears isNum.
    /// </summary>
    [DllImport(Library), SuppressGCTransition]
    public static extern long lua_tointegerx(IntPtr l, int index, int* isNum);

    /// <summary>
    /// Only nil, false and a missing value give 0; the number 0 and the empty string count as true.
    /// </summary>
    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_toboolean(IntPtr l, int index);

    /// <summary>Only called on values already known to be strings, so no conversion allocates.</summary>
    [DllImport(Library), SuppressGCTransition]
    public static extern byte* lua_tolstring(IntPtr l, int index, nuint* length);

    [DllImport(Library), SuppressGCTransition]
    public static extern void* lua_touserdata(IntPtr l, int index);

    /// <summary>
    /// For a full userdata this is its block size in bytes, and for a light one 0.
    /// ScriptValues.TypeAt relies on that to reject foreign pointers before it reads a header.
    /// </summary>
    [DllImport(Library), SuppressGCTransition]
    public static extern ulong lua_rawlen(IntPtr l, int index);

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_rawequal(IntPtr l, int index1, int index2);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_pushnil(IntPtr l);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_pushnumber(IntPtr l, double n);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_pushinteger(IntPtr l, long n);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_pushboolean(IntPtr l, int b);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_pushlightuserdata(IntPtr l, void* p);

    /// <summary>
    /// Lua copies the bytes, so the source buffer need only live for the call.
    /// </summary>
    [DllImport(Library)]
    public static extern byte* lua_pushlstring(IntPtr l, byte* s, nuint length);

    /// <summary>
    /// Pops n values from the stack and keeps them as the closure's upvalues.
    /// </summary>
    [DllImport(Library)]
    public static extern void lua_pushcclosure(IntPtr l, delegate* unmanaged[Cdecl]<IntPtr, int> fn, int n);

    /// <summary>Pushes a C closure given by address (one of the bridge's native closures).</summary>
    [DllImport(Library)]
    public static extern void lua_pushcclosure(IntPtr l, IntPtr fn, int n);

    /// <summary>
    /// Replaces the key on top of the stack with the value found, nil if absent, and returns its
    /// type.
    /// </summary>
    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_rawget(IntPtr l, int index);

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_rawgeti(IntPtr l, int index, long n);

    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_rawgetp(IntPtr l, int index, void* p);

    /// <summary>
    /// Pops the value on top and the key below it; a nil or NaN key raises a Lua error.
    /// </summary>
    [DllImport(Library)]
    public static extern void lua_rawset(IntPtr l, int index);

    [DllImport(Library)]
    public static extern void lua_rawseti(IntPtr l, int index, long n);

    [DllImport(Library)]
    public static extern void lua_rawsetp(IntPtr l, int index, void* p);

    [DllImport(Library)]
    public static extern void lua_createtable(IntPtr l, int arrayCount, int hashCount);

    /// <summary>
    /// Pushes the new block, which Lua owns and frees once it is unreachable. Its bytes start
    /// uninitialised, so fill them before anything reads them.
    /// </summary>
    [DllImport(Library)]
    public static extern void* lua_newuserdatauv(IntPtr l, nuint size, int userValues);

    /// <summary>
    /// Returns 0 and pushes nothing when there is no metatable, so pop only after a nonzero result.
    /// </summary>
    [DllImport(Library), SuppressGCTransition]
    public static extern int lua_getmetatable(IntPtr l, int index);

    [DllImport(Library)]
    public static extern int lua_setmetatable(IntPtr l, int index);

    /// <summary>
    /// Expects the function below its arguments and pops them all. A result other than StatusOk
    /// leaves one error object in place of the results.
    /// </summary>
    [DllImport(Library)]
    public static extern int lua_pcallk(IntPtr l, int nargs, int nresults, int msgh, IntPtr context, IntPtr continuation);

    /// <summary>
    /// Compiles without running: pushes the chunk as a function on StatusOk, otherwise an error
    /// message.
    /// </summary>
    [DllImport(Library)]
    public static extern int luaL_loadbufferx(IntPtr l, byte* buffer, nuint size, byte* name, byte* mode);

    /// <summary>
    /// Pops the value and returns its key in the table, which keeps it alive until luaL_unref.
    /// </summary>
    [DllImport(Library)]
    public static extern int luaL_ref(IntPtr l, int table);

    [DllImport(Library)]
    public static extern void luaL_unref(IntPtr l, int table, int reference);

    /// <summary>The current hook function; with the debug library's hook set, its dispatcher to the Lua hook.</summary>
    [DllImport(Library), SuppressGCTransition]
    public static extern IntPtr lua_gethook(IntPtr l);

    /// <summary>Sets or clears the hook. Lua allows this from outside the running thread (it only sets flags).</summary>
    [DllImport(Library)]
    public static extern void lua_sethook(IntPtr l, IntPtr hook, int mask, int count);

    public const int HookMaskCount = 1 << 3;

    [DllImport(Library), SuppressGCTransition]
    public static extern IntPtr lua_getallocf(IntPtr l, void** userData);

    /// <summary>
    /// The new allocator also receives blocks that the previous one handed out, to resize or free,
    /// so the two must be compatible.
    /// </summary>
    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_setallocf(IntPtr l, delegate* unmanaged[Cdecl]<void*, void*, nuint, nuint, void*> allocator, void* userData);

    [DllImport(Library), SuppressGCTransition]
    public static extern IntPtr lua_tothread(IntPtr l, int index);

    /// <summary>
    /// Pops the value only on success; for an upvalue number out of range it returns null and
    /// leaves the value on the stack.
    /// </summary>
    [DllImport(Library)]
    public static extern byte* lua_setupvalue(IntPtr l, int funcIndex, int n);

    [DllImport(Library), SuppressGCTransition]
    public static extern void lua_upvaluejoin(IntPtr l, int funcIndex1, int n1, int funcIndex2, int n2);

    /// <summary>
    /// Popping 1 becomes lua_settop(l, -2), which makes the second value from the top the new top.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_pop(IntPtr l, int n) => lua_settop(l, -n - 1);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_remove(IntPtr l, int index)
    {
        // Moves the value to the top and shifts those above it down: removing index 1 from a, b, c
        // gives b, c, a, and the pop then drops a.
        lua_rotate(l, index, -1);
        lua_pop(l, 1);
    }

    /// <summary>
    /// Moves the top value down to the index and shifts the rest up: a, b, c with index 1 becomes
    /// c, a, b.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void lua_insert(IntPtr l, int index) => lua_rotate(l, index, 1);
}
