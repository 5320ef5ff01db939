using Engine;
using Engine.Ui;
using R3;

namespace UI;

/// <summary>
/// A list tile with one look per <see cref="UIItemState"/>: only the current state's object shows, and the tile's
/// button takes presses in the three states that can be acted on, each reported on its own subject.
/// </summary>
public abstract class ItemStateTile<TTile> : Behaviour
    where TTile : ItemStateTile<TTile>
{
    [Serialized] private Button? _selectBtn;
    [Serialized] private SceneObject? _selectedState;
    [Serialized] private SceneObject? _availableState;
    [Serialized] private SceneObject? _availableForAdState;
    [Serialized] private SceneObject? _availableForSkipitState;
    [Serialized] private SceneObject? _lockedState;

    public UIItemState State { get; private set; } = UIItemState.Locked;

    public Button? SelectButton => _selectBtn;

    /// <summary>Raised by a press while the tile is <see cref="UIItemState.Available"/>.</summary>
    protected abstract Subject<TTile> PressedAvailable { get; }

    /// <summary>Raised by a press while the tile is <see cref="UIItemState.AvailableForAd"/>.</summary>
    protected abstract Subject<TTile> PressedForAd { get; }

    /// <summary>Raised by a press while the tile is <see cref="UIItemState.AvailableForSkipit"/>.</summary>
    protected abstract Subject<TTile> PressedForSkipit { get; }

    public virtual void SetState(UIItemState state)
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

    protected override void OnCreated()
    {
        _selectBtn?.OnClick.Subscribe(_ => OnPressed()).AddTo(this);
    }

    private void OnPressed()
    {
        var pressed = State switch
        {
            UIItemState.AvailableForSkipit => PressedForSkipit,
            UIItemState.AvailableForAd => PressedForAd,
            UIItemState.Available => PressedAvailable,
            _ => null,
        };
        pressed?.OnNext((TTile)this);
    }
}
