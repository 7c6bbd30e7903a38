namespace Tolvane.Engine.Services.Audio;

/// <summary>
/// Plays nothing, but keeps time like a device would: a voice of a PCM clip plays for the clip's
/// length on the given clock (a file clip, whose length is unknown here, ends at once),
/// a looping voice until stopped, and a paused voice does not advance.
/// </summary>
public sealed class SilentAudioBackend(Func<double> clock) : IAudioBackend
{
    private readonly List<AudioClip> _clips = [];
    private readonly Dictionary<int, SilentVoice> _voices = [];
    private int _nextVoice;

    /// <summary>The voices sounding now (for tests and diagnostics): handle, clip handle, volume, loop, paused.</summary>
    public IEnumerable<(int Voice, int Clip, float Volume, bool Loop, bool Paused)> Voices =>
        _voices.Select(v => (v.Key, v.Value.Clip, v.Value.Volume, v.Value.Loop, v.Value.PausedAt != null));

    public bool Open() => true;

    public int Load(AudioClip clip, bool stream)
    {
        _clips.Add(clip);
        return _clips.Count - 1;
    }

    public int Play(int clip, float volume, bool loop)
    {
        if (clip < 0 || clip >= _clips.Count)
            return -1;
        var length = _clips[clip].Duration ?? 0;
        _voices[_nextVoice] = new SilentVoice(clip, volume, loop, clock() + length);
        return _nextVoice++;
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && (v.PausedAt != null || v.Loop || clock() < v.EndsAt);

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v))
            v.Volume = volume;
    }

    public void Pause(int voice)
    {
        if (_voices.TryGetValue(voice, out var v) && v.PausedAt == null)
            v.PausedAt = clock();
    }

    public void Resume(int voice)
    {
        if (_voices.TryGetValue(voice, out var v) && v.PausedAt is { } pausedAt)
        {
            v.EndsAt += clock() - pausedAt;
            v.PausedAt = null;
        }
    }

    public void Stop(int voice) => _voices.Remove(voice);

    public void Update()
    {
        foreach (var ended in _voices.Where(v => !IsPlaying(v.Key)).Select(v => v.Key).ToList())
            _voices.Remove(ended);
    }

    public void Dispose() => _voices.Clear();

    private sealed class SilentVoice(int clip, float volume, bool loop, double endsAt)
    {
        public int Clip { get; } = clip;

        public bool Loop { get; } = loop;

        public float Volume { get; set; } = volume;

        public double EndsAt { get; set; } = endsAt;

        public double? PausedAt { get; set; }
    }
}
