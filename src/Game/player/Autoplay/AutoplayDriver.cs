using System.Numerics;
using Data;
using Data.Contracts;
using Enemies;
using Engine;
using Engine.Input;
using Engine.Platform;
using Engine.Rendering;
using Engine.Ui;
using Hands;
using Hands.Shooting;
using Levels;
using Player;
using R3;
using UI;
using UI.Control;
using UI.Labaratory;
using UI.Pets;
using UI.Screens;
using UI.Screens.Stages;

namespace Autoplay;

/// <summary>
/// Plays the main scene by itself, as a player would and only through the pointers it feeds to the engine's input:
/// closes an advertisement once its close button shows, presses PLAY in the lobby, declines the offers before a
/// level, fights the nearest living enemy in view with the hands the player wears (a finger held and steered on an
/// aimed hand's area, taps on the enemy for a tapped hand), and on a result screen presses the button of each stage
/// that goes on without a reward: continue, no thanks, the refused revive. With <see cref="LetEnemiesWin"/> it
/// holds fire so the enemies reach the player. It holds the pointer feed while enabled, so the window's mouse does
/// not reach the game meanwhile.
/// </summary>
public sealed class AutoplayDriver : Behaviour, IUpdateCallback
{
    /// <summary>Game time between two taps on buttons, so the screen has answered the last one first.</summary>
    public const float TapInterval = 0.5f;

    /// <summary>Frames a tapped reward button is given for its video's overlay to open before the offer is declined.</summary>
    public const int RewardOverlayFrames = 30;

    /// <summary>Game time between two taps on an enemy for a tapped hand.</summary>
    public const float EnemyTapInterval = 0.25f;

    /// <summary>Game time the lobby is shown before PLAY is pressed.</summary>
    public const float LobbyWait = 0.5f;

    /// <summary>The share of the aim's error the held finger makes up each frame.</summary>
    public const float SteerGain = 0.6f;

    /// <summary>Game time between two searches of the scenes for enemies outside the current stop.</summary>
    public const float SceneSearchInterval = 0.5f;

    /// <summary>How close (in the aim's units) the aim point comes to the line to the enemy before a throw is let go.</summary>
    public const float ReleaseAimError = 0.15f;

    /// <summary>Game time a loaded throw is steered at most before it is let go.</summary>
    public const float ReleaseWait = 0.6f;

    [Serialized] private bool _letEnemiesWin;
    [Serialized] private bool _acceptSpecialLevels;

    private readonly List<Enemy> _enemies = new();
    private readonly List<Enemy> _found = new();
    private readonly List<IDamagable> _damagables = new();
    private readonly List<Button> _buttons = new();
    private readonly List<ResultScreen> _resultScreens = new();
    private readonly Vector2[] _pressPoints = new Vector2[2];
    private readonly float[] _loadedSince = [-1f, -1f];
    private AutoplayPointers? _pointers;
    private IDisposable? _feed;
    private LobbyScreen? _lobby;
    private StartLoadingScreen? _cover;
    private LevelProgressHandler? _progress;
    private PlayerHandsController? _hands;
    private SpecialLevelOfferUI? _specialOffer;
    private MergeHandOfferUI? _mergeOffer;
    private SuperPowerButton? _superPower;
    private bool _rewardTried;
    private int _rewardTappedFrame;
    private PetOfferUI? _petOffer;
    private UI.Subscription.SubscriptionPopup? _vipPopup;
    private Veskel.OrrinSDK.Internal.GDPR.GDPR? _consent;
    private LabUI? _lab;
    private UI.RateUs.RateUsScreen? _rateUs;
    private float _nextTapTime;
    private float _lobbyShownAt = -1f;
    private float _nextSceneSearch;
    private Button? _aimedButton;
    private Vector2 _aimedButtonCentre;
    private AutoplayErrands? _errands;
    private bool _errandDrawn;

    /// <summary>Hold fire in levels: the enemies reach the player and the fail screen follows.</summary>
    public bool LetEnemiesWin
    {
        get => _letEnemiesWin;
        set => _letEnemiesWin = value;
    }

    /// <summary>
    /// Play the special levels offered: the offer's reward button is pressed (a Skipit when the player has one,
    /// else a rewarded video, whose close button is then pressed as for any advertisement).
    /// </summary>
    public bool AcceptSpecialLevels
    {
        get => _acceptSpecialLevels;
        set => _acceptSpecialLevels = value;
    }

    /// <summary>A world point to shoot at in levels instead of the nearest enemy (null: fight as usual).</summary>
    public Vector3? ShootAt { get; set; }

