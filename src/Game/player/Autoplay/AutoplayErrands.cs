using Data;
using Engine;
using Engine.Ui;
using Profile;
using UI;
using UI.Labaratory;
using UI.Pets;
using UI.Screens;

namespace Autoplay;

/// <summary>
/// The driver's life between levels, drawn from a seeded source so that a run is repeatable: at a lobby visit, now
/// and then, one errand (<see cref="AutoplayErrand"/>) done through the pointer as a player does it, from opening
/// its screen to closing it again; and now and then a level on which the driver holds fire, so that it is lost.
/// An errand that gets stuck (a button that never shows) is given up after <see cref="ErrandTimeout"/> and its
/// screen closed. The chests are opened by the result screens' own rule (the chest grid takes every key).
/// </summary>
public sealed class AutoplayErrands
{
    /// <summary>Game time an errand may take before it is given up and its screen closed.</summary>
    public const float ErrandTimeout = 20f;

    /// <summary>Game time between the steps of an errand, so a screen has opened (and its tiles have moved in) first.</summary>
    public const float StepWait = 0.6f;

    /// <summary>Game time the fire is held on a level the driver lets go; then it fights again.</summary>
    public const float HoldFireLimit = 30f;

    private const string LabButtonPath = "Root/Safe Area/Bottom/Nav Bar/Lab";
    private const string PetsButtonPath = "Root/Safe Area/Bottom/Nav Bar/Pets";
    private const string ShopButtonPath = "Root/Safe Area/Top Bar/Coins/Add";
    private const string CloseButtonPath = "Root/Safe Area/Close";
    private const string CoinPackButtonPath = "Root/Safe Area/Coins Pack/Buy";
    private const string FreeGiftPath = "Root/Safe Area/Free Gift";
    private const string FreeGiftButtonPath = "Root/Safe Area/Free Gift/Get";

    private readonly RandomSource _random;
    private readonly Dictionary<AutoplayErrand, int> _completed = new();
    private readonly List<Button> _candidates = new();
    private AutoplayErrand? _current;
    private Step _step;
    private float _stepSince;
    private float _startedAt;
    private long _coinsBefore;
    private bool _acted;
    private Button? _target;
    private float _holdFireUntil = -1f;

    public AutoplayErrands(int seed) => _random = new RandomSource(seed);

    private enum Step
    {
        Open,
        Act,
        Wait,
        Close,
    }

    /// <summary>The share of lobby visits that begin with an errand.</summary>
    public float Chance { get; init; } = 0.5f;

    /// <summary>The errands drawn from (every one by default).</summary>
    public IReadOnlyList<AutoplayErrand> Kinds { get; init; } = Enum.GetValues<AutoplayErrand>();

    /// <summary>One level in this many (drawn at random) is let go: the fire is held until the player dies. 0: never.</summary>
    public int LoseOneIn { get; init; }

    /// <summary>The errand under way, if any.</summary>
    public AutoplayErrand? Current => _current;

    /// <summary>How many times each errand was done to its end (a hand or pet chosen, coins received).</summary>
    public IReadOnlyDictionary<AutoplayErrand, int> Completed => _completed;

    /// <summary>A purchase dialog is to be answered with Buy: the errand asked for it.</summary>
    public bool WantsPurchase => _current == AutoplayErrand.BuyCoinPack && _step == Step.Wait;

    /// <summary>A rewarded video is to be watched to its end: the errand asked for it (the free gift, or a pet's tile).</summary>
    public bool WantsReward => (_current == AutoplayErrand.TakeFreeGift && _step == Step.Wait) || (_current == AutoplayErrand.ChoosePet && _step == Step.Close);

    /// <summary>The fire is held on the level being played.</summary>
    public bool HoldsFire => _holdFireUntil >= 0f && Time.Elapsed < _holdFireUntil;

