using System.Runtime.InteropServices;

namespace KnightLane.Engine.Scripting.Bridge;

/// <summary>
/// The light userdata a managed callback returns first to say "raise the message after me".
/// Scripts cannot make light userdata, so no script value is ever mistaken for it.
/// </summary>
internal static unsafe class ErrorMarker
{
    public static readonly IntPtr Pointer = (IntPtr)NativeMemory.Alloc(1);
}
