using Engine;

namespace Data;

/// <summary>
/// The one live instance of a scene singleton. It belongs to the engine runtime it was created in, so a runtime made
/// afresh (tests make one per test) starts with none.
/// </summary>
internal sealed class SceneInstance<T> where T : Component
{
    private T? _value;
    private EngineRuntime? _runtime;

    public T? Value => _value is { IsAlive: true } value && ReferenceEquals(_runtime, EngineRuntime.Current) ? value : null;

    /// <summary>Makes <paramref name="candidate"/> the instance; false when another live one holds the place.</summary>
    public bool TryClaim(T candidate)
    {
        if (Value is { } other && other != candidate)
        {
            return false;
        }

        _value = candidate;
        _runtime = EngineRuntime.Current;
        return true;
    }

    public void Release(T candidate)
    {
        if (_value == candidate)
        {
            _value = null;
            _runtime = null;
        }
    }
}
