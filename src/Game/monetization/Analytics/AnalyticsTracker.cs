using System.Globalization;
using Data;
using Data.Levels;
using Engine;
using Profile;
using R3;
using Utility;

namespace Analytics;

/// <summary>
/// Turns the hub's level events into level start and finish reports and hands each to every back-end in its list,
/// in list order. A level start first counts itself in the profile (the level starts played and the rate-us
/// record's starts), then reports with the new count; a finish reports the level's last progress. One back-end
/// that throws is logged and the rest still hear the report.
/// </summary>
public sealed class AnalyticsTracker : Behaviour
{
    [Serialized] private List<EventSenderAnalytics> _analytics = new();

    private float _currentProgress;
    private LevelMetaData _levelMetaData;

    protected override void OnCreated()
    {
        Hub.LevelLoadingCompleted.Subscribe(meta => _levelMetaData = meta).AddTo(this);
        Hub.LevelStarted.Subscribe(_ => OnLevelStarted()).AddTo(this);
        Hub.LevelProgressChanged.Subscribe(progress => _currentProgress = progress).AddTo(this);
        Hub.LevelComplete.Subscribe(_ => OnLevelFinished(LevelAnalyticsData.WinCompletionReason)).AddTo(this);
        Hub.LevelFailed.Subscribe(_ => OnLevelFinished(LevelAnalyticsData.FailedCompletionReason)).AddTo(this);
    }

    private void OnLevelStarted()
    {
        // A finish reports the progress of its own level: what an earlier level reached does not carry over.
        _currentProgress = 0f;
        PlayerProfile.TotalSessionsPlayed++;
        var rateUs = PlayerProfile.RateUsData;
        rateUs.RateUsSessionsPlayed++;
        PlayerProfile.RateUsData = rateUs;

        var data = Build();
        foreach (var backend in _analytics)
        {
            Send(backend, nameof(EventSenderAnalytics.SendLevelStart), data, static (b, d) => b.SendLevelStart(d));
        }
    }

    private void OnLevelFinished(string result)
    {
        var data = Build();
        data.Progress = (int)Math.Ceiling(_currentProgress * 100f);
        data.CompletionResult = result;
        foreach (var backend in _analytics)
        {
            Send(backend, "SendLevelComplete", data, static (b, d) => b.SendLevelFinish(d));
        }
    }

    private LevelAnalyticsData Build() => new()
    {
        LocationName = _levelMetaData.LocationName,
        LevelNumber = _levelMetaData.VisualLevelIndex + 1,
        LevelName = _levelMetaData.Name,
        IsSpecial = _levelMetaData.IsSpecial ? 1 : 0,
        TotalSessionsPlayed = PlayerProfile.TotalSessionsPlayed.ToString(CultureInfo.InvariantCulture),
        CompletionResult = null,
        Progress = 0,
    };

    private void Send(EventSenderAnalytics? backend, string what, LevelAnalyticsData data, Action<EventSenderAnalytics, LevelAnalyticsData> send)
    {
        try
        {
            send(backend!, data);
        }
        catch (Exception ex)
        {
            string name = backend is null ? "null" : backend.ComponentName().TrimEnd();
            Log.Error(string.Format(CultureInfo.InvariantCulture, "{0}:: Failed to {1} to {2}. Error: {3}",
                this.ComponentName().TrimEnd(), what, name, ex.Message), ex, this);
        }
    }
}
