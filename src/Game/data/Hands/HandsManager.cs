using Data.Hands;
using Engine;
using Profile;
using Settings;
using SignalsFramework;

namespace Data;

/// <summary>
/// The rules over the saved hand state: which hands are unlocked, selected on either side, new or merged in the
/// craft lab, which owned hands to fall back to, and the countdown of levels won with two common hands before a
/// super hand is offered again. The static operations work on the profile directly; the scene's one manager
/// holds the hand list and the default hands, sets a new player up and listens to the level flow.
/// </summary>
/// <remarks>
/// Hand ids in the save file that name no configuration of the hand list (an old or edited file) are dropped
/// from the unlocked and new sets when the manager starts, so such a hand is simply not owned; a selected id
/// without a configuration is replaced by that side's previous hand, and when no known hand is left the
/// new-player defaults apply. The merged set is left as it is.
/// </remarks>
public class HandsManager : Behaviour
{
    [Serialized] private HandConfigList? _handsList;
    [Serialized] private HandConfig? _defaultLeftHand;
    [Serialized] private HandConfig? _defaultRightHand;
    private string? _lastLeftHandId;
    private string? _lastRightHandId;

    private static readonly SceneInstance<HandsManager> s_instance = new();

    public static HandsManager? Instance => s_instance.Value;

    // ---- static operations on the profile ----

    /// <summary>Unlocks a hand; it is marked new unless it is worn on a side. Publishes <see cref="Hub.HandUnlocked"/> once.</summary>
    public static void UnlockHand(string id)
    {
        if (string.IsNullOrEmpty(id) || !PlayerProfile.UnlockedHandIds.Add(id))
        {
            return;
        }

        if (!IsSelectedHand(id))
        {
            PlayerProfile.NewHandsIds.Add(id);
        }

        Hub.HandUnlocked.Fire(id);
    }

    /// <summary>Wears a hand on the left (owned or not) and clears its new mark; publishes a change of hand.</summary>
    public static void SelectLeftHand(string id)
    {
        var old = PlayerProfile.SelectedLeftHandId;
        PlayerProfile.SelectedLeftHandId = id;
        PlayerProfile.NewHandsIds.Remove(id);
        if (!string.Equals(old, id, StringComparison.Ordinal))
        {
            Hub.LeftHandChanged.Fire(id);
        }
    }

    /// <summary>Wears a hand on the right (owned or not) and clears its new mark; publishes a change of hand.</summary>
    public static void SelectRightHand(string id)
    {
        var old = PlayerProfile.SelectedRightHandId;
        PlayerProfile.SelectedRightHandId = id;
        PlayerProfile.NewHandsIds.Remove(id);
        if (!string.Equals(old, id, StringComparison.Ordinal))
        {
            Hub.RightHandChanged.Fire(id);
        }
    }

    /// <summary>Records a hand made in the craft lab (it is not unlocked by this) and spends the free merge.</summary>
    public static void MergeHand(string id)
    {
        if (string.IsNullOrEmpty(id) || PlayerProfile.MergedHandsIds.Contains(id))
        {
            return;
        }

        PlayerProfile.FreeCombinationUsed = true;
        PlayerProfile.MergedHandsIds.Add(id);
        Hub.HandMerged.Fire(id);
    }

    public static bool IsUnlockedHand(string? id) => id is not null && PlayerProfile.UnlockedHandIds.Contains(id);

    public static bool IsMergedHand(string? id) => id is not null && PlayerProfile.MergedHandsIds.Contains(id);

    public static bool IsNewHand(string? id) => id is not null && PlayerProfile.NewHandsIds.Contains(id);

    public static bool IsSelectedHand(string? id)
        => id is not null && (string.Equals(id, PlayerProfile.SelectedLeftHandId, StringComparison.Ordinal)
                              || string.Equals(id, PlayerProfile.SelectedRightHandId, StringComparison.Ordinal));

    public static bool HasNewHands() => PlayerProfile.NewHandsIds.Count > 0;

    // ---- the scene's manager ----

    /// <summary>Every configuration of the hand list, in its order; empty without a list.</summary>
    public IReadOnlyList<HandConfig> HandConfigs => _handsList?.AllConfigs ?? [];

    /// <summary>The hand a new player wears on the left.</summary>
    public HandConfig? DefaultLeftHand => _defaultLeftHand;

    /// <summary>The hand a new player wears on the right.</summary>
    public HandConfig? DefaultRightHand => _defaultRightHand;

    public HandConfig? GetHandConfig(string? id) => _handsList?.GetConfigById(id);

    /// <summary>True for a hand whose configuration is not super; false also for an id without a configuration.</summary>
    public bool IsCommonHand(string? handId) => GetHandConfig(handId) is { IsSuper: false };

    public bool BothHandsAreCommon() => IsCommonHand(PlayerProfile.SelectedLeftHandId) && IsCommonHand(PlayerProfile.SelectedRightHandId);

