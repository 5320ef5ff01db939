using System.Text.Json;
using Autoplay;
using Data;
using Data.Levels;
using Engine.Data;
using Profile;
using R3;
using Veskel.OrrinSDK.Internal;
using static Game.Tests.monetization.CallLogReader;

namespace Game.Tests.e2e;

/// <summary>
/// A level won by the autoplay driver from the game's first scene (the build list's first), read back from the
/// service call log: the level's start and win in event analytics and game analytics, and its economy event sent
/// when the next level is loaded.
/// </summary>
public sealed class AnalyticsTests : GameTest
{
    private readonly List<LevelMetaData> _ready = new();
    private readonly IDisposable _subscription;

    public AnalyticsTests()
        : base(FirstBuildScene())
        => _subscription = Hub.LevelLoadingCompleted.Subscribe(_ready.Add);

    protected override void Dispose(bool disposing)
    {
        _subscription.Dispose();
        base.Dispose(disposing);
    }

    [Fact]
    public void A_won_first_level_writes_its_start_win_and_economy_event_to_the_call_log()
    {
        AutoplayDriver.Start();
        StepUntil(() => _ready.Count >= 2, TimeSpan.FromSeconds(90));

        var level = AnalyticsEvents().Where(e => e.StartsWith("Level_", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Level_Start Level=\"Level_1\" is_special=0", "Level_Win Level=\"Level_1\" is_special=0"], level);
        Assert.Equal(["Start level0001", "Complete level0001"], ProgressionEvents());
        Assert.Equal(1, PlayerProfile.TotalSessionsPlayed);
        Assert.Equal(1, PlayerProfile.RateUsData.RateUsSessionsPlayed);

        // The attempt is summed up once the next level is loaded: the first level, won at the first attempt, with
        // at least its reward earned and the default hands.
        var economy = Assert.Single(EconomyEvents());
        Assert.Equal(
            ["LevelNumber", "Status", "AttemptNumber", "CoinsAmount", "CoinsSpend", "UsedLeftGloveId", "UsedRightGloveId", "PetsAmount", "UsedPetId"],
            economy.Select(p => p[..p.IndexOf('=')]));
        Assert.Equal(["LevelNumber=1", "Status=win", "AttemptNumber=1"], economy[..3]);
        Assert.True(long.Parse(economy[3]["CoinsAmount=".Length..]) >= _ready[0].Reward);
        Assert.Equal(["CoinsSpend=0", "UsedLeftGloveId=DarkEnergyHand", "UsedRightGloveId=RedHand"], economy[4..7]);
        Assert.False(PlayerProfile.ShouldSendEconomyEvent);

        // On the desktop no tracking authorization is asked for; attribution is offline as the connectivity check says.
        Assert.Empty(Calls("attribution", "RequestTrackingAuthorization"));
        var offline = Assert.Single(Calls("attribution", "SetOfflineMode"));
        Assert.Equal(InternetCheckerController.isNoInternetConnection, (bool)offline["args"]!["offline"]!);
    }

    private static string FirstBuildScene()
    {
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
        using var project = JsonDocument.Parse(File.ReadAllText(Path.Combine(AssetDatabase.Root, "project.json")), options);
        string path = project.RootElement.GetProperty("scenes")[0].GetString()!;
        return Path.GetFileName(path)[..^".scene.json".Length];
    }
}
