namespace KnightLane.Engine.Scripting.Bridge;

/// <summary>
/// Managed objects held by Lua userdata, addressed by small integer handles. A slot keeps its
/// object alive until the userdata's finaliser releases it. May be re-entered from a finaliser
/// that runs while another operation of the same environment allocates in Lua.
/// </summary>
internal sealed class ObjectTable
{
    private object?[] _slots = new object?[256];
    private int[] _free = new int[256];
    private int _freeCount;
    private int _used = 1; // handle 0 stays empty so a zeroed userdata never names an object
    private readonly Dictionary<object, int> _handles = new(ReferenceEqualityComparer.Instance);

    public int Count => _used - 1 - _freeCount;

    /// <summary>Handle of the userdata currently standing for <paramref name="value"/>, if any.</summary>
    public bool TryGetHandle(object value, out int handle) => _handles.TryGetValue(value, out handle);

    public int Add(object value, bool trackIdentity)
    {
        int handle;
        if (_freeCount > 0)
        {
            handle = _free[--_freeCount];
        }
        else
        {
            if (_used == _slots.Length)
            {
                Array.Resize(ref _slots, _slots.Length * 2);
            }

            handle = _used++;
        }

        _slots[handle] = value;
        if (trackIdentity)
        {
            _handles[value] = handle;
        }

        return handle;
    }

    public object? Get(int handle) => (uint)handle < (uint)_used ? _slots[handle] : null;

    /// <summary>Puts a new box in a value-type slot after a member changed the copy.</summary>
    public void Replace(int handle, object value)
    {
        if ((uint)handle < (uint)_used && _slots[handle] is not null)
        {
            _slots[handle] = value;
        }
    }

    public void Release(int handle)
    {
        if ((uint)handle >= (uint)_used || _slots[handle] is not { } value)
        {
            return;
        }

        _slots[handle] = null;
        // A newer userdata may stand for the same object (made after the weak cache dropped
        // the old one but before its finaliser ran): only forget the identity if it is ours.
        if (_handles.TryGetValue(value, out var current) && current == handle)
        {
            _handles.Remove(value);
        }

        if (_freeCount == _free.Length)
        {
            Array.Resize(ref _free, _free.Length * 2);
        }

        _free[_freeCount++] = handle;
    }
}
