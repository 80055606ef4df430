namespace Tools.AStar;

/// <summary>Observer of a running search, called while the matching debug flag is set.</summary>
public delegate void PathFinderDebugHandler(int fromX, int fromY, int x, int y, PathFinderNodeType type, int totalCost, int cost);
