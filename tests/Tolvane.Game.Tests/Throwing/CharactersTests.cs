/*
 * Checks how Characters.UpdateStored fills and repairs the profiles kept in a preference store.
 * Each test gets a headless engine with a store on its own temporary folder, prepares records if
 * it needs them, runs the update and parses the results back. The integer "updatedAI" separates a
 * first update, which resets levels, from later ones, which leave them alone.
 */
using Tolvane.Engine;
using Tolvane.Engine.Services.Logging;
using Tolvane.Engine.Services.Preferences;
using Tolvane.Game.Throwing;
using Tolvane.Rules.Profiles;

namespace Tolvane.Game.Tests.Throwing;

public sealed class CharactersTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tolvane-characters-").FullName;
    private readonly HeadlessHost _host = new();
    private readonly PreferenceStore _prefs;

    /// <summary>
    /// Registering the store on the host's engine lets UpdateStored, run inside Enter, work on the
    /// same store that the tests read and write.
    /// </summary>
    public CharactersTests() => _prefs = _host.Engine.Services.Register(new PreferenceStore(_folder, new Logger(null, null)));

    public void Dispose() => Directory.Delete(_folder, true);

    private void Update()
    {
        using (_host.Engine.Enter())
            Characters.UpdateStored();
    }

    /// <summary>
    /// Fails with the key as its message if the stored text does not parse, so callers get a
    /// readable profile.
    /// </summary>
    private PlayerProfile Stored(string key)
    {
        var profile = new PlayerProfile();
        Assert.True(profile.FromString(_prefs.GetString(key)), key);
        return profile;
    }

    [Fact]
    public void AFreshInstallationStoresTheSixCharactersAndTheSecondPerson()
    {
        Update();
        Assert.Equal(
            [("The Pilot", 0, "pilot"), ("The Circuit", 1, "ardel"), ("The Wizard", 2, "brisa"), ("The Jester", 3, "corran"), ("The Pressure", 4, "dovey"), ("The Boss", 5, "elmet")],
            Characters.All.Select(c => Stored(c.Key)).Select(p => (p.Name, p.AiDifficulty, p.ProfilePicture)));
        Assert.All(Characters.All, c => Assert.Equal(PlayerProfile.PlayerTypes.PlayerAi, Stored(c.Key).PlayerType));
        var person = Stored("player");
        Assert.Equal(("Player", PlayerProfile.PlayerTypes.PlayerHuman, "ui_img_default"), (person.Name, person.PlayerType, person.ProfilePicture));
        // This marker is what keeps a second update from resetting levels.
        Assert.Equal(1, _prefs.GetInt("updatedAI"));
    }

    [Fact]
    public void RecordsOfAnOlderVersionGetTheirLevelsBackOnceAndOnlyOnce()
    {
        // The record is written while "updatedAI" is still absent. The first update must take the
        // level from 3 back to the table's 0 yet keep the changed name, so a stored record is
        // amended and not replaced.
        var old = Characters.Create(Characters.All[0]);
        old.AiDifficulty = 3;
        old.Name = "Pilot of old";
        _prefs.SetString("pilot", old.AsString());
        Update();
        Assert.Equal((0, "Pilot of old"), (Stored("pilot").AiDifficulty, Stored("pilot").Name));

        // Once "updatedAI" is there, stored levels are the player's business.
        var changed = Stored("pilot");
        changed.AiDifficulty = 4;
        _prefs.SetString("pilot", changed.AsString());
        Update();
        Assert.Equal(4, Stored("pilot").AiDifficulty);
    }

    [Fact]
    public void AnUnreadableStoredCharacterIsStoredAfreshFromTheTable()
    {
        // Broken JSON under a known key must neither stop the update nor survive it.
        _prefs.SetString("boss", "{ not a profile");
        Update();
        Assert.Equal(("The Boss", 5), (Stored("boss").Name, Stored("boss").AiDifficulty));
    }
}
