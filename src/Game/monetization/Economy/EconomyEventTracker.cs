using System.Globalization;
using Data;
using Data.Levels;
using Data.Pets;
using Engine;
using Player;
using Profile;
using R3;
using Services;
using Services.Analytics;

namespace Analytics.Economy;

/// <summary>
/// Sums up every level attempt for the attribution service as one "economy" event: the level, won or failed, the
/// attempts since the last win, the coins earned and spent from the level's start to the next level load, the
/// hands and pet used and the pets owned. The record lives in the profile, so an attempt that ended just before
/// the application closed is sent when it starts again; otherwise it is sent at the next level load.
/// </summary>
public sealed class EconomyEventTracker : Behaviour
{
    public const string NoPetId = "NoPet";
    public const string BonusLevelPrefix = "b";

    [Serialized] private string _eventToken = "k7wq3m";
    [Serialized] private PetConfigList? _petConfigList;

    private static readonly SceneInstance<EconomyEventTracker> s_instance = new();
    private readonly CompositeDisposable _subscriptions = new();
    private LevelMetaData _levelMetaData;
    private bool _levelStarted;

    public static EconomyEventTracker? Instance => s_instance.Value;

    protected override void OnCreated()
    {
        if (Instance is { } other && other != this)
        {
            Destroy(this);
            return;
        }

        s_instance.Claim(this);
        _subscriptions.AddTo(this);
        Initialize();
    }

    /// <summary>Subscribes to the level and currency events (again: earlier subscriptions of this tracker are dropped).</summary>
    public void Initialize()
    {
        _subscriptions.Clear();
        _subscriptions.Add(Hub.LevelLoadingCompleted.Subscribe(OnLevelLoaded));
        _subscriptions.Add(Hub.LevelStarted.Subscribe(_ => OnLevelStarted()));
        _subscriptions.Add(Hub.LevelComplete.Subscribe(_ => OnLevelFinished(EconomyEventData.WinStatus)));
        _subscriptions.Add(Hub.LevelFailed.Subscribe(_ => OnLevelFinished(EconomyEventData.FailStatus)));
        _subscriptions.Add(Hub.TrackSoftCurrencyDelta.Subscribe(OnSoftCurrencyDelta));
    }

    protected override void OnStarted()
    {
        // A record left over from the last run of the application; a duplicate on its way out sends nothing.
        if (Instance == this)
        {
            SendIfDue();
        }
    }

    protected override void OnDestroyed()
    {
        s_instance.Release(this);
    }

    /// <summary>The event's callback parameters in the order they are sent.</summary>
    public static List<KeyValuePair<string, string>> Parameters(in EconomyEventData data)
    {
        var c = CultureInfo.InvariantCulture;
        return
        [
            new("LevelNumber", data.LevelNumber ?? ""),
            new("Status", data.Status ?? ""),
            new("AttemptNumber", data.GetAttemptNumber().ToString(c)),
            new("CoinsAmount", data.CoinsAmount.ToString(c)),
            new("CoinsSpend", data.CoinsSpend.ToString(c)),
            new("UsedLeftGloveId", data.UsedLeftGloveId ?? ""),
            new("UsedRightGloveId", data.UsedRightGloveId ?? ""),
            new("PetsAmount", data.PetsAmount.ToString(c)),
            new("UsedPetId", data.UsedPetId ?? ""),
        ];
    }

    private void OnLevelLoaded(LevelMetaData meta)
    {
        _levelStarted = false;
        SendIfDue();
        _levelMetaData = meta;
    }

    private void OnLevelStarted()
    {
        _levelStarted = true;
        var data = PlayerProfile.EconomyEventData;
        bool bonus = StatsTracker.IsBonusLevel(_levelMetaData);
        string number = (_levelMetaData.VisualLevelIndex + 1).ToString(CultureInfo.InvariantCulture);
        data.LevelNumber = bonus ? BonusLevelPrefix + number : number;
        data.IsBonusLevel = bonus;
        if (bonus)
        {
            data.BonusAttemptNumber++;
        }
        else
        {
            data.NormalAttemptNumber++;
        }

        data.UsedLeftGloveId = PlayerProfile.SelectedLeftHandId;
        data.UsedRightGloveId = PlayerProfile.SelectedRightHandId;
        string? pet = PlayerProfile.SelectedPetId;
        data.UsedPetId = PlayerProfile.NoPetsSelected || string.IsNullOrEmpty(pet) ? NoPetId : pet;
        PlayerProfile.EconomyEventData = data;
    }

    private void OnSoftCurrencyDelta(long delta)
    {
        if (!_levelStarted)
        {
            return;
        }

        var data = PlayerProfile.EconomyEventData;
        if (delta > 0)
        {
            data.CoinsAmount += delta;
        }
        else
        {
            data.CoinsSpend -= delta;
        }

        PlayerProfile.EconomyEventData = data;
    }

    private static void OnLevelFinished(string status)
    {
        var data = PlayerProfile.EconomyEventData;
        data.Status = status;
        PlayerProfile.EconomyEventData = data;
        PlayerProfile.ShouldSendEconomyEvent = true;
    }

    private void SendIfDue()
    {
        if (!PlayerProfile.ShouldSendEconomyEvent)
        {
            return;
        }

        Send();
        PlayerProfile.ShouldSendEconomyEvent = false;
    }

    private void Send()
    {
        var data = PlayerProfile.EconomyEventData;
        data.PetsAmount = CountUnlockedPets();
        var e = new AttributionEvent(_eventToken);
        foreach (var (name, value) in Parameters(data))
        {
            e.AddCallbackParameter(name, value);
        }

        ServiceHost.Current.Attribution.TrackEvent(e);

        data.CoinsAmount = 0;
        data.CoinsSpend = 0;
        if (data.Status == EconomyEventData.WinStatus)
        {
            data.NormalAttemptNumber = 0;
            data.BonusAttemptNumber = 0;
        }

        data.Status = "";
        PlayerProfile.EconomyEventData = data;
    }

    private int CountUnlockedPets()
    {
        int count = 0;
        if (_petConfigList is not null)
        {
            foreach (var config in _petConfigList.AllConfigs)
            {
                if (config is not null && PetsManager.IsUnlocked(config))
                {
                    count++;
                }
            }
        }

        return count;
    }
}