    /// <summary>At each level start: draws whether this level is let go.</summary>
    internal void OnLevelStarted()
    {
        _holdFireUntil = -1f;
        if (LoseOneIn > 0 && _random.Range(0, LoseOneIn) == 0)
        {
            _holdFireUntil = Time.Elapsed + HoldFireLimit;
            Log.Info("[Autoplay] Holds fire on this level.");
        }
    }

    internal void OnPlayerDied() => _holdFireUntil = -1f;

    /// <summary>At a lobby visit, once PLAY could be pressed: draws whether an errand comes first, and which.</summary>
    internal bool Begin()
    {
        if (Kinds.Count == 0 || _random.Value >= Chance)
        {
            return false;
        }

        _current = Kinds[_random.Range(0, Kinds.Count)];
        _startedAt = Time.Elapsed;
        _acted = false;
        _target = null;
        _coinsBefore = PlayerProfile.SoftCurrency;
        Enter(Step.Open);
        Log.Info($"[Autoplay] Errand: {_current}.");
        return true;
    }

    /// <summary>One frame of the errand under way; false when there is none, so the driver goes on as usual.</summary>
    internal bool Act(AutoplayDriver driver, AutoplayPointers pointers)
    {
        if (_current is not { } errand)
        {
            return false;
        }

        pointers.LiftAll();
        if (_step != Step.Close && Time.Elapsed > _startedAt + ErrandTimeout)
        {
            Log.Info($"[Autoplay] Gives up the errand {errand}.");
            Enter(Step.Close);
        }

        if (Time.Elapsed < _stepSince + StepWait)
        {
            return true;
        }

        switch (errand)
        {
            case AutoplayErrand.ChooseHands:
                ChooseHands(driver, pointers);
                break;
            case AutoplayErrand.ChoosePet:
                ChoosePet(driver, pointers);
                break;
            default:
                Shop(driver, pointers, errand);
                break;
        }

        return true;
    }

    private void ChooseHands(AutoplayDriver driver, AutoplayPointers pointers)
    {
        var lab = SceneObject.FindFirst<LabUI>(includeInactive: true);
        bool open = lab is { IsActive: true };
        switch (_step)
        {
            case Step.Open:
                OpenFromLobby(driver, pointers, open, LabButtonPath, "the lobby");
                break;
            case Step.Act:
                // An owned hand not worn, on either side, from the tab on show.
                _candidates.Clear();
                foreach (var menu in SceneObject.FindAll<HandMenu>())
                {
                    foreach (var item in menu.CurrentTab?.Items ?? [])
                    {
                        AddCandidate(item, item?.State == UIItemState.Available);
                    }
                }

                TapCandidate(driver, pointers, "the hand lab");
                break;
            default:
                CloseWith(driver, pointers, open, lab?.CloseButton, "the hand lab");
                break;
        }
    }

    private void ChoosePet(AutoplayDriver driver, AutoplayPointers pointers)
    {
        var shop = SceneObject.FindFirst<PetShop>(includeInactive: true);
        bool open = shop is { IsActive: true };
        switch (_step)
        {
            case Step.Open:
                OpenFromLobby(driver, pointers, open, PetsButtonPath, "the lobby");
                break;
            case Step.Act:
                // Another unlocked pet, one the Skipits buy, one for a video (watched to its end), or playing without a pet.
                _candidates.Clear();
                foreach (var item in shop!.Items)
                {
                    AddCandidate(item, item?.State is UIItemState.Available or UIItemState.AvailableForSkipit or UIItemState.AvailableForAd);
                }

                if (shop.NoPetsItem is { IsSelected: false, SceneObject.ActiveInHierarchy: true } none && none.GetComponentInChildren<Button>() is { } noPet
                    && noPet.IsInteractable() && AutoplayDriver.CanTap(noPet))
                {
                    _candidates.Add(noPet);
                }

                TapCandidate(driver, pointers, "the pet shop");
                break;
            default:
                CloseWith(driver, pointers, open, ButtonAt(shop, CloseButtonPath), "the pet shop");
                break;
        }
    }

