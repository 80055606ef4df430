namespace KnightLane.Engine;

/// <summary>
/// Distinct items in the order they joined. Joining and leaving cost a hash look-up: a leaver's slot is
/// dropped when the items are next read (or the leaver joins again, or the leavers come to outnumber the
/// members), in one pass for all who left since, so a frame in which hundreds leave a list of thousands, and
/// others join between them, does not pay a search of the list for each.
/// </summary>
internal sealed class JoinOrderSet<T> where T : class
{
    private readonly List<T> items = [];
    private readonly HashSet<T> members = new(ReferenceEqualityComparer.Instance);
    // Those who left and whose slots are still in the list.
    private readonly HashSet<T> leavers = new(ReferenceEqualityComparer.Instance);
    private readonly Predicate<T> gone;

    public JoinOrderSet() => gone = x => !members.Contains(x);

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
        if (leavers.Contains(item))
        {
            Compact(); // a leaver that joins again goes to the end, so its old slot must go first
        }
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
        leavers.Add(item);
        if (leavers.Count * 2 > items.Count)
        {
            Compact(); // a list that nobody reads keeps no more dead slots than live ones
        }
        return true;
    }

    public bool Contains(T item) => members.Contains(item);

    private void Compact()
    {
        if (leavers.Count == 0)
        {
            return;
        }
        items.RemoveAll(gone);
        leavers.Clear();
    }
}
