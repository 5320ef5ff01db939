using System.Numerics;
using Data;
using Data.Levels;
using Profile;
using Engine;
using Levels.Spline;
using Pooling;
using R3;
using SignalsFramework;

namespace Envirnoment.Interactables;

/// <summary>
/// A place at a stop where an interactive object suited to the selected pair of hands stands. The object is pooled
/// from the configuration's choice when the stop first shows its content, and chosen again whenever a hand changes
/// (while the place is hidden it listens to nothing and chooses again when shown, if the hands changed meanwhile).
/// </summary>
public sealed class DynamicInteractableObject : Behaviour
{
    [Serialized] private InteractablesConfig? _config;

    private BaseControlPoint? _targetPoint;
    private IDisposable? _handChanges;
    private bool _initialized;
    private (string? Left, string? Right) _chosenFor;

    /// <summary>The object standing in this place now.</summary>
    public InteractableObject? CurrentObject { get; set; }

    public InteractablesConfig? Config => _config;

    public void Init(BaseControlPoint point)
    {
        _targetPoint = point;
        _initialized = true;
        ChooseAndPlace();
        Listen();
    }

    public void ToggleObject(bool state)
    {
        if (CurrentObject is { IsDestroyed: false } current)
        {
            current.SceneObject.SetActive(state);
        }
    }

    protected override void OnEnabled()
    {
        if (!_initialized)
        {
            return;
        }

        if (_chosenFor != (PlayerProfile.SelectedLeftHandId, PlayerProfile.SelectedRightHandId))
        {
            ChooseAndPlace();
        }

        Listen();
    }

    // Bound to the component's life too: a world torn down runs no callbacks but lets its bindings go.
    protected override void OnCreated() => Disposable.Create(StopListening).AddTo(this);

    protected override void OnDisabled() => StopListening();

    protected override void OnDestroyed() => StopListening();

    private void Listen()
    {
        StopListening();
        _handChanges = Disposable.Combine(
            Hub.LeftHandChanged.Subscribe(_ => ChooseAndPlace()),
            Hub.RightHandChanged.Subscribe(_ => ChooseAndPlace()));
    }

    private void StopListening()
    {
        _handChanges?.Dispose();
        _handChanges = null;
    }

    private void ChooseAndPlace()
    {
        if (CurrentObject is { IsDestroyed: false } previous)
        {
            previous.Decommission();
        }

        CurrentObject = null;
        _chosenFor = (PlayerProfile.SelectedLeftHandId, PlayerProfile.SelectedRightHandId);
        var template = _config?.GetInteractableTemplateFor(PlayerProfile.SelectedLeftHandId, PlayerProfile.SelectedRightHandId);
        if (template is null)
        {
            return;
        }

        var position = Transform.Position;
        var placed = PoolingExt.Pool<InteractableObject>(template, position);
        placed.TargetPoint = _targetPoint;
        placed.Transform.Position = position;
        if (_targetPoint is not null)
        {
            var point = _targetPoint.Transform.Position;
            var forward = new Vector3(point.X - position.X, 0f, point.Z - position.Z);
            if (forward.LengthSquared() > 1e-8f)
            {
                placed.Transform.Rotation = Quat.LookRotation(Vector3.Normalize(forward), Vector3.UnitY);
            }
        }

        CurrentObject = placed;
    }
}
