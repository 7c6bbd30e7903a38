using Tolvane.Engine.Services.Logging;

namespace Tolvane.Engine.Services.Pictures;

/// <summary>How a picture may use the disk cache.</summary>
/// <param name="KeepOnDisk">Write the downloaded picture to the cache.</param>
/// <param name="UseCache">Take the picture from the cache when it is there and younger than the cache life.</param>
/// <param name="CacheLifeSeconds">How long a cached picture stays fresh.</param>
public sealed record PictureOptions(bool KeepOnDisk = true, bool UseCache = true, double CacheLifeSeconds = 86400)
{
    public static PictureOptions Default { get; } = new();
}

/// <summary>
/// One picture being fetched. Completes exactly once on the main thread: <see cref="Texture"/> set,
/// or <see cref="Error"/> saying why not. Never throws at the caller.
/// </summary>
public sealed class PictureLoad : IPendingOperation
{
    private readonly Completion<PictureLoad> _completion;

    internal PictureLoad(string address)
    {
        Address = address;
        _completion = new(this);
    }

    public string Address { get; }

    public bool IsDone => _completion.IsDone;

    public Texture? Texture { get; private set; }

    public string? Error { get; private set; }

    /// <summary>True when the picture came from the disk cache, without a download.</summary>
    public bool FromCache { get; private set; }

    /// <summary>Raised once on completion; a handler added afterwards is called at once.</summary>
    public event Action<PictureLoad> Completed
    {
        add => _completion.Add(value);
        remove => _completion.Remove(value);
    }

    internal void Complete(Texture? texture, string? error, bool fromCache, Logger log)
    {
        Texture = texture;
        Error = error;
        FromCache = fromCache;
        _completion.Raise(log);
    }
}
