using System.Reflection;

namespace KnightLane.Engine;

/// <summary>
/// The components that receive one kind of frame call. Adds and removes change the list at once, but a
/// pass walks the snapshot taken when it began, so removing or adding during a pass neither skips nor
/// repeats anyone; the snapshot array is rebuilt (in place) only after a change.
/// </summary>
internal sealed class ComponentList(string method)
{
    private static readonly Dictionary<(Type, string), bool> Overrides = [];
    private readonly JoinOrderSet<Component> items = new();
    private Component[] snapshot = [];
    private int count;
    private int passes;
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

    /// <summary>
    /// The members as they were when the pass begins, for the pass to walk; pair with <see cref="EndPass"/>. The
    /// array is reused from pass to pass (rebuilt in place after a change), unless a pass of this list is still
    /// running, which gets a copy of its own.
    /// </summary>
    public ReadOnlySpan<Component> BeginPass()
    {
        if (passes++ > 0)
        {
            return items.Items.ToArray();
        }
        if (dirty)
        {
            var members = items.Items;
            if (snapshot.Length < members.Count)
            {
                snapshot = new Component[Math.Max(members.Count, snapshot.Length * 2)];
            }
            members.CopyTo(snapshot);
            // Slots past the end let go of the components that left.
            Array.Clear(snapshot, members.Count, Math.Max(count - members.Count, 0));
            count = members.Count;
            dirty = false;
        }
        return snapshot.AsSpan(0, count);
    }

    public void EndPass() => passes--;
}
