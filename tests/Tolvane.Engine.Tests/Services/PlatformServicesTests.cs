/*
 * Runs the platform services inside a headless engine, with a local server for the web and a
 * temporary folder for the data. The constructor registers the services, Build creates a behaviour
 * with the engine entered, and RunFrames drives both the behaviour and the services. Results are
 * then checked from outside, through the behaviour's properties, the files in the folder and the
 * engine's state. Calls such as PlayerPrefs and Debug.LogError are made from behaviours, where the
 * engine is current.
 */
using System.Collections;
using System.Diagnostics;
using Tolvane.Engine.Services;
using Tolvane.Engine.Services.Audio;
using Tolvane.Engine.Services.Logging;
using Tolvane.Engine.Services.Pictures;
using Tolvane.Engine.Services.Platform;
using Tolvane.Engine.Services.Preferences;
using Tolvane.Engine.Services.Web;
using Tolvane.Engine.Tests.Services.Support;

namespace Tolvane.Engine.Tests.Services;

/// <summary>The services registered in a real headless engine and used from a behaviour, as the game does.</summary>
public sealed class PlatformServicesTests : IAsyncDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LoopbackHttpServer _server = new(r => r.Target == "/avatar.png"
        ? ServerReply.Bytes(TestPng.Gradient(4, 4))
        : ServerReply.Text(200, "{\"error\":{\"code\":0}}"));
    private readonly HeadlessHost _host = new();
    private readonly IDisposable _services;

    /// <summary>
    /// The data folder is temporary, so the preferences and log of whoever runs the tests stay
    /// untouched.
    /// </summary>
    public PlatformServicesTests() =>
        _services = _host.Engine.AddPlatformServices(new PlatformOptions { DataFolder = _folder.Path, LogConsole = null });

    public async ValueTask DisposeAsync()
    {
        // Services are disposed first, while the server and folder they use still exist.
        _services.Dispose();
        await _server.DisposeAsync();
        _folder.Dispose();
    }

    [Fact]
    public void Routine_waits_for_a_transfer_and_a_picture_while_preferences_and_log_follow_the_frame()
    {
        var errors = new List<LogEntry>();
        _host.Engine.Services.Get<Logger>().ErrorLogged += errors.Add;
        var caller = Build(() => new GameObject("Caller").AddComponent<ServiceCaller>());
        // The addresses can be set after AddComponent because Start runs only with the first
        // frame.
        caller.ServiceUrl = _server.Url("/getConfig/?t=1");
        caller.PictureUrl = _server.Url("/avatar.png");

        _host.RunFrames(1);
        // A second store reads the folder from disk, so this shows that the value was saved by the
        // end of the frame and not just held in memory.
        Assert.Equal(1, new PreferenceStore(_folder.Path, Logger.Silent()).GetInt("FirstTime"));

        // The transfers take real time, which frames do not measure. The loop therefore runs
        // frames until the routine ends, and the stopwatch stops a hung test after 20 seconds.
        var clock = Stopwatch.StartNew();
        while (!caller.Finished && clock.Elapsed < TimeSpan.FromSeconds(20))
            _host.RunFrames(1);

        Assert.True(caller.Finished);
        Assert.Equal("{\"error\":{\"code\":0}}", caller.Reply);
        // A strictly later frame shows that the routine really waited for the reply instead of
        // going straight on.
        Assert.True(caller.ReplyFrame > caller.SentFrame);
        Assert.Equal((4, 4), (caller.Picture!.Width, caller.Picture.Height));
        // Exactly one error may arrive, so a problem reported by any service along the way would
        // fail here too.
        Assert.Equal("after the picture", Assert.Single(errors).Message);
        Assert.Contains("[Error] after the picture", File.ReadAllText(Path.Combine(_folder.Path, Logger.FileName)));
        Assert.True(_host.Engine.Services.Get<AudioManager>().IsPlaying("ding"));
    }

    [Fact]
    public void Quit_through_the_platform_ends_the_run_and_saves_the_preferences()
    {
        Build(() => new GameObject("Quitter").AddComponent<Quitter>());

        _host.RunFrames(10);

        Assert.True(_host.Engine.HasQuit);
        // Ten frames were asked for, but quitting in the first Update ends the run after one.
        Assert.Equal(1, _host.Engine.Time.FrameCount);
        Assert.Equal("bye", new PreferenceStore(_folder.Path, Logger.Silent()).GetString("LastWords"));
    }

    /// <summary>
    /// Creating an object needs a current engine. Entering it for the length of the call keeps it
    /// from staying current afterwards.
    /// </summary>
    private T Build<T>(Func<T> build)
    {
        using (_host.Engine.Enter())
            return build();
    }

    private sealed class ServiceCaller : Behaviour
    {
        public string ServiceUrl { get; set; } = "";

        public string PictureUrl { get; set; } = "";

        public string? Reply { get; private set; }

        public Texture? Picture { get; private set; }

        public long SentFrame { get; private set; }

        public long ReplyFrame { get; private set; }

        public bool Finished { get; private set; }

        protected override void Start()
        {
            PlayerPrefs.SetInt("FirstTime", 1);
            var audio = Engine.Require().Services.Get<AudioManager>();
            // One second of silence. Registered as music it loops, so it is still playing at the
            // end however long the transfers took.
            audio.RegisterMusic("ding", AudioClip.FromPcm(new float[8000], 8000));
            audio.PlayMusic("ding");
            StartCoroutine(Run());
        }

        private IEnumerator Run()
        {
            var services = Engine.Require().Services;
            var transfer = services.Get<WebTransfers>().Send(WebRequest.PostForm(ServiceUrl, [new("uid", "7")]));
            SentFrame = Time.FrameCount;
            // Yielding the transfer suspends the routine until it is finished, so Text is read
            // only after that.
            yield return transfer;
            Reply = transfer.Text;
            ReplyFrame = Time.FrameCount;

            var picture = services.Get<PictureLoader>().Load(PictureUrl);
            yield return picture;
            Picture = picture.Texture;
            Debug.LogError("after the picture");
            // Set last, because the test stops running frames as soon as it sees this and then
            // reads the other properties.
            Finished = true;
        }
    }

    private sealed class Quitter : Behaviour
    {
        protected override void Update()
        {
            // Stored before quitting and never saved explicitly, so finding it on disk shows that
            // it was saved on the way out.
            PlayerPrefs.SetString("LastWords", "bye");
            Engine.Require().Services.Get<IApplicationQuit>().Quit();
        }
    }
}
