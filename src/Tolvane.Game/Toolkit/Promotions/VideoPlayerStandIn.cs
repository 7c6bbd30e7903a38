using Tolvane.Engine;
using Tolvane.Engine.Services.Web;

namespace Tolvane.Game.Toolkit.Promotions;

/// <summary>
/// The desktop's stand-in for the platform video player: it cannot decode video, so it fetches the
/// address and counts as prepared when a video arrived. It shows no frames.
/// </summary>
public sealed class VideoPlayerStandIn(WebTransfers web) : IVideoPlayer
{
    public bool IsPreparing { get; private set; }

    public bool IsPrepared { get; private set; }

    public bool IsPlaying { get; private set; }

    public object? Texture => null;

    public void Prepare(string url)
    {
        IsPrepared = false;
        IsPreparing = true;
        web.Send(WebRequest.Get(url)).Completed += transfer =>
        {
            var type = transfer.GetHeader("Content-Type") ?? "";
            IsPrepared = transfer.Error is null && transfer.Status == 200 && transfer.Bytes.Length > 0
                && type.StartsWith("video/", StringComparison.OrdinalIgnoreCase);
            if (!IsPrepared)
                Debug.LogWarning($"[Promotion] The promotional video cannot be played: {transfer.Error ?? $"status {transfer.Status}, type \"{type}\""}");
            IsPreparing = false;
        };
    }

    public void Play() => IsPlaying = IsPrepared;

    public void Stop() => IsPlaying = false;
}
