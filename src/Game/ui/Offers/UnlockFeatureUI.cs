/*
 * Setup paints the saved progress and the icons of the pair being unlocked, and clears the unlock
 * state. AddProgessForLevel and AddFullProgress then have the features manager add progress, note
 * whether the pair unlocked, and hand the old value and the increase to PlayProgressAnimation.
 * That method registers the component for system updates, and OnSystemUpdate moves the shown value
 * until it reaches its destination. There it unregisters, restarts the unlock animations if a pair
 * was unlocked, and raises AnimationComplete.
 */
using System.Numerics;
using Data.Hands;
using Engine;
using Engine.Tweening;
using Engine.Ui;
using Features;
using Profile;
using R3;
using UI.Screens.Stages;
using UpdateSys;

namespace UI;

/// <summary>
/// The progress toward the next pair of hands: both hands' icons fill up from the saved progress by what the level
/// (or a reward) adds, in at most <c>_maxEvaluationTime</c>; when the pair unlocks, both unlock animations play.
/// </summary>
public sealed class UnlockFeatureUI : Behaviour, IUpdatable
{
    [Serialized] private Image? _firstIcon;
    [Serialized] private Image? _firstProgressImage;
    [Serialized] private TweenAnimation? _firstUnlockAnimation;
    [Serialized] private Image? _secondIcon;
    [Serialized] private Image? _secondProgressImage;
    [Serialized] private TweenAnimation? _secondUnlockAnimation;
    [Serialized] private Label? _progressText;
    [Serialized] private float _evaluationSpeed = 0.1f;
    [Serialized] private float _maxEvaluationTime = 1f;

    public readonly Subject<Unit> AnimationComplete = new();

    private float _progress;
    private float _progressSpeed;
    private float _progressDest;
    /// <summary>
    /// True while registered for system updates, which keeps StartUpdate and StopUpdate paired, one
    /// call each.
    /// </summary>
    private bool _updating;

    public bool NewFeatureUnlocked { get; private set; }

    public bool AnimationIsPlaying { get; private set; }

    /// <summary>The shown progress, in percent.</summary>
    public float Progress => _progress;

    public void Setup()
    {
        int progress = PlayerProfile.UnlockingFeatureData.Progress;
        // With no live manager or an empty feature list the icons keep their sprites, while the
        // progress below is still shown.
        if (FeaturesManager.Instance is { IsDestroyed: false } features && features.FeatureConfig?.AllFeatures.Count > 0)
        {
            var feature = features.GetUnlockingFeature();
            HandIcon.Set(_firstIcon, feature.FirstHand);
            HandIcon.Set(_secondIcon, feature.SecondHand);
        }

        _progress = progress;
        Fill(progress);
        NewFeatureUnlocked = false;
        ResetAnimation(_firstUnlockAnimation);
        ResetAnimation(_secondUnlockAnimation);
    }

    public void AddProgessForLevel()
    {
        if (FeaturesManager.Instance is not { IsDestroyed: false } features)
        {
            return;
        }

        // Read before the manager adds to it, since the fill has to start from the old value.
        int before = PlayerProfile.UnlockingFeatureData.Progress;
        int added = features.AddProgressForLevel();
        // Set before the animation starts, because OnSystemUpdate reads it on arrival to decide
        // whether the unlock animations play.
        NewFeatureUnlocked = before + added == FeaturesManager.FullProgress;
        PlayProgressAnimation(before, added);
    }

    public void Evaluate() => AddProgessForLevel();

    public void AddFullProgress()
    {
        if (FeaturesManager.Instance is not { IsDestroyed: false } features)
        {
            return;
        }

        int before = PlayerProfile.UnlockingFeatureData.Progress;
        int added = features.CompleteProgress();
        NewFeatureUnlocked = true;
        PlayProgressAnimation(before, added);
    }

    /// <summary>Fills from <paramref name="progress"/> by <paramref name="addition"/> percent, in at most the longest evaluation time.</summary>
    public void PlayProgressAnimation(float progress, float addition)
    {
        _progress = progress;
        _progressDest = progress + addition;
        AnimationIsPlaying = true;
        _progressSpeed = _evaluationSpeed;
        // Speeds are in percent per second. With a speed of 0.1 and a limit of 1 second, adding 20
        // would take 200 seconds, so the speed becomes 20 / 1 = 20. A limit of zero or less gives
        // an infinite speed, which lands on the destination at the next update.
        if (_maxEvaluationTime <= 0f || _evaluationSpeed <= 0f || addition / _evaluationSpeed > _maxEvaluationTime)
        {
            _progressSpeed = _maxEvaluationTime > 0f ? addition / _maxEvaluationTime : float.PositiveInfinity;
        }

        // A call during a running animation only replaces its values; the existing registration
        // carries on.
        if (!_updating)
        {
            _updating = true;
            this.StartUpdate();
        }
    }

    public void OnSystemUpdate(float deltaTime)
    {
        // The upper bound is kept at zero or more because Math.Clamp throws when the maximum is
        // below the minimum.
        _progress = Math.Clamp(_progress + _progressSpeed * deltaTime, 0f, Math.Max(0f, _progressDest));
        // Infinite speed times a zero delta is NaN, which Math.Clamp passes through; the value
        // then goes straight to the destination.
        if (float.IsNaN(_progress))
        {
            _progress = _progressDest;
        }

        Fill(_progress);
        if (_progress < _progressDest)
        {
            return;
        }

        AnimationIsPlaying = false;
        if (NewFeatureUnlocked)
        {
            _firstUnlockAnimation?.Restart();
            _secondUnlockAnimation?.Restart();
        }

        // Cleared before AnimationComplete is raised, so a subscriber that starts another
        // animation registers again.
        _updating = false;
        this.StopUpdate();
        AnimationComplete.OnNext(Unit.Default);
    }

    protected override void OnDestroyed()
    {
        if (_updating)
        {
            _updating = false;
            this.StopUpdate();
        }
    }

    private void Fill(float progress)
    {
        if (_firstProgressImage is not null)
        {
            _firstProgressImage.FillAmount = progress / 100f;
        }

        if (_secondProgressImage is not null)
        {
            _secondProgressImage.FillAmount = progress / 100f;
        }

        if (_progressText is not null)
        {
            // Midpoints round to the even number: 12.5 shows as 12 and 13.5 as 14.
            _progressText.Text = StageTexts.Percent((int)MathF.Round(progress, MidpointRounding.ToEven));
        }
    }

    private static void ResetAnimation(TweenAnimation? animation)
    {
        if (animation is null)
        {
            return;
        }

        animation.ResetAnimation();
        animation.Pause();
        // Set after the reset, so the object stays at full size until Restart.
        animation.Transform.LocalScale = Vector3.One;
    }
}
