/*
 * Checks when `AttributionATT` asks for tracking permission and what it reports afterwards. The
 * test sets the platform, the stored status and the answer the service will give, creates the
 * component and steps three frames. It then compares the analytics events, the recorded permission
 * calls and the log line.
 */
using ATT;
using Engine;
using Engine.Platform;
using Game.Tests.data;
using Services;
using static Game.Tests.monetization.CallLogReader;

namespace Game.Tests.monetization;

public sealed class TrackingAuthorizationTests : SceneTestBase
{
    /// <summary>
    /// On iOS, status 0 is the one that leads to a request, and the result then follows the answer:
    /// 3 logs True, 2 logs False. Status 3 or 2 gives the same results without asking.
    /// </summary>
    [Theory]
    [InlineData(RuntimePlatform.Android, 0, 3, "", "")]
    [InlineData(RuntimePlatform.Desktop, 0, 3, "", "")]
    [InlineData(RuntimePlatform.IPhone, 0, 3, "att_open,att_allow", "True")]
    [InlineData(RuntimePlatform.IPhone, 0, 2, "att_open", "False")]
    [InlineData(RuntimePlatform.IPhone, 3, 3, "", "True")]
    [InlineData(RuntimePlatform.IPhone, 2, 3, "", "False")]
    public void Tracking_is_asked_for_only_on_iOS_while_undecided_and_an_allowed_answer_is_reported(
        RuntimePlatform platform, int status, int answer, string events, string logged)
    {
        Application.Platform = platform;
        var settings = ServiceHost.Current.Settings.Attribution;
        settings.TrackingStatus = status;
        settings.TrackingAnswer = answer;

        Make<AttributionATT>("ATT");
        Step(3);

        Assert.Equal(events.Split(',', StringSplitOptions.RemoveEmptyEntries), AnalyticsEvents());
        bool asked = status == 0 && platform == RuntimePlatform.IPhone;
        Assert.Equal(asked ? 1 : 0, Calls("attribution", "RequestTrackingAuthorization").Count);
        if (asked)
        {
            // The request is shown before it is asked for.
            var lines = ServiceHost.Current.Log.Lines.Select(l => (string?)l["call"]).ToList();
            // A missing call would give −1 and pass as earlier, but the event check above has
            // already shown that `att_open` was logged.
            Assert.True(lines.IndexOf("LogEvent") < lines.IndexOf("RequestTrackingAuthorization"));
        }

        var info = Logged.Where(e => e.Message.StartsWith("[AttributionATT]", StringComparison.Ordinal)).Select(e => e.Message).ToList();
        Assert.Equal(logged.Length == 0 ? [] : ["[AttributionATT] Tracking authorized: " + logged], info);
    }
}