    /// <summary>What the driver does between levels besides pressing PLAY (null: nothing; see <see cref="AutoplayErrands"/>).</summary>
    public AutoplayErrands? Errands
    {
        get => _errands;
        set => _errands = value;
    }

    /// <summary>Adds a driver on an object of its own that survives scene loads.</summary>
    public static AutoplayDriver Start(bool letEnemiesWin = false, bool acceptSpecialLevels = false, AutoplayErrands? errands = null)
    {
        var obj = new SceneObject("Autoplay");
        SceneObject.DontDestroyOnLoad(obj);
        var driver = obj.AddComponent<AutoplayDriver>();
        driver.LetEnemiesWin = letEnemiesWin;
        driver.AcceptSpecialLevels = acceptSpecialLevels;
        driver.Errands = errands;
        return driver;
    }

    protected override void OnCreated()
    {
        Hub.LevelStarted.Subscribe(_ =>
        {
            Log.Info("[Autoplay] The level started.", this);
            _errands?.OnLevelStarted();
        }).AddTo(this);
        Hub.LevelComplete.Subscribe(_ => Log.Info("[Autoplay] The level is won.", this)).AddTo(this);
        Hub.PlayerDied.Subscribe(_ =>
        {
            Log.Info("[Autoplay] The player died.", this);
            _errands?.OnPlayerDied();
        }).AddTo(this);
    }

    protected override void OnEnabled()
    {
        var input = Engine.Input.Input.State;
        _feed = input.TakePointerFeed(this);
        _pointers = new AutoplayPointers(input);
    }

    protected override void OnDisabled()
    {
        _feed?.Dispose();
        _feed = null;
        _pointers = null;
    }

    public void OnUpdate()
    {
        if (_pointers is not { } pointers)
        {
            return;
        }

        Decide(pointers);
        pointers.Feed();
    }

    private void Decide(AutoplayPointers pointers)
    {
        if (pointers.IsTapping)
        {
            return;
        }

        if (TopOverlay() is { } overlay)
        {
            pointers.LiftAll();
            AnswerOverlay(pointers, overlay);
            return;
        }

        // The consent popup of a first start, before the main scene is live: agree, as a player must to go on.
        if (Find(ref _lobby) is null && Find(ref _consent) is { AgreeButton: { } agree })
        {
            pointers.LiftAll();
            TapOn(pointers, agree, "the consent popup");
            return;
        }

        // Offers first: the pet offer opens over the win screen while its pet stage waits for the answer.
        if (OpenOffer() is { } offer)
        {
            pointers.LiftAll();

            // The reward is tried once an offer, its video watched to the end; should it pay nothing (a failed
            // video), the offer is then declined.
            // The video's overlay opens some frames after the tap: until then the offer is not declined (in a slow
            // window half a second can be only two frames).
            var reward = _acceptSpecialLevels && !_rewardTried && offer is SpecialLevelOfferUI ? RewardButton(offer.SceneObject) : null;
            if (reward is null && _rewardTried && Time.FrameCount < _rewardTappedFrame + RewardOverlayFrames)
            {
                return;
            }

            if ((reward ?? GoOnButton(offer.SceneObject)) is { } button)
            {
                TapOn(pointers, button, offer.GetType().Name);
                if (reward is not null && pointers.IsTapping)
                {
                    _rewardTried = true;
                    _rewardTappedFrame = Time.FrameCount;
                }
            }

            return;
        }

        _rewardTried = false;

        // The rate-us screen between levels: the first star that can be pressed, which rates and moves on.
        if (Find(ref _rateUs) is { IsShown: true } rateUs)
        {
            pointers.LiftAll();
            if (GoOnButton(rateUs.SceneObject) is { } star)
            {
                TapOn(pointers, star, "the rate-us screen");
            }

            return;
        }

        // The VIP offer that opens by itself between levels is declined.
        if (Find(ref _vipPopup) is { IsShown: true, CloseButton: { } closeVip })
        {
            pointers.LiftAll();
            TapOn(pointers, closeVip, "the VIP popup");
            return;
        }

        // An errand between levels goes on until its screen is closed again.
        if (_errands is { } errands && errands.Act(this, pointers))
        {
            return;
        }

        // A hand tried on a result screen opens the lab; the driver keeps the hands it wears and closes it.
        if (Find(ref _lab) is { IsActive: true, CloseButton: { } closeLab })
        {
            pointers.LiftAll();
            TapOn(pointers, closeLab, "the hand lab");
            return;
        }

        if (ShownResultStage() is { } stage)
        {
            pointers.LiftAll();
            if (GoOnButton(stage.SceneObject) is { } button)
            {
                TapOn(pointers, button, stage.GetType().Name);
            }

            return;
        }

        if (Find(ref _lobby) is { IsShown: true } lobby && Find(ref _cover) is not { IsCovering: true })
        {
            pointers.LiftAll();
            if (_lobbyShownAt < 0f)
            {
                _lobbyShownAt = Time.Elapsed;
            }

            if (Time.Elapsed >= _lobbyShownAt + LobbyWait && lobby.PlayButton is { } play && play.SceneObject.ActiveInHierarchy && play.IsInteractable())
            {
                // Once a visit, an errand may come before PLAY.
                if (!_errandDrawn && _errands is { } visit)
                {
                    _errandDrawn = true;
                    if (visit.Begin())
                    {
                        return;
                    }
                }

                TapOn(pointers, play, "the lobby");
            }

            return;
        }

        _lobbyShownAt = -1f;
        _errandDrawn = false;
        Fight(pointers);
    }

