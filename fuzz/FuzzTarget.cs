namespace KnightLane.Fuzz;

/// <summary>One reader under fuzzing: feeds it an input and lets through only the errors it promises for bad input.</summary>
public sealed record FuzzTarget(string Name, string Reads, Action<byte[]> Run);
