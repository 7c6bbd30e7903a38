/*
 * Answers three client requests: the start-up configuration, the promotion and the error report.
 * The first two build their reply from the service options alone, while ReportErrorAsync also
 * writes to the reports table. Promotion and report calls pass through RequireKey, each with its
 * own configured key, and failures leave as ServiceException with a code. The private records at
 * the end fix the JSON names and nesting of the replies.
 */
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;
using Tolvane.Server.Accounts;
using Tolvane.Server.Api;

namespace Tolvane.Server.Toolkit;

/// <summary>Start-up configuration ("init"), the cross-promotion request and the error reports.</summary>
public static class ToolkitOperations
{
    /// <summary>
    /// 131,072, the limit given to Form.Text when it reads the report field.
    /// </summary>
    private const int MaxReportLength = 128 * 1024;

    /// <summary>
    /// Needs no key and does no waiting; the finished task only fits the signature shared with the
    /// other operations.
    /// </summary>
    public static Task<object?> InitAsync(Operation op)
    {
        var o = op.Service.Options;
        // The arguments are positional, and the six zeros fill the ad settings of SharedConfig
        // from AdsBeforePrompt to OfflineInterstitialLower. ShareUrl is sent twice, once under the
        // iOS name and once under the shared one.
        return Task.FromResult<object?>(new InitDetail(
            new VersionDetails(o.LatestVersionIos, o.LatestVersionAndroid, o.LatestVersionWp8),
            new ConfigDetails(
                new IosConfig(o.DownloadUrlIos, o.ShareUrl),
                new AndroidConfig(o.DownloadUrlAndroid, ""),
                new Wp8Config(""),
                new SharedConfig(o.ShareUrl, o.NudgeTimeSeconds, o.NudgeText, 0, 0, 0, 0, 0, 0)),
            new InHouseDetails(o.InHouseImageUrl, o.InHouseDownloadUrl)));
    }

    /// <summary>"getPromotion": "no promotion" unless one is configured; a configured one needs its "api_key".</summary>
    public static Task<object?> GetPromotionAsync(Operation op)
    {
        var o = op.Service.Options;
        // Comes before the key check, so with no promotion configured a caller gets NoPromotion
        // whatever key it sends.
        if (string.IsNullOrEmpty(o.PromotionVideoUrl)) throw new ServiceException(ServiceCodes.NoPromotion, "no promotion");
        RequireKey(o.PromotionApiKey, op.Form.Optional("api_key"));
        return Task.FromResult<object?>(new PromotionDetail(o.PromotionDownloadUrl, o.PromotionIdentifier, o.PromotionVideoUrl, o.PromotionName));
    }

