/*
 * Checks that the call log hides secret arguments, both in the entries it exposes and in the file
 * it writes.
 */
namespace Services.Tests;

public sealed class CallLogTests : ServiceTest
{
    [Fact]
    public void Keys_tokens_and_transaction_ids_are_masked_at_any_depth_and_other_values_kept()
    {
        Host.Log.Call("test", "Secrets", new { sdkKey = "k1", appToken = "t1", settings = new { receiptKey = "k2", attributionAppToken = "t2" }, token = "event", transactionId = "GPA.1", keys = 3, tokens = 2 });
        Host.Attribution.Initialize("app-token-123");

        var lines = Host.Log.Lines;
        var args = lines[0]["args"]!;
        Assert.Equal(["***", "***", "***", "***", "***", "***"], new[] { args["sdkKey"], args["appToken"], args["settings"]!["receiptKey"], args["settings"]!["attributionAppToken"], args["token"], args["transactionId"] }.Select(n => (string?)n));
        // These names resemble the masked ones but hold plain counts, so they must come through as
        // 3 and 2; masking by a loose name match would fail here.
        Assert.Equal((3, 2), ((int)args["keys"]!, (int)args["tokens"]!));
        Assert.Equal("***", (string?)lines[1]["args"]!["appToken"]);
        Assert.DoesNotContain("app-token-123", File.ReadAllText(Host.Log.Path), StringComparison.Ordinal);
    }
}
