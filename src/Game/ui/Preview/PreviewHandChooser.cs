using System.Numerics;
using Engine;
using Engine.Tweening;

namespace Hands.Preview;

/// <summary>Shows one of the hand models laid out under it by hand id, or the empty hand, and slides forward when selected.</summary>
public sealed class PreviewHandChooser : Behaviour
{
    [Serialized] private SceneObject? _emptyHand;
    [Serialized] private List<PreviewHand?> _hands = new();
    [Serialized] private Vector3 _normalLocalPos;
    [Serialized] private Vector3 _selectedLocalPos;
    [Serialized] private float _animDuration;

    private Tween? _move;

    /// <summary>Shows exactly the models of hand <paramref name="handId"/>; an id that no model has leaves all hidden.</summary>
    public void Choose(string? handId)
    {
        _emptyHand?.SetActive(false);
        foreach (var hand in _hands)
        {
            if (hand is { IsDestroyed: false })
            {
                hand.SceneObject.SetActive(handId is not null && hand.Id == handId);
            }
        }
    }

    /// <summary>Hides every model and shows the empty hand.</summary>
    public void ChooseEmptyHand()
    {
        foreach (var hand in _hands)
        {
            if (hand is { IsDestroyed: false })
            {
                hand.SceneObject.SetActive(false);
            }
        }

        _emptyHand?.SetActive(true);
    }

    /// <summary>Slides to the selected place, or back to the normal one.</summary>
    public void ToggleSelection(bool selected)
    {
        _move?.Kill();
        _move = Transform.TweenLocalPosition(selected ? _selectedLocalPos : _normalLocalPos, _animDuration);
    }

    protected override void OnDestroyed() => _move?.Kill();
}
