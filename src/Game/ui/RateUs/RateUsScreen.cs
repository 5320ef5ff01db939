using System.Collections;
using Ads;
using Data;
using Data.Analytics;
using Data.RateUs;
using Engine;
using Engine.Platform;
using Engine.Ui;
using Profile;
using R3;
using SignalsFramework;

namespace UI.RateUs;

/// <summary>
/// Answers every result screen's <see cref="Hub.ShowRateUs"/> request. When the player is due to be asked, five
/// stars and a cancel button show; otherwise, and whenever the screen closes, what the request asks for next is
/// carried out: an interstitial, then the next level loaded or the level reloaded. Four stars or more open the
/// game's store page; fewer thank the player. A rating ends the asking for good, and so does a third cancel.
/// </summary>
public sealed class RateUsScreen : Behaviour
{
    /// <summary>The store page of the game is this address followed by the application identifier.</summary>
    public const string StoreUrlPrefix = "market://details?id=";

    [Serialized] private RateUsConfig? _config;
    [Serialized] private float _cancelBtnDelay = 1f;
    [Serialized] private float _hideDelay = 1f;
    [Serialized] private float _openStoreDelay = 0.5f;
    [Serialized] private SceneObject? _root;
    [Serialized] private CanvasGroup? _canvasGroup;
    [Serialized] private Button? _cancelBtn;
    [Serialized] private SceneObject? _normalView;
    [Serialized] private SceneObject? _thanksForRatingView;
    [Serialized] private List<StarButton> _starButtons = new();

    private readonly Subject<int> _starButtonPressed = new();
    private int _lastSelectedIndex = -1;
    private bool _shouldLoadLevel;
    private bool _shouldReloadLevel;
    private bool _shouldShowInterstitialAd;
    private Routine? _cancelRoutine;

    /// <summary>Whether the stars are on screen.</summary>
    public bool IsShown => _root is { ActiveSelf: true };

    private bool IsDue => _config is not null && _config.ShouldShowRateUsFor(PlayerProfile.RateUsData);

    public void OnShowRequest(RateUsRequest request)
    {
        _shouldLoadLevel = request.ShouldLoadLevel;
        _shouldReloadLevel = request.ShouldReloadLevel;
        _shouldShowInterstitialAd = request.ShouldShowInterstitialAd;
        Show();
    }

    public void Show()
    {
        if (!IsDue)
        {
            Hide();
            return;
        }

        ShowNormalView();
        ToggleInteractivity(true);
        StopRoutine(_cancelRoutine);
        _cancelRoutine = StartRoutine(ShowCancelButtonLater());
        ResetButtonState();
        _root?.SetActive(true);
        Hub.RateUsScreenShown.Fire();
    }

    /// <summary>Closes the screen and carries out what the request still asks for.</summary>
    public void Hide()
    {
        _root?.SetActive(false);
        if (_shouldLoadLevel || _shouldReloadLevel)
        {
            if (_shouldShowInterstitialAd)
            {
                ShowInterstitial();
            }
            else
            {
                LoadLevel();
            }
        }
        else if (_shouldShowInterstitialAd)
        {
            ShowInterstitial();
        }

        Hub.RateUsScreenClosed.Fire();
    }

    public void HideWithDelay() => StartRoutine(After(_hideDelay, Hide));

    public void OpenStoreWithDelay() => StartRoutine(After(_openStoreDelay, OpenStore));

    /// <summary>
    /// Opens the store page through the platform's opener, which takes only its listed schemes and logs a refusal;
    /// the screen closes as usual either way.
    /// </summary>
    public void OpenStore() => Application.OpenURL(StoreUrlPrefix + Application.Identifier);

    public void ToggleInteractivity(bool state)
    {
        if (_canvasGroup is not null)
        {
            _canvasGroup.Interactable = state;
        }
    }

    public void ShowNormalView()
    {
        _normalView?.SetActive(true);
        _thanksForRatingView?.SetActive(false);
    }

    public void ShowThanksForRatingView()
    {
        _normalView?.SetActive(false);
        _thanksForRatingView?.SetActive(true);
    }

