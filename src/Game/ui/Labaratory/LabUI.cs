using Ads;
using Data;
using Engine;
using Engine.Ui;
using Hands.Preview;
using Profile;
using R3;
using SignalsFramework;

namespace UI.Labaratory;

/// <summary>
/// The hand lab: both worn hands on the preview stage and a menu of hand tiles for each side. Opened and closed
/// through <see cref="Hub.ToggleLab"/>; closing it asks for an interstitial.
/// </summary>
public class LabUI : Behaviour
{
    [Serialized] private SceneObject? _root;

    /// <summary>The preview stage the two choosers stand on: on while the lab is open.</summary>
    [Serialized] private TwoHandsPreview? _preview;
    [Serialized] private PreviewHandChooser? _leftHandPreview;
    [Serialized] private PreviewHandChooser? _rightHandPreview;
    [Serialized] private Button? _leftBtn;
    [Serialized] private Button? _rightBtn;
    [Serialized] private Button? _closeBtn;

    /// <summary>The first-time walkthrough; may be absent.</summary>
    [Serialized] private Tutorials.LabTutorial? _tutorial;

    private bool _isActive;

    public bool IsActive => _isActive;

    public Button? CloseButton => _closeBtn;

    public void Toggle(bool state)
    {
        if (state == _isActive)
        {
            return;
        }

        _isActive = state;
        _root?.SetActive(state);
        _preview?.Toggle(state);
        if (!state)
        {
            // A walkthrough left half-way starts afresh at the next opening.
            Tutorial?.Toggle(false);
            return;
        }

        ChoosePreviews();
        ChoosePreviewType(HandType.Left);
        if (!PlayerProfile.LabTutorialPassed && Tutorial is { CanBeShowed: true } tutorial)
        {
            tutorial.Toggle(true);
            tutorial.Play();
        }
    }

    public Tutorials.LabTutorial? Tutorial => _tutorial is { IsDestroyed: false } t ? t : null;

    public void ChoosePreviewType(HandType type)
    {
        _leftHandPreview?.ToggleSelection(type == HandType.Left);
        _rightHandPreview?.ToggleSelection(type == HandType.Right);
    }

    protected override void OnCreated()
    {
        Hub.LeftHandChanged.Subscribe(id => _leftHandPreview?.Choose(id)).AddTo(this);
        Hub.RightHandChanged.Subscribe(id => _rightHandPreview?.Choose(id)).AddTo(this);
        Hub.ToggleLab.Subscribe(Toggle).AddTo(this);
        _leftBtn?.OnClick.Subscribe(_ => ChoosePreviewType(HandType.Left)).AddTo(this);
        _rightBtn?.OnClick.Subscribe(_ => ChoosePreviewType(HandType.Right)).AddTo(this);
        _closeBtn?.OnClick.Subscribe(_ => Close()).AddTo(this);
        ChoosePreviewType(HandType.Left);
        ChoosePreviews();
        _root?.SetActive(false);
        Tutorial?.Toggle(false);
    }

    /// <summary>The preview stage is shared with other screens, so the worn hands are put back on it at each opening.</summary>
    private void ChoosePreviews()
    {
        _leftHandPreview?.Choose(PlayerProfile.SelectedLeftHandId);
        _rightHandPreview?.Choose(PlayerProfile.SelectedRightHandId);
    }

    private void Close()
    {
        Hub.ToggleLab.Fire(false);
        Hub.ShowInterstitial.Fire(new InterstitialAdRequest(null, null));
    }
}