    private void Fight(AutoplayPointers pointers)
    {
        var player = PlayerController.Instance;
        if (_letEnemiesWin || _errands is { HoldsFire: true } || Find(ref _progress) is not { LevelIsPlaying: true } || player is not { IsAlive: true }
            || Find(ref _hands) is not { } hands || TargetInView(player.Position) is not { } target)
        {
            pointers.LiftAll();
            return;
        }

        // A full super-power charge is used at once, on the enemies in view.
        if (Find(ref _superPower, includeInactive: true) is { } super && super.SceneObject.ActiveInHierarchy
            && super.GetComponent<Button>() is { } superButton && superButton.IsInteractable())
        {
            TapOn(pointers, superButton, "the game screen");
            if (pointers.IsTapping)
            {
                return;
            }
        }

        bool tap = false;
        for (int side = 0; side < 2; side++)
        {
            var controller = side == 0 ? hands.LeftHandController : hands.RightHandController;
            if (controller is AimHandController { HandInput: { } area, Aim: { } aim, Hand: { } hand } aimed && aimed.ControlEnabled)
            {
                Steer(pointers, side, area, aim, hand, aimed.AimSensitivity, target);
            }
            else
            {
                pointers.Lift(side);
                tap |= controller is TapHandController && controller.SceneObject.ActiveInHierarchy;
            }
        }

        if (tap && Time.Elapsed >= _nextTapTime && Camera.Main is { } camera)
        {
            var p = camera.WorldToScreenPoint(target);
            pointers.Tap(new Vector2(p.X, p.Y));
            _nextTapTime = Time.Elapsed + EnemyTapInterval;
        }
    }

    /// <summary>
    /// Holds the side's finger on its area and moves it so that the aim point comes onto the line from the hand
    /// to the target: the aim moves by the drag since the press times the controller's sensitivity.
    /// </summary>
    private void Steer(AutoplayPointers pointers, int side, HandInput area, Aim aim, AimHand hand, Vector2 sensitivity, Vector3 target)
    {
        var (centre, width) = ScreenRect((RectTransform)area.Transform);
        if (pointers.Finger(side) is not { } finger)
        {
            _pressPoints[side] = centre;
            pointers.Hold(side, centre);
            return;
        }

        var from = aim.Transform.InverseTransformPoint(hand.Transform.Position);
        var to = aim.Transform.InverseTransformPoint(target);
        if (MathF.Abs(to.Z - from.Z) < 1e-4f || width <= 0f)
        {
            return;
        }

        var wanted = from + (to - from) * (-from.Z / (to.Z - from.Z));
        var now = aim.Transform.InverseTransformPoint(aim.TargetPosition);
        var error = new Vector2(wanted.X - now.X, wanted.Y - now.Y);

        // A hand that throws when the finger lets go is let go once it is on target with a boulder in hand, or
        // when the aim has been steered for a while without getting there (an enemy beyond the aim's reach); the
        // finger comes down again in the next frame, and the aim stays where it was.
        if (hand is EarthHand { IsBoulderReady: true })
        {
            if (_loadedSince[side] < 0f)
            {
                _loadedSince[side] = Time.Elapsed;
            }

            if (error.Length() < ReleaseAimError || Time.Elapsed >= _loadedSince[side] + ReleaseWait)
            {
                _loadedSince[side] = -1f;
                pointers.Lift(side);
                return;
            }
        }

        var next = finger + error / sensitivity * width * SteerGain;

        // Past one area width from the press the drag no longer counts, and the finger stays on the screen.
        var press = _pressPoints[side];
        next = Vector2.Clamp(next, press - new Vector2(width), press + new Vector2(width));
        next = Vector2.Clamp(next, Vector2.Zero, new Vector2(Screen.Width - 1, Screen.Height - 1));
        pointers.Hold(side, next);
    }

