using Tolvane.Engine.Services.Logging;

namespace Tolvane.Engine.Services.Audio;

/// <summary>
/// The game's audio: clips registered by name, each in one category ("Music", "SFX", "VO");
/// sounds played once (optionally after a delay), music looped; a volume per category that
/// scales every voice of it, playing ones included. With no output device it plays silently
/// and says so once in the log. Main thread only; delays run on the engine's clock.
/// </summary>
public sealed class AudioManager : IEngineService, IDisposable
{
    private readonly Dictionary<string, Registered> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _categoryVolumes = AudioCategory.All.ToDictionary(c => c, _ => 1f);
    private readonly List<Voice> _voices = [];
    private readonly List<Scheduled> _scheduled = [];
    private readonly HashSet<string> _reportedMissing = new(StringComparer.Ordinal);
    private readonly HashSet<string> _expected = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (bool Loop, float Volume)> _waitingMusic = new(StringComparer.Ordinal);
    private readonly Logger _log;
    private readonly Func<double> _clock;
    private IAudioBackend _backend;
    private double? _pausedAt;

    /// <param name="clock">Seconds on the engine's clock; delays and the silent backend follow it.</param>
    public AudioManager(IAudioBackend backend, Logger log, Func<double> clock)
    {
        _log = log;
        _clock = clock;
        _backend = backend;
        if (!backend.Open())
        {
            _log.Info("Audio: no output device; the game plays silently");
            backend.Dispose();
            _backend = new SilentAudioBackend(clock);
            IsSilent = true;
        }
    }

    /// <summary>True when there was no output device and nothing is heard.</summary>
    public bool IsSilent { get; }

    /// <summary>Registers (or replaces) a sound, played once per <see cref="PlaySound"/>.</summary>
    public void RegisterSound(string name, AudioClip clip, string category = AudioCategory.Sfx) =>
        Register(name, clip, category, stream: false);

    /// <summary>Registers (or replaces) a music track, streamed and in the "Music" category.</summary>
    public void RegisterMusic(string name, AudioClip clip) => Register(name, clip, AudioCategory.Music, stream: true);

    public bool HasClip(string name) => _clips.ContainsKey(name);

    /// <summary>
    /// Announces a clip that is still being made. Until it is registered, music asked for under its
    /// name waits and starts when the clip arrives, and sounds asked for are skipped without a warning.
    /// </summary>
    public void Expect(string name)
    {
        if (!_clips.ContainsKey(name))
            _expected.Add(name);
    }

    /// <summary>The category the named clip was registered in; null when there is no such clip.</summary>
    public string? CategoryOf(string name) => _clips.TryGetValue(name, out var clip) ? clip.Category : null;

    /// <summary>Plays the named sound at the volume (0..1, times its category's), after the delay in seconds.</summary>
    public void PlaySound(string name, float volume = 1f, float delay = 0f)
    {
        if (Find(name) is not { } clip)
            return;
        if (delay > 0)
            _scheduled.Add(new Scheduled(name, clip, Math.Clamp(volume, 0, 1), (_pausedAt ?? _clock()) + delay));
        else
            Start(name, clip, Math.Clamp(volume, 0, 1), loop: false);
    }

    /// <summary>Starts the named music; several tracks may sound at once.</summary>
    public void PlayMusic(string name, bool loop = true, float volume = 1f)
    {
        if (_expected.Contains(name))
            _waitingMusic[name] = (loop, Math.Clamp(volume, 0, 1));
        else if (Find(name) is { } clip)
            Start(name, clip, Math.Clamp(volume, 0, 1), loop);
    }

    /// <summary>True while a voice of the name sounds, is paused, or waits for its delay or its clip.</summary>
    public bool IsPlaying(string name) =>
        _voices.Any(v => v.Name == name && _backend.IsPlaying(v.Handle)) || _scheduled.Any(s => s.Name == name) ||
        _waitingMusic.ContainsKey(name);

    /// <summary>Stops every voice of the name, and cancels its delayed plays.</summary>
    public void Stop(string name)
    {
        _waitingMusic.Remove(name);
        StopWhere(v => v.Name == name, s => s.Name == name);
    }

    public void StopMusic()
    {
        _waitingMusic.Clear();
        StopWhere(v => v.Clip.Category == AudioCategory.Music, s => s.Clip.Category == AudioCategory.Music);
    }

