/*
 * Hub events drive the code: loading, start and revive signals lead to ShowHands, end-of-play
 * signals to HideHands, and hand changes to ChooseRightHand or ChooseLeftHand. Choosing a hand
 * toggles that side's controllers, publishes the match through the side's property, which also
 * feeds the beam synchronisation, then recentres the shared aims and hands them out again. Showing
 * goes through the same choice from the profile, so it restores control as well as position. The
 * lists set the candidates per side, and their first entries also anchor the shared aims.
 */
using System.Numerics;
using Data;
using Data.Skins;
using Engine;
using Engine.Tweening;
using Hands;
using Profile;
using R3;
using Skins;
using UpdateSys;

namespace Player;

/// <summary>
/// The player rig's two sides of hand controllers. Keeps exactly the selected hand's controller of each side active,
/// hides the hands when play stops and shows them when it starts, dresses the hands in their selected skins, hands
/// out the shared aims that let one drag steer both hands, and steps the beam synchronisation once a frame.
/// </summary>
public sealed class PlayerHandsController : Behaviour, IUpdatable
{
    private const float HideDuration = 1.5f;

    [Serialized] private Transform? _handsParent;
    [Serialized] private Vector3 _finalHandsMove;
    [Serialized] private Aim? _centerAim;
    [Serialized] private Vector2 _centerAimSensitivity;
    [Serialized] private Aim? _syncAim;
    [Serialized] private Vector2 _syncAimSensitivity;
    [Serialized] private List<HandController> _leftHands = new();
    [Serialized] private List<HandController> _rightHands = new();

    private readonly SyncProcessor _syncProcessor = new();
    private HandController? _leftHandController;
    private HandController? _rightHandController;

    /// <summary>The left side's active controller (the beam synchronisation follows it).</summary>
    public HandController? LeftHandController
    {
        get => _leftHandController;
        // Assign through this property rather than the field; a direct write would leave the
        // synchronisation following the previous controller.
        private set
        {
            _leftHandController = value;
            _syncProcessor.LeftHandController = value;
        }
    }

    /// <summary>The right side's active controller (the beam synchronisation follows it).</summary>
    public HandController? RightHandController
    {
        get => _rightHandController;
        private set
        {
            _rightHandController = value;
            _syncProcessor.RightHandController = value;
        }
    }

    protected override void OnCreated()
    {
        Hub.LoadLevel.Subscribe(_ => ResetAims()).AddTo(this);

        Hub.PlayerFinished.Subscribe(_ => HideHands()).AddTo(this);
        Hub.LevelComplete.Subscribe(_ => HideHands()).AddTo(this);
        Hub.EnemyAttack.Subscribe(_ => HideHands()).AddTo(this);
        Hub.PlayerDied.Subscribe(_ => HideHands()).AddTo(this);
        Hub.OfferSpecialLevelPlay.Subscribe(_ => HideHands()).AddTo(this);
        Hub.OfferMergeHand.Subscribe(_ => HideHands()).AddTo(this);

        Hub.RevivePlayer.Subscribe(_ => ShowHands()).AddTo(this);
        Hub.LevelLoadingCompleted.Subscribe(_ => ShowHands()).AddTo(this);
        Hub.LevelStarted.Subscribe(_ => ShowHands()).AddTo(this);

        Hub.RightHandChanged.Subscribe(ChooseRightHand).AddTo(this);
        Hub.LeftHandChanged.Subscribe(ChooseLeftHand).AddTo(this);
        Hub.SelectedSkinChanged.Subscribe(ReskinHand).AddTo(this);

        // The change signals report only later selections, so the starting hands are read from the
        // profile here.
        ChooseHandsFromProfile();
    }

    protected override void OnStarted()
    {
        // Without a skins manager the hands keep the look they already have.
        if (SkinsManager.Instance is not { } skins)
        {
            return;
        }

        DressInSelectedSkins(_leftHands, skins);
        DressInSelectedSkins(_rightHands, skins);
    }

    protected override void OnEnabled() => this.StartUpdate();

    protected override void OnDisabled() => this.StopUpdate();

    void IUpdatable.OnSystemUpdate(float deltaTime) => _syncProcessor.Process();

    private void ChooseHandsFromProfile()
    {
        // Each call hands out aims with whatever the other side holds at that moment. On the first
        // run the left side is still null, so the right hand briefly gets the centre aim alone;
        // the second call then sees both sides and settles the pair.
        ChooseRightHand(PlayerProfile.SelectedRightHandId);
        ChooseLeftHand(PlayerProfile.SelectedLeftHandId);
    }

    private void ChooseRightHand(string? handId)
    {
        // The property changes only on a match; with an unknown id it keeps its previous
        // controller, although ChooseHand has switched that side's controllers off.
        if (ChooseHand(_rightHands, handId) is { } chosen)
        {
            RightHandController = chosen;
        }

        AfterHandChosen();
    }

    private void ChooseLeftHand(string? handId)
    {
        if (ChooseHand(_leftHands, handId) is { } chosen)
        {
            LeftHandController = chosen;
        }

        AfterHandChosen();
    }

