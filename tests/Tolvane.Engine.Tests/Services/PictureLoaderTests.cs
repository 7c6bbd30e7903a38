/*
 * Runs PictureLoader against a local HTTP server, with a temporary cache folder and a clock set by
 * the test. Load starts a request and then pumps the transfers and the loader until it is done,
 * since neither finishes without being updated. The count of requests at the server tells a cache
 * hit from a download. Failures are expected on the returned load, not as exceptions.
 */
using Tolvane.Engine.Services.Pictures;
using Tolvane.Engine.Services.Web;
using Tolvane.Engine.Tests.Services.Support;

namespace Tolvane.Engine.Tests.Services;

public sealed class PictureLoaderTests : IAsyncDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();
    private readonly LoopbackHttpServer _server = new();
    private readonly WebTransfers _web;
    private readonly PictureLoader _pictures;
    private DateTime _now = new(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc);

    public PictureLoaderTests()
    {
        _web = new WebTransfers(_log.Logger);
        // The loader asks for the time on each use, so moving _now ages the cache without waiting.
        _pictures = new PictureLoader(_web, _folder.Path, _log.Logger, () => _now);
        // Paths starting with /avatar answer with a 3 by 2 picture and others with 404; a test may
        // replace the handler before it loads.
        _server.Handler = r => r.Target.StartsWith("/avatar", StringComparison.Ordinal)
            ? ServerReply.Bytes(TestPng.Gradient(3, 2), ("Content-Type", "image/png"))
            : ServerReply.Text(404, "no such picture");
    }

    public async ValueTask DisposeAsync()
    {
        // Transfers stop before the server they talk to, and the folder goes last, when nothing
        // writes to it any more.
        _web.Dispose();
        await _server.DisposeAsync();
        _log.Dispose();
        _folder.Dispose();
    }

    private async Task<PictureLoad> Load(string address, PictureOptions? options = null)
    {
        var load = _pictures.Load(address, options);
        await Frames.RunUntil(() => load.IsDone, _web, _pictures);
        return load;
    }

    [Fact]
    public async Task Downloaded_picture_becomes_a_texture_and_the_cache_serves_it_again_without_a_download()
    {
        var address = _server.Url("/avatar?id=../../etc/passwd&size=large");

        var first = await Load(address);

        Assert.Null(first.Error);
        Assert.False(first.FromCache);
        var texture = first.Texture!;
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        // Reads the last pixel, column 2 of row 1: (1 * 3 + 2) * 4 = byte 20, with four bytes per
        // pixel.
        Assert.Equal(new byte[] { 2, 1, 7, 255 }, texture.Pixels.AsSpan(((1 * 3) + 2) * 4, 4).ToArray());
        var cached = Assert.Single(Directory.GetFiles(_pictures.CacheFolder));
        // The name is 64 hex digits, so the slashes, dots and query of the address do not reach
        // the file path.
        Assert.Matches("^[0-9a-f]{64}\\.img$", Path.GetFileName(cached));

        _now = _now.AddHours(23);
        var second = await Load(address);

        Assert.True(second.FromCache);
        Assert.Equal(texture.Pixels, second.Texture!.Pixels);
        // Two loads but one request, so the second picture came from disk.
        Assert.Single(_server.Requests);
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public async Task Expired_or_refused_cache_downloads_again()
    {
        var address = _server.Url("/avatar/7");
        await Load(address, new PictureOptions(CacheLifeSeconds: 60));
        // The file system stamps files with the machine's time. Setting the stamp to _now makes
        // the age count from the test's clock.
        File.SetLastWriteTimeUtc(_pictures.CachePath(address), _now);

        _now = _now.AddSeconds(59);
        Assert.True((await Load(address, new PictureOptions(CacheLifeSeconds: 60))).FromCache);
        // 59 seconds is within the life of 60 and 61 is past it. With the first download and the
        // one that ignores the cache, that makes three requests.
        _now = _now.AddSeconds(2);
        Assert.False((await Load(address, new PictureOptions(CacheLifeSeconds: 60))).FromCache);
        Assert.False((await Load(address, new PictureOptions(UseCache: false))).FromCache);

        Assert.Equal(3, _server.Requests.Count);
    }

    [Fact]
    public async Task Picture_not_kept_on_disk_leaves_no_cache_file()
    {
        var load = await Load(_server.Url("/avatar/8"), new PictureOptions(KeepOnDisk: false));

        Assert.NotNull(load.Texture);
        Assert.False(Directory.Exists(_pictures.CacheFolder) && Directory.EnumerateFiles(_pictures.CacheFolder).Any());
    }

    [Fact]
    public async Task Damaged_cache_file_is_replaced_by_a_fresh_download()
    {
        var address = _server.Url("/avatar/9");
        Directory.CreateDirectory(_pictures.CacheFolder);
        File.WriteAllBytes(_pictures.CachePath(address), TestPng.Gradient(3, 2)[..40]);
        // A fresh stamp rules out age as the reason for the new download; the cut-off content
        // alone must cause it.
        File.SetLastWriteTimeUtc(_pictures.CachePath(address), _now);

        var load = await Load(address);

        Assert.NotNull(load.Texture);
        Assert.False(load.FromCache);
        Assert.Single(_server.Requests);
        // The whole picture has replaced the 40 damaged bytes, so the next load can use the cache.
        Assert.Equal(TestPng.Gradient(3, 2), File.ReadAllBytes(_pictures.CachePath(address)));
        Assert.Contains("[Warning] Cached picture", Assert.Single(_log.Lines));
    }

    /// <summary>
    /// The address is a function because this data is static, while each test has its own server
    /// whose address is known only once it runs.
    /// </summary>
    public static TheoryData<string, Func<LoopbackHttpServer, string>, string> FailingAddresses => new()
    {
        { "missing picture", s => s.Url("/gone.png"), "404" },
        { "refused connection", _ => LoopbackHttpServer.RefusingUrl(), "refused" },
        { "not a picture", s => s.Url("/text"), "not a PNG or JPEG" },
        { "too large", s => s.Url("/huge"), "larger than 8192" },
        { "not an address", _ => "file:///etc/hosts", "Refused address" },
    };

    [Theory]
    [MemberData(nameof(FailingAddresses))]
    public async Task Failure_is_reported_on_the_load_and_nothing_is_cached(string failure, Func<LoopbackHttpServer, string> address, string reason)
    {
        // The first column only labels the case in the test list; the discard marks it as used.
        _ = failure;
        _server.Handler = r => r.Target switch
        {
            "/text" => ServerReply.Text(200, "<html>not a picture</html>"),
            // Wider than the limit; the loader refuses it from the header, before decoding.
            "/huge" => ServerReply.Bytes(TestPng.Encode(9000, 1, (_, _) => [0, 0, 0, 255])),
            _ => ServerReply.Text(404, "no such picture"),
        };

        var load = await Load(address(_server));

        Assert.Null(load.Texture);
        Assert.Contains(reason, load.Error, StringComparison.OrdinalIgnoreCase);
        // Enumerating a missing folder throws, so its existence is checked first. Either no folder
        // or an empty one is accepted.
        Assert.False(Directory.Exists(_pictures.CacheFolder) && Directory.EnumerateFiles(_pictures.CacheFolder).Any());
    }
}
