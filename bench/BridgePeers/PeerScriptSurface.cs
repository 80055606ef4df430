/*
 * Declares PeerTarget's Count and SetCount as script-facing members: the assembly attribute names
 * the provider type, and its Declare fills the builder passed in.
 */
using KnightLane.BridgePeers;
using KnightLane.Engine.Scripting.Surface;

[assembly: ScriptSurface(typeof(PeerScriptSurface))]

namespace KnightLane.BridgePeers;

/// <summary>The peer comparison's target, declared like any script-facing type.</summary>
public sealed class PeerScriptSurface : IScriptSurfaceProvider
{
    /// <summary>
    /// Member names come from nameof, so a rename in PeerTarget that misses this method stops the
    /// build.
    /// </summary>
    public void Declare(ScriptSurfaceBuilder surface)
    {
        ArgumentNullException.ThrowIfNull(surface);
        surface.Type<PeerTarget>("The object the peer comparison calls.")
            .Writable(nameof(PeerTarget.Count), "A number to read and write.")
            .Member(nameof(PeerTarget.SetCount), "Sets Count.");
    }
}
