namespace Tools.AStar;

/// <summary>Orders cell indices by the F value of their work-matrix entries.</summary>
public sealed class ComparePFNodeMatrix : IComparer<int>
{
    private PathFinderNodeFast[] matrix;

    public ComparePFNodeMatrix(PathFinderNodeFast[] matrix)
    {
        this.matrix = matrix ?? throw new ArgumentNullException(nameof(matrix));
    }

    /// <summary>Rebinds the comparer when the shared matrix has been replaced by a larger one.</summary>
    internal void Bind(PathFinderNodeFast[] newMatrix) => matrix = newMatrix;

    public int Compare(int x, int y)
    {
        int a = matrix[x].F, b = matrix[y].F;
        return a > b ? 1 : a < b ? -1 : 0;
    }
}