    private void Shop(AutoplayDriver driver, AutoplayPointers pointers, AutoplayErrand errand)
    {
        var shop = SceneObject.FindFirst<OffersShop>(includeInactive: true);
        bool open = shop is { IsOpen: true };
        switch (_step)
        {
            case Step.Open:
                OpenFromLobby(driver, pointers, open, ShopButtonPath, "the lobby");
                break;
            case Step.Act:
                // The coin pack's button shows once the store is ready; the gift's while it is not counting down.
                var button = errand == AutoplayErrand.BuyCoinPack
                    ? ButtonAt(shop, CoinPackButtonPath)
                    : shop!.Transform.Find(FreeGiftPath)?.SceneObject.GetComponent<AdOfferPanel>() is { IsAvailable: true } ? ButtonAt(shop, FreeGiftButtonPath) : null;
                if (button is null || !button.SceneObject.ActiveInHierarchy || !button.IsInteractable())
                {
                    Enter(Step.Close);
                    break;
                }

                if (driver.TapOn(pointers, button, "the shop"))
                {
                    Enter(Step.Wait);
                }

                break;
            case Step.Wait:
                // The dialog or the video is answered by the driver's overlay rule; the coins come once it has gone.
                if (PlayerProfile.SoftCurrency > _coinsBefore || Time.Elapsed > _stepSince + ErrandTimeout / 2f)
                {
                    _acted = PlayerProfile.SoftCurrency > _coinsBefore;
                    Enter(Step.Close);
                }

                break;
            default:
                CloseWith(driver, pointers, open, ButtonAt(shop, CloseButtonPath), "the shop");
                break;
        }
    }

    private void OpenFromLobby(AutoplayDriver driver, AutoplayPointers pointers, bool open, string path, string where)
    {
        if (open)
        {
            Enter(Step.Act);
            return;
        }

        // A locked button (the pets before their level) takes no tap: the errand is given up at once.
        var lobby = SceneObject.FindFirst<LobbyScreen>();
        if (lobby is not { IsShown: true } || ButtonAt(lobby, path) is not { } button || !button.IsInteractable())
        {
            Finish();
            return;
        }

        driver.TapOn(pointers, button, where);
    }

    private void AddCandidate<TTile>(ItemStateTile<TTile>? item, bool wanted)
        where TTile : ItemStateTile<TTile>
    {
        if (wanted && item is { SceneObject.ActiveInHierarchy: true, SelectButton: { } button } && button.IsInteractable() && AutoplayDriver.CanTap(button))
        {
            _candidates.Add(button);
        }
    }

    /// <summary>Taps one of the candidates drawn at random (the draw is made once, then the tap waits until it lands).</summary>
    private void TapCandidate(AutoplayDriver driver, AutoplayPointers pointers, string where)
    {
        if (_candidates.Count == 0)
        {
            Enter(Step.Close);
            return;
        }

        _target ??= _candidates[_random.Range(0, _candidates.Count)];
        if (!_candidates.Contains(_target))
        {
            _target = null;
            return;
        }

        if (driver.TapOn(pointers, _target, where))
        {
            _acted = true;
            Enter(Step.Close);
        }
    }

    private void CloseWith(AutoplayDriver driver, AutoplayPointers pointers, bool open, Button? close, string where)
    {
        if (!open)
        {
            Finish();
            return;
        }

        if (close is not null && close.SceneObject.ActiveInHierarchy)
        {
            driver.TapOn(pointers, close, where);
        }

        // A screen that cannot be closed is left to the driver's usual rules.
        if (Time.Elapsed > _stepSince + ErrandTimeout)
        {
            Finish();
        }
    }

    private void Finish()
    {
        if (_current is { } errand && _acted)
        {
            _completed[errand] = _completed.GetValueOrDefault(errand) + 1;
        }

        _current = null;
    }

    private void Enter(Step step)
    {
        _step = step;
        _stepSince = Time.Elapsed;
    }

    private static Button? ButtonAt(Component? root, string path) => root?.Transform.Find(path)?.SceneObject.GetComponent<Button>();
}
