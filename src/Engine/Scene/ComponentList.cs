using System.Reflection;

namespace KnightLane.Engine;

/// <summary>
/// The components that receive one kind of frame call. Adds and removes change the list at once, but a
/// pass walks the snapshot taken when it began, so removing or adding during a pass neither skips nor
/// repeats anyone; the snapshot array is rebuilt only after a change.
/// </summary>
internal sealed class ComponentList(string method)
{
    private static readonly Dictionary<(Type, string), bool> Overrides = [];
    private readonly JoinOrderSet<Component> items = new();
    private Component[] snapshot = [];
    private bool dirty;

    public int Count => items.Count;

    /// <summary>Whether <paramref name="type"/> overrides the call, so components with an empty call cost nothing.</summary>
    public bool Wants(Type type)
    {
        lock (Overrides)
        {
            if (!Overrides.TryGetValue((type, method), out bool wants))
            {
                var m = type.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
                wants = m is not null && m.DeclaringType != typeof(Component);
                Overrides[(type, method)] = wants;
            }
            return wants;
        }
    }

    public void Add(Component c)
    {
        if (items.Add(c))
        {
            dirty = true;
        }
    }

    public void Remove(Component c)
    {
        if (items.Remove(c))
        {
            dirty = true;
        }
    }

    public Component[] Snapshot()
    {
        if (dirty)
        {
            snapshot = [.. items.Items];
            dirty = false;
        }
        return snapshot;
    }
}
