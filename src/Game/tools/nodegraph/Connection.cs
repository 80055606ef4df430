/// <summary>A link between two ports of a canvas, given in either orientation.</summary>
public sealed record Connection(int port1ID, int port2ID);
