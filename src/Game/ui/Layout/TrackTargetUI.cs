using System.Numerics;
using Engine;
using Engine.Rendering;
using Engine.Ui;

namespace UI;

/// <summary>Keeps a marker on the canvas over a point of the world (the tutorials' pointer).</summary>
public sealed class TrackTargetUI : Behaviour, ILateUpdateCallback
{
    [Serialized] private RectTransform? _markerParent;
    [Serialized] private RectTransform? _targetMarker;
    [Serialized] private bool _screenSpaceIsOverlay = true;
    [Serialized] private Camera? _camera;

    /// <summary>The targets are on a screen-space canvas: their positions are screen pixels already.</summary>
    [Serialized] private bool _targetsOnScreenCanvas;

    private Transform? _followed;

    /// <summary>Shows or hides the tracker's own object.</summary>
    public void Toggle(bool state) => SceneObject.SetActive(state);

    /// <summary>Keeps the marker over <paramref name="target"/> every frame from now on (none stops following).</summary>
    public void Follow(Transform? target)
    {
        _followed = target;
        if (target is { IsDestroyed: false })
        {
            TrackPosition(target.Position);
        }
    }

    void ILateUpdateCallback.OnLateUpdate()
    {
        if (_followed is { IsDestroyed: false } target)
        {
            TrackPosition(target.Position);
        }
    }

    /// <summary>Places the marker over <paramref name="position"/>, seen through the tracker's camera (the main camera when none is set), or as it is for targets on a screen-space canvas.</summary>
    public void TrackPosition(Vector3 position)
    {
        if (_markerParent is null || _targetMarker is null)
        {
            return;
        }

        var camera = _camera is { IsDestroyed: false } own ? own : Camera.Main;
        var screenPoint = RectTransformUtility.WorldToScreenPoint(_targetsOnScreenCanvas ? null : camera, position);
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(_markerParent, screenPoint, _screenSpaceIsOverlay ? null : camera, out var local))
        {
            _targetMarker.AnchoredPosition = local;
        }
    }
}