    /// <summary>"reporter/reportError": fields "report" (JSON) and "ApiKey"; the same report is stored once.</summary>
    public static async Task<object?> ReportErrorAsync(Operation op)
    {
        // The key is checked before the report is read or parsed, so a caller without it costs
        // little work.
        RequireKey(op.Service.Options.ReporterApiKey, op.Form.Optional("ApiKey"));
        var report = op.Form.Text("report", MaxReportLength);
        try
        {
            // Parsed only to check the shape; the text is stored as it was received, not rewritten
            // from the parsed form.
            using var parsed = JsonDocument.Parse(report);
            if (parsed.RootElement.ValueKind != JsonValueKind.Object) throw new ServiceException(ServiceCodes.BadField, "The report must be a JSON object");
        }
        catch (JsonException)
        {
            throw new ServiceException(ServiceCodes.BadField, "The report is not readable JSON");
        }
        // The digest covers the exact text, so two reports that differ only in spacing or property
        // order count as different and get a row each.
        var digest = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(report)));
        // The UNIQUE digest column decides what is a repeat, so two equal reports arriving
        // together still leave one row. The first row keeps its created time.
        await op.Db.WriteAsync(s => s.ExecuteAsync(
            "INSERT INTO reports (digest, report, created) VALUES (@d, @r, @c) ON CONFLICT (digest) DO NOTHING",
            ("@d", digest), ("@r", report), ("@c", op.Now)), op.Aborted);
        // A new report and a repeated one get the same empty answer.
        return null;
    }

    /// <summary>
    /// Returns quietly when the key matches and throws BadApiKey otherwise, with the same message
    /// for a missing, a wrong and an unconfigured key.
    /// </summary>
    private static void RequireKey(string configured, string? given)
    {
        // An empty configured key refuses every caller, even one that sends an empty key. The
        // digests are compared in place of the keys, in a time that does not depend on where they
        // first differ.
        var ok = configured.Length > 0 && given is not null
                 && CryptographicOperations.FixedTimeEquals(Encoding.UTF8.GetBytes(Tokens.Digest(configured)), Encoding.UTF8.GetBytes(Tokens.Digest(given)));
        if (!ok) throw new ServiceException(ServiceCodes.BadApiKey, "The api key is not valid");
    }

    /// <summary>
    /// The quoted names here and in the records below are what the client reads: a C# property can
    /// be renamed freely, a JSON name cannot.
    /// </summary>
    private sealed record InitDetail(
        [property: JsonPropertyName("version")] VersionDetails Version,
        [property: JsonPropertyName("config")] ConfigDetails Config,
        [property: JsonPropertyName("inhouse")] InHouseDetails InHouse);

    private sealed record VersionDetails(
        [property: JsonPropertyName("ios")] string Ios,
        [property: JsonPropertyName("android")] string Android,
        [property: JsonPropertyName("wp8")] string Wp8);

    private sealed record ConfigDetails(
        [property: JsonPropertyName("ios")] IosConfig Ios,
        [property: JsonPropertyName("android")] AndroidConfig Android,
        [property: JsonPropertyName("wp8")] Wp8Config Wp8,
        [property: JsonPropertyName("shared")] SharedConfig Shared);

    private sealed record IosConfig(
        [property: JsonPropertyName("download_url")] string DownloadUrl,
        [property: JsonPropertyName("shareURL_iOS")] string ShareUrl);

    private sealed record AndroidConfig(
        [property: JsonPropertyName("download_url")] string DownloadUrl,
        [property: JsonPropertyName("projectNo")] string ProjectNo);

    private sealed record Wp8Config([property: JsonPropertyName("download_url")] string DownloadUrl);

    /// <summary>
    /// The trailing numbers are all int and filled by position in InitAsync, so swapping two of
    /// them compiles but sends values under the wrong names.
    /// </summary>
    private sealed record SharedConfig(
        [property: JsonPropertyName("shareURL")] string ShareUrl,
        [property: JsonPropertyName("nudgeTime")] int NudgeTime,
        [property: JsonPropertyName("nudgeStr")] string NudgeStr,
        [property: JsonPropertyName("adsBeforePrompt")] int AdsBeforePrompt,
        [property: JsonPropertyName("quitInterstitial")] int QuitInterstitial,
        [property: JsonPropertyName("onlineInterstitialUpper")] int OnlineInterstitialUpper,
        [property: JsonPropertyName("onlineInterstitialLower")] int OnlineInterstitialLower,
        [property: JsonPropertyName("offlineInterstitialUpper")] int OfflineInterstitialUpper,
        [property: JsonPropertyName("offlineInterstitialLower")] int OfflineInterstitialLower);

    private sealed record InHouseDetails(
        [property: JsonPropertyName("image_url")] string ImageUrl,
        [property: JsonPropertyName("download_url")] string DownloadUrl);

    private sealed record PromotionDetail(
        [property: JsonPropertyName("download_url")] string DownloadUrl,
        [property: JsonPropertyName("identifier")] string Identifier,
        [property: JsonPropertyName("video_url")] string VideoUrl,
        [property: JsonPropertyName("name")] string Name);
}
