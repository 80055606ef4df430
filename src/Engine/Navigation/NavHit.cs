using System.Numerics;

namespace KnightLane.Engine.Navigation;

/// <summary>The result of a surface query: a point, its distance from the query's start, and whether an edge was met.</summary>
public readonly record struct NavHit(Vector3 Position, float Distance, bool Hit);
