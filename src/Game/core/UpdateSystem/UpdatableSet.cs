namespace UpdateSys;

/// <summary>
/// The objects of one pass kind: the live set and its insert and remove buffers. Registration only touches the
/// buffers, so it is safe from inside any callback; the live set changes only at the start of a pass. The live
/// set is kept dense in an array (order is not guaranteed), so a pass walks memory in a line and allocates nothing.
/// </summary>
internal sealed class UpdatableSet<T> where T : class
{
    private readonly Dictionary<T, int> _index = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<T> _insertBuffer = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<T> _removeBuffer = new(ReferenceEqualityComparer.Instance);
    private T[] _items = new T[64];
    private int _count;

    public int Count => _count;

    public void Start(T item)
    {
        _insertBuffer.Add(item);
        _removeBuffer.Remove(item);
    }

    public void Stop(T item)
    {
        _removeBuffer.Add(item);
        _insertBuffer.Remove(item);
    }

    public bool IsLive(T item) => _index.ContainsKey(item);

    /// <summary>Applies the remove buffer, then the insert buffer; returns the live array and its length.</summary>
    public T[] Apply(out int count)
    {
        if (_removeBuffer.Count > 0)
        {
            foreach (var item in _removeBuffer)
            {
                if (_index.Remove(item, out int i))
                {
                    int last = --_count;
                    if (i != last)
                    {
                        var moved = _items[last];
                        _items[i] = moved;
                        _index[moved] = i;
                    }

                    _items[last] = null!;
                }
            }

            _removeBuffer.Clear();
        }

        if (_insertBuffer.Count > 0)
        {
            foreach (var item in _insertBuffer)
            {
                if (_index.ContainsKey(item))
                {
                    continue;
                }

                if (_count == _items.Length)
                {
                    Array.Resize(ref _items, _items.Length * 2);
                }

                _index[item] = _count;
                _items[_count++] = item;
            }

            _insertBuffer.Clear();
        }

        count = _count;
        return _items;
    }

    public void Clear()
    {
        _index.Clear();
        _insertBuffer.Clear();
        _removeBuffer.Clear();
        Array.Clear(_items);
        _count = 0;
    }
}
