using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tools.AStar;

/// <summary>
/// The path finder's open list: a binary min-heap of cell indices keyed by the finder's F array, read at each
/// comparison (a cell pushed again with a lower F moves its older entries' keys too). A push sifts up while the
/// parent's key is strictly greater; a pop moves the last entry to the root and sifts it down to the smaller child
/// while that key is strictly smaller, the left child winning a tie: equal keys never pass each other, which fixes
/// the order cells come out in, ties included.
/// </summary>
internal sealed class OpenList
{
    private readonly int[] keys;
    private int[] heap;
    private int count;

    public OpenList(int[] keys, int capacity)
    {
        this.keys = keys;
        heap = new int[Math.Max(capacity, 16)];
    }

    public int Count => count;

    public void Clear() => count = 0;

    public void Push(int item)
    {
        if (count == heap.Length)
        {
            Array.Resize(ref heap, heap.Length * 2);
        }

        ref int h = ref MemoryMarshal.GetArrayDataReference(heap);
        ref int f = ref MemoryMarshal.GetArrayDataReference(keys);
        int key = Unsafe.Add(ref f, item);
        int p = count++;
        while (p > 0)
        {
            int parent = (p - 1) >> 1;
            int above = Unsafe.Add(ref h, parent);
            if (key >= Unsafe.Add(ref f, above))
            {
                break;
            }

            Unsafe.Add(ref h, p) = above;
            p = parent;
        }

        Unsafe.Add(ref h, p) = item;
    }

    /// <summary>Removes and returns the entry with the smallest key; the list must not be empty.</summary>
    public int Pop()
    {
        ref int h = ref MemoryMarshal.GetArrayDataReference(heap);
        ref int f = ref MemoryMarshal.GetArrayDataReference(keys);
        int result = h;
        int n = --count;
        if (n == 0)
        {
            return result;
        }

        // The last entry sinks from the root: it changes places with the smaller child while that child's key is
        // smaller than its own, the left child winning a tie with the right. Taking the right child only when its key
        // is below the left one's and then comparing that child alone makes the same moves with fewer branches.
        int item = Unsafe.Add(ref h, n);
        int key = Unsafe.Add(ref f, item);
        int p = 0;
        int last = n - 1;
        while (true)
        {
            int l = (2 * p) + 1;
            if (l >= last)
            {
                // At most the left child remains.
                if (l == last)
                {
                    int only = Unsafe.Add(ref h, l);
                    if (Unsafe.Add(ref f, only) < key)
                    {
                        Unsafe.Add(ref h, p) = only;
                        p = l;
                    }
                }

                break;
            }

            int left = Unsafe.Add(ref h, l), right = Unsafe.Add(ref h, l + 1);
            int leftKey = Unsafe.Add(ref f, left), rightKey = Unsafe.Add(ref f, right);
            bool takeRight = rightKey < leftKey;
            int child = takeRight ? l + 1 : l;
            int childItem = takeRight ? right : left;
            if ((takeRight ? rightKey : leftKey) >= key)
            {
                break;
            }

            Unsafe.Add(ref h, p) = childItem;
            p = child;
        }

        Unsafe.Add(ref h, p) = item;
        return result;
    }
}
