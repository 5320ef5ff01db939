/*
 * Adds a hand's data, badge and mirrored pictures to the base state tile. The base class handles
 * the button and picks a subject by the current state; the three overrides map its choices to this
 * tile's public subjects, which pass on the pressed tile itself.
 */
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
public class HandItem : ItemStateTile<HandItem>
{
    [Serialized] private HandConfig? _handConfig;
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

    public void SetHandType(HandType type)
    {
        // The default right scale of (-1, 1, 1) flips the picture horizontally. A type other than
        // Right or Left gets unit scale, not the serialized left scale.
        var scale = type switch
        {
            HandType.Right => _rightIconScale,
            HandType.Left => _leftIconScale,
            _ => Vector3.One,
        };
        foreach (var icon in _handIcons)
        {
            // The list may hold empty slots or destroyed icons, which are passed over.
            if (icon is { IsDestroyed: false })
            {
                icon.Transform.LocalScale = scale;
            }
        }
    }

    protected override Subject<HandItem> PressedAvailable => Select;

    protected override Subject<HandItem> PressedForAd => SelectForAd;

    protected override Subject<HandItem> PressedForSkipit => SelectForSkipit;

    public void ToggleIndicator(bool state) => _indicator?.ToggleIndication(state);
}