    public void StopAll()
    {
        _waitingMusic.Clear();
        StopWhere(_ => true, _ => true);
    }

    /// <summary>Pauses every voice and holds the delayed ones (a promotional video plays meanwhile).</summary>
    public void PauseAll()
    {
        if (_pausedAt != null)
            return;
        _pausedAt = _clock();
        foreach (var voice in _voices)
            _backend.Pause(voice.Handle);
    }

    public void ResumeAll()
    {
        if (_pausedAt is not { } pausedAt)
            return;
        _pausedAt = null;
        var held = _clock() - pausedAt;
        for (var i = 0; i < _scheduled.Count; i++)
            _scheduled[i] = _scheduled[i] with { StartsAt = _scheduled[i].StartsAt + held };
        foreach (var voice in _voices)
            _backend.Resume(voice.Handle);
    }

    public float GetCategoryVolume(string category) =>
        _categoryVolumes.TryGetValue(category, out var volume) ? volume : throw UnknownCategory(category);

    /// <summary>Sets the category's volume (0..1); voices already playing follow at once.</summary>
    public void SetCategoryVolume(string category, float volume)
    {
        if (!_categoryVolumes.ContainsKey(category))
            throw UnknownCategory(category);
        _categoryVolumes[category] = Math.Clamp(volume, 0, 1);
        foreach (var voice in _voices.Where(v => v.Clip.Category == category))
            _backend.SetVolume(voice.Handle, voice.Volume * _categoryVolumes[category]);
    }

    /// <summary>Starts the delayed sounds that are due, then lets the backend do its frame's work.</summary>
    public void BeginFrame()
    {
        if (_pausedAt == null)
        {
            var now = _clock();
            for (var i = 0; i < _scheduled.Count; i++)
            {
                var due = _scheduled[i];
                if (due.StartsAt > now)
                    continue;
                _scheduled.RemoveAt(i--);
                Start(due.Name, due.Clip, due.Volume, loop: false);
            }
        }
        _backend.Update();
        _voices.RemoveAll(v => !_backend.IsPlaying(v.Handle));
    }

    void IEngineService.ApplicationPause(bool paused)
    {
        if (paused)
            PauseAll();
        else
            ResumeAll();
    }

    void IEngineService.ApplicationQuit() => StopAll();

    public void Dispose()
    {
        StopAll();
        _backend.Dispose();
    }

    private void Register(string name, AudioClip clip, string category, bool stream)
    {
        if (!_categoryVolumes.ContainsKey(category))
            throw UnknownCategory(category);
        bool waited = _waitingMusic.Remove(name, out var wanted);
        Stop(name);
        var handle = _backend.Load(clip, stream);
        if (handle < 0)
            _log.Warning($"Audio: clip '{name}' could not be loaded ({clip.FilePath ?? "generated PCM"})");
        _clips[name] = new Registered(handle, category);
        _expected.Remove(name);
        if (waited && handle >= 0)
            Start(name, _clips[name], wanted.Volume, wanted.Loop);
    }

    private Registered? Find(string name)
    {
        if (_clips.TryGetValue(name, out var clip) && clip.Handle >= 0)
            return clip;
        if (!_expected.Contains(name) && _reportedMissing.Add(name))
            _log.Warning($"Audio: no playable clip named '{name}'");
        return null;
    }

    private void Start(string name, Registered clip, float volume, bool loop)
    {
        var handle = _backend.Play(clip.Handle, volume * _categoryVolumes[clip.Category], loop);
        if (handle < 0)
            return;
        _voices.Add(new Voice(name, clip, volume, handle));
        if (_pausedAt != null)
            _backend.Pause(handle);
    }

    private void StopWhere(Func<Voice, bool> voices, Func<Scheduled, bool> scheduled)
    {
        foreach (var voice in _voices.Where(voices).ToList())
        {
            _backend.Stop(voice.Handle);
            _voices.Remove(voice);
        }
        _scheduled.RemoveAll(s => scheduled(s));
    }

    private static ArgumentException UnknownCategory(string category) =>
        new($"'{category}' is not an audio category ({string.Join(", ", AudioCategory.All)})", nameof(category));

    private sealed record Registered(int Handle, string Category);

    private sealed record Voice(string Name, Registered Clip, float Volume, int Handle);

    private sealed record Scheduled(string Name, Registered Clip, float Volume, double StartsAt);
}
