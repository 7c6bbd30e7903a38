using Tolvane.Game.Service.Records;

namespace Tolvane.Game.Toolkit.Promotions;

/// <summary>Reply of the promotion service's "getPromotion".</summary>
public sealed class PromotionResponse : DetailResponse<PromotionDetails>;

public sealed class PromotionDetails
{
    /// <summary>Web address of the promoted game.</summary>
    public string download_url { get; set; } = "";

    /// <summary>Store identifier of the promoted game.</summary>
    public string identifier { get; set; } = "";

    public string video_url { get; set; } = "";
    public string name { get; set; } = "";
}
