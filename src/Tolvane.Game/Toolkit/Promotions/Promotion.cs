using System.Collections;
using System.Globalization;
using Tolvane.Engine;
using GameEngine = Tolvane.Engine.Engine;
using Tolvane.Engine.Services.Web;
using Tolvane.Game.Service.Records;
using Tolvane.Game.Service.Requests;

namespace Tolvane.Game.Toolkit.Promotions;

/// <summary>
/// Cross-promotion: at start-up asks the promotion service for another game's video; the first
/// home screen after the video is ready plays it full screen, once per run.
/// </summary>
public sealed class Promotion : Behaviour
{
    public const string ViewResource = "PromoVideo";

    private PromotionDetails? _videoResponse;
    private IVideoPlayer? _videoPlayer;
    private int _requestCount;
    private bool _promoVideoInitialised;
    private bool _promoVideoShown;
    private PromoVideo? _promoVideo;

    /// <summary>The game silences its sounds and music while the promotional video plays.</summary>
    public static event Action? AdAudioStarting;

    public static event Action? AdAudioEnded;

    /// <summary>Makes the player; by default the stand-in on the engine's web transfers.</summary>
    public Func<IVideoPlayer>? VideoPlayerFactory { get; set; }

    public PromoVideo? View => _promoVideo;

    public IVideoPlayer? VideoPlayer => _videoPlayer;

    public PromotionDetails? Details => _videoResponse;

    public IEnumerator RequestPromo()
    {
        Initialise();
        _requestCount++;
        var settings = PMSettings.Instance;
        var url = settings.Promotion.ServerURL.TrimEnd('/') + "/getPromotion";
        var transfer = Web.Send(WebRequest.PostForm(url,
        [
            new("__id_platform", "2"),
            new("api_key", settings.Application.ApiKey),
            new("request_count", _requestCount.ToString(CultureInfo.InvariantCulture)),
        ]));
        while (!transfer.IsDone)
            yield return null;

        var reply = ServiceReply.Read<PromotionResponse>(new Response
        {
            Error = transfer.Error is not null,
            Message = transfer.Error ?? "",
            Body = transfer.Error is null ? transfer.Text : "",
            Operation = "getPromotion",
        });
        switch (reply.Outcome)
        {
            case ReplyOutcome.TransferFailed:
                Debug.Log("[Promotion] " + reply.Message);
                break;
            case ReplyOutcome.Refused:
                Debug.Log($"[Promotion] {reply.Code} - {reply.Message}");
                break;
            case ReplyOutcome.Success:
                _videoResponse = reply.Record!.response!;
                _videoPlayer!.Prepare(_videoResponse.video_url);
                break;
        }
    }

    /// <summary>Plays the video if it is ready and was not shown in this run; true when it is now showing.</summary>
    public bool ShowPromo()
    {
        Initialise();
        if (_promoVideoShown || _videoPlayer is not { IsPrepared: true } player || _videoResponse is null)
            return false;
        _promoVideoShown = true;
        var view = Resources.Exists(ViewResource) ? Resources.Instantiate(ViewResource) : new GameObject(ViewResource);
        _promoVideo = view.GetComponent<PromoVideo>() ?? view.AddComponent<PromoVideo>();
        _promoVideo.Show(player.Texture, _videoResponse, ClosePromo);
        player.Play();
        AdAudioStarting?.Invoke();
        return true;
    }

    private void ClosePromo()
    {
        if (_promoVideo is { } view)
            Destroy(view.gameObject);
        _promoVideo = null;
        _videoPlayer?.Stop();
        AdAudioEnded?.Invoke();
    }

    private void Initialise()
    {
        if (_promoVideoInitialised)
            return;
        _promoVideoInitialised = true;
        _videoPlayer = VideoPlayerFactory?.Invoke() ?? new VideoPlayerStandIn(Web);
    }

    private static WebTransfers Web => GameEngine.Require().Services.Get<WebTransfers>();
}