    protected override void OnCreated()
    {
        if (!s_instance.Claim(this))
        {
            return;
        }

        if (_handsList is null || GetHandConfig(_defaultLeftHand?.Id) is null || GetHandConfig(_defaultRightHand?.Id) is null)
        {
            Log.Error("HandsManager needs a hand list and two default hands from it; the saved hands are left as they are.", this);
        }
        else
        {
            ForgetUnknownHands();
            SetUpDefaultHands(_defaultLeftHand!.Id!, _defaultRightHand!.Id!);
        }

        _lastLeftHandId = PlayerProfile.SelectedLeftHandId;
        _lastRightHandId = PlayerProfile.SelectedRightHandId;

        Listen(Hub.LeftHandChanged, OnLeftHandChanged);
        Listen(Hub.RightHandChanged, OnRightHandChanged);
        Listen(Hub.LevelLoadingCompleted, _ => OnLevelLoadingCompleted());
        Listen(Hub.LevelStarted, _ => OnLevelStarted());
        Listen(Hub.LevelComplete, _ => OnLevelComplete());
    }

    protected override void OnDestroyed()
    {
        s_instance.Release(this);
    }

    private void ForgetUnknownHands()
    {
        var unknown = PlayerProfile.UnlockedHandIds.Concat(PlayerProfile.NewHandsIds)
            .Where(id => GetHandConfig(id) is null).Distinct(StringComparer.Ordinal).ToList();
        if (unknown.Count == 0)
        {
            return;
        }

        foreach (var id in unknown)
        {
            PlayerProfile.LockHand(id);
        }

        Log.Warning("HandsManager:: the save names hands without a configuration, treated as not owned: " + string.Join(", ", unknown), this);
    }

    private void SetUpDefaultHands(string leftDefault, string rightDefault)
    {
        if (PlayerProfile.UnlockedHandIds.Count == 0)
        {
            UnlockHand(leftDefault);
            SelectLeftHand(leftDefault);
            UnlockHand(rightDefault);
            SelectRightHand(rightDefault);
        }

        var previousRight = PlayerProfile.PreviousRightHandId;
        if (string.IsNullOrEmpty(previousRight) || !IsUnlockedHand(previousRight))
        {
            PlayerProfile.PreviousRightHandId = rightDefault;
        }

        var previousLeft = PlayerProfile.PreviousLeftHandId;
        if (string.IsNullOrEmpty(previousLeft) || !IsUnlockedHand(previousLeft))
        {
            PlayerProfile.PreviousLeftHandId = leftDefault;
        }

        // A worn hand that this build does not know goes back to the side's previous (owned) hand at once.
        if (GetHandConfig(PlayerProfile.SelectedLeftHandId) is null)
        {
            SelectLeftHand(PlayerProfile.PreviousLeftHandId!);
        }

        if (GetHandConfig(PlayerProfile.SelectedRightHandId) is null)
        {
            SelectRightHand(PlayerProfile.PreviousRightHandId!);
        }
    }

    private void OnLeftHandChanged(string id)
    {
        if (IsUnlockedHand(_lastLeftHandId))
        {
            PlayerProfile.PreviousLeftHandId = _lastLeftHandId;
        }

        _lastLeftHandId = id;
    }

    private void OnRightHandChanged(string id)
    {
        if (IsUnlockedHand(_lastRightHandId))
        {
            PlayerProfile.PreviousRightHandId = _lastRightHandId;
        }

        _lastRightHandId = id;
    }

    // A hand worn without being owned (a merged hand, a hand tried once) is taken off when the next level loads.
    private static void OnLevelLoadingCompleted()
    {
        if (!IsUnlockedHand(PlayerProfile.SelectedLeftHandId) && !string.IsNullOrEmpty(PlayerProfile.PreviousLeftHandId))
        {
            SelectLeftHand(PlayerProfile.PreviousLeftHandId);
        }

        if (!IsUnlockedHand(PlayerProfile.SelectedRightHandId) && !string.IsNullOrEmpty(PlayerProfile.PreviousRightHandId))
        {
            SelectRightHand(PlayerProfile.PreviousRightHandId);
        }

        Hub.MergedHandsLocked.Fire();
    }

    private static void OnLevelStarted()
    {
        var left = PlayerProfile.SelectedLeftHandId;
        var right = PlayerProfile.SelectedRightHandId;
        if (IsMergedHand(left))
        {
            Hub.TrackMergedHandUsage.Fire(left!);
        }

        if (IsMergedHand(right) && !string.Equals(right, left, StringComparison.Ordinal))
        {
            Hub.TrackMergedHandUsage.Fire(right!);
        }
    }

    private void OnLevelComplete()
    {
        PlayerProfile.LevelsToOfferSuperpower = BothHandsAreCommon()
            ? PlayerProfile.LevelsToOfferSuperpower - 1
            : (int)Math.Clamp(CustomRemoteConfigValues.levels_to_offer_superpower, 0, int.MaxValue);
    }

    // Bound to the manager's life; a manager whose object is already gone ignores what it still hears.
    private void Listen<T>(HubSubject<T> subject, Action<T> handler)
        => subject.Subscribe(value =>
        {
            if (!IsDestroyed)
            {
                handler(value);
            }
        }).AddTo(this);
}
