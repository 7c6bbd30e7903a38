using Tolvane.Engine;

namespace Tolvane.Game.Service.Startup;

/// <summary>
/// The preferences a new player starts with: sound on, guides on, every one-time panel still to
/// show. Each is written only when its key is absent, so a player's own choices are never reset.
/// </summary>
public static class FirstRunDefaults
{
    public static readonly IReadOnlyList<(string Key, int Value)> Integers =
    [
        ("Music", 1), ("SFX", 1), ("VO", 1), ("FirstTime", 1), ("ShareCamFirstTime", 1),
        ("ShowGuidesFirstTime", 1), ("NudgeTime", 24), ("ShowGuides", 1), ("GuestLogin", 0),
        ("X01FirstTime", 1), ("ClockFirstTime", 1), ("CricketFirstTime", 1),
    ];

    public static readonly IReadOnlyList<(string Key, string Value)> Strings = [("NudgeStr", "24 hours")];

    /// <summary>Writes the absent defaults into the running engine's preferences.</summary>
    public static void Write()
    {
        foreach (var (key, value) in Integers)
        {
            if (!PlayerPrefs.HasKey(key))
                PlayerPrefs.SetInt(key, value);
        }
        foreach (var (key, value) in Strings)
        {
            if (!PlayerPrefs.HasKey(key))
                PlayerPrefs.SetString(key, value);
        }
    }
}
