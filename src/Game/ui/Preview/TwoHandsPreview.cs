using Engine;
using Engine.Ui;

namespace Hands.Preview;

/// <summary>A stage that shows a left and a right hand over a background picture, with room for one extra background object.</summary>
public sealed class TwoHandsPreview : Behaviour
{
    [Serialized] private SceneObject? _root;
    [Serialized] private Image? _bgImage;
    [Serialized] private PreviewHandChooser? _leftHandChooser;
    [Serialized] private PreviewHandChooser? _rightHandChooser;
    [Serialized] private Transform? _addBackgroundGOParent;
    [Serialized] private SceneObject? _addBackgroundGO;

    public PreviewHandChooser? LeftHandChooser => _leftHandChooser;

    public PreviewHandChooser? RightHandChooser => _rightHandChooser;

    /// <summary>The object last added to the background, while the stage is on.</summary>
    public SceneObject? AddedBackgroundObject => _addBackgroundGO;

    protected override void OnCreated() => Toggle(false);

    /// <summary>Turns the stage on or off; turning it off destroys the object added to the background.</summary>
    public void Toggle(bool on)
    {
        _root?.SetActive(on);
        if (!on)
        {
            PreviewBackground.Remove(ref _addBackgroundGO);
        }
    }

    public void SetBackgroundImage(Sprite? sprite)
    {
        if (_bgImage is not null)
        {
            _bgImage.Sprite = sprite;
        }
    }

    public void ToggleBackgroundImage(bool shown) => _bgImage?.SceneObject.SetActive(shown);

    /// <summary>Puts a copy of <paramref name="template"/> into the background and returns it.</summary>
    public SceneObject AddObjectToBackground(SceneObject template)
        => PreviewBackground.Add(ref _addBackgroundGO, _addBackgroundGOParent, template);

    public void ChooseHands(string? leftHandId, string? rightHandId)
    {
        ChooseLeftHand(leftHandId);
        ChooseRightHand(rightHandId);
    }

    /// <summary>Turns the stage on without its background picture, with <paramref name="handId"/> on both sides.</summary>
    public void ShowOnBothSides(string? handId)
    {
        Toggle(true);
        ToggleBackgroundImage(false);
        ChooseHands(handId, handId);
    }

    public void ChooseLeftHand(string? handId) => _leftHandChooser?.Choose(handId);

    public void ChooseRightHand(string? handId) => _rightHandChooser?.Choose(handId);
}
