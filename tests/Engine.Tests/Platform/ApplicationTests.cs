/*
 * Checks the static application services: which URLs are opened and how the opener process is
 * described, the names taken from the project settings, the device region, and haptics. The tests
 * change static state such as OpenedUrls, Platform and Haptics and then read it back, so they
 * depend on starting from a fresh runtime. EngineRuntime.Reset returns that state to its defaults,
 * which two of the tests check directly.
 */
using Engine.Data;
using Engine.Platform;

namespace Engine.Tests.Platform;

public class ApplicationTests : EngineTest
{
    [Theory]
    [InlineData("https://example.com/privacy")]
    [InlineData("http://example.com")]
    [InlineData("market://details?id=com.elementalhands.game")]
    public void OpenUrlAcceptsWebAndStorePageUrls(string url)
    {
        Assert.True(Application.OpenURL(url));
        Assert.Equal([new Uri(url).AbsoluteUri], Application.OpenedUrls);
    }

    /// <summary>
    /// Some rows parse as URLs but have a scheme that is not accepted; others have an accepted
    /// scheme but no host, or raw whitespace that Uri would otherwise escape.
    /// </summary>
    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("/etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/x")]
    [InlineData("https:///nohost")]
    [InlineData("market:details?id=com.elementalhands.game")]
    [InlineData("market:///details")]
    [InlineData("https://example.com/\nrm -rf ~")]
    [InlineData("https://example.com/a b")]
    [InlineData("not a url")]
    [InlineData("")]
    [InlineData(null)]
    public void OpenUrlRefusesAndLogsAnythingElse(string? url)
    {
        Assert.False(Application.OpenURL(url));
        Assert.Empty(Application.OpenedUrls);
        Assert.Contains(Logged, e => e.Level == LogLevel.Warning && e.Message.StartsWith("OpenURL refused", StringComparison.Ordinal));
    }

    [Fact]
    public void AUrlWithShellMetacharactersIsOneArgumentAndNoShell()
    {
        const string url = "https://example.com/a;b&c|d$(id)`id`'x'\"y\"<z>*?";
        Assert.True(Application.OpenURL(url));
        string opened = Assert.Single(Application.OpenedUrls);

        var info = Application.OpenerStartInfo(opened);
        Assert.False(info.UseShellExecute);
        Assert.Contains(info.FileName, new[] { "xdg-open", "open", "explorer" });
        // The URL must travel in ArgumentList, which quotes each entry by itself; Process.Start
        // throws if Arguments is filled as well.
        Assert.Equal("", info.Arguments);
        Assert.Equal([opened], info.ArgumentList);
        // Uri escapes the pipe, backticks, double quotes and angle brackets, but leaves ; & $ ( )
        // ' and * as they are, so the missing shell is what keeps those literal.
        Assert.Equal("https://example.com/a;b&c%7Cd$(id)%60id%60'x'%22y%22%3Cz%3E*?", opened);
    }

    [Fact]
    public void ProductNameAndIdentifierComeFromTheProjectFile()
    {
        ProjectSettings.Load();
        Assert.Equal("Elemental Hands", Application.ProductName);
        Assert.Equal("com.elementalhands.game", Application.Identifier);
        // The data folder drops the space from the product name, while the environment prefix
        // turns it into an underscore and ends with one.
        Assert.Equal("ElementalHands", Path.GetFileName(Application.DefaultDataPath()));
        Assert.Equal("ELEMENTAL_HANDS_", Application.EnvironmentPrefix);
        Assert.Equal("ELEMENTAL_HANDS_DEBUG_PANEL", Engine.Ui.DebugPanel.EnvironmentVariable);
    }

    [Fact]
    public void PlatformReachabilityAndRegionAreSettableAndResetWithTheRuntime()
    {
        Assert.Equal(RuntimePlatform.Desktop, Application.Platform);
        Application.Platform = RuntimePlatform.IPhone;
        Application.InternetReachability = NetworkReachability.NotReachable;
        Application.DeviceRegion = Region.FromCode("DE");
        Assert.Equal("Germany", Application.DeviceRegion!.EnglishName);

        EngineRuntime.Reset();
        Assert.Equal(RuntimePlatform.Desktop, Application.Platform);
        Assert.Equal(NetworkReachability.ReachableViaLocalAreaNetwork, Application.InternetReachability);
        Assert.Equal(Region.FromSystem(), Application.DeviceRegion);
    }

    /// <summary>
    /// Codes are trimmed and matched in any case. ZZ has the right length but names no region, and
    /// USA is refused for its three letters.
    /// </summary>
    [Theory]
    [InlineData("us", "United States", "US")]
    [InlineData(" GB ", "United Kingdom", "GB")]
    [InlineData("cz", "Czechia", "CZ")]
    [InlineData("ZZ", null, null)]
    [InlineData("USA", null, null)]
    [InlineData("", null, null)]
    public void ARegionComesFromItsCodeAndAnUnknownCodeMeansNone(string code, string? name, string? twoLetters)
    {
        var region = Region.FromCode(code);
        Assert.Equal(name, region?.EnglishName);
        Assert.Equal(twoLetters, region?.TwoLetterCode);
    }

    /// <summary>
    /// The encoding and the @ modifier are ignored and a script part such as Hant is skipped; a
    /// language alone gives no region.
    /// </summary>
    [Theory]
    [InlineData("de_DE.UTF-8", "DE")]
    [InlineData("en-US", "US")]
    [InlineData("sr_RS@latin", "RS")]
    [InlineData("zh-Hant-TW", "TW")]
    [InlineData("C.UTF-8", null)]
    [InlineData("POSIX", null)]
    [InlineData("en", null)]
    public void TheDeviceRegionIsReadFromTheLocaleName(string locale, string? code)
        => Assert.Equal(code, Region.RegionFromCultureName(locale)?.TwoLetterCode);

    [Fact]
    public void HapticsCountTapsOnlyWhileSwitchedOn()
    {
        Haptics.MediumTap();
        Haptics.Disabled = true;
        Haptics.MediumTap();
        // Two taps were asked for, but the second came while haptics were disabled, so the count
        // stays at 1.
        Assert.Equal(1, Haptics.PlayedCount);
        Assert.Equal(HapticKind.MediumTap, Haptics.LastPlayed);

        EngineRuntime.Reset();
        Assert.False(Haptics.Disabled);
        Assert.Equal(0, Haptics.PlayedCount);
    }
}
