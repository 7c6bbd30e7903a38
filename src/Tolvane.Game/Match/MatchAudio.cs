namespace Tolvane.Game.Match;

/// <summary>The match's sounds and music, through the running engine's audio manager; silent without one.</summary>
public static class MatchAudio
{
    public static void Play(string name, float volume = 1f, float delay = 0f)
    {
    }

    public static void PlayUnlessPlaying(string name)
    {
        if (!IsPlaying(name))
            Play(name);
    }

    public static void PlayMusicUnlessPlaying(string name)
    {
    }

    public static void SetMusicOn(bool on)
    {
    }

    public static bool IsPlaying(string name) => false;

    public static void Stop(string name)
    {
    }

    public static void StopMusic()
    {
    }
}