    /// <summary>Every star empty and none chosen.</summary>
    public void ResetButtonState()
    {
        foreach (var star in _starButtons)
        {
            star?.ToggleState(false, false);
        }

        _lastSelectedIndex = -1;
    }

    protected override void OnCreated()
    {
        for (int i = 0; i < _starButtons.Count; i++)
        {
            _starButtons[i]?.Init(i, _starButtonPressed);
        }

        _starButtonPressed.Subscribe(OnStarPressed).AddTo(this);
        _cancelBtn?.OnClick.Subscribe(_ => Cancel()).AddTo(this);
        Hub.ShowRateUs.Subscribe(OnShowRequest).AddTo(this);
        Hub.ForceGoToLevel.Subscribe(OnForceGoToLevel).AddTo(this);
        Hide();
    }

    protected override void OnDestroyed() => _starButtonPressed.Dispose();

    private void ShowInterstitial()
    {
        Hub.ShowInterstitial.Fire(new InterstitialAdRequest(null, null));
        _shouldShowInterstitialAd = false;
        if (_shouldLoadLevel || _shouldReloadLevel)
        {
            // The level does not wait for the advertisement.
            LoadLevel();
        }
    }

    private void LoadLevel()
    {
        bool reload = _shouldReloadLevel;
        _shouldLoadLevel = false;
        _shouldReloadLevel = false;
        if (reload)
        {
            Hub.ReloadLevel.Fire();
        }
        else
        {
            Hub.LoadLevel.Fire();
        }
    }

    private void OnStarPressed(int index)
    {
        ResetButtonState();
        _lastSelectedIndex = index;
        foreach (var star in _starButtons)
        {
            if (star is not null && star.Index <= index)
            {
                star.ToggleState(true, false);
            }
        }

        Rate();
    }

    private void Rate()
    {
        if (_lastSelectedIndex < 0)
        {
            return;
        }

        ToggleInteractivity(false);
        StopRoutine(_cancelRoutine);
        _cancelBtn?.SceneObject.SetActive(false);
        var data = PlayerProfile.RateUsData;
        data.RateUsDeniedCompletely = true;
        PlayerProfile.RateUsData = data;
        PlayerProfile.SaveData();

        int stars = _lastSelectedIndex + 1;
        Hub.TrackRateUs.Fire(new RateUsTrackData(stars));
        if (_config is null || stars < _config.StarsToOpenStore)
        {
            ShowThanksForRatingView();
        }
        else
        {
            OpenStoreWithDelay();
        }

        HideWithDelay();
    }

    private void Cancel()
    {
        Hide();
        Hub.TrackRateUs.Fire(new RateUsTrackData(0));
        var data = PlayerProfile.RateUsData;
        AdvanceCancel(ref data);
        data.RateUsLevels = 0;
        data.LastCancelTime = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        PlayerProfile.RateUsData = data;
        PlayerProfile.SaveData();
    }

    /// <summary>A debug jump counts the skipped levels and, when the prompt was due, a cancel for each of them.</summary>
    private void OnForceGoToLevel(int level)
    {
        int skipped = level - PlayerProfile.VisualLevelIndex - 1;
        if (skipped < 1)
        {
            return;
        }

        bool due = IsDue;
        var data = PlayerProfile.RateUsData;
        data.RateUsLevels += skipped;
        for (int i = 0; due && i < skipped && !data.RateUsDeniedCompletely; i++)
        {
            AdvanceCancel(ref data);
        }

        PlayerProfile.RateUsData = data;
    }

    /// <summary>First cancel, then second, then denied.</summary>
    private static void AdvanceCancel(ref RateUsData data)
    {
        if (!data.RateUsFirstCancel)
        {
            data.RateUsFirstCancel = true;
        }
        else if (!data.RateUsSecondCancel)
        {
            data.RateUsSecondCancel = true;
        }
        else
        {
            data.RateUsDeniedCompletely = true;
        }
    }

    private IEnumerator ShowCancelButtonLater()
    {
        _cancelBtn?.SceneObject.SetActive(false);
        yield return new WaitSeconds(_cancelBtnDelay);
        _cancelBtn?.SceneObject.SetActive(true);
    }

    private static IEnumerator After(float seconds, Action action)
    {
        yield return new WaitSeconds(seconds);
        action();
    }
}
