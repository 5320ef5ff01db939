namespace Services.Tests;

public sealed class CallLogTests : ServiceTest
{
    [Fact]
    public void Keys_and_the_attribution_token_are_masked_at_any_depth_and_other_values_kept()
    {
        Host.Log.Call("test", "Secrets", new { sdkKey = "k1", appToken = "t1", settings = new { receiptKey = "k2", attributionAppToken = "t2" }, token = "event", keys = 3 });
        Host.Attribution.Initialize("app-token-123");

        var lines = Host.Log.Lines;
        var args = lines[0]["args"]!;
        Assert.Equal(["***", "***", "***", "***", "event"], new[] { args["sdkKey"], args["appToken"], args["settings"]!["receiptKey"], args["settings"]!["attributionAppToken"], args["token"] }.Select(n => (string?)n));
        Assert.Equal("***", (string?)lines[1]["args"]!["appToken"]);
        Assert.DoesNotContain("app-token-123", File.ReadAllText(Host.Log.Path), StringComparison.Ordinal);
    }
}
