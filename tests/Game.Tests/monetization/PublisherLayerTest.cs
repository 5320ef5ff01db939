using System.Text.Json.Nodes;
using Services;
using Veskel.OrrinSDK.Internal;

namespace Game.Tests.Monetization;

/// <summary>A world without a first scene whose publisher settings the test writes, with the call log at hand.</summary>
public abstract class PublisherLayerTest : GameTest
{
    /// <summary>Settings with the remote configuration on and the rule defaults 30 s, level 2, 45 s and 30 s, edited by <paramref name="edit"/>.</summary>
    protected static OrrinSDKSettings UseSettings(Action<OrrinSDKSettings>? edit = null)
    {
        var settings = new OrrinSDKSettings
        {
            EventLog = true,
            int_grace_time = 30,
            int_grace_level = 2,
            cooldown_between_INTs = 45,
            cooldown_after_RVs = 30,
            show_int_if_fail = true,
            int_in_stage = true,
        };
        edit?.Invoke(settings);
        OrrinSDKSettings.Replace(settings);
        return settings;
    }

    /// <summary>The call log's lines of one service call or event.</summary>
    protected static List<JsonObject> Lines(string service, string name)
        => ServiceHost.Current.Log.Lines.Where(l => (string?)l["service"] == service && ((string?)l["call"] ?? (string?)l["event"]) == name).ToList();

    protected static string CallLogText() => File.ReadAllText(ServiceHost.Current.Log.Path);
}
