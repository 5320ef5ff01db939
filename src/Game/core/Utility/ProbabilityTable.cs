using Engine;

namespace Utility.Probabilities;

/// <summary>
/// A weighted table: draws one element with probability proportional to its chance. An element's key is the
/// running total of the chances up to it, so keys ascend in insertion order and the last equals the sum.
/// </summary>
public sealed class ProbabilityTable<T> where T : notnull
{
    private readonly Dictionary<T, float> _lookup = new();
    private readonly SortedList<float, T> _table = new();
    private float _sumWeight;

    public float SumWeight => _sumWeight;

    public int Count => _table.Count;

    /// <summary>The entries in ascending key order.</summary>
    public IEnumerable<KeyValuePair<float, T>> Enumerator => _table;

    /// <summary>
    /// Adds <paramref name="value"/> with <paramref name="chance"/>. Throws <see cref="ArgumentException"/> for an
    /// element added twice or a key already taken (a chance of 0 after another entry).
    /// </summary>
    public void Add(float chance, T value)
    {
        if (_lookup.ContainsKey(value))
        {
            throw new ArgumentException($"{value} is already in the table.", nameof(value));
        }

        float key = _sumWeight + chance;
        if (_table.ContainsKey(key))
        {
            throw new ArgumentException($"The key {key} is taken; a chance of {chance} adds nothing.", nameof(chance));
        }

        _sumWeight = key;
        _table.Add(key, value);
        _lookup.Add(value, key);
    }

    /// <summary>Draws an element from the engine's shared source; an empty table gives the default value.</summary>
    public T? RollRandom()
    {
        if (_table.Count == 0)
        {
            return default;
        }

        float r = Rand.Range(0f, _sumWeight);
        var keys = _table.Keys;
        for (int i = 0; i < keys.Count; i++)
        {
            if (keys[i] >= r)
            {
                return _table.Values[i];
            }
        }

        return _table.Values[^1];
    }

    /// <summary>Removes an element; the others keep their own chances.</summary>
    public void RemoveElement(T element)
    {
        if (!_lookup.ContainsKey(element))
        {
            return;
        }

        var entries = ChancesInOrder();
        Clear();
        foreach (var (chance, value) in entries)
        {
            if (!EqualityComparer<T>.Default.Equals(value, element))
            {
                Add(chance, value);
            }
        }
    }

    public void Clear()
    {
        _lookup.Clear();
        _table.Clear();
        _sumWeight = 0f;
    }

    /// <summary>Clears <paramref name="copy"/> and fills it so that it draws with the same probabilities.</summary>
    public void CopyTo(ProbabilityTable<T> copy)
    {
        copy.Clear();
        foreach (var (chance, value) in ChancesInOrder())
        {
            copy.Add(chance, value);
        }
    }

    private List<(float Chance, T Value)> ChancesInOrder()
    {
        var list = new List<(float, T)>(_table.Count);
        float previous = 0f;
        foreach (var pair in _table)
        {
            list.Add((pair.Key - previous, pair.Value));
            previous = pair.Key;
        }

        return list;
    }
}
