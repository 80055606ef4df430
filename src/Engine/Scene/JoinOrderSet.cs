namespace KnightLane.Engine;

/// <summary>
/// Distinct items in the order they joined. Joining and leaving cost a hash look-up: a leaver's slot is
/// dropped only when the items are next read (or someone joins), in one pass for all who left since, so a
/// frame in which hundreds leave a list of thousands does not pay a search of the list for each.
/// </summary>
internal sealed class JoinOrderSet<T> where T : class
{
    private readonly List<T> items = [];
    private readonly HashSet<T> members = new(ReferenceEqualityComparer.Instance);
    private int left;

    public int Count => members.Count;

    /// <summary>The members in joining order; the list is this set's own, valid until the next change.</summary>
    public List<T> Items
    {
        get
        {
            Compact();
            return items;
        }
    }

    /// <summary>Adds the item at the end unless it is already a member; false when it was.</summary>
    public bool Add(T item)
    {
        if (members.Contains(item))
        {
            return false;
        }
        // A leaver that joins again goes to the end, so its old slot must go first.
        Compact();
        members.Add(item);
        items.Add(item);
        return true;
    }

    /// <summary>Removes the item; false when it was not a member.</summary>
    public bool Remove(T item)
    {
        if (!members.Remove(item))
        {
            return false;
        }
        left++;
        return true;
    }

    public bool Contains(T item) => members.Contains(item);

    private void Compact()
    {
        if (left == 0)
        {
            return;
        }
        items.RemoveAll(x => !members.Contains(x));
        left = 0;
    }
}
