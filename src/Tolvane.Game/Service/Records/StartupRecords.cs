namespace Tolvane.Game.Service.Records;

/// <summary>Reply of "init": the versions and configuration the game starts with.</summary>
public sealed class InitResponse : DetailResponse<InitResponseDetail>;

public sealed class InitResponseDetail
{
    public VersionDetails version { get; set; } = new();
    public ConfigDetails config { get; set; } = new();
    public InHouseDetails inhouse { get; set; } = new();
}

/// <summary>Dotted version texts of two to four numbers, one per platform.</summary>
public sealed class VersionDetails
{
    public string ios { get; set; } = "";
    public string android { get; set; } = "";
    public string wp8 { get; set; } = "";
}

public sealed class ConfigDetails
{
    public IOSConfigBody ios { get; set; } = new();
    public AndroidConfigBody android { get; set; } = new();
    public WP8ConfigBody wp8 { get; set; } = new();
    public SharedConfig shared { get; set; } = new();
}

public class ConfigBody
{
    public string download_url { get; set; } = "";
}

public sealed class IOSConfigBody : ConfigBody
{
    public string shareURL_iOS { get; set; } = "";
}

public sealed class AndroidConfigBody : ConfigBody
{
    public string projectNo { get; set; } = "";
}

public sealed class WP8ConfigBody : ConfigBody;

public sealed class SharedConfig
{
    public string shareURL { get; set; } = "";

    /// <summary>Seconds a player waits between two nudges of one game.</summary>
    public int nudgeTime { get; set; }

    /// <summary>That wait as text, for the games list.</summary>
    public string nudgeStr { get; set; } = "";

    public int adsBeforePrompt { get; set; }
    public int quitInterstitial { get; set; }
    public int onlineInterstitialUpper { get; set; }
    public int onlineInterstitialLower { get; set; }
    public int offlineInterstitialUpper { get; set; }
    public int offlineInterstitialLower { get; set; }
}

public sealed class InHouseDetails
{
    public string image_url { get; set; } = "";
    public string download_url { get; set; } = "";
}
