using System.Numerics;

namespace Engine.Navigation;

/// <summary>
/// A hand-placed connection between two points of the mesh that no walkable ground joins (a jump, a drop).
/// Its ends are the positions of <see cref="StartTransform"/> and <see cref="EndTransform"/>, each put on the
/// mesh within <see cref="NavMeshWorld.PlacementDistance"/>; it follows them when they move.
/// </summary>
public sealed class OffMeshLink : Behaviour
{
    [Serialized] private Transform? _startTransform;
    [Serialized] private Transform? _endTransform;
    [Serialized] private bool _biDirectional = true;
    [Serialized] private bool _activated = true;

    private int _startVersion;
    private int _endVersion;
    private bool _registered;

    public Transform? StartTransform
    {
        get => _startTransform;
        set
        {
            _startTransform = value;
            Changed();
        }
    }

    public Transform? EndTransform
    {
        get => _endTransform;
        set
        {
            _endTransform = value;
            Changed();
        }
    }

    /// <summary>Whether agents may cross from the end to the start as well.</summary>
    public bool BiDirectional
    {
        get => _biDirectional;
        set
        {
            _biDirectional = value;
            Changed();
        }
    }

    /// <summary>Paths use the link only while it is activated.</summary>
    public bool Activated
    {
        get => _activated;
        set => _activated = value;
    }

    protected override void OnEnabled()
    {
        _registered = true;
        EngineRuntime.Current.GetSystem<NavMeshWorld>().AddLink(this);
        EndpointsMoved();
    }

    protected override void OnDisabled()
    {
        _registered = false;
        EngineRuntime.Current.FindSystem<NavMeshWorld>()?.RemoveLink(this);
    }

    internal bool TryGetEndpoints(out Vector3 start, out Vector3 end)
    {
        start = end = default;
        if (_startTransform is null || _endTransform is null || _startTransform.IsDestroyed || _endTransform.IsDestroyed)
        {
            return false;
        }

        start = _startTransform.Position;
        end = _endTransform.Position;
        return true;
    }

    /// <summary>True (once) when an end transform has moved since the last look.</summary>
    internal bool EndpointsMoved()
    {
        int s = _startTransform is { IsDestroyed: false } st ? st.Version : -1;
        int e = _endTransform is { IsDestroyed: false } et ? et.Version : -1;
        if (s == _startVersion && e == _endVersion)
        {
            return false;
        }

        _startVersion = s;
        _endVersion = e;
        return true;
    }

    private void Changed()
    {
        if (_registered)
        {
            EngineRuntime.Current.GetSystem<NavMeshWorld>().MarkLinksChanged();
        }
    }
}
