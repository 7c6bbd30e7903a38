/*
 * Each test scripts the listener's answer, starts a promotion against it and drives one request to
 * its end before checking the form sent, the view or the log. Start registers the settings and
 * creates the binding that owns the promotion. ServePromotion, or a direct assignment to
 * Listener.Reply, has to come before Request, since the game's first request is answered from it.
 * Request returns once the reply and the video preparation have both settled, so ShowPromo can
 * then be asserted without further waiting.
 */
using Tolvane.Game.Tests.Service.Support;
using Tolvane.Game.Toolkit;
using Tolvane.Game.Toolkit.Promotions;

namespace Tolvane.Game.Tests.Toolkit;

/// <summary>The promotion request and the once-per-run video, against a listener playing the promotion service.</summary>
public sealed class PromotionTests : ListenerGameTests
{
    private Promotion Start(string serverUrl)
    {
        // Registered before PMBinding.Instance is first read below, so the key and address are in
        // place when the services look for them.
        Game.Do(() => Game.Host.Engine.Resources.Register(PMSettings.ResourcePath, new PMSettings
        {
            Application = new PMSettings.ApplicationSettings { ApiKey = "promo-key" },
            Promotion = new PMSettings.PromotionSettings { ServerURL = serverUrl },
        }));
        return Game.Do(() =>
        {
            // Read for its side effect: Instance creates the binding, and without one
            // PMBinding.Promotion is null.
            _ = PMBinding.Instance;
            return PMBinding.Promotion!;
        });
    }

    private void ServePromotion(string videoType)
    {
        // The video address points back at the same listener, so one reply function serves both
        // requests: /promo.mp4 gets the body, any other target the promotion's JSON. The body is
        // plain text in every case; just the content type decides whether the video counts as
        // playable.
        var video = Listener.BaseAddress + "promo.mp4";
        Listener.Reply = request => request.Target.StartsWith("/promo.mp4", StringComparison.Ordinal)
            ? new RawReply([("Content-Type", videoType)], "not really a video")
            : RawReply.Json($$$"""{"error":{"code":0,"message":""},"response":{"download_url":"https://example.test/game","identifier":"com.example.game","video_url":"{{{video}}}","name":"Other"}}""");
    }

    private void Request(Promotion promotion)
    {
        // Counted before the start, so the wait below needs a new request and is not met by an
        // earlier one.
        var before = Listener.Requests.Count;
        Game.Start(Game.Do(promotion.RequestPromo));
        Game.RunUntil(() => Listener.Requests.Count > before, "the promotion is requested");
        // Either outcome ends the wait: Details for an accepted reply, a "[Promotion]" log line
        // for one that yields no Details.
        Game.RunUntil(() => !promotion.VideoPlayer!.IsPreparing && (promotion.Details is not null || Game.Log.Text.Contains("[Promotion]")),
            "the reply and the video are in");
    }

    [Theory]
    [InlineData("")]
    [InlineData("/")]
    public void The_request_goes_to_get_promotion_with_its_three_fields(string trailing)
    {
        ServePromotion("video/mp4");
        // TrimEnd takes off the address's own slash, so the two cases are exactly none and one;
        // both must give /getPromotion, without a doubled slash.
        Request(Start(Listener.BaseAddress.TrimEnd('/') + trailing));

        var request = Listener.Requests.First();
        Assert.Equal("/getPromotion", request.Target);
        Assert.Equal([("__id_platform", "2"), ("api_key", "promo-key"), ("request_count", "1")], request.Form);
    }

    [Fact]
    public void A_ready_video_is_shown_on_the_first_home_screen_only_and_silences_the_game_while_it_plays()
    {
        ServePromotion("video/mp4");
        var promotion = Start(Listener.BaseAddress);
        Request(promotion);
        var audio = new List<string>();
        Action starting = () => audio.Add("starting"), ended = () => audio.Add("ended");
        // The events are static, so the handlers must come off again in the finally block or they
        // would hear promotions of later tests.
        Promotion.AdAudioStarting += starting;
        Promotion.AdAudioEnded += ended;
        try
        {
            Assert.True(Game.Do(promotion.ShowPromo));
            var view = promotion.View!;
            Assert.Equal("https://example.test/game", promotion.Details!.download_url);
            Game.Do(view.ClosePromo);
            Game.Host.RunFrames(2);

            Assert.True(view.IsDestroyed);
            // The same ready video is refused the second time, and the audio list below still
            // holds a single pair.
            Assert.False(Game.Do(promotion.ShowPromo));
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
        var promotion = Start(Listener.BaseAddress);
        Request(promotion);
        Assert.False(Game.Do(promotion.ShowPromo));
        Assert.Contains("[Promotion] The promotional video cannot be played", Game.Log.Text);
    }

    [Fact]
    public void A_refusal_is_logged_with_its_code_and_shows_nothing()
    {
        // A refusal carries a non-zero code and no "response" member, where the accepted reply has
        // code 0.
        Listener.Reply = _ => RawReply.Json("""{"error":{"code":7001,"message":"no promotion"}}""");
        var promotion = Start(Listener.BaseAddress);
        Request(promotion);
        Assert.False(Game.Do(promotion.ShowPromo));
        Assert.Contains("[Promotion] 7001 - no promotion", Game.Log.Text);
    }
}
