using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;
using StbImageSharp;
using Tolvane.Engine.Services.Logging;
using Tolvane.Engine.Services.Web;

namespace Tolvane.Engine.Services.Pictures;

/// <summary>
/// Downloads pictures (PNG, JPEG) into textures in the background, with a disk cache in the data
/// folder. A cache file is named by the SHA-256 digest of the address, so nothing in an address
/// can choose a path. Reading, decoding and writing the cache happen off the main thread; the
/// results complete in <see cref="BeginFrame"/>. Register it after <see cref="WebTransfers"/>.
/// </summary>
public sealed class PictureLoader : IEngineService
{
    public const string CacheFolderName = "pictures";

    /// <summary>Largest width or height accepted; a bigger picture would only exhaust memory.</summary>
    public const int MaxSide = 8192;

    private readonly WebTransfers _web;
    private readonly Logger _log;
    private readonly Func<DateTime> _utcNow;
    private readonly ConcurrentQueue<Action> _mainThread = new();

    /// <param name="utcNow">The clock that cache ages are measured on; tests move it.</param>
    public PictureLoader(WebTransfers web, string dataFolder, Logger log, Func<DateTime>? utcNow = null)
    {
        _web = web;
        _log = log;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        CacheFolder = Path.Combine(dataFolder, CacheFolderName);
    }

    public string CacheFolder { get; }

    public string CachePath(string address) =>
        Path.Combine(CacheFolder, Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(address))) + ".img");

    public PictureLoad Load(string address, PictureOptions? options = null)
    {
        options ??= PictureOptions.Default;
        var load = new PictureLoad(address);
        var cached = CachePath(address);
        if (options.UseCache && IsFresh(cached, options.CacheLifeSeconds))
            _ = Task.Run(() => ReadCache(load, options, cached));
        else
            Download(load, options);
        return load;
    }

    public void BeginFrame()
    {
        for (var n = _mainThread.Count; n > 0 && _mainThread.TryDequeue(out var step); n--)
            step();
    }

    private bool IsFresh(string path, double lifeSeconds)
    {
        var written = File.GetLastWriteTimeUtc(path);
        // A missing file reports the year 1601, far older than any cache life.
        return (_utcNow() - written).TotalSeconds < lifeSeconds;
    }

    private void ReadCache(PictureLoad load, PictureOptions options, string path)
    {
        try
        {
            var texture = Decode(File.ReadAllBytes(path), load.Address);
            _mainThread.Enqueue(() => load.Complete(texture, null, fromCache: true, _log));
        }
        catch (Exception e)
        {
            _log.Warning($"Cached picture for {load.Address} is unusable ({e.Message}); downloading it again");
            TryDelete(path);
            _mainThread.Enqueue(() => Download(load, options));
        }
    }

    private void Download(PictureLoad load, PictureOptions options)
    {
        var transfer = _web.Send(WebRequest.Get(load.Address));
        transfer.Completed += t =>
        {
            if (t.Error != null)
                load.Complete(null, t.Error, fromCache: false, _log);
            else if (t.Status is < 200 or > 299)
                load.Complete(null, $"The picture server answered {t.Status}", fromCache: false, _log);
            else
                _ = Task.Run(() => DecodeDownload(load, options, t.Bytes));
        };
    }

    private void DecodeDownload(PictureLoad load, PictureOptions options, byte[] bytes)
    {
        Texture texture;
        try
        {
            texture = Decode(bytes, load.Address);
        }
        catch (Exception e)
        {
            // Whatever a crafted picture makes the decoder do, the load still completes once.
            _mainThread.Enqueue(() => load.Complete(null, e.Message, fromCache: false, _log));
            return;
        }
        if (options.KeepOnDisk)
            WriteCache(CachePath(load.Address), bytes);
        _mainThread.Enqueue(() => load.Complete(texture, null, fromCache: false, _log));
    }

    /// <exception cref="InvalidDataException">Not a PNG or JPEG, or too large.</exception>
    private static Texture Decode(byte[] bytes, string address)
    {
        using (var stream = new MemoryStream(bytes, writable: false))
        {
            ImageInfo? header;
            try
            {
                header = ImageInfo.FromStream(stream);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                throw new InvalidDataException($"The picture at {address} cannot be read: {e.Message}", e);
            }
            if (header is not { } info)
                throw new InvalidDataException($"The picture at {address} is not a PNG or JPEG picture");
            if (info.Width > MaxSide || info.Height > MaxSide)
                throw new InvalidDataException($"The picture at {address} is {info.Width}x{info.Height}, larger than {MaxSide} pixels a side");
        }
        return Texture.Decode(bytes, "Picture");
    }

    /// <summary>Written to a temporary file and renamed, so an interrupted write never leaves half a picture.</summary>
    private void WriteCache(string path, byte[] bytes)
    {
        var temp = path + "." + Guid.NewGuid().ToString("N") + ".tmp";
        try
        {
            Directory.CreateDirectory(CacheFolder);
            File.WriteAllBytes(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Picture cache could not be written in {CacheFolder}: {e.Message}");
            TryDelete(temp);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An undeletable cache file is overwritten by the next download.
        }
    }
}
