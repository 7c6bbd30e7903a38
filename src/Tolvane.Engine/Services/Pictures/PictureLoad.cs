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
    private Action<PictureLoad>? _completed;

    internal PictureLoad(string address) => Address = address;

    public string Address { get; }

    public bool IsDone { get; private set; }

    public Texture? Texture { get; private set; }

    public string? Error { get; private set; }

    /// <summary>True when the picture came from the disk cache, without a download.</summary>
    public bool FromCache { get; private set; }

    /// <summary>Raised once on completion; a handler added afterwards is called at once.</summary>
    public event Action<PictureLoad> Completed
    {
        add
        {
            if (IsDone)
                value(this);
            else
                _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Complete(Texture? texture, string? error, bool fromCache, Logger log)
    {
        Texture = texture;
        Error = error;
        FromCache = fromCache;
        IsDone = true;
        var handlers = _completed;
        _completed = null;
        foreach (var handler in handlers?.GetInvocationList() ?? [])
        {
            try
            {
                ((Action<PictureLoad>)handler)(this);
            }
            catch (Exception e)
            {
                log.Exception(e);
            }
        }
    }
}
