/*
 * Holds one skin config and a display state that its owner pushes in through SetConfig and
 * SetState; the tile never works out the state itself. A press goes out through Clicked with the
 * tile as the value, so one handler can serve a whole grid. Subclasses extend both setters to draw
 * more.
 */
using Data.Skins;
using Engine;
using Engine.Ui;
using R3;

namespace UI.Skins;

/// <summary>One skin's tile in the shop: a background per state and a lock; only an available skin can be pressed.</summary>
public class SkinItem : Behaviour
{
    [Serialized] private Button? _button;
    [Serialized] private Image? _bgImage;
    [Serialized] private Sprite? _selectedBgSprite;
    [Serialized] private Sprite? _availableBgSprite;
    [Serialized] private Sprite? _lockedBgSprite;
    [Serialized] private SceneObject? _lockedState;

    public readonly Subject<SkinItem> Clicked = new();

    private SkinConfig? _skinConfig;

    public UIItemState State { get; private set; }

    public SkinConfig? SkinConfig => _skinConfig;

    public string? SkinId => _skinConfig?.Id;

    public virtual void SetState(UIItemState state)
    {
        State = state;
        if (_bgImage is not null)
        {
            _bgImage.Sprite = state switch
            {
                UIItemState.Locked => _lockedBgSprite,
                UIItemState.Selected => _selectedBgSprite,
                _ => _availableBgSprite,
            };
        }

        _lockedState?.SetActive(state == UIItemState.Locked);
        if (_button is not null)
        {
            // A selected tile is blocked as well as a locked one, so pressing the skin already in
            // use raises no Clicked.
            _button.Interactable = state == UIItemState.Available;
        }
    }

    public virtual void SetConfig(SkinConfig config) => _skinConfig = config;

    protected override void OnCreated()
    {
        _button?.OnClick.Subscribe(_ => Clicked.OnNext(this)).AddTo(this);
    }
}
