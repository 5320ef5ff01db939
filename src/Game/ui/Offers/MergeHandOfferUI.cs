using System.Collections;
using System.Numerics;
using Ads;
using Data;
using Data.Craft;
using Engine;
using Engine.Tweening;
using Engine.Ui;
using Hands.Preview;
using Levels;
using Profile;
using R3;
using Settings;
using SignalsFramework;

namespace UI;

/// <summary>
/// The offer before an ordinary level to merge a craft hand for a rewarded video or a Skipit: a hand the player
/// can make from two unlocked hands and has not made yet, drawn at random. Accepting merges the hand and puts it
/// on both sides; rejecting asks for an interstitial. Either way the popup closes and the level goes on through
/// the continuation given to <see cref="Show"/>, which runs once.
/// </summary>
public sealed class MergeHandOfferUI : Behaviour, IMergeHandOffer
{
    public const string NoHandsToMergeMessage = "No hands to merge!";

    [Serialized] private SceneObject? _root;
    [Serialized] private RewardPlacement? _acceptPlacement;
    [Serialized] private Button? _rejectBtn;

    /// <summary>The panel placed behind the offered hand; a copy of it is made the first time the offer shows.</summary>
    [Serialized] private SceneObject? _popupBackTemplate;
    [Serialized] private HandsCraftConfig? _handsCratConfig;

    /// <summary>
    /// Where the offered hand is shown: on both sides of the hand stage, or by its icon when the scene has no stage;
    /// and the background the panel's copy goes under.
    /// </summary>
    [Serialized] private TwoHandsPreview? _twoHandsPreview;
    [Serialized] private Image? _handIcon;
    [Serialized] private Transform? _previewBackground;

    [Serialized] private float _showDelay = 0.5f;
    [Serialized] private float _rejectBtnDelay = 2f;
    [Serialized] private float _animDuration = 0.25f;

    private WaitSeconds? _waitForRejectBtnDelay;
    private string? _mergingHandId;
    private readonly List<string> _buffer = new();
    private Action? _callback;
    private SceneObject? _popupBack;
    private Routine? _showRoutine;
    private Routine? _rejectRoutine;

    /// <summary>Where the drawn hand comes from; tests hand in their own.</summary>
    public IRandomDraws Random { get; set; } = EngineRandomDraws.Instance;

    public bool IsActive { get; private set; }

    public string? MergingHandId => _mergingHandId;

    /// <summary>The recipes whose hands the offer merges.</summary>
    public HandsCraftConfig? CraftConfig => _handsCratConfig;

    /// <summary>
    /// From the level that opens the craft lab on, when some hand can be made and has not been, neither selected
    /// hand is a super hand and the levels to wait for the next offer are used up.
    /// </summary>
    public bool ShoudBeShow()
    {
        var settings = SettingsManager.Instance is { IsDestroyed: false } manager ? manager.GameSettings : null;
        var hands = HandsManager.Instance is { IsDestroyed: false } h ? h : null;
        if (settings is null || _handsCratConfig is null || hands is null)
        {
            return false;
        }

        return PlayerProfile.VisualLevelIndex + 1 >= settings.LevelToUnlockCraftLab
            && _handsCratConfig.HasLockedAvailableCombination()
            && hands.GetHandConfig(PlayerProfile.SelectedLeftHandId) is not { IsSuper: true }
            && hands.GetHandConfig(PlayerProfile.SelectedRightHandId) is not { IsSuper: true }
            && PlayerProfile.LevelsToOfferSuperpower <= 0;
    }

    /// <summary>Opens the offer after a short delay; <paramref name="callback"/> runs once, when it closes.</summary>
    public void Show(Action callback)
    {
        // Drawn first: with nothing to merge the offer throws and stays closed.
        _mergingHandId = PickMergeableHand();
        IsActive = true;
        _callback = callback;
        StopRoutine(_showRoutine);
        _showRoutine = StartRoutine(ShowLater());
    }

    public void Hide()
    {
        IsActive = false;
        StopRoutine(_showRoutine);
        StopRoutine(_rejectRoutine);
        _showRoutine = _rejectRoutine = null;
        _root?.SetActive(false);
        _handIcon?.SceneObject.SetActive(false);
        _twoHandsPreview?.Toggle(false);

        var callback = _callback;
        _callback = null;
        callback?.Invoke();
    }

    /// <summary>Merges the offered hand, selects it on both sides and closes, as the placement's reward does.</summary>
    public void ReceiveMergeReward()
    {
        if (!IsActive)
        {
            return;
        }

        if (_mergingHandId is { } id)
        {
            HandsManager.MergeHand(id);
            HandsManager.SelectLeftHand(id);
            HandsManager.SelectRightHand(id);
        }

        Hide();
    }

    protected override void OnCreated()
    {
        _waitForRejectBtnDelay = new WaitSeconds(_rejectBtnDelay);
        _root?.SetActive(false);
        _acceptPlacement?.ReceiveReward.Subscribe(_ => ReceiveMergeReward()).AddTo(this);
        _rejectBtn?.OnClick.Subscribe(_ => Reject()).AddTo(this);
    }

    private void Reject()
    {
        if (!IsActive)
        {
            return;
        }

        Hide();
        Hub.ShowInterstitial.Fire(new InterstitialAdRequest(null, null));
    }

    private string PickMergeableHand()
    {
        _buffer.Clear();
        if (_handsCratConfig is not null)
        {
            foreach (var recipe in _handsCratConfig.AllRecipes)
            {
                if (_handsCratConfig.IsAvailable(recipe) && recipe.ResultHand?.Id is { } id && !HandsManager.IsMergedHand(id))
                {
                    _buffer.Add(id);
                }
            }
        }

        if (_buffer.Count == 0)
        {
            throw new InvalidOperationException(NoHandsToMergeMessage);
        }

        return _buffer[Random.Range(0, _buffer.Count)];
    }

    private IEnumerator ShowLater()
    {
        yield return new WaitSeconds(_showDelay);
        _showRoutine = null;
        _root?.SetActive(true);
        ShowHand();
        if (_acceptPlacement is not null)
        {
            _acceptPlacement.IsShown = true;
            _acceptPlacement.Revise();
        }

        _rejectRoutine = DelayedReveal.Start(this, _rejectBtn, _waitForRejectBtnDelay);
        PopIn(_root?.Transform);
        PopIn(_popupBack?.Transform);
    }

    private void ShowHand()
    {
        if (_popupBack is null && _popupBackTemplate is not null && _previewBackground is not null)
        {
            _popupBack = SceneObject.Instantiate(_popupBackTemplate, _previewBackground);
            _popupBack.Transform.SetAsFirstSibling();
            _popupBack.SetActive(true);
        }

        if (_twoHandsPreview is not null)
        {
            _handIcon?.SceneObject.SetActive(false);
            _twoHandsPreview.ShowOnBothSides(_mergingHandId);
            return;
        }

        HandIcon.Show(_handIcon, _mergingHandId);
    }

    private void PopIn(Transform? transform)
    {
        if (transform is null)
        {
            return;
        }

        transform.LocalScale = Vector3.Zero;
        transform.TweenScale(1f, _animDuration);
    }
}
