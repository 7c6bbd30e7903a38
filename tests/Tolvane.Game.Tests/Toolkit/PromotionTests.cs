using Tolvane.Game.Tests.Service.Support;
using Tolvane.Game.Toolkit;
using Tolvane.Game.Toolkit.Promotions;

namespace Tolvane.Game.Tests.Toolkit;

/// <summary>The promotion request and the once-per-run video, against a listener playing the promotion service.</summary>
public sealed class PromotionTests : IAsyncLifetime
{
    private readonly RawHttpListener _listener = new();
    private GameInstance _game = null!;

    public Task InitializeAsync()
    {
        _game = new GameInstance(_listener.BaseAddress);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        _game.Dispose();
        await _listener.DisposeAsync();
    }

    private Promotion Start(string serverUrl)
    {
        _game.Do(() => _game.Host.Engine.Resources.Register(PMSettings.ResourcePath, new PMSettings
        {
            Application = new PMSettings.ApplicationSettings { ApiKey = "promo-key" },
            Promotion = new PMSettings.PromotionSettings { ServerURL = serverUrl },
        }));
        return _game.Do(() =>
        {
            _ = PMBinding.Instance;
            return PMBinding.Promotion!;
        });
    }

    private void ServePromotion(string videoType)
    {
        var video = _listener.BaseAddress + "promo.mp4";
        _listener.Reply = request => request.Target.StartsWith("/promo.mp4", StringComparison.Ordinal)
            ? new RawReply([("Content-Type", videoType)], "not really a video")
            : RawReply.Json($$$"""{"error":{"code":0,"message":""},"response":{"download_url":"https://example.test/game","identifier":"com.example.game","video_url":"{{{video}}}","name":"Other"}}""");
    }

    private void Request(Promotion promotion)
    {
        var before = _listener.Requests.Count;
        _game.Start(_game.Do(promotion.RequestPromo));
        _game.RunUntil(() => _listener.Requests.Count > before, "the promotion is requested");
        _game.RunUntil(() => !promotion.VideoPlayer!.IsPreparing && (promotion.Details is not null || _game.Log.Text.Contains("[Promotion]")),
            "the reply and the video are in");
    }

    [Theory]
    [InlineData("")]
    [InlineData("/")]
    public void The_request_goes_to_get_promotion_with_its_three_fields(string trailing)
    {
        ServePromotion("video/mp4");
        Request(Start(_listener.BaseAddress.TrimEnd('/') + trailing));

        var request = _listener.Requests.First();
        Assert.Equal("/getPromotion", request.Target);
        Assert.Equal([("__id_platform", "2"), ("api_key", "promo-key"), ("request_count", "1")], request.Form);
    }

    [Fact]
    public void A_ready_video_is_shown_on_the_first_home_screen_only_and_silences_the_game_while_it_plays()
    {
        ServePromotion("video/mp4");
        var promotion = Start(_listener.BaseAddress);
        Request(promotion);
        var audio = new List<string>();
        Action starting = () => audio.Add("starting"), ended = () => audio.Add("ended");
        Promotion.AdAudioStarting += starting;
        Promotion.AdAudioEnded += ended;
        try
        {
            Assert.True(_game.Do(promotion.ShowPromo));
            var view = promotion.View!;
            Assert.Equal("https://example.test/game", promotion.Details!.download_url);
            _game.Do(view.ClosePromo);
            _game.Host.RunFrames(2);

            Assert.True(view.IsDestroyed);
            Assert.False(_game.Do(promotion.ShowPromo));
            Assert.Equal(["starting", "ended"], audio);
        }
        finally
        {
            Promotion.AdAudioStarting -= starting;
            Promotion.AdAudioEnded -= ended;
        }
    }

    [Fact]
    public void A_promotion_without_a_playable_video_shows_nothing()
    {
        ServePromotion("text/html");
        var promotion = Start(_listener.BaseAddress);
        Request(promotion);
        Assert.False(_game.Do(promotion.ShowPromo));
        Assert.Contains("[Promotion] The promotional video cannot be played", _game.Log.Text);
    }

    [Fact]
    public void A_refusal_is_logged_with_its_code_and_shows_nothing()
    {
        _listener.Reply = _ => RawReply.Json("""{"error":{"code":7001,"message":"no promotion"}}""");
        var promotion = Start(_listener.BaseAddress);
        Request(promotion);
        Assert.False(_game.Do(promotion.ShowPromo));
        Assert.Contains("[Promotion] 7001 - no promotion", _game.Log.Text);
    }
}
