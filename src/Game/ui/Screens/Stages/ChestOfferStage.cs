/*
 * Runs the chest offer from the moment it is shown until the player leaves. Show resets the state
 * left by an earlier offer, counts the new one and picks its chest list by that count. ReviseView
 * then chooses which controls are visible from the chests left and the keys held, and runs again
 * when the key count changes or a reward arrives. Leave closes the offer once: without coins the
 * stage completes directly, otherwise the amount goes to the coin flight, which was given Complete
 * as its callback.
 */
using Data;
using Engine;
using Engine.Ui;
using FX.CoinFX;
using Profile;
using R3;
using SignalsFramework;
using UI.ChestSystem;

namespace UI.Screens.Stages;

/// <summary>
/// The chest grid after a win with three keys: open chests while keys last, get more keys for a rewarded video or
/// a Skipit, or go on; the coins the chests gave fly to the counter when the player leaves.
/// </summary>
public sealed class ChestOfferStage : ScreenStage
{
    [Serialized] private ChestOpeningUI? _chestOpeningUI;
    [Serialized] private FlightCoinFX? _flightCoinFX;
    [Serialized] private int _keysReward = 3;
    [Serialized] private Label? _keysRewardText;
    [Serialized] private RewardPlacement? _getKeysPlacement;
    [Serialized] private KeysPanel? _keysPanel;
    [Serialized] private Button? _noThaksBtn;
    [Serialized] private Button? _continueBtn;

    /// <summary>
    /// True from the first leave press until the next Show; it blocks a second leave and stops key
    /// changes from bringing the buttons back.
    /// </summary>
    private bool _leaving;
    private StageCoinFlight? _coinFlight;

    /// <summary>
    /// Needs exactly the maximum number of keys; with one key fewer, or without a chest grid, it is
    /// false.
    /// </summary>
    public override bool ShouldBeShown => PlayerProfile.Keys == PlayerProfile.MaxKeys && _chestOpeningUI is not null;

    public override void Show()
    {
        base.Show();
        _leaving = false;
        _coinFlight?.Reset();
        // Raised before the list is chosen, so a stored count of 0 picks the list for 1.
        PlayerProfile.ChestOffersCount++;
        _chestOpeningUI?.ResetToInitialState();
        _chestOpeningUI?.ChooseChestList(PlayerProfile.ChestOffersCount);
        ReviseView();
    }

    /// <summary>Hides the keys offer and both buttons.</summary>
    public void HideButtons()
    {
        _getKeysPlacement?.Hide();
        SetActive(_noThaksBtn, false);
        SetActive(_continueBtn, false);
    }

    protected override void OnCreated()
    {
        if (_keysRewardText is not null)
        {
            _keysRewardText.Text = _keysReward.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        _getKeysPlacement?.ReceiveReward.Subscribe(_ =>
        {
            // With no keys left and a reward of 3, the count becomes 3 and ReviseView swaps the
            // offer for the keys panel.
            PlayerProfile.Keys += _keysReward;
            ReviseView();
        }).AddTo(this);
        Hub.KeysChanged.Subscribe(_ =>
        {
            // Keys can change while the stage is not on screen, and during leaving a revision
            // would show again what HideButtons has just hidden.
            if (SceneObject.ActiveInHierarchy && !_leaving)
            {
                ReviseView();
            }
        }).AddTo(this);
        _coinFlight = new StageCoinFlight(_flightCoinFX, Complete, this);
        _noThaksBtn?.OnClick.Subscribe(_ => Leave()).AddTo(this);
        _continueBtn?.OnClick.Subscribe(_ => Leave()).AddTo(this);
    }

    /// <summary>All chests open: continue; no key left: the keys offer or no thanks; otherwise the keys held.</summary>
    private void ReviseView()
    {
        // Tested before the keys, so a player with no chests left and 0 keys gets the continue
        // button, not an offer of useless keys. A missing grid also lands here, which leaves a way
        // out.
        if (_chestOpeningUI is not { HasChests: true })
        {
            _getKeysPlacement?.Hide();
            SetActive(_continueBtn, true);
            SetActive(_noThaksBtn, false);
            SetActive(_keysPanel, false);
        }
        else if (PlayerProfile.Keys <= 0)
        {
            _getKeysPlacement?.Show();
            SetActive(_continueBtn, false);
            SetActive(_noThaksBtn, true);
            SetActive(_keysPanel, false);
        }
        else
        {
            _getKeysPlacement?.Hide();
            SetActive(_continueBtn, false);
            SetActive(_noThaksBtn, false);
            SetActive(_keysPanel, true);
        }
    }

    private void Leave()
    {
        if (_leaving)
        {
            return;
        }

        _leaving = true;
        HideButtons();
        // A missing grid counts as 0 coins and so completes without a flight.
        int coins = _chestOpeningUI?.CollectedSoftCurrency ?? 0;
        if (coins <= 0)
        {
            Complete();
            return;
        }

        if (_coinFlight is null)
        {
            Complete();
            return;
        }

        _coinFlight.Fly(coins);
    }

    private static void SetActive(Behaviour? widget, bool active) => widget?.SceneObject.SetActive(active);
}
