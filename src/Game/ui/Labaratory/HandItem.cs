using System.Numerics;
using Data.Hands;
using Engine;
using Engine.Ui;
using R3;

namespace UI.Labaratory;

/// <summary>
/// One hand's tile in the lab: one state object per <see cref="UIItemState"/> (only the current one shows), the
/// new-hand badge, and the hand's pictures, mirrored for the right side.
/// </summary>
public class HandItem : Behaviour
{
    [Serialized] private HandConfig? _handConfig;
    [Serialized] private Button? _selectBtn;
    [Serialized] private SceneObject? _selectedState;
    [Serialized] private SceneObject? _availableState;
    [Serialized] private SceneObject? _availableForAdState;
    [Serialized] private SceneObject? _availableForSkipitState;
    [Serialized] private SceneObject? _lockedState;
    [Serialized] private Indication? _indicator;
    [Serialized] private List<Image?> _handIcons = new();
    [Serialized] private Vector3 _leftIconScale = Vector3.One;
    [Serialized] private Vector3 _rightIconScale = new(-1f, 1f, 1f);

    public readonly Subject<HandItem> Select = new();
    public readonly Subject<HandItem> SelectForAd = new();
    public readonly Subject<HandItem> SelectForSkipit = new();

    public HandConfig? HandConfig => _handConfig;

    public string? HandId => _handConfig?.Id;

    public RectTransform? RectTransform => Transform as RectTransform;

    public UIItemState State { get; private set; }

    public void SetState(UIItemState state)
    {
        _selectedState?.SetActive(state == UIItemState.Selected);
        _availableState?.SetActive(state == UIItemState.Available);
        _availableForAdState?.SetActive(state == UIItemState.AvailableForAd);
        _availableForSkipitState?.SetActive(state == UIItemState.AvailableForSkipit);
        _lockedState?.SetActive(state == UIItemState.Locked);
        if (_selectBtn is not null)
        {
            _selectBtn.Interactable = state is UIItemState.Available or UIItemState.AvailableForAd or UIItemState.AvailableForSkipit;
        }

        State = state;
    }

    public void SetHandType(HandType type)
    {
        var scale = type switch
        {
            HandType.Right => _rightIconScale,
            HandType.Left => _leftIconScale,
            _ => Vector3.One,
        };
        foreach (var icon in _handIcons)
        {
            if (icon is { IsDestroyed: false })
            {
                icon.Transform.LocalScale = scale;
            }
        }
    }

    public void ToggleIndicator(bool state) => _indicator?.ToggleIndication(state);

    protected override void OnCreated()
    {
        _selectBtn?.OnClick.Subscribe(_ => OnClick()).AddTo(this);
    }

    private void OnClick()
    {
        switch (State)
        {
            case UIItemState.AvailableForSkipit:
                SelectForSkipit.OnNext(this);
                break;
            case UIItemState.AvailableForAd:
                SelectForAd.OnNext(this);
                break;
            case UIItemState.Available:
                Select.OnNext(this);
                break;
        }
    }
}
