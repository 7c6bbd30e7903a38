/*
 * Plays clips through two kinds of handle: a clip handle is an index into the loaded clips, a
 * voice handle is a key for one playback of a clip. Open comes first, because Load refuses
 * everything until the device is ready, and Play needs a handle from Load. Update has to be called
 * regularly: it feeds music streams, restarts looping sounds and drops voices that have ended. A
 * failed Load or Play returns -1, and the voice methods ignore handles they do not know.
 */
using Raylib_cs;
using Tolvane.Engine.Services.Audio;
using static Raylib_cs.Raylib;

namespace Tolvane.Engine.Raylib.Audio;

/// <summary>
/// Sound through Raylib's audio device. Sounds play as aliases of one loaded clip, so a clip can
/// sound several times at once; music streams. With no device <see cref="Open"/> says so and the
/// audio manager plays silently instead.
/// </summary>
public sealed class RaylibAudioBackend : IAudioBackend
{
    /// <summary>
    /// Handles are positions in this list, so removing or reordering entries would break those
    /// already given out.
    /// </summary>
    private readonly List<Loaded> _clips = [];
    private readonly Dictionary<int, Voice> _voices = [];
    /// <summary>
    /// Filled and emptied within Update, so that voices are not removed while they are being
    /// enumerated.
    /// </summary>
    private readonly List<int> _finished = [];
    private int _nextVoice;
    private bool _open;

    /// <summary>
    /// Exactly one of the two is set; code here tests Sound and otherwise takes Music as present.
    /// </summary>
    private sealed record Loaded(Sound? Sound, Music? Music);

    private sealed class Voice(int clip, bool loop)
    {
        public int Clip { get; } = clip;
        public bool Loop { get; } = loop;
        /// <summary>
        /// Null for a music voice, which plays the clip's own stream.
        /// </summary>
        public Sound? Alias { get; init; }
        public bool Paused { get; set; }
    }

    public bool Open()
    {
        AlsaMessages.Silence();
        // The audio manager reports a missing device itself; Raylib's warning would say it twice.
        SetTraceLogLevel(TraceLogLevel.Error);
        InitAudioDevice();
        SetTraceLogLevel(TraceLogLevel.Warning);
        _open = IsAudioDeviceReady();
        return _open;
    }

    public unsafe int Load(AudioClip clip, bool stream)
    {
        if (!_open)
            return -1;
        Loaded loaded;
        if (clip.FilePath is { } path)
        {
            if (!File.Exists(path))
                return -1;
            loaded = stream ? new Loaded(null, LoadMusicStream(path)) : new Loaded(LoadSound(path), null);
        }
        else if (clip.Samples is { Length: > 0 } samples)
        {
            fixed (float* data = samples)
            {
                // SampleCount is per channel: 88,200 floats in 2 channels make 44,100. Raylib
                // copies the data into the sound, so the pin need only last for the load. Clips
                // given as samples become sounds even when stream is set.
                var wave = new Wave
                {
                    SampleCount = (uint)(samples.Length / clip.Channels), SampleRate = (uint)clip.SampleRate,
                    SampleSize = 32, Channels = (uint)clip.Channels, Data = data,
                };
                loaded = new Loaded(LoadSoundFromWave(wave), null);
            }
        }
        else
        {
            return -1;
        }
        var valid = loaded.Sound is { } s ? IsSoundValid(s) : IsMusicValid(loaded.Music!.Value);
        if (!valid)
            return -1;
        _clips.Add(loaded);
        return _clips.Count - 1;
    }

    public int Play(int clip, float volume, bool loop)
    {
        if (clip < 0 || clip >= _clips.Count)
            return -1;
        var loaded = _clips[clip];
        Voice voice;
        if (loaded.Sound is { } sound)
        {
            var alias = LoadSoundAlias(sound);
            SetSoundVolume(alias, volume);
            PlaySound(alias);
            voice = new Voice(clip, loop) { Alias = alias };
        }
        else
        {
            // Music is a struct, so the copy with the new Looping flag is stored back for MusicOf
            // to hand to later Raylib calls.
            var music = loaded.Music!.Value;
            music.Looping = loop;
            _clips[clip] = loaded with { Music = music };
            SetMusicVolume(music, volume);
            PlayMusicStream(music);
            voice = new Voice(clip, loop);
        }
        // Numbers only count up, so the handle of a stopped voice does not come to mean a newer
        // one.
        _voices[_nextVoice] = voice;
        return _nextVoice++;
    }

    /// <summary>
    /// A paused voice still counts as playing, though Raylib reports it as silent.
    /// </summary>
    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && (v.Paused || Sounding(v));

    public void SetVolume(int voice, float volume)
    {
        if (!_voices.TryGetValue(voice, out var v))
            return;
        if (v.Alias is { } alias)
            SetSoundVolume(alias, volume);
        else
            SetMusicVolume(MusicOf(v), volume);
    }

    public void Pause(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || v.Paused)
            return;
        // Update skips voices with this flag; without it a paused sound would look finished and be
        // stopped, or restarted if it loops.
        v.Paused = true;
        if (v.Alias is { } alias)
            PauseSound(alias);
        else
            PauseMusicStream(MusicOf(v));
    }

    public void Resume(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v) || !v.Paused)
            return;
        v.Paused = false;
        if (v.Alias is { } alias)
            ResumeSound(alias);
        else
            ResumeMusicStream(MusicOf(v));
    }

    public void Stop(int voice)
    {
        // Removing the voice first makes a second Stop do nothing. Only the alias is unloaded; the
        // clip stays ready to play again.
        if (!_voices.Remove(voice, out var v))
            return;
        if (v.Alias is { } alias)
        {
            StopSound(alias);
            UnloadSoundAlias(alias);
        }
        else
        {
            StopMusicStream(MusicOf(v));
        }
    }

    public void Update()
    {
        foreach (var (handle, voice) in _voices)
        {
            if (voice.Paused)
                continue;
            if (voice.Alias is { } alias)
            {
                // A sound alias does not loop by itself, so a looping one is started again here
                // once it falls silent.
                if (IsSoundPlaying(alias))
                    continue;
                if (voice.Loop)
                    PlaySound(alias);
                else
                    _finished.Add(handle);
            }
            else
            {
                var music = MusicOf(voice);
                // Refills the stream's buffers; without regular calls the music would run dry.
                UpdateMusicStream(music);
                if (!IsMusicStreamPlaying(music))
                    _finished.Add(handle);
            }
        }
        foreach (var handle in _finished)
            Stop(handle);
        _finished.Clear();
    }

    public void Dispose()
    {
        // Stop changes the dictionary, hence the copied keys. Aliases share their clip's sample
        // data, so they go before the clips are unloaded.
        foreach (var handle in _voices.Keys.ToList())
            Stop(handle);
        foreach (var clip in _clips)
        {
            if (clip.Sound is { } sound)
                UnloadSound(sound);
            else
                UnloadMusicStream(clip.Music!.Value);
        }
        _clips.Clear();
        if (_open)
            CloseAudioDevice();
        _open = false;
    }

    private Music MusicOf(Voice voice) => _clips[voice.Clip].Music!.Value;

    /// <summary>
    /// A looping sound counts as sounding even in the gap between its end and the restart in
    /// Update.
    /// </summary>
    private bool Sounding(Voice voice) =>
        voice.Alias is { } alias ? IsSoundPlaying(alias) || voice.Loop : IsMusicStreamPlaying(MusicOf(voice));
}
