/*
 * Checks which `VeskelLog` lines get through for a given level and platform, the form of those
 * lines, and how ids are masked. The level test writes one line of each kind and compares what
 * reached the log.
 */
using System.Text.RegularExpressions;
using Engine;
using Engine.Platform;
using Veskel.OrrinSDK;

namespace Game.Tests.Monetization;

public sealed partial class VeskelLogTests : GameTest
{
    /// <summary>
    /// On Desktop the level filters the lines; on Android even ERROR lets the three through.
    /// `DisableLogs` overrides the level, as the last row shows.
    /// </summary>
    [Theory]
    [InlineData(VeskelLogLevel.ERROR, RuntimePlatform.Desktop, true, "E")]
    [InlineData(VeskelLogLevel.WARNING, RuntimePlatform.Desktop, true, "WE")]
    [InlineData(VeskelLogLevel.DEBUG, RuntimePlatform.Desktop, true, "IWE")]
    [InlineData(VeskelLogLevel.ERROR, RuntimePlatform.Android, true, "IWE")]
    [InlineData(VeskelLogLevel.DEBUG, RuntimePlatform.Desktop, false, "")]
    public void Lines_are_written_by_level_outside_a_device_and_always_on_one(VeskelLogLevel level, RuntimePlatform platform, bool enabled, string written)
    {
        Application.Platform = platform;
        VeskelLog.Initialize(level);
        if (!enabled)
        {
            VeskelLog.DisableLogs();
        }

        VeskelLog.Log("Ads", "info");
        VeskelLog.LogW("Ads", "warning");
        VeskelLog.LogE("Ads", "error");

        // Joins one letter per line, so "WE" checks the number and order of the lines as well as
        // their kinds.
        Assert.Equal(written, string.Concat(Logged.Select(e => e.Level switch { LogLevel.Info => "I", LogLevel.Warning => "W", _ => "E" })));
        Assert.All(Logged, e => Assert.Matches(LinePattern(), e.Message));
        Assert.Equal(enabled, VeskelLog.IsLogsEnabled());
    }

    /// <summary>
    /// The 18-character id keeps its ending, while the 7-character one is hidden whole, since four
    /// characters would reveal most of it.
    /// </summary>
    [Theory]
    [InlineData("GPA.3301-7781-0002", "***0002")]
    [InlineData("LOCAL.7", "***")]
    [InlineData(null, "(none)")]
    public void A_masked_id_keeps_at_most_its_last_four_characters(string? id, string masked) => Assert.Equal(masked, VeskelLog.Mask(id));

    [GeneratedRegex(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d - Orrin SDK/Ads: (info|warning|error)$")]
    private static partial Regex LinePattern();
}
