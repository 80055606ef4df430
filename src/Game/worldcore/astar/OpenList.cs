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
        // smaller than its own, the left child winning a tie with the right.
        int item = Unsafe.Add(ref h, n);
        int key = Unsafe.Add(ref f, item);
        int p = 0;
        while (true)
        {
            int l = (2 * p) + 1;
            if (l >= n)
            {
                break;
            }

            int best = p, bestKey = key;
            int left = Unsafe.Add(ref h, l);
            int leftKey = Unsafe.Add(ref f, left);
            if (leftKey < bestKey)
            {
                best = l;
                bestKey = leftKey;
            }

            int r = l + 1;
            if (r < n && Unsafe.Add(ref f, Unsafe.Add(ref h, r)) < bestKey)
            {
                best = r;
            }

            if (best == p)
            {
                break;
            }

            Unsafe.Add(ref h, p) = Unsafe.Add(ref h, best);
            p = best;
        }

        Unsafe.Add(ref h, p) = item;
        return result;
    }
}
