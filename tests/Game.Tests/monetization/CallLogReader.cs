using System.Text.Json.Nodes;
using Services;

namespace Game.Tests.monetization;

/// <summary>The service calls recorded in the call log, as short texts that a test can compare.</summary>
internal static class CallLogReader
{
    /// <summary>The lines of <paramref name="service"/> whose call is <paramref name="call"/>, oldest first.</summary>
    public static List<JsonObject> Calls(string service, string call)
        => ServiceHost.Current.Log.Lines
            .Where(l => (string?)l["service"] == service && (string?)l["call"] == call)
            .ToList();

    /// <summary>Each event-analytics event as "name" or "name p1=v1 p2=v2" (parameters in the order given).</summary>
    public static List<string> AnalyticsEvents()
        => Calls("analytics", "LogEvent").Select(l =>
        {
            var args = l["args"]!.AsObject();
            string name = (string)args["name"]!;
            if (args["parameters"] is not JsonObject parameters)
            {
                return name;
            }

            return name + " " + string.Join(" ", parameters.Select(p => $"{p.Key}={p.Value!.ToJsonString()}"));
        }).ToList();

    /// <summary>Each game-analytics progression event as "Status level0001".</summary>
    public static List<string> ProgressionEvents()
        => Calls("gameAnalytics", "AddProgressionEvent")
            .Select(l => $"{(string)l["args"]!["status"]!} {(string)l["args"]!["progression01"]!}")
            .ToList();

    /// <summary>
    /// The callback parameters of each attribution event that carries no revenue (the economy events; purchase
    /// revenue events carry a revenue), as "key=value" texts.
    /// </summary>
    public static List<string[]> EconomyEvents()
        => Calls("attribution", "TrackEvent")
            .Where(l => l["args"]!["revenue"] is null)
            .Select(l => l["args"]!["callbackParameters"]!.AsArray()
                .Select(p => $"{(string)p![0]!}={(string)p[1]!}").ToArray())
            .ToList();
}
