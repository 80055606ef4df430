namespace KnightLane.Engine.Scripting.Surface;

/// <summary>One declared member: its name, its summary for the reference, and whether scripts may set it.</summary>
public sealed record ScriptMemberDeclaration(string Name, string Summary, bool Writable);
