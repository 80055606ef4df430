/*
 * Sorts each tag's objects by Id for binary search; Remove looks under the object's current tag,
 * so call it before the tag changes and Add after.
 */
namespace KnightLane.Engine;

/// <summary>Objects of a scene by tag, each list kept in creation order.</summary>
internal sealed class TagIndex
{
    private static readonly Comparer<SceneObject> ByCreation = Comparer<SceneObject>.Create((a, b) => a.Id.CompareTo(b.Id));
    private readonly Dictionary<string, List<SceneObject>> byTag = [];

    public void Add(SceneObject obj)
    {
        if (!byTag.TryGetValue(obj.Tag, out var list))
        {
            byTag[obj.Tag] = list = [];
        }
        int at = list.BinarySearch(obj, ByCreation);
        // A miss gives the complement of the insertion point: adding Id 5 to 3 and 7 returns ~1,
        // so it goes in at 1.
        list.Insert(at < 0 ? ~at : at, obj);
    }

    public void Remove(SceneObject obj)
    {
        if (byTag.TryGetValue(obj.Tag, out var list))
        {
            int at = list.BinarySearch(obj, ByCreation);
            if (at >= 0)
            {
                list.RemoveAt(at);
            }
        }
    }

    /// <summary>
    /// Returns the live list, not a copy: a later Add or Remove for this tag shows in it.
    /// </summary>
    public IReadOnlyList<SceneObject> Get(string tag) => byTag.TryGetValue(tag, out var list) ? list : [];
}
