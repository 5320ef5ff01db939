using Data;
using Engine;
using Engine.Ui;
using Features;
using Player;
using R3;
using SignalsFramework;

namespace UI.Screens.Stages;

/// <summary>
/// The progress toward the next pair of hands after a level. While the pair is not complete the player may fill
/// it at once for a rewarded video or a Skipit, or go on; a pair just completed is offered for a try when it is
/// the first feature, else the stage only goes on.
/// </summary>
public sealed class UnlockFeatureStage : ScreenStage
{
    [Serialized] private float _noThanksBtnDelay = 2.5f;
    [Serialized] private Label? _levelText;
    [Serialized] private UnlockFeatureUI? _unlockFeatureUI;
    [Serialized] private RewardPlacement? _unlockPlacement;
    [Serialized] private Button? _noThanksBtn;
    [Serialized] private Button? _continueBtn;
    [Serialized] private Button? _tryHandBtn;
    [Serialized] private bool _isFirstFeature;

    private WaitSeconds? _waitForNoThanksBtn;
    private Routine? _noThanksRoutine;

    public override bool ShouldBeShown => FeaturesManager.Instance is { IsDestroyed: false } features && features.HasLockedFeatures;

    public override void Show()
    {
        base.Show();
        HideAllButtons();
        if (_levelText is not null && StatsTracker.Instance is { IsDestroyed: false } stats)
        {
            _levelText.Text = StageTexts.Level(stats.PassedLevelMetaData.VisualLevelIndex);
        }

        if (_unlockFeatureUI is null)
        {
            EnableButtons(newFeatureUnlocked: false);
            return;
        }

        _unlockFeatureUI.Setup();
        _unlockFeatureUI.AddProgessForLevel();
    }

    /// <summary>Fills the pair at once, as the placement's reward does, without hiding the buttons first.</summary>
    public void AddFullProgress() => _unlockFeatureUI?.AddFullProgress();

    protected override void OnCreated()
    {
        _waitForNoThanksBtn = new WaitSeconds(_noThanksBtnDelay);
        _unlockFeatureUI?.AnimationComplete.Subscribe(_ => EnableButtons(_unlockFeatureUI.NewFeatureUnlocked)).AddTo(this);
        _unlockPlacement?.ReceiveReward.Subscribe(_ => OnUnlockReward()).AddTo(this);
        _noThanksBtn?.OnClick.Subscribe(_ => Complete()).AddTo(this);
        _continueBtn?.OnClick.Subscribe(_ => Complete()).AddTo(this);
        _tryHandBtn?.OnClick.Subscribe(_ => OnTryHand()).AddTo(this);
    }

    private void OnUnlockReward()
    {
        HideAllButtons();
        AddFullProgress();
    }

    private void OnTryHand()
    {
        HideAllButtons();
        Hub.TryHand.Fire();
        Complete();
    }

    private void EnableButtons(bool newFeatureUnlocked)
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            return;
        }

        HideAllButtons();
        if (!newFeatureUnlocked)
        {
            _unlockPlacement?.Show();
            _noThanksRoutine = DelayedReveal.Start(this, _noThanksBtn, _waitForNoThanksBtn);
        }
        else if (_isFirstFeature)
        {
            _tryHandBtn?.SceneObject.SetActive(true);
        }
        else
        {
            _continueBtn?.SceneObject.SetActive(true);
        }
    }

    private void HideAllButtons()
    {
        StopRoutine(_noThanksRoutine);
        _noThanksRoutine = null;
        _unlockPlacement?.Hide();
        _noThanksBtn?.SceneObject.SetActive(false);
        _continueBtn?.SceneObject.SetActive(false);
        _tryHandBtn?.SceneObject.SetActive(false);
    }
}
