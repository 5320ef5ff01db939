using Data;
using Engine;
using Envirnoment.Interactables;
using Profile;
using R3;

namespace Tutorials;

/// <summary>
/// A hint beside an interactive world object, shown when its level starts and hidden for good once the object is
/// set off or another level loads. The object may be given directly or as the place that pools it: the place's
/// object is chosen to suit the worn hands and can change while the tip is up, so the tip follows whichever stands
/// there.
/// </summary>
public sealed class InteractableObjectTip : Behaviour, IUpdateCallback
{
    [Serialized] private int _levelNumber = 1;
    [Serialized] private InteractableObject? _target;
    [Serialized] private DynamicInteractableObject? _place;

    private readonly CompositeDisposable _eventsSub = new();
    private readonly SerialDisposable _targetSub = new();
    private readonly SerialDisposable _completeSub = new();
    private InteractableObject? _watched;
    private bool _isActive;

    public bool IsActive => _isActive;

    public void Show()
    {
        _isActive = true;
        SceneObject.SetActive(true);
        Watch(CurrentTarget);
    }

    public void Hide()
    {
        _isActive = false;
        Watch(null);
        SceneObject.SetActive(false);
    }

    public void UnsubscriveFromEvents()
    {
        _eventsSub.Clear();
        Watch(null);
    }

    public void OnUpdate()
    {
        // The place pools its object only once its stop shows its content, and may swap it when a hand changes.
        if (_isActive && CurrentTarget != _watched)
        {
            Watch(CurrentTarget);
        }
    }

    protected override void OnCreated()
    {
        // Let go with the object even when its world is thrown away without callbacks.
        _eventsSub.AddTo(this);
        _completeSub.AddTo(this);
        Hide();
        if (_levelNumber - 1 < PlayerProfile.VisualLevelIndex)
        {
            return;
        }

        _eventsSub.Add(Hub.LevelStarted.Subscribe(_ =>
        {
            if (_levelNumber == PlayerProfile.VisualLevelIndex + 1)
            {
                Show();
            }
        }));
        _eventsSub.Add(Hub.LoadLevel.Subscribe(_ => Hide()));
        _completeSub.Disposable = Hub.LevelComplete.Subscribe(_ =>
        {
            if (_isActive)
            {
                UnsubscriveFromEvents();
            }
        });
    }

    protected override void OnDestroyed()
    {
        UnsubscriveFromEvents();
        _completeSub.Dispose();
    }

    private InteractableObject? CurrentTarget =>
        _target is { IsDestroyed: false } target ? target
        : _place is { IsDestroyed: false, CurrentObject: { IsDestroyed: false } placed } ? placed : null;

    private void Watch(InteractableObject? target)
    {
        _watched = target;
        _targetSub.Disposable = target?.Activated.Subscribe(_ => Hide());
        if (target is { IsActivated: true } && _isActive)
        {
            Hide();
        }
    }
}
