/*
 * Checks that FirstRunDefaults.Write fills in missing preferences and leaves stored ones alone.
 * The constructor sets up the platform services over a new temporary folder, so PlayerPrefs starts
 * empty, and Dispose releases those services before it deletes the folder.
 */
using Tolvane.Engine;
using Tolvane.Engine.Services;
using Tolvane.Game.Service.Startup;

namespace Tolvane.Game.Tests.Service;

public sealed class FirstRunDefaultsTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("tolvane-first-run").FullName;
    private readonly HeadlessHost _host = new();
    private readonly IDisposable _services;

    public FirstRunDefaultsTests() =>
        _services = _host.Engine.AddPlatformServices(new PlatformOptions { DataFolder = _folder, LogConsole = null });

    [Fact]
    public void A_new_player_gets_every_default_and_a_returning_player_keeps_their_choices()
    {
        using (_host.Engine.Enter())
        {
            // A stored 0 is a real choice, so Write must not mistake it for a preference that was
            // never set.
            PlayerPrefs.SetInt("Music", 0);
            PlayerPrefs.SetInt("FirstTime", 0);
            PlayerPrefs.SetString("NudgeStr", "2 days");

            FirstRunDefaults.Write();

            Assert.Equal(0, PlayerPrefs.GetInt("Music"));
            Assert.Equal(0, PlayerPrefs.GetInt("FirstTime"));
            Assert.Equal("2 days", PlayerPrefs.GetString("NudgeStr"));
            Assert.Equal(1, PlayerPrefs.GetInt("SFX"));
            Assert.Equal(1, PlayerPrefs.GetInt("ShowGuides"));
            Assert.Equal(1, PlayerPrefs.GetInt("X01FirstTime"));
            Assert.Equal(24, PlayerPrefs.GetInt("NudgeTime"));
            // The default is itself 0, so HasKey and the fallback of -1 are needed to tell a
            // written 0 from a missing key.
            Assert.True(PlayerPrefs.HasKey("GuestLogin"));
            Assert.Equal(0, PlayerPrefs.GetInt("GuestLogin", -1));
        }
    }

    public void Dispose()
    {
        _services.Dispose();
        Directory.Delete(_folder, recursive: true);
    }
}
