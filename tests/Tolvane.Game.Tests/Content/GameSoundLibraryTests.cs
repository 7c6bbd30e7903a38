/*
 * Checks the game's sounds: that the names played resolve to clips of the right category, that
 * voice files are present, and that music and effects are well formed as raw samples. Only the
 * name check needs the running audio service: it installs the library, waits for its synthesis and
 * then asks the AudioManager. The others read the static tables directly. The constructor adds
 * platform services with a temporary data folder, and Dispose removes both.
 */
using Tolvane.Engine;
using Tolvane.Engine.Services;
using Tolvane.Engine.Services.Audio;
using Tolvane.Game.Content.Audio;

namespace Tolvane.Game.Tests.Content;

using Engine = Tolvane.Engine.Engine;

public sealed class GameSoundLibraryTests : IDisposable
{
    // Every sound and music name the match and the menus play.
    public static readonly TheoryData<string, string> PlayedNames = new()
    {
        { "dart", AudioCategory.Sfx }, { "miss", AudioCategory.Sfx }, { "noscore", AudioCategory.Voice },
        { "0", AudioCategory.Voice }, { "26", AudioCategory.Voice }, { "100", AudioCategory.Voice }, { "180", AudioCategory.Voice },
        { "Player1Throw", AudioCategory.Voice }, { "Player2Throw", AudioCategory.Voice },
        { "Player1Win", AudioCategory.Voice }, { "Player2Win", AudioCategory.Voice },
        { "set", AudioCategory.Sfx }, { "clap", AudioCategory.Sfx }, { "win", AudioCategory.Sfx },
        { "swoosh", AudioCategory.Sfx }, { "softSwoosh", AudioCategory.Sfx }, { "ding", AudioCategory.Sfx },
        { "message", AudioCategory.Sfx }, { "messageOut", AudioCategory.Sfx }, { "tab", AudioCategory.Sfx },
        { "forward", AudioCategory.Sfx }, { "back", AudioCategory.Sfx }, { "click", AudioCategory.Sfx },
        { "RaiseBoard", AudioCategory.Sfx }, { "dartPickFwd", AudioCategory.Sfx }, { "dartPickBack", AudioCategory.Sfx },
        { "cameraForward", AudioCategory.Sfx }, { "bounce", AudioCategory.Sfx }, { "bounce2", AudioCategory.Sfx },
        { "bounce3", AudioCategory.Sfx },
        { "darts_menu", AudioCategory.Music }, { "pub_practice", AudioCategory.Music }, { "pub_ambience", AudioCategory.Music },
    };

    private readonly string _folder = Directory.CreateTempSubdirectory("tolvane-sounds").FullName;
    private readonly HeadlessHost _host = new();
    private readonly IDisposable _services;

    /// <summary>
    /// Installing the library and fetching the AudioManager both rely on these services, so they
    /// are added before a test body runs.
    /// </summary>
    public GameSoundLibraryTests() =>
        _services = _host.Engine.AddPlatformServices(new PlatformOptions { DataFolder = _folder, LogConsole = null });

    [Fact]
    public async Task Every_played_name_resolves_to_a_clip_of_its_category_once_synthesis_is_done()
    {
        var library = GameSoundLibrary.Install(_host.Engine);
        // Clips are made in the background, so the names may be looked up only after this task has
        // ended and a frame has run.
        await library.Synthesised;
        _host.RunFrames(1);

        var audio = _host.Engine.Services.Get<AudioManager>();
        // Looping inside one test installs and synthesises the library once instead of once per
        // name; the message says which name failed.
        foreach (var row in PlayedNames)
        {
            var (name, category) = ((string)row[0], (string)row[1]);
            Assert.True(audio.HasClip(name), $"no clip for \"{name}\"");
            Assert.Equal(category, audio.CategoryOf(name));
        }
    }

    [Fact]
    public void Every_voice_clip_is_shipped()
    {
        var missing = GameSoundLibrary.VoiceNames
            .Where(n => !File.Exists(Path.Combine(GameSoundLibrary.VoiceFolder, n + ".ogg")))
            .ToList();
        Assert.Empty(missing);
        // The file check alone would pass if names vanished from the list, even if it were empty.
        // The fixed count catches that, and has to change whenever a voice name is added or
        // removed.
        Assert.Equal(186, GameSoundLibrary.VoiceNames.Count());
    }

    [Theory]
    [InlineData("darts_menu")]
    [InlineData("pub_practice")]
    [InlineData("pub_ambience")]
    public void Music_loops_without_a_seam(string name)
    {
        var samples = MusicLoops.All[name]();

        // The step across the loop point is no larger than the signal's ordinary steps.
        float typicalStep = 0;
        // Finds the largest step between neighbouring samples, not an average. On repeat the last
        // sample is followed by the first, so that jump may be no larger than one already heard
        // within the loop.
        for (int i = 1; i < samples.Length; i++)
            typicalStep = Math.Max(typicalStep, Math.Abs(samples[i] - samples[i - 1]));
        Assert.True(Math.Abs(samples[0] - samples[^1]) <= typicalStep);
        // Samples divided by the sample rate give seconds; exactly ten is still too short.
        Assert.True(samples.Length / (double)Dsp.SampleRate > 10, "a loop shorter than ten seconds repeats audibly");
    }

    [Fact]
    public void Synthesis_is_repeatable_and_peaks_below_full_scale()
    {
        foreach (var (name, make) in SoundEffects.All)
        {
            var first = make();
            // The second run must match sample for sample with no tolerance, so any noise in an
            // effect has to come from a fixed seed.
            Assert.Equal(first, make());
            float peak = first.Max(Math.Abs);
            // The lower limit rejects an effect that is almost silent, the upper one leaves
            // headroom below full scale at 1.
            Assert.InRange(peak, 0.1f, 0.9f);
            Assert.True(first.Length > 0, name);
        }
    }

    public void Dispose()
    {
        // The services use the folder for their data, so they are shut down before it is deleted.
        _services.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
