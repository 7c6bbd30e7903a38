/*
 * Checks the service's settings-driven operations through real requests. Each test starts its own
 * service on a SQLite backend with just the options it needs, then calls it through a client and
 * expects either a success body or a specific refusal code. Because options are fixed at start-up,
 * a test that compares configurations starts several services. The stored result of error reports
 * is read straight from the database, as the replies alone do not show it.
 */
using Tolvane.Server.Api;
using Tolvane.Server.Tests.Support;

namespace Tolvane.Server.Tests;

/// <summary>Start-up configuration, the promotion request and error reports. Keys are settings; without one, requests are refused.</summary>
public sealed class ToolkitTests
{
    [Fact]
    public async Task InitReportsTheConfiguredVersionAndSharedSettings()
    {
        await using var service = await TestService.StartAsync(new SqliteBackend(), o =>
        {
            o.LatestVersionAndroid = "3.1";
            o.DownloadUrlAndroid = "https://example.com/tolvane";
            o.ShareUrl = "https://example.com/share";
            o.NudgeTimeSeconds = 3600;
            o.NudgeText = "1 hour";
        });
        using var client = service.NewClient();
        var init = (await client.GetAsync("init")).Ok();
        Assert.Equal("3.1", init.GetProperty("version").GetProperty("android").GetString());
        Assert.Equal("https://example.com/tolvane", init.GetProperty("config").GetProperty("android").GetProperty("download_url").GetString());
        var shared = init.GetProperty("config").GetProperty("shared");
        Assert.Equal("https://example.com/share", shared.GetProperty("shareURL").GetString());
        Assert.Equal(3600, shared.GetProperty("nudgeTime").GetInt32());
        Assert.Equal("1 hour", shared.GetProperty("nudgeStr").GetString());
        // Only the presence of this property is checked; its value may be anything.
        Assert.True(init.TryGetProperty("inhouse", out _));
    }

    [Fact]
    public async Task ThePromotionAnswersNoPromotionUnlessOneIsConfiguredAndThenNeedsTheKey()
    {
        // A key but no video: even the matching key gets NoPromotion, so this refusal is about the
        // missing promotion and not the caller.
        await using var unconfigured = await TestService.StartAsync(new SqliteBackend(), o => o.PromotionApiKey = "promo-key");
        using var anyone = unconfigured.NewClient();
        (await anyone.CallAsync("getPromotion", ("__id_platform", "2"), ("api_key", "promo-key"), ("request_count", "1"))).Refused(ServiceCodes.NoPromotion);

        // The reverse case, a video but no key: the request must be refused with BadApiKey, so
        // forgetting the setting does not open the promotion to callers.
        await using var keyless = await TestService.StartAsync(new SqliteBackend(), o => o.PromotionVideoUrl = "https://example.com/promo.mp4");
        using var client = keyless.NewClient();
        (await client.CallAsync("getPromotion", ("__id_platform", "2"), ("api_key", ""), ("request_count", "1"))).Refused(ServiceCodes.BadApiKey);

        // With both set, the same service must refuse a wrong key and answer the right one.
        await using var promoting = await TestService.StartAsync(new SqliteBackend(), o =>
        {
            o.PromotionApiKey = "promo-key";
            o.PromotionVideoUrl = "https://example.com/promo.mp4";
            o.PromotionIdentifier = "com.example.other";
            o.PromotionDownloadUrl = "https://example.com/other";
        });
        using var player = promoting.NewClient();
        (await player.CallAsync("getPromotion", ("__id_platform", "2"), ("api_key", "wrong"), ("request_count", "1"))).Refused(ServiceCodes.BadApiKey);
        // The game posts to the promotion base with "/getPromotion" and no trailing slash.
        using var request = new HttpRequestMessage(HttpMethod.Post, "getPromotion")
        {
            Content = new FormUrlEncodedContent([new("__id_platform", "2"), new("api_key", "promo-key"), new("request_count", "1")]),
        };
        // Sent as a hand-built request instead of through CallAsync, so that the exact path and
        // form body are under the test's control.
        var promotion = (await player.SendAsync(request)).Ok();
        Assert.Equal("https://example.com/promo.mp4", promotion.GetProperty("video_url").GetString());
        Assert.Equal("com.example.other", promotion.GetProperty("identifier").GetString());
    }

    [Fact]
    public async Task AnErrorReportIsStoredOnceAndOnlyWithTheKey()
    {
        await using var service = await TestService.StartAsync(new SqliteBackend(), o => o.ReporterApiKey = "report-key");
        using var client = service.NewClient();
        // Both accepted posts below reuse this exact text, which is what makes the second one a
        // duplicate.
        const string report = """{"OccurredOn":"2026-12-24T19:00:00Z","Details":{"Version":"3.0","Error":{"Message":"boom"}}}""";
        (await client.CallAsync("reporter/reportError", ("report", report), ("ApiKey", "nope"))).Refused(ServiceCodes.BadApiKey);
        (await client.CallAsync("reporter/reportError", ("report", "{not json"), ("ApiKey", "report-key"))).Refused(ServiceCodes.BadField);
        (await client.CallAsync("reporter/reportError", ("report", report), ("ApiKey", "report-key"))).Ok();
        (await client.CallAsync("reporter/reportError", ("report", report), ("ApiKey", "report-key"))).Ok();
        // Four posts leave one row: the wrong key and the malformed JSON store nothing, and the
        // repeated report is answered with success but not stored again. A client that resends
        // after a lost reply therefore sees no error.
        Assert.Equal(1, await service.QueryAsync(s => s.ScalarLongAsync("SELECT COUNT(*) FROM reports")));
    }

    [Fact]
    public async Task APathBaseServesEveryOperationUnderIt()
    {
        await using var service = await TestService.StartAsync(new SqliteBackend(), o => o.PathBase = "/api");
        // The option has no trailing slash but the base address must end in one. Relative
        // addresses replace whatever follows the last slash, so "getGames" against "/api" would
        // resolve to "/getGames" and miss the path base.
        Assert.EndsWith("/api/", service.BaseAddress.ToString());
        // Sign-up goes through the same base address, so it is exercised under the prefix as well
        // as the call below.
        using var player = await service.SignUpAsync();
        (await player.CallAsPlayerAsync("getGames")).Ok();
    }
}
