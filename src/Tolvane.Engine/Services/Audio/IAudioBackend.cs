namespace Tolvane.Engine.Services.Audio;

/// <summary>
/// What plays the sound: the window host's device backend, or <see cref="SilentAudioBackend"/>.
/// Handles are the backend's own small integers; -1 means failure. Called on the main thread only.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>Opens the output device; false when there is none (the manager then plays silently).</summary>
    bool Open();

    /// <summary>Loads a clip; <paramref name="stream"/> asks for streaming (music). Returns a clip handle or -1.</summary>
    int Load(AudioClip clip, bool stream);

    /// <summary>Starts a new voice of the clip at the volume (0..1). Returns a voice handle or -1.</summary>
    int Play(int clip, float volume, bool loop);

    /// <summary>True while the voice sounds or is paused; false once it ended or was stopped.</summary>
    bool IsPlaying(int voice);

    void SetVolume(int voice, float volume);

    void Pause(int voice);

    void Resume(int voice);

    void Stop(int voice);

    /// <summary>Once per frame: feed streams, repeat looping voices, forget finished ones.</summary>
    void Update();
}
