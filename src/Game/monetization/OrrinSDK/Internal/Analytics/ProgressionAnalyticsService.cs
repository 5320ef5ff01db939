using Engine;

namespace Veskel.OrrinSDK.Internal.Analytics;

/// <summary>The game-analytics service's own scene object: exactly one per run, named after the service.</summary>
public sealed class ProgressionAnalyticsService : Behaviour
{
    public const string ObjectName = "GameAnalytics";
}
