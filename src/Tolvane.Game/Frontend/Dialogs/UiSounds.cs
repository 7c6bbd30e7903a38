using Tolvane.Engine;
using Tolvane.Engine.Services.Audio;

namespace Tolvane.Game.Frontend.Dialogs;

/// <summary>
/// The sounds of dialogs and menus, and the audio categories that their switches set, through the
/// running engine's audio manager; silent when there is none (headless runs without audio).
/// </summary>
public static class UiSounds
{
    /// <summary>The menu's music: dialogs turn it down while they are open.</summary>
    public const string MenuMusic = "darts_menu";

    public const float MusicUnderDialog = 0.18f;
    public const float MusicVolume = 0.6f;

    private static AudioManager? Audio =>
        Tolvane.Engine.Engine.Current?.Services.TryGet<AudioManager>(out var audio) == true ? audio : null;

    public static void Play(string name) => Audio?.PlaySound(name);

    public static bool IsPlaying(string name) => Audio?.IsPlaying(name) ?? false;

    public static void SetCategoryVolume(string category, float volume) => Audio?.SetCategoryVolume(category, volume);

    /// <summary>The music category's volume while the menu music plays (dialogs duck it); otherwise untouched.</summary>
    public static void DuckMenuMusic(bool ducked)
    {
        if (IsPlaying(MenuMusic))
            SetCategoryVolume(AudioCategory.Music, ducked ? MusicUnderDialog : MusicVolume);
    }
}
