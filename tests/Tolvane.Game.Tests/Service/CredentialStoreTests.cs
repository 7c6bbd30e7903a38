/*
 * Checks that the account password is kept in the desktop keyring and not in the game's files. The
 * tests share one private keyring from the class fixture, while each has its own temporary data
 * folder. Stores reach that keyring through its environment, and a game instance uses it once such
 * a store is registered in its services.
 */
using Tolvane.Engine.Services.Credentials;
using Tolvane.Engine.Services.Logging;
using Tolvane.Game.Service.Session;
using Tolvane.Game.Tests.Service.Support;

namespace Tolvane.Game.Tests.Service;

/// <summary>The account password in a real desktop keyring (a private GNOME Keyring on its own session bus).</summary>
public sealed class CredentialStoreTests(PrivateKeyring keyring) : IClassFixture<PrivateKeyring>, IDisposable
{
    private readonly PrivateKeyring _keyring = keyring;
    private readonly string _folder = Directory.CreateTempSubdirectory("tolvane-credentials-").FullName;
    private readonly Logger _log = Logger.Silent();

    public void Dispose()
    {
        _log.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private SecretServiceStore Store(string folder) => new(folder, _log, _keyring.Environment);

    [Fact]
    public void A_secret_is_kept_per_data_folder_replaced_and_cleared()
    {
        var store = Store(_folder);
        // Only the data folder differs from the first store, so the null read from this one shows
        // that entries are filed by folder.
        var other = Store(Path.Combine(_folder, "other"));
        Assert.True(store.IsAvailable());

        store.Write("Password", "pässwörd with spaces; and \"quotes\"");
        Assert.Equal("pässwörd with spaces; and \"quotes\"", store.Read("Password"));
        Assert.Null(other.Read("Password"));

        store.Write("Password", "second");
        Assert.Equal("second", store.Read("Password"));
        // Writing an empty string clears the entry: the next read gives null, not an empty string.
        store.Write("Password", "");
        Assert.Null(store.Read("Password"));
    }

    [Fact]
    public void The_session_password_survives_a_restart_in_the_keyring_and_never_reaches_the_preference_file()
    {
        using (var first = new GameInstance(RawHttpListener.RefusingAddress(), _folder))
        {
            first.Host.Engine.Services.Register<ICredentialStore>(Store(_folder));
            first.Do(() =>
            {
                UserSessionUtils.SetUserEmail("ann@players.test");
                UserSessionUtils.SetUserPassword("kept-in-the-keyring");
            });
            // Saving now makes sure that the file read on the next line holds what the session
            // calls stored.
            first.Preferences.Save();
            Assert.DoesNotContain("kept-in-the-keyring", File.ReadAllText(first.Preferences.FilePath));
        }

        // The first instance is disposed by now. This one shares only the data folder and the
        // keyring with it, so the password has to come from storage and not from memory.
        using var restarted = new GameInstance(RawHttpListener.RefusingAddress(), _folder);
        restarted.Host.Engine.Services.Register<ICredentialStore>(Store(_folder));
        restarted.Do(UserSessionUtils.InitAccount);
        Assert.Equal("kept-in-the-keyring", restarted.Do(UserSessionUtils.GetPassword));
    }

    [Fact]
    public void A_keyring_that_does_not_answer_counts_as_none_and_stores_nothing()
    {
        var unreachable = new SecretServiceStore(_folder, _log, new Dictionary<string, string>
        {
            ["DBUS_SESSION_BUS_ADDRESS"] = "unix:path=" + Path.Combine(_folder, "no-bus"),
        });
        Assert.False(unreachable.IsAvailable());
        unreachable.Write("Password", "nowhere");
        Assert.Null(unreachable.Read("Password"));
        // A failed write must not fall back to a file, so the folder has to stay empty, subfolders
        // included.
        Assert.Empty(Directory.EnumerateFiles(_folder, "*", SearchOption.AllDirectories));
    }
}
