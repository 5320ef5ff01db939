using System.Numerics;
using Data;
using Engine;
using Engine.Tweening;
using Engine.Ui;
using Profile;
using R3;
using SignalsFramework;
using UI.Buttons;

namespace UI;

/// <summary>
/// The drop-down behind the lobby's settings button: the background unfolds and the vibration and sound toggles
/// pop in. The toggles mirror the profile's <see cref="PlayerProfile.VibroDisabled"/> and
/// <see cref="PlayerProfile.SoundDisabled"/>, which the profile applies to haptics and audio when they change. A
/// press on the settings button while the panel is still moving is ignored. The restore-purchases button is never
/// shown.
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    private const float ButtonsDelay = 0.03f;

    [Serialized] private float _panelSize = 610f;
    [Serialized] private float _panelSizeWithoutRestoreBtn = 610f;
    [Serialized] private float _closePanelSize;
    [Serialized] private float _timeToShowPanel = 0.2f;
    [Serialized] private Vector2 _tweenDurationMinMax = new(0.15f, 0.2f);
    [Serialized] private SceneObject? _root;
    [Serialized] private Button? _settingsBtn;
    [Serialized] private RectTransform? _settingsBg;
    [Serialized] private Transform? _vibroButtonTrm;
    [Serialized] private DisabledStateBtn? _vibroBtn;
    [Serialized] private Transform? _soundButtonTrm;
    [Serialized] private DisabledStateBtn? _soundBtn;
    [Serialized] private Transform? _restorePurchaseButtonTrm;
    [Serialized] private Button? _restorePurchaseBtn;

    private bool _isActive;
    private bool _isTweening;
    private Action? _onShowComplete;
    private Action? _onHideAnimationComplete;

    /// <summary>Whether the panel is open (unfolded and settled).</summary>
    public bool IsActive => _isActive;

    /// <summary>Whether the panel is unfolding or folding now.</summary>
    public bool IsTweening => _isTweening;

    /// <summary>The restore-purchases button is never offered.</summary>
    public bool ShoudShowRestoreBtn => false;

    /// <summary>The unfolded height of the background (the restore button never shows, so never <c>_panelSize</c>).</summary>
    public float OpenHeight => ShoudShowRestoreBtn ? _panelSize : _panelSizeWithoutRestoreBtn;

    /// <summary>Opens the panel, or closes an open one; ignored while it moves.</summary>
    public void Toggle()
    {
        if (_isTweening)
        {
            return;
        }

        if (!_isActive)
        {
            Show();
            return;
        }

        _isActive = false;
        _isTweening = true;
        PlayHideAnimation();
    }

    public void Show()
    {
        _isTweening = true;
        Fold();
        if (_settingsBg is { } bg)
        {
            bg.TweenSizeDelta(new Vector2(bg.SizeDelta.X, OpenHeight), _timeToShowPanel)
                .SetEase(Ease.InOutBack).SetTarget(this);
        }

        _root?.SetActive(true);
        var sequence = Tweens.Sequence().AppendInterval(ButtonsDelay);
        JoinScale(sequence, _vibroButtonTrm, Vector3.One, Ease.InOutBack);
        JoinScale(sequence, _soundButtonTrm, Vector3.One, Ease.InOutBack);
        sequence.OnComplete(_onShowComplete!).SetTarget(this);
    }

    public void Hide()
    {
        _isActive = false;
        _isTweening = true;
        PlayHideAnimation();
    }

    /// <summary>Closed and folded at once, with nothing moving.</summary>
    public void ForceHide()
    {
        Tweens.Kill(this);
        _isActive = false;
        _isTweening = false;
        Fold();
    }

    /// <summary>Flips the vibration flag; the profile applies it and the button follows its change. Saved at once.</summary>
    public void ToggleVibroState()
    {
        PlayerProfile.VibroDisabled = !PlayerProfile.VibroDisabled;
        PlayerProfile.SaveData();
    }

    /// <summary>Flips the sound flag; the profile applies it and the button follows its change. Saved at once.</summary>
    public void ToggleSoundState()
    {
        PlayerProfile.SoundDisabled = !PlayerProfile.SoundDisabled;
        PlayerProfile.SaveData();
    }

    protected override void OnCreated()
    {
        _vibroBtn?.SetState(!PlayerProfile.VibroDisabled);
        _soundBtn?.SetState(!PlayerProfile.SoundDisabled);
        (_restorePurchaseButtonTrm?.SceneObject ?? _restorePurchaseBtn?.SceneObject)?.SetActive(false);

        _onShowComplete = () =>
        {
            _isActive = true;
            _isTweening = false;
        };
        _onHideAnimationComplete = () =>
        {
            _isActive = false;
            _isTweening = false;
        };

        _settingsBtn?.OnClick.Subscribe(_ => Toggle()).AddTo(this);
        _vibroBtn?.OnClick.Subscribe(_ => ToggleVibroState()).AddTo(this);
        _soundBtn?.OnClick.Subscribe(_ => ToggleSoundState()).AddTo(this);
        _restorePurchaseBtn?.OnClick.Subscribe(_ => Hub.RestorePurchases.Fire()).AddTo(this);
        Hub.VibroDisabled.Subscribe(disabled => _vibroBtn?.SetState(!disabled)).AddTo(this);
        Hub.SoundDisabled.Subscribe(disabled => _soundBtn?.SetState(!disabled)).AddTo(this);

        _isActive = false;
        _isTweening = false;
        Fold();
    }

    protected override void OnDisabled() => ForceHide();

    private void PlayHideAnimation()
    {
        Tweens.Kill(this);
        var sequence = Tweens.Sequence();
        JoinScale(sequence, _vibroButtonTrm, new Vector3(0f, 0f, 1f), Ease.InBack);
        JoinScale(sequence, _soundButtonTrm, new Vector3(0f, 0f, 1f), Ease.InBack);
        sequence.SetTarget(this);
        if (_settingsBg is { } bg)
        {
            bg.TweenSizeDelta(new Vector2(bg.SizeDelta.X, _closePanelSize), _timeToShowPanel)
                .SetEase(Ease.InBack).SetTarget(this).OnComplete(_onHideAnimationComplete!);
        }
        else
        {
            sequence.OnComplete(_onHideAnimationComplete!);
        }
    }

    /// <summary>The background at its folded height, the toggles shrunk to nothing.</summary>
    private void Fold()
    {
        Tweens.Kill(this);
        if (_settingsBg is { } bg)
        {
            bg.SizeDelta = new Vector2(bg.SizeDelta.X, _closePanelSize);
        }

        if (_vibroButtonTrm is not null)
        {
            _vibroButtonTrm.LocalScale = Vector3.Zero;
        }

        if (_soundButtonTrm is not null)
        {
            _soundButtonTrm.LocalScale = Vector3.Zero;
        }
    }

    private void JoinScale(Sequence sequence, Transform? button, Vector3 scale, Ease ease)
    {
        if (button is null)
        {
            return;
        }

        float duration = EngineRandomDraws.Instance.Range(_tweenDurationMinMax.X, _tweenDurationMinMax.Y);
        sequence.Join(button.TweenScale(scale, duration).SetEase(ease));
    }
}
