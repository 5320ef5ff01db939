using Engine;

namespace Analytics;

/// <summary>A back-end that the analytics tracker hands its level starts and finishes to.</summary>
public abstract class EventSenderAnalytics : Behaviour
{
    public virtual void SendLevelStart(LevelAnalyticsData data)
    {
    }

    public virtual void SendLevelFinish(LevelAnalyticsData data)
    {
    }
}
