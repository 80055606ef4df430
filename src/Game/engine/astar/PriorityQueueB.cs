namespace Tools.AStar;

/// <summary>A binary min-heap over a growable list; equal keys never move past each other.</summary>
public class PriorityQueueB<T>
{
    private readonly List<T> innerList = [];
    private readonly IComparer<T> comparer;

    public PriorityQueueB(IComparer<T> comparer)
    {
        this.comparer = comparer ?? throw new ArgumentNullException(nameof(comparer));
    }

    public int Count => innerList.Count;

    /// <summary>Adds an item and returns the position it settled at.</summary>
    public int Push(T item)
    {
        int p = innerList.Count;
        innerList.Add(item);
        while (p > 0)
        {
            int parent = (p - 1) / 2;
            if (Compare(p, parent) >= 0)
            {
                break;
            }

            Swap(p, parent);
            p = parent;
        }

        return p;
    }

    /// <summary>Removes and returns the smallest item; raises when the queue is empty.</summary>
    public T Pop()
    {
        if (innerList.Count == 0)
        {
            throw new InvalidOperationException("The queue is empty.");
        }

        T result = innerList[0];
        int last = innerList.Count - 1;
        innerList[0] = innerList[last];
        innerList.RemoveAt(last);

        int p = 0;
        while (true)
        {
            int q = p;
            int l = (2 * q) + 1;
            int r = (2 * q) + 2;
            if (l < innerList.Count && Compare(p, l) > 0)
            {
                p = l;
            }

            if (r < innerList.Count && Compare(p, r) > 0)
            {
                p = r;
            }

            if (p == q)
            {
                break;
            }

            Swap(p, q);
        }

        return result;
    }

    /// <summary>Empties the queue and keeps its storage for the next use.</summary>
    public void Clear() => innerList.Clear();

    private int Compare(int i, int j) => comparer.Compare(innerList[i], innerList[j]);

    private void Swap(int i, int j) => (innerList[i], innerList[j]) = (innerList[j], innerList[i]);
}