    /// <summary>
    /// Switches on the controller of <paramref name="handId"/> and every other one of the side off; the chosen one
    /// (the last match), or null when none has the id.
    /// </summary>
    private static HandController? ChooseHand(List<HandController> hands, string? handId)
    {
        HandController? chosen = null;
        foreach (var hand in hands)
        {
            if (hand is null)
            {
                continue;
            }

            // The comparison is exact and case-sensitive. If two entries share the id, both are
            // switched on and the later one is returned.
            bool state = string.Equals(hand.HandId, handId, StringComparison.Ordinal);
            hand.SceneObject.SetActive(state);
            hand.ToggleControl(state);
            // Aims are reset on the entries being switched off too, so a hand chosen later does
            // not start from an old aim.
            hand.ResetAim();
            if (state)
            {
                chosen = hand;
            }
        }

        return chosen;
    }

    private void AfterHandChosen()
    {
        // The shared aims are recentred before they are handed out, so the hands receive them at
        // the midpoint and not where the last drag left them.
        ResetSharedAim(_centerAim);
        ResetSharedAim(_syncAim);
        HandOutOverrideAims();
    }

    private void HandOutOverrideAims()
    {
        var left = LeftHandController;
        var right = RightHandController;
        if (left is not null && right is not null)
        {
            // Both hands must be compatible to get the sync aim. One compatible and one
            // incompatible hand share the centre aim, with its own sensitivity.
            bool sync = left.IsSyncCompatible && right.IsSyncCompatible;
            var aim = sync ? _syncAim : _centerAim;
            var sensitivity = sync ? _syncAimSensitivity : _centerAimSensitivity;
            left.SetOverrideAim(aim, sensitivity);
            right.SetOverrideAim(aim, sensitivity);
        }
        else
        {
            (left ?? right)?.SetOverrideAim(_centerAim, _centerAimSensitivity);
        }
    }

    /// <summary>Puts a shared aim half-way between the first controllers of the two sides.</summary>
    private void ResetSharedAim(Aim? aim)
    {
        // The anchors are the first list entries, not the chosen controllers, so changing hands
        // does not pick different anchors. An empty list or a null first entry on either side
        // leaves the aim where it is.
        if (aim is null || FirstOf(_leftHands) is not { } left || FirstOf(_rightHands) is not { } right)
        {
            return;
        }

        // Anchors at x = -0.4 and x = 0.6 put the aim at x = 0.1.
        aim.SetWorldPosition((left.Transform.Position + right.Transform.Position) * 0.5f);
    }

    private void ResetAims()
    {
        ResetEach(_rightHands);
        ResetEach(_leftHands);
        ResetSharedAim(_centerAim);
        ResetSharedAim(_syncAim);
    }

    private void HideHands()
    {
        // The parent slides to this local position, an absolute target, so a repeated hide signal
        // does not push it farther. Control goes off at once, while the controllers' scene objects
        // are not deactivated here.
        _handsParent?.TweenLocalPosition(_finalHandsMove, HideDuration);
        ToggleEach(_rightHands, false);
        ToggleEach(_leftHands, false);
    }

    private void ShowHands()
    {
        if (_handsParent is not null)
        {
            // The slide must be finished before the position is set; a hide still running would
            // otherwise go on moving the parent away from zero.
            _handsParent.CompleteTweens();
            _handsParent.LocalPosition = Vector3.Zero;
        }

        // HideHands took control from both sides, and choosing again gives it back to the selected
        // hands only.
        ChooseHandsFromProfile();
    }

    /// <summary>The first controller of each side that has the skin's hand and a skin list wears the skin.</summary>
    private void ReskinHand(SkinSelectionData selection)
    {
        ReskinFirst(_leftHands, selection);
        ReskinFirst(_rightHands, selection);
    }

    private static void ReskinFirst(List<HandController> hands, SkinSelectionData selection)
    {
        foreach (var hand in hands)
        {
            // A selection whose entity id matches no hand on this side changes nothing.
            if (hand is not null && hand.HasSkins && string.Equals(hand.HandId, selection.EntityId, StringComparison.Ordinal))
            {
                hand.SetHandSkin(selection.SkinId);
                return;
            }
        }
    }

    private static void DressInSelectedSkins(List<HandController> hands, SkinsManager skins)
    {
        foreach (var hand in hands)
        {
            // Unselected hands are dressed as well, so one switched on later already wears its
            // skin.
            if (hand is not null && hand.HasSkins && hand.HandId is { } id)
            {
                hand.SetHandSkin(skins.GetSkinSelectionData(id).SkinId);
            }
        }
    }

    private static void ToggleEach(List<HandController> hands, bool state)
    {
        foreach (var hand in hands)
        {
            hand?.ToggleControl(state);
        }
    }

    private static void ResetEach(List<HandController> hands)
    {
        foreach (var hand in hands)
        {
            hand?.ResetAim();
        }
    }

    private static HandController? FirstOf(List<HandController> hands) => hands.Count > 0 ? hands[0] : null;
}
