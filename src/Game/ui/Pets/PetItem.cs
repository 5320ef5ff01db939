using System.Globalization;
using Data.Pets;
using Engine;
using Engine.Ui;
using R3;

namespace UI.Pets;

/// <summary>One pet tile of the pet shop: its level, one look per state, and the new-pet badge.</summary>
public sealed class PetItem : Behaviour
{
    [Serialized] private PetConfig? _petConfig;
    [Serialized] private Button? _selectBtn;
    [Serialized] private Label? _lvlText;
    [Serialized] private SceneObject? _selectedState;
    [Serialized] private SceneObject? _availableState;
    [Serialized] private SceneObject? _availableForAdState;
    [Serialized] private SceneObject? _availableForSkipitState;
    [Serialized] private SceneObject? _lockedState;
    [Serialized] private SceneObject? _indicator;

    public readonly Subject<PetItem> Select = new();
    public readonly Subject<PetItem> GetForAd = new();
    public readonly Subject<PetItem> GetForSkipit = new();

    public PetConfig? PetConfig => _petConfig;

    public UIItemState State { get; private set; } = UIItemState.Locked;

    public Button? SelectButton => _selectBtn;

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

    public void ToggleIndicator(bool shown) => _indicator?.SetActive(shown);

    protected override void OnCreated()
    {
        _selectBtn?.OnClick.Subscribe(_ => OnClick()).AddTo(this);
        if (_lvlText is not null && _petConfig is not null)
        {
            _lvlText.Text = string.Format(CultureInfo.InvariantCulture, "LVL {0}", _petConfig.LevelToUnlock);
        }
    }

    private void OnClick()
    {
        switch (State)
        {
            case UIItemState.AvailableForSkipit:
                GetForSkipit.OnNext(this);
                break;
            case UIItemState.AvailableForAd:
                GetForAd.OnNext(this);
                break;
            case UIItemState.Available:
                Select.OnNext(this);
                break;
        }
    }
}
