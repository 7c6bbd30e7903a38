/*
 * Drives AudioManager with a silent backend and a clock moved by hand. The manager and the backend
 * read the same _now field, and At sets it and then calls BeginFrame, which lets the manager act
 * on the new time. Tests ask the manager by name whether something is playing and look at the
 * backend's voices to see what was really started. The two can differ, because a delayed sound or
 * music still waiting for its clip counts as playing without having a voice.
 */
using Tolvane.Engine.Services.Audio;
using Tolvane.Engine.Tests.Services.Support;

namespace Tolvane.Engine.Tests.Services;

public sealed class AudioManagerTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly SilentAudioBackend _backend;
    private readonly AudioManager _audio;
    private double _now;

    public AudioManagerTests()
    {
        // The lambda reads the field at each call, so later changes to _now reach the backend and
        // the manager together.
        _backend = new SilentAudioBackend(() => _now);
        _audio = new AudioManager(_backend, _log.Logger, () => _now);
        _audio.RegisterSound("dart", Tone(0.5));
        _audio.RegisterSound("one_hundred_eighty", Tone(1.0), AudioCategory.Voice);
        _audio.RegisterMusic("darts_menu", Tone(2.0));
    }

    public void Dispose()
    {
        // The manager goes first, while the logger it was given still exists.
        _audio.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// Makes silence of the wanted length: 0.5 seconds at 8000 samples a second is 4000 zeros.
    /// </summary>
    private static AudioClip Tone(double seconds) => AudioClip.FromPcm(new float[(int)(seconds * 8000)], 8000);

    private void At(double seconds)
    {
        _now = seconds;
        _audio.BeginFrame();
    }

    /// <summary>
    /// Also fails when there is no voice or more than one, so it checks the count along with the
    /// volume.
    /// </summary>
    private float VolumeOfOnlyVoice() => Assert.Single(_backend.Voices).Volume;

    [Fact]
    public void Category_volume_scales_new_and_playing_voices_of_that_category_only()
    {
        _audio.PlayMusic("darts_menu", volume: 0.5f);
        _audio.SetCategoryVolume(AudioCategory.Music, 0.18f);
        // A voice's volume is its own volume times that of its category: 0.5 * 0.18 = 0.09.
        Assert.Equal(0.09f, VolumeOfOnlyVoice(), 5);

        _audio.SetCategoryVolume(AudioCategory.Sfx, 0f);
        Assert.Equal(0.09f, VolumeOfOnlyVoice(), 5);
        _audio.StopAll();

        _audio.PlaySound("dart", 0.8f);
        // At category volume 0 the sound still gets a voice, so raising the category later makes
        // it audible at 0.8.
        Assert.Equal(0f, VolumeOfOnlyVoice());
        _audio.SetCategoryVolume(AudioCategory.Sfx, 1f);
        Assert.Equal(0.8f, VolumeOfOnlyVoice(), 5);
        _audio.StopAll();

        _audio.SetCategoryVolume(AudioCategory.Voice, 2f);
        // Values above 1 are cut to 1, while an unknown category name throws.
        Assert.Equal(1f, _audio.GetCategoryVolume(AudioCategory.Voice));
        Assert.Throws<ArgumentException>(() => _audio.SetCategoryVolume("Ambience", 1f));
    }

    [Fact]
    public void Sound_plays_for_its_length_music_loops_until_stopped()
    {
        _audio.PlaySound("dart");
        _audio.PlayMusic("darts_menu");
        At(0.4);
        Assert.True(_audio.IsPlaying("dart"));
        At(0.6);
        Assert.False(_audio.IsPlaying("dart"));
        // Far beyond the two-second clip, so only looping can keep it playing.
        At(100);
        Assert.True(_audio.IsPlaying("darts_menu"));

        _audio.StopMusic();
        Assert.False(_audio.IsPlaying("darts_menu"));
        Assert.Empty(_backend.Voices);
    }

    [Fact]
    public void Music_asked_for_before_its_clip_is_made_starts_when_it_arrives_unless_stopped_meanwhile()
    {
        // Expect announces names whose clips come later, so playing them is not reported as a
        // missing clip.
        _audio.Expect("pub_ambience");
        _audio.Expect("pub_practice");
        _audio.Expect("swoosh");
        _audio.PlayMusic("pub_ambience", volume: 0.5f);
        _audio.PlayMusic("pub_practice");
        _audio.PlaySound("swoosh");
        Assert.True(_audio.IsPlaying("pub_ambience"));
        Assert.Empty(_backend.Voices);

        _audio.Stop("pub_practice");
        _audio.RegisterMusic("pub_ambience", Tone(2.0));
        _audio.RegisterMusic("pub_practice", Tone(2.0));
        _audio.RegisterSound("swoosh", Tone(0.2));

        // Only the music still wanted starts, at the volume it was asked for. The stopped track
        // stays silent, and the sound effect was dropped instead of being kept until its clip
        // came.
        Assert.Equal(0.5f, VolumeOfOnlyVoice(), 5);
        Assert.False(_audio.IsPlaying("pub_practice"));
        Assert.False(_audio.IsPlaying("swoosh"));
        Assert.DoesNotContain(_log.Lines, l => l.Contains("no playable clip", StringComparison.Ordinal));
    }

    [Fact]
    public void Delayed_sound_starts_when_due_holds_during_pause_and_can_be_cancelled()
    {
        _audio.PlaySound("one_hundred_eighty", delay: 0.3f);
        Assert.True(_audio.IsPlaying("one_hundred_eighty"));
        At(0.29);
        Assert.Empty(_backend.Voices);
        At(0.31);
        Assert.Single(_backend.Voices);
        _audio.StopAll();

        At(1);
        _audio.PlaySound("dart", delay: 0.5f);
        At(1.4);
        // The sound is due at 1.5, so 0.1 seconds remain when the pause begins. After resuming at
        // 5 it is due at 5.1: not yet at 5.05, but started by 5.2.
        _audio.PauseAll();
        At(5);
        Assert.Empty(_backend.Voices);
        _audio.ResumeAll();
        At(5.05);
        Assert.Empty(_backend.Voices);
        At(5.2);
        Assert.Single(_backend.Voices);

        _audio.PlaySound("dart", delay: 1f);
        // Stop covers both the dart voice already started and the one still waiting for its delay.
        _audio.Stop("dart");
        At(10);
        Assert.False(_audio.IsPlaying("dart"));
    }

    [Fact]
    public void Paused_voice_does_not_run_out()
    {
        _audio.PlaySound("dart");
        At(0.2);
        _audio.PauseAll();
        At(3);
        Assert.True(_audio.IsPlaying("dart"));
        // The half-second clip had played for 0.2 seconds. Its remaining 0.3 count from 3, so it
        // ends at 3.3.
        _audio.ResumeAll();
        At(3.2);
        Assert.True(_audio.IsPlaying("dart"));
        At(3.4);
        Assert.False(_audio.IsPlaying("dart"));
    }

    [Fact]
    public void Without_a_device_the_manager_plays_silently_and_says_so_once()
    {
        using var log = new LogCapture();
        using var audio = new AudioManager(new NoDeviceBackend(), log.Logger, () => _now);
        audio.RegisterSound("ding", Tone(0.2));

        audio.PlaySound("ding");
        audio.PlaySound("missing");
        audio.PlaySound("missing");
        audio.BeginFrame();

        Assert.True(audio.IsSilent);
        // With no device the manager still follows the sound by name, so game code that waits on
        // IsPlaying behaves as usual.
        Assert.True(audio.IsPlaying("ding"));
        // Collection demands exactly these two lines in this order, so the second request for the
        // missing clip must not warn again.
        Assert.Collection(log.Lines,
            l => Assert.Contains("[Info] Audio: no output device", l),
            l => Assert.Contains("[Warning] Audio: no playable clip named 'missing'", l));
    }

    /// <summary>A device backend on a machine without a sound card: it cannot open.</summary>
    private sealed class NoDeviceBackend : IAudioBackend
    {
        /// <summary>
        /// After this refusal, calls that need a device throw, which exposes a manager that goes on
        /// using the backend.
        /// </summary>
        public bool Open() => false;

        public int Load(AudioClip clip, bool stream) => throw new InvalidOperationException("not open");

        public int Play(int clip, float volume, bool loop) => throw new InvalidOperationException("not open");

        public bool IsPlaying(int voice) => false;

        public void SetVolume(int voice, float volume) => throw new InvalidOperationException("not open");

        public void Pause(int voice) => throw new InvalidOperationException("not open");

        public void Resume(int voice) => throw new InvalidOperationException("not open");

        public void Stop(int voice) => throw new InvalidOperationException("not open");

        public void Update() => throw new InvalidOperationException("not open");

        public void Dispose()
        {
        }
    }
}
