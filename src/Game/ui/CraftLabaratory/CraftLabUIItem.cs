/*
 * Turns taps on a hand tile into events that carry the tile itself, and lets one tile take on
 * another's look. Creation wires the button to a private handler, which raises Click only while
 * the tile is not blacked out. ToggleBlackout sets that flag and the icon's tint together, so look
 * and behaviour stay in step.
 */
using Data.Hands;
using Engine;
using Engine.Platform;
using Engine.Ui;
using R3;

namespace UI.CraftLabaratory;

/// <summary>One hand tile of the craft lab's list, also used as a combination slot's copy. A darkened tile ignores taps.</summary>
public class CraftLabUIItem : Behaviour
{
    [Serialized] private HandConfig? _handConfig;
    [Serialized] private Button? _button;
    [Serialized] private SceneObject? _visual;
    [Serialized] private Image? _icon;
    [Serialized] private Color _normalColor = Color.FromBytes(255, 255, 255);
    [Serialized] private Color _blackoutColor = Color.FromBytes(125, 125, 125);

    public readonly Subject<CraftLabUIItem> Click = new();

    private bool _isBlackedOut;

    public string? HandId => _handConfig?.Id;

    public HandConfig? HandConfig => _handConfig;

    public Image? Icon => _icon;

    public RectTransform? RectTransform => Transform as RectTransform;

    public bool IsBlackedOut => _isBlackedOut;

    /// <summary>
    /// A missing or destroyed visual counts as hidden, because the pattern fails before ActiveSelf
    /// is read.
    /// </summary>
    public bool VisualShown => _visual is { IsDestroyed: false } visual && visual.ActiveSelf;

    public void ToggleVisual(bool state) => _visual?.SetActive(state);

    public void ToggleBlackout(bool state)
    {
        _isBlackedOut = state;
        if (_icon is not null)
        {
            _icon.Color = state ? _blackoutColor : _normalColor;
        }
    }

    /// <summary>Takes the other tile's hand, its icon's picture, its size and its place on screen.</summary>
    public void CopyItem(CraftLabUIItem other)
    {
        // The blackout flag and tint are not copied: a copy of a darkened tile keeps its own state
        // and still answers taps if it was not darkened itself.
        _handConfig = other._handConfig;
        if (_icon is not null && other._icon is not null)
        {
            _icon.Sprite = other._icon.Sprite;
        }

        if (RectTransform is { } rect && other.RectTransform is { } source)
        {
            rect.SizeDelta = source.Rect.Size;
        }

        Transform.Position = other.Transform.Position;
    }

    protected override void OnCreated()
    {
        _button?.OnClick.Subscribe(_ => OnClick()).AddTo(this);
    }

    private void OnClick()
    {
        if (_isBlackedOut)
        {
            return;
        }

        Haptics.MediumTap();
        Click.OnNext(this);
    }
}
