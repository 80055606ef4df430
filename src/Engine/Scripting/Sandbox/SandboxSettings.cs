namespace KnightLane.Engine.Scripting.Sandbox;

/// <summary>
/// Bounds on what one script operation may build, and the trusted extension of the native
/// allow-list. The defaults are generous: no game script comes near them.
/// </summary>
public sealed record SandboxSettings
{
    /// <summary>Longest string that <c>string.rep</c>, <c>table.concat</c>, <c>string.gsub</c> or a native result may make, in bytes.</summary>
    public long MaxStringLength { get; init; } = 64L << 20;

    /// <summary>Memory scripts may hold in the Lua state, in bytes; an allocation past it is Lua's "not enough memory" error.</summary>
    /// <remarks>The dense battle (about 570 units alive) keeps about 10 MB in the Lua state: this leaves ample room.</remarks>
    public long MemoryLimit { get; init; } = 256L << 20;

    /// <summary>
    /// Most elements of an array or collection that native code hands to scripts or that a native call
    /// from a script may build; also bounds the size arguments of framework constructors and methods.
    /// </summary>
    public long MaxArrayLength { get; init; } = 16L << 20;

    /// <summary>Most objects scripts may create in one frame: scene objects (templates instantiated, objects made) and native objects constructed.</summary>
    public int MaxObjectsPerFrame { get; init; } = 20_000;

    /// <summary>Most objects at once that scripts may create more of: scene objects in the scene, and native objects the scripts hold.</summary>
    public int MaxObjects { get; init; } = 200_000;

    /// <summary>Matching steps one pattern search (<c>string.find</c>, <c>match</c>, one <c>gmatch</c> or <c>gsub</c> step) may take.</summary>
    public long PatternStepBudget { get; init; } = 5_000_000;

    /// <summary>Further namespaces or full type names scripts may reach: for a trusted developer build only.</summary>
    public IReadOnlyList<string> ExtraNativeTypes { get; init; } = [];
}