    /// <summary>The point to shoot at when one is given; else a thing to break at the stop being played (a pet egg) when it is in view, else the nearest enemy's middle.</summary>
    private Vector3? TargetInView(Vector3 from)
    {
        if (ShootAt is { } forced)
        {
            return forced;
        }

        if (WorldLogic.Instance?.CurrentLevel?.GetCurrentControlPoint() is { IsActivated: true, HasEnemies: false } point && Camera.Main is { } camera)
        {
            point.GetDamagables(_damagables);
            foreach (var damagable in _damagables)
            {
                if (damagable is ITargetable { DamagableTarget: { Type: TargetType.Obstacle, IsActive: true, HealthTarget.IsAlive: true } } thing
                    && camera.WorldToScreenPoint(thing.Position).Z > 0f)
                {
                    _damagables.Clear();
                    return thing.Position;
                }
            }

            _damagables.Clear();
        }

        return NearestEnemyInView(from) is { } enemy ? ((ILevelEnemy)enemy).MiddleSpinePosition : null;
    }

    private Enemy? NearestEnemyInView(Vector3 from)
    {
        if (Camera.Main is not { } camera)
        {
            return null;
        }

        // The enemies of the stop being fought (spawned ones among them), and every other enemy of the scenes.
        if (WorldLogic.Instance?.CurrentLevel?.GetCurrentControlPoint() is { IsActivated: true } point)
        {
            _enemies.AddRange(point.ActiveEnemies);
        }

        // The scenes are searched only now and then: a search allocates, and enemies come and go slowly.
        if (Time.Elapsed >= _nextSceneSearch)
        {
            _found.Clear();
            SceneObject.FindAll(_found);
            _nextSceneSearch = Time.Elapsed + SceneSearchInterval;
        }

        foreach (var enemy in _found)
        {
            if (!_enemies.Contains(enemy))
            {
                _enemies.Add(enemy);
            }
        }

        Enemy? nearest = null;
        float best = float.MaxValue;
        foreach (var enemy in _enemies)
        {
            if (enemy.IsDestroyed || !enemy.IsAlive)
            {
                continue;
            }

            var p = camera.WorldToScreenPoint(((ILevelEnemy)enemy).MiddleSpinePosition);
            if (p.Z <= 0f || p.X < 0f || p.Y < 0f || p.X > Screen.Width || p.Y > Screen.Height)
            {
                continue;
            }

            float d = Vector3.DistanceSquared(enemy.Position, from);
            if (d < best)
            {
                best = d;
                nearest = enemy;
            }
        }

        _enemies.Clear();
        return nearest;
    }

    /// <summary>
    /// An overlay's answer: the purchase dialog's Buy when an errand asked for the purchase, else its Cancel; a
    /// rewarded video's close button once its bar is full when an errand or a special level's offer wants the
    /// reward, else at once; any other overlay's close button.
    /// </summary>
    private void AnswerOverlay(AutoplayPointers pointers, Overlay overlay)
    {
        OverlayElement? button;
        if (overlay.Find("buy") is { Kind: OverlayElementKind.Button, Visible: true } buy)
        {
            button = _errands is { WantsPurchase: true } ? buy : overlay.Find("cancel");
        }
        else if ((_rewardTried || _errands is { WantsReward: true }) && overlay.Find("progress") is { Fill: < 1f })
        {
            return;
        }
        else
        {
            button = overlay.Find("close");
        }

        if (button is { Kind: OverlayElementKind.Button, Visible: true })
        {
            TapAt(pointers, new Vector2((button.Rect.X + button.Rect.Width / 2f) * Screen.Width, (button.Rect.Y + button.Rect.Height / 2f) * Screen.Height),
                $"'{button.Id}' on the '{overlay.Name}' overlay");
        }
    }

    /// <summary>The topmost overlay that takes the game's input (an advertisement), if one shows.</summary>
    private static Overlay? TopOverlay()
    {
        var showing = OverlayRegistry.Current.Showing;
        for (int i = showing.Count - 1; i >= 0; i--)
        {
            if (showing[i].BlocksInput)
            {
                return showing[i];
            }
        }

        return null;
    }

