/*
 * Reports presses on the no-pet tile and mirrors whether that choice is in force. A press only
 * raises Select; PetShop listens, saves the choice and calls SetState back, so the tile never
 * marks itself as chosen.
 */
using Engine;
using Engine.Ui;
using R3;

namespace UI.Pets;

/// <summary>The pet shop's tile for playing without a pet.</summary>
public sealed class NoPetsItem : Behaviour
{
    [Serialized] private Button? _selectBtn;
    [Serialized] private SceneObject? _selectedState;
    [Serialized] private SceneObject? _availableState;

    public readonly Subject<Unit> Select = new();

    public bool IsSelected { get; private set; }

    public void SetState(bool isSelected)
    {
        // Kept apart from the visuals, so the answer holds even when no state object is assigned.
        IsSelected = isSelected;
        _selectedState?.SetActive(isSelected);
        _availableState?.SetActive(!isSelected);
        if (_selectBtn is not null)
        {
            // The chosen tile cannot be pressed again, so Select is not raised for a choice
            // already made.
            _selectBtn.Interactable = !isSelected;
        }
    }

    protected override void OnCreated()
    {
        _selectBtn?.OnClick.Subscribe(_ => Select.OnNext(Unit.Default)).AddTo(this);
    }
}
