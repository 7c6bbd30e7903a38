using Tolvane.Engine.Services.Audio;

namespace Tolvane.Game.Match;

/// <summary>
/// The match's sounds and music through the running engine's audio manager (silent without one):
/// a name registered as music loops on the music channel, any other plays once.
/// </summary>
public static class MatchAudio
{
    private static AudioManager? Audio =>
        Tolvane.Engine.Engine.Current is { } engine && engine.Services.TryGet<AudioManager>(out var audio) ? audio : null;

    public static void Play(string name, float volume = 1f, float delay = 0f)
    {
        if (Audio is not { } audio)
            return;
        if (audio.CategoryOf(name) == AudioCategory.Music)
            audio.PlayMusic(name, loop: true, volume);
        else
            audio.PlaySound(name, volume, delay);
    }

    public static void PlayUnlessPlaying(string name)
    {
        if (!IsPlaying(name))
            Play(name);
    }

    /// <summary>Music on or off (the "Music" preference).</summary>
    public static void SetMusicOn(bool on) => Audio?.SetCategoryVolume(AudioCategory.Music, on ? 1 : 0);

    public static bool IsPlaying(string name) => Audio?.IsPlaying(name) ?? false;

    public static void Stop(string name) => Audio?.Stop(name);

    public static void StopMusic() => Audio?.StopMusic();
}