    /// <summary>The stage on show of the result screen that is shown, if any.</summary>
    private ScreenStage? ShownResultStage()
    {
        if (_resultScreens.Count == 0 || _resultScreens[0].IsDestroyed)
        {
            _resultScreens.Clear();
            SceneObject.FindAll(_resultScreens, includeInactive: true);
        }

        foreach (var screen in _resultScreens)
        {
            if (screen is { IsDestroyed: false, IsShown: true }
                && screen.GetComponentInChildren<ScreenStagesPlayer>(includeInactive: true) is { CurrentStage: { } stage }
                && stage.SceneObject.ActiveInHierarchy)
            {
                return stage;
            }
        }

        return null;
    }

    /// <summary>The offer popup open before a level (special level or merge) or after it (a found pet), if any.</summary>
    private Behaviour? OpenOffer()
    {
        if (Find(ref _specialOffer, includeInactive: true) is { } special && GoOnButton(special.SceneObject) is not null)
        {
            return special;
        }

        if (Find(ref _mergeOffer, includeInactive: true) is { } merge && GoOnButton(merge.SceneObject) is not null)
        {
            return merge;
        }

        if (Find(ref _petOffer, includeInactive: true) is { } pet && GoOnButton(pet.SceneObject) is not null)
        {
            return pet;
        }

        return null;
    }

    /// <summary>
    /// The button that goes on without a reward (continue, no thanks, reject): a shown, interactable button under
    /// <paramref name="scope"/> that is not part of a reward placement (those ask for an advertisement or a Skipit).
    /// </summary>
    private Button? GoOnButton(SceneObject scope) => ShownButton(scope, inRewardPlacement: false);

    /// <summary>A shown, interactable button of a reward placement under <paramref name="scope"/> (an advertisement or a Skipit).</summary>
    private Button? RewardButton(SceneObject scope) => ShownButton(scope, inRewardPlacement: true);

    private Button? ShownButton(SceneObject scope, bool inRewardPlacement)
    {
        if (!scope.ActiveInHierarchy)
        {
            return null;
        }

        _buttons.Clear();
        scope.GetComponentsInChildren(_buttons);
        Button? found = null;
        foreach (var button in _buttons)
        {
            if (button.SceneObject.ActiveInHierarchy && button.IsInteractable()
                && (button.GetComponentInParent<RewardPlacement>() is not null) == inRewardPlacement)
            {
                found = button;
                break;
            }
        }

        _buttons.Clear();
        return found;
    }

    /// <summary>
    /// Taps the button's centre once it has stood still for a frame (a popup that pops in moves its buttons) and
    /// nothing covers it there, so the press lands on the button and not on what was under it a frame before.
    /// </summary>
    /// <returns>Whether the tap was made in this frame.</returns>
    internal bool TapOn(AutoplayPointers pointers, Button button, string where)
    {
        var (centre, _) = ScreenRect((RectTransform)button.Transform);
        bool still = ReferenceEquals(_aimedButton, button) && Vector2.DistanceSquared(_aimedButtonCentre, centre) < 0.25f;
        _aimedButton = button;
        _aimedButtonCentre = centre;
        if (!still || UiSystem.Current.Raycast(centre) is not { } hit || hit.GetComponentInParent<Button>() != button)
        {
            return false;
        }

        return TapAt(pointers, centre, $"'{button.SceneObject.Name}' on {where}");
    }

    /// <summary>Whether a tap on the button's centre would reach it now: on the screen and not covered (a tile scrolled out of its list's view is not).</summary>
    internal static bool CanTap(Button button)
    {
        var (centre, _) = ScreenRect((RectTransform)button.Transform);
        return centre.X >= 0f && centre.Y >= 0f && centre.X < Screen.Width && centre.Y < Screen.Height
            && UiSystem.Current.Raycast(centre) is { } hit && hit.GetComponentInParent<Button>() == button;
    }

    private bool TapAt(AutoplayPointers pointers, Vector2 position, string what)
    {
        if (Time.Elapsed < _nextTapTime)
        {
            return false;
        }

        Log.Info($"[Autoplay] Presses {what}.", this);
        pointers.Tap(position);
        _nextTapTime = Time.Elapsed + TapInterval;
        return true;
    }

    /// <summary>The centre and width of a rectangle of a screen-space canvas, in screen pixels.</summary>
    private static (Vector2 Centre, float Width) ScreenRect(RectTransform rect)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        return (new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f), corners[2].X - corners[0].X);
    }

    private static T? Find<T>(ref T? cached, bool includeInactive = false) where T : Component
    {
        if (cached is null || cached.IsDestroyed)
        {
            cached = SceneObject.FindFirst<T>(includeInactive);
        }

        return cached;
    }
}
