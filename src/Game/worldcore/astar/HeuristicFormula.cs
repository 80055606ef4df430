namespace Tools.AStar;

/// <summary>The distance estimate of the path finder.</summary>
public enum HeuristicFormula
{
    Manhattan = 1,
    MaxDXDY = 2,
    DiagonalShortCut = 3,
    Euclidean = 4,
    EuclideanNoSQR = 5,
    Custom1 = 6,
}
