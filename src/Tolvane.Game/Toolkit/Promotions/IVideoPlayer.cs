namespace Tolvane.Game.Toolkit.Promotions;

/// <summary>
/// The platform's video player: plays a looping video from an address, with audio track 0. A
/// video that cannot be prepared counts as a failed promotion: nothing is shown.
/// </summary>
public interface IVideoPlayer
{
    /// <summary>Starts preparing the video at <paramref name="url"/>.</summary>
    void Prepare(string url);

    /// <summary>True from <see cref="Prepare"/> until the video is ready or has failed.</summary>
    bool IsPreparing { get; }

    bool IsPrepared { get; }

    /// <summary>What the view shows: the player's current frame.</summary>
    object? Texture { get; }

    void Play();

    void Stop();
}
