using System.Numerics;
using Engine;
using Engine.Rendering;
using R3;
using UI.Control;

namespace Hands;

/// <summary>
/// A controller driven by the full-screen input: while control is on it listens to the input's signals that
/// <see cref="Listen"/> picks, and it turns screen points into rays of its camera (the main camera when none is
/// set). Such hands never join a beam.
/// </summary>
public abstract class ScreenHandController : HandController
{
    [Serialized] private FullScreenInput? _input;
    [Serialized] private Camera? _camera;

    private CompositeDisposable _events = new();
    private bool _controlEnabled;

    public FullScreenInput? Input => _input;

    public bool ControlEnabled => _controlEnabled;

    public override bool IsSyncCompatible => false;

    public override void ToggleControl(bool state)
    {
        if (state == _controlEnabled)
        {
            return;
        }

        _controlEnabled = state;
        _events.Dispose();
        if (state)
        {
            _events = new CompositeDisposable();
            if (_input is not null)
            {
                Listen(_input, _events);
            }
        }
        else
        {
            OnControlOff();
        }
    }

    public override void StartSynchronization() => throw NotSupported();

    public override void EndSynchronization() => throw NotSupported();

    public override void SimulateBeam(out Vector3 start, out Vector3 end) => throw NotSupported();

    public override void SetSyncPoint(Vector3 point) => throw NotSupported();

    public override void SetSyncDir(Vector3 direction) => throw NotSupported();

    public override void SetOverrideAim(Aim? aim, Vector2 sensitivity)
    {
    }

    /// <summary>Subscribes to the input's signals; the subscriptions go into <paramref name="events"/>.</summary>
    protected abstract void Listen(FullScreenInput input, CompositeDisposable events);

    /// <summary>Control was turned off (the subscriptions are already gone).</summary>
    protected virtual void OnControlOff()
    {
    }

    /// <summary>
    /// The camera's ray through a screen point (pixels from the bottom left); a camera not set or destroyed is taken
    /// anew from the main camera; none without a camera.
    /// </summary>
    protected Ray? RayThrough(Vector2 screenPoint)
    {
        if (_camera is null || _camera.IsDestroyed)
        {
            _camera = Camera.Main;
        }

        return _camera?.ScreenPointToRay(screenPoint);
    }

    protected override void OnCreated()
    {
        _camera ??= Camera.Main;
        ResetAim();
    }

    protected override void OnDestroyed() => _events.Dispose();

    private NotImplementedException NotSupported() => new($"{GetType().Name} cannot join a beam");
}
