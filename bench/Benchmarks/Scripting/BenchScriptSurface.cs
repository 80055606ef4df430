/*
 * Names, through an assembly-level attribute, a provider whose Declare lists the properties of
 * BenchTarget as writable and SetCount as a member, taking each name from nameof so that a rename
 * in BenchTarget carries through or stops the build.
 */
using KnightLane.Benchmarks.Scripting;
using KnightLane.Engine.Scripting.Surface;

[assembly: ScriptSurface(typeof(BenchScriptSurface))]

namespace KnightLane.Benchmarks.Scripting;

/// <summary>The bridge benchmarks' target, declared like any script-facing type.</summary>
public sealed class BenchScriptSurface : IScriptSurfaceProvider
{
    public void Declare(ScriptSurfaceBuilder surface)
    {
        ArgumentNullException.ThrowIfNull(surface);
        surface.Type<BenchTarget>("The object the bridge benchmarks call.")
            .Writable(nameof(BenchTarget.Count), "A number to read and write.")
            .Writable(nameof(BenchTarget.Position), "A vector to read and write.")
            .Writable(nameof(BenchTarget.Rotation), "A rotation to read and write.")
            .Member(nameof(BenchTarget.SetCount), "Sets Count.");
    }
}
