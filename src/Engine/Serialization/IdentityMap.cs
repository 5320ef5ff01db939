using System.Runtime.CompilerServices;

namespace Engine.Serialization;

/// <summary>
/// Ids of objects by reference (never by value: two equal strings are two objects), in an open-addressing table that
/// keeps its storage across <see cref="Clear"/>. The writer's hottest lookup, so no comparer is called through an
/// interface.
/// </summary>
internal sealed class IdentityMap
{
    private object?[] _keys = new object?[256];
    private int[] _values = new int[256];
    private int _count;

    public int Count => _count;

    public void Clear()
    {
        if (_count > 0)
        {
            Array.Clear(_keys);
            _count = 0;
        }
    }

    public bool TryGetValue(object key, out int value)
    {
        int mask = _keys.Length - 1;
        for (int i = RuntimeHelpers.GetHashCode(key) & mask; ; i = (i + 1) & mask)
        {
            var k = _keys[i];
            if (k is null)
            {
                value = 0;
                return false;
            }

            if (ReferenceEquals(k, key))
            {
                value = _values[i];
                return true;
            }
        }
    }

    /// <summary>The value slot of <paramref name="key"/>, added (as 0) when it was not there.</summary>
    public ref int GetOrAdd(object key, out bool existed)
    {
        if ((_count + 1) * 2 > _keys.Length)
        {
            Grow();
        }

        int mask = _keys.Length - 1;
        for (int i = RuntimeHelpers.GetHashCode(key) & mask; ; i = (i + 1) & mask)
        {
            var k = _keys[i];
            if (k is null)
            {
                _keys[i] = key;
                _values[i] = 0;
                _count++;
                existed = false;
                return ref _values[i];
            }

            if (ReferenceEquals(k, key))
            {
                existed = true;
                return ref _values[i];
            }
        }
    }

    public void Set(object key, int value) => GetOrAdd(key, out _) = value;

    private void Grow()
    {
        var (keys, values) = (_keys, _values);
        _keys = new object?[keys.Length * 2];
        _values = new int[keys.Length * 2];
        _count = 0;
        for (int i = 0; i < keys.Length; i++)
        {
            if (keys[i] is { } k)
            {
                GetOrAdd(k, out _) = values[i];
            }
        }
    }
}
