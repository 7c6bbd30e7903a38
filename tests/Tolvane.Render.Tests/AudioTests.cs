/*
 * Tests sound at two levels, and both must pass on a machine with or without an output device.
 * AudioTests runs the demo scene as a separate process and reads its output, while
 * AudioBackendTests drives RaylibAudioBackend directly and branches on what Open returns.
 */
using Tolvane.Engine.Raylib.Audio;
using Tolvane.Engine.Services.Audio;
using Tolvane.Render.Tests.Harness;

namespace Tolvane.Render.Tests;

public class AudioTests(DisplayFixture fixture) : IClassFixture<DisplayFixture>
{
    [RenderFact]
    public void The_demo_runs_its_beeps_with_or_without_a_sound_device_and_says_so_at_most_once()
    {
        // The ball lands about every 0.7 s; 90 frames at 60 fps sound the beep at least once.
        var (code, output) = GameProcess.Run(fixture.Display, "--scene", "EngineDemo", "--frames", "90");
        Assert.True(code == 0, output);
        Assert.True(output.Split('\n').Count(l => l.Contains("no output device")) <= 1, output);
        // Messages of the native sound libraries must not leak into the game's output.
        Assert.DoesNotContain("ALSA lib", output);
        Assert.DoesNotContain("AUDIO:", output);
    }
}

/// <summary>
/// xUnit does not run classes of one collection in parallel, which matters as raylib keeps its
/// state per process.
/// </summary>
[Collection(nameof(InProcessWindow))]
public class AudioBackendTests
{
    [Fact]
    public void Plays_pauses_and_stops_a_generated_clip_or_refuses_everything_without_a_device()
    {
        // A tenth of a second of silence in one channel; looping keeps the voice alive for the
        // checks.
        var clip = AudioClip.FromPcm(new float[4410], 44100);
        using var backend = new RaylibAudioBackend();
        if (backend.Open())
        {
            var handle = backend.Load(clip, stream: false);
            Assert.True(handle >= 0);
            var voice = backend.Play(handle, 0.2f, loop: true);
            Assert.True(backend.IsPlaying(voice));
            backend.Pause(voice);
            backend.Update();
            // A paused voice still counts as playing, even after an Update; Stop ends that.
            Assert.True(backend.IsPlaying(voice));
            backend.Stop(voice);
            Assert.False(backend.IsPlaying(voice));
        }
        else
        {
            // Without a device, calls answer -1 or false instead of throwing.
            Assert.Equal(-1, backend.Load(clip, stream: false));
            Assert.Equal(-1, backend.Play(0, 1, loop: false));
            Assert.False(backend.IsPlaying(0));
            backend.Update();
        }
    }
}
