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
    public long MemoryLimit { get; init; } = 1L << 30;

    /// <summary>Matching steps one pattern search (<c>string.find</c>, <c>match</c>, one <c>gmatch</c> or <c>gsub</c> step) may take.</summary>
    public long PatternStepBudget { get; init; } = 5_000_000;

    /// <summary>Further namespaces or full type names scripts may reach: for a trusted developer build only.</summary>
    public IReadOnlyList<string> ExtraNativeTypes { get; init; } = [];
}
