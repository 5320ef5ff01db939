namespace Analytics.Integrations;

/// <summary>A level back-end for the game-analytics service: a start, a fail or a completion with the level's number.</summary>
public sealed class ProgressionAnalyticsIntegration : EventSenderAnalytics
{
    public override void SendLevelStart(LevelAnalyticsData data) => OrrinSDK.TrackLevelEvents(OrrinSDK.LevelEvents.Start, data.LevelNumber);

    public override void SendLevelFinish(LevelAnalyticsData data)
        => OrrinSDK.TrackLevelEvents(
            data.CompletionResult == LevelAnalyticsData.WinCompletionReason ? OrrinSDK.LevelEvents.Complete : OrrinSDK.LevelEvents.Fail,
            data.LevelNumber);
}
