using Tolvane.Rules.Profiles;
using Tolvane.Rules.Board;
using Tolvane.Rules.Randomness;
using Tolvane.Rules.Variants;

namespace Tolvane.Game.Throwing;

/// <summary>
/// The six computer characters and the second person of pass and play, kept in the stored
/// preferences under their keys as profile text.
/// </summary>
public static class Characters
{
    public sealed record Character(string Key, string Name, int Level, string Barrel, string Flight, string Shaft, string Picture);

    public static readonly IReadOnlyList<Character> All =
    [
        new("pilot", "The Pilot", 0, "Hatch", "standard_3stripe_blue", "shaft_medium", "pilot"),
        new("circuit", "The Circuit", 1, "Sleek", "standard_uk_red", "shaft_u_marrow", "ardel"),
        new("wizard", "The Wizard", 2, "u_marrow", "standard_high_pink", "shaft_medium_white", "brisa"),
        new("jester", "The Jester", 3, "Redstripesplit", "standard_ai_1", "shaft_medium_red", "corran"),
        new("pressure", "The Pressure", 4, "s_marrow_blue", "standard_brit", "shaft_split_redwhite", "dovey"),
        new("boss", "The Boss", 5, "s_marrow_blue", "standard_brit", "shaft_split_redwhite", "elmet"),
    ];

    /// <summary>The key of the second person on this machine.</summary>
    public const string SecondPersonKey = "player";

    /// <summary>Set once the stored characters carry the current levels.</summary>
    public const string UpdatedKey = "updatedAI";

    /// <summary>
    /// Makes sure every character and the second person are stored: a missing record is created;
    /// while "updatedAI" is absent, a stored character gets its current level back (a one-time
    /// update of records stored by an older version). Then "updatedAI" is 1.
    /// </summary>
    public static void UpdateStored()
    {
        bool updated = Prefs.HasKey(UpdatedKey);
        foreach (var character in All)
        {
            if (!Prefs.HasKey(character.Key))
            {
                Store(Create(character));
            }
            else if (!updated)
            {
                var stored = Load(character.Key) ?? Create(character);
                stored.AiDifficulty = character.Level;
                Store(stored);
            }
        }
        if (!Prefs.HasKey(SecondPersonKey))
        {
            Store(new PlayerProfile
            {
                Key = SecondPersonKey,
                Name = "Player",
                PlayerType = PlayerProfile.PlayerTypes.PlayerHuman,
                DartName = "u_marrow",
                FlightName = "standard_default",
                ShaftName = "shaft_medium",
                ProfilePicture = "ui_img_default",
            });
        }
        Prefs.SetInt(UpdatedKey, 1);
    }

    /// <summary>The stored record under <paramref name="key"/>, or null when it is missing or unreadable.</summary>
    public static PlayerProfile? Load(string key)
    {
        var profile = new PlayerProfile();
        return profile.FromString(Prefs.GetString(key)) ? profile : null;
    }

    public static PlayerProfile Create(Character character) => new()
    {
        Key = character.Key,
        Name = character.Name,
        AiDifficulty = character.Level,
        PlayerType = PlayerProfile.PlayerTypes.PlayerAi,
        DartName = character.Barrel,
        FlightName = character.Flight,
        ShaftName = character.Shaft,
        ProfilePicture = character.Picture,
    };

    private static void Store(PlayerProfile profile) => Prefs.SetString(profile.Key!, profile.AsString());
}
