using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using static KnightLane.Engine.Scripting.Interop.LuaNative;

namespace KnightLane.Engine.Scripting.Sandbox;

/// <summary>
/// Wraps the state's allocator to count its memory and refuse growth past the limit while Lua code
/// runs. Allocations made while managed code is on top of the stack (bridge callbacks, native
/// calls outside a protected call) are never refused: Lua's memory error is a long jump, which must
/// not cross managed frames; they only count, so the script's next allocation fails instead.
/// </summary>
internal sealed unsafe class MemoryCap : IDisposable
{
    private readonly IntPtr _state;
    private State* _block;

    public MemoryCap(IntPtr state, long limit, long inUse)
    {
        _state = state;
        _block = (State*)NativeMemory.AllocZeroed((nuint)sizeof(State));
        void* ud;
        _block->Original = lua_getallocf(state, &ud);
        _block->OriginalData = ud;
        _block->Limit = limit;
        _block->Used = inUse;
        lua_setallocf(state, &Allocate, _block);
    }

    /// <summary>Bytes the state holds.</summary>
    public long Used => _block->Used;

    /// <summary>True while Lua code runs inside a protected call: only then may an allocation be refused.</summary>
    public bool InScript
    {
        get => _block->InScript != 0;
        set => _block->InScript = value ? 1 : 0;
    }

    /// <summary>Frees the counter; only after the state is closed.</summary>
    public void Dispose()
    {
        if (_block is not null)
        {
            NativeMemory.Free(_block);
            _block = null;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void* Allocate(void* data, void* block, nuint oldSize, nuint newSize)
    {
        var state = (State*)data;
        var old = block is null ? 0 : (long)oldSize;
        var growth = (long)newSize - old;
        if (newSize != 0 && growth > 0 && state->InScript != 0 && state->Used + growth > state->Limit)
        {
            return null;
        }

        var result = ((delegate* unmanaged[Cdecl]<void*, void*, nuint, nuint, void*>)state->Original)(state->OriginalData, block, oldSize, newSize);
        if (result is not null || newSize == 0)
        {
            state->Used += growth;
        }

        return result;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct State
    {
        public IntPtr Original;
        public void* OriginalData;
        public long Used;
        public long Limit;
        public int InScript;
    }
}
