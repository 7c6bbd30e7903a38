using Tolvane.Server.Accounts;

namespace Tolvane.Server.Hosting;

/// <summary>Settings of one game service instance. Bound from the "Tolvane" configuration section
/// (command line "--Tolvane:Name=value", environment "Tolvane__Name") or set in code.</summary>
public sealed class GameServiceOptions
{
    /// <summary>Addresses to listen on; port 0 picks a free port.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:5080";

    /// <summary>Folder of the embedded database.</summary>
    public string DataDir { get; set; } = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "tolvane", "service");

    /// <summary>When set, storage is this PostgreSQL database instead of the embedded SQLite file.</summary>
    public string? PostgresConnectionString { get; set; }

    /// <summary>Path under which every operation is served ("" = the root of the address).</summary>
    public string PathBase { get; set; } = "";

    /// <summary>Absolute base address written into picture addresses; empty = taken from each request.</summary>
    public string PublicBaseUrl { get; set; } = "";

    public int PasswordIterations { get; set; } = 600_000;
    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromDays(30);

    /// <summary>A game waiting longer than this for a turn is forfeited by the player to throw; zero = never.</summary>
    public TimeSpan TurnTimeout { get; set; } = TimeSpan.FromDays(7);

    /// <summary>Seconds between two nudges of one game; sent to the game by "init".</summary>
    public int NudgeTimeSeconds { get; set; } = 86_400;
    public string NudgeText { get; set; } = "24 hours";

    /// <summary>Players who signed in or played within this span count as active for random matching.</summary>
    public TimeSpan ActivePlayerSpan { get; set; } = TimeSpan.FromDays(30);

    public int SignInAttemptsPerMinute { get; set; } = 30;
    public int MaxRequestBytes { get; set; } = 2 * 1024 * 1024;
    public int MaxPictureBytes { get; set; } = 1024 * 1024;
    public int LeaderboardSize { get; set; } = 50;

    /// <summary>Fewest dart sets (X01), darts (Cricket, Clock) or checkout chances before a ratio board ranks a player.</summary>
    public int LeaderboardMinimumThrows { get; set; } = 30;

    public string LatestVersionAndroid { get; set; } = "3.0";
    public string LatestVersionIos { get; set; } = "3.0";
    public string LatestVersionWp8 { get; set; } = "3.0";
    public string DownloadUrlAndroid { get; set; } = "";
    public string DownloadUrlIos { get; set; } = "";
    public string ShareUrl { get; set; } = "";
    public string InHouseImageUrl { get; set; } = "";
    public string InHouseDownloadUrl { get; set; } = "";

    /// <summary>Key the promotion request must carry as "api_key"; empty = every request refused.</summary>
    public string PromotionApiKey { get; set; } = "";
    public string PromotionName { get; set; } = "";
    public string PromotionIdentifier { get; set; } = "";
    public string PromotionDownloadUrl { get; set; } = "";
    public string PromotionVideoUrl { get; set; } = "";

    /// <summary>Key an error report must carry as "ApiKey"; empty = every report refused.</summary>
    public string ReporterApiKey { get; set; } = "";

    /// <summary>Checks Facebook and Apple sign-in tokens; none = those sign-ins are refused.</summary>
    public IExternalSignInVerifier? SignInVerifier { get; set; }

    /// <summary>The clock of turn time-outs, nudges and sessions.</summary>
    public TimeProvider Time { get; set; } = TimeProvider.System;

    /// <summary>Log level of the host ("Warning" keeps an embedded service quiet).</summary>
    public string LogLevel { get; set; } = "Information";
}
