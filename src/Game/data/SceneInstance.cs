using Engine;

namespace Data;

/// <summary>
/// The one live instance of a scene singleton: the first component to claim the place keeps it until it is
/// destroyed; a later one destroys its own scene object. Objects of an engine runtime that was thrown away report
/// themselves dead, so a fresh runtime (tests make one per test) starts with none.
/// </summary>
internal sealed class SceneInstance<T> where T : Component
{
    private T? _value;

    public T? Value => _value is { IsDestroyed: false } value ? value : null;

    /// <summary>
    /// Makes <paramref name="candidate"/> the instance, or, when another live one holds the place, destroys the
    /// candidate's scene object and returns false.
    /// </summary>
    public bool Claim(T candidate)
    {
        if (Value is { } other && other != candidate)
        {
            EngineObject.Destroy(candidate.SceneObject);
            return false;
        }

        _value = candidate;
        return true;
    }

    public void Release(T candidate)
    {
        if (_value == candidate)
        {
            _value = null;
        }
    }
}
