/*
 * Checks which picture or sprite a UiImage shows while downloads start, succeed, fail or are
 * overtaken. The constructor wires a web transfer service and a picture loader into a headless
 * engine and points them at a local server, so requests go through the real download path. Tests
 * change the image inside the host's In and then call RunUntil, which runs frames until the result
 * has arrived. xUnit creates the class anew for each test, so the server's request list starts
 * empty.
 */
using System.Diagnostics;
using System.Numerics;
using Tolvane.Engine.Services.Pictures;
using Tolvane.Engine.Services.Web;
using Tolvane.Engine.Tests.Services.Support;
using Tolvane.Engine.UI;
using Tolvane.Engine.UI.Sprites;

namespace Tolvane.Engine.Tests.UI;

/// <summary>Picture slots against a real picture loader and a loopback picture server.</summary>
public sealed class UiImageTests : IAsyncDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LogCapture _log = new();
    private readonly LoopbackHttpServer _server = new();
    private readonly WebTransfers _web;
    private readonly HeadlessHost _host = new();
    private readonly UiImage _image;

    public UiImageTests()
    {
        // Only the start of the target is compared, so /wide.png?again is a different address with
        // the same 200 x 100 picture. Other targets get a 404.
        _server.Handler = r => r.Target.StartsWith("/wide", StringComparison.Ordinal)
            ? ServerReply.Bytes(TestPng.Gradient(200, 100), ("Content-Type", "image/png"))
            : ServerReply.Text(404, "no such picture");
        _web = new WebTransfers(_log.Logger);
        _host.Engine.Services.Register(_web);
        _host.Engine.Services.Register(new PictureLoader(_web, _folder.Path, _log.Logger));
        SpriteAtlas.Build([new("placeholder", new(8, 8), c => c.Clear(Color.Gray)), new("pilot", new(8, 8), c => c.Clear(Color.Blue))], SpriteResolution.X1)
            .Register(_host.Engine);
        _image = _host.In(() =>
        {
            var image = new GameObject("Portrait").AddComponent<UiImage>();
            image.Size = 1;
            image.Placeholder = "placeholder";
            return image;
        });
    }

    public async ValueTask DisposeAsync()
    {
        // Transfers go first, while the server and the log they use still exist; the folder goes
        // last, since the loader was given its path.
        _web.Dispose();
        await _server.DisposeAsync();
        _log.Dispose();
        _folder.Dispose();
    }

    private async Task RunUntil(Func<bool> condition)
    {
        // The limit is in real time because the download does not advance with frames. The short
        // delay gives it time to progress, and is skipped once the condition holds.
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > TimeSpan.FromSeconds(20))
                throw new TimeoutException("the picture did not arrive within 20 s of frames");
            _host.RunFrames(1);
            if (!condition())
                await Task.Delay(1);
        }
    }

    [Fact]
    public async Task A_downloaded_picture_fits_the_square_keeping_its_shape_and_the_same_address_downloads_once()
    {
        var address = _server.Url("/wide.png");
        _host.In(() => _image.Show(address));
        Assert.Equal("placeholder", _image.Sprite.SpriteName);
        await RunUntil(() => _image.Picture is not null);

        // The slot is 1 on each side and the picture 200 x 100, so the width fills it and the
        // height is 100 / 200 = 0.5.
        Assert.Equal(new Vector2(1, 0.5f), _image.ShownSize);
        Assert.False(_image.Sprite.Renderer.Enabled);
        _host.In(() => _image.Load(address));
        // Gives a repeated download some frames in which to show itself before the requests are
        // counted.
        _host.RunFrames(3);
        Assert.Single(_server.Requests);
        Assert.NotNull(_image.Picture);
    }

    [Fact]
    public async Task A_sprite_name_shows_the_sprite_an_empty_address_the_placeholder_and_a_failed_download_keeps_it()
    {
        _host.In(() => _image.Show("pilot"));
        Assert.Equal(("pilot", ""), (_image.Sprite.SpriteName, _image.Address));
        Assert.Empty(_server.Requests);

        _host.In(() => _image.Show(_server.Url("/missing.png")));
        // Holds the load itself, so the wait ends with this download whatever the image does after
        // the failure.
        var failed = _image.Loading!;
        await RunUntil(() => failed.IsDone);
        Assert.NotNull(failed.Error);
        Assert.Null(_image.Picture);
        Assert.Equal("placeholder", _image.Sprite.SpriteName);

        _host.In(() => _image.Load(_server.Url("/wide.png?again")));
        await RunUntil(() => _image.Picture is not null);
        _host.In(() => _image.Load(""));
        Assert.Null(_image.Picture);
        Assert.Equal("placeholder", _image.Sprite.SpriteName);
        Assert.True(_image.Sprite.Renderer.Enabled);
    }

    [Fact]
    public async Task An_answer_for_an_address_that_was_replaced_meanwhile_is_dropped()
    {
        var first = _host.In(() =>
        {
            // Both calls share one In with no frame between them, so the sprite replaces the
            // address before a frame can deliver the picture.
            _image.Load(_server.Url("/wide.png?first"));
            var load = _image.Loading!;
            _image.Show("pilot");
            return load;
        });
        await RunUntil(() => first.IsDone);
        // The texture proves that the download succeeded, so the image has no picture because it
        // ignored the answer, not because none came.
        Assert.NotNull(first.Texture);
        Assert.Null(_image.Picture);
        Assert.Equal("pilot", _image.Sprite.SpriteName);
    }
}
