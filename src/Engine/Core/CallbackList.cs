namespace Engine;

/// <summary>
/// An ordered list of components walked once per pass. Adds made during a pass wait for the next pass;
/// removals leave a hole that is closed after the pass, so the list is never changed while it is walked.
/// Each component keeps its own slot index, so removal costs no search.
/// </summary>
internal sealed class CallbackList<T> where T : class
{
    private readonly SlotKind _kind;
    private Component?[] _owners = new Component?[16];
    private T?[] _items = new T?[16];
    private int _count;
    private int _holes;
    private readonly List<Component> _pending = new();

    public CallbackList(SlotKind kind) => _kind = kind;

    public int Count => _count - _holes + _pending.Count;

    public void Add(Component owner)
    {
        ref int slot = ref Slot(owner);
        if (slot != -1)
        {
            return;
        }

        slot = -2; // pending
        _pending.Add(owner);
    }

    public void Remove(Component owner)
    {
        ref int slot = ref Slot(owner);
        if (slot == -1)
        {
            return;
        }

        if (slot == -2)
        {
            _pending.Remove(owner);
        }
        else
        {
            _owners[slot] = null;
            _items[slot] = null;
            _holes++;
        }

        slot = -1;
    }

    /// <summary>Closes holes and takes in pending adds; call before walking.</summary>
    public void BeginPass()
    {
        if (_holes > 0)
        {
            int w = 0;
            for (int r = 0; r < _count; r++)
            {
                var o = _owners[r];
                if (o is null)
                {
                    continue;
                }

                _owners[w] = o;
                _items[w] = _items[r];
                Slot(o) = w;
                w++;
            }

            Array.Clear(_owners, w, _count - w);
            Array.Clear(_items, w, _count - w);
            _count = w;
            _holes = 0;
        }

        if (_pending.Count > 0)
        {
            int need = _count + _pending.Count;
            if (need > _owners.Length)
            {
                int size = Math.Max(need, _owners.Length * 2);
                Array.Resize(ref _owners, size);
                Array.Resize(ref _items, size);
            }

            foreach (var o in _pending)
            {
                _owners[_count] = o;
                _items[_count] = (T)(object)o;
                Slot(o) = _count;
                _count++;
            }

            _pending.Clear();
        }
    }

    /// <summary>The number of slots to walk this pass; slots may be null.</summary>
    public int PassCount => _count;

    public T? ItemAt(int i) => _items[i];

    public Component? OwnerAt(int i) => _owners[i];

    private ref int Slot(Component c)
    {
        switch (_kind)
        {
            case SlotKind.Update:
                return ref c.UpdateSlot;
            case SlotKind.Fixed:
                return ref c.FixedSlot;
            case SlotKind.Late:
                return ref c.LateSlot;
            default:
                return ref c.AppEventSlot;
        }
    }
}

internal enum SlotKind
{
    Update,
    Fixed,
    Late,
    AppEvents,
}
