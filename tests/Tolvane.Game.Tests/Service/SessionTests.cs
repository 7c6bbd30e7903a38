/*
 * Follows a player's session between memory, local storage and the service: profile upload,
 * credential storage, guest defaults and polled notifications. The profile from UserSessionUtils
 * is the shared state; its LastSync fields hold what the service has confirmed, and
 * UserSession.synching tells whether an upload is running. Uploads advance with the frames, so a
 * test starts one inside Game.Do and then runs the host until the effect shows. An upload needs a
 * token, which SignUp provides.
 */
using Tolvane.Engine;
using Tolvane.Engine.Services.Credentials;
using Tolvane.Game.Service.Push;
using Tolvane.Game.Service.Requests;
using Tolvane.Game.Service.Session;
using Tolvane.Game.Tests.Service.Support;
using Tolvane.Rules.Profiles;
using static Tolvane.Game.Tests.Service.Support.Players;

namespace Tolvane.Game.Tests.Service;

/// <summary>The session, its stored values and the profile upload, against the real service.</summary>
public sealed class SessionTests : ServiceGameTests
{
    /// <summary>Receives "UserSessionUpdated" as a screen does.</summary>
    public sealed class UpdatedListener : Behaviour
    {
        public List<bool> Received { get; } = [];

        /// <summary>
        /// The message is matched to this method by name, so renaming it would leave Received
        /// empty.
        /// </summary>
        public void UserSessionUpdated(bool succeeded) => Received.Add(succeeded);
    }

    /// <summary>
    /// Prepares a profile with unsent changes and a listener on a child object, which lets a test
    /// address either the child or its parent.
    /// </summary>
    private (PlayerProfile Profile, UpdatedListener Listener) ChangedProfile()
    {
        return Game.Do(() =>
        {
            var profile = UserSessionUtils.GetPlayerProfile();
            profile.Num180s = 4;
            profile.HighestCheckout = 140;
            profile.DartName = "u_marrow";
            // Zero keeps the profile from counting as already uploaded.
            profile.LastSyncTime = 0;
            var screen = new GameObject("Screen");
            var child = new GameObject("Panel");
            child.transform.SetParent(screen.transform, false);
            return (profile, child.AddComponent<UpdatedListener>());
        });
    }

    [Fact]
    public void A_profile_upload_completes_after_its_three_replies_and_marks_what_was_sent()
    {
        SignUp(Game, "ann");
        var (profile, listener) = ChangedProfile();

        // The parent is passed while the listener sits on the child, so the completion message has
        // to travel down the hierarchy.
        Game.Do(() => UserSessionUtils.SyncAndSaveProfile(listener.gameObject.transform.Parent!.gameObject));
        Game.RunUntil(() => listener.Received.Count > 0, "the upload completes");

        Assert.Equal([true], listener.Received);
        Assert.Equal((4, 140, "u_marrow"), (profile.LastSyncNum180s, profile.LastSyncHighestCheckout, profile.LastSyncDartName));
        Assert.Equal(profile.ModifiedTime, profile.LastSyncTime);
        Assert.Equal(0, Game.Do(() => UserSession.Instance.ServerRequests));
        Assert.Contains("\"LastSyncNum180s\":4", Game.Preferences.GetString(UserSessionUtils.ProfileKey));

        // Nothing has changed since the upload and LastSyncTime equals ModifiedTime, so this
        // second call starts nothing.
        Game.Do(() => UserSession.Instance.SyncProfileToServer(null));
        Assert.False(Game.Do(() => UserSession.Instance.synching));
    }

    [Fact]
    public async Task An_upload_that_cannot_reach_the_service_never_completes_and_the_next_one_does()
    {
        SignUp(Game, "ann");
        var (profile, listener) = ChangedProfile();
        // The port is noted before the stop because the game keeps the address it was built with,
        // so the restarted service must listen on the same port.
        var port = new Uri(Server.BaseAddress).Port;
        await Server.StopAsync();

        Game.Do(() => UserSession.Instance.SyncProfileToServer(listener.gameObject));
        Game.RunUntil(() => !UserSession.Instance.synching, "the statistics reply fails");
        // The extra frames give a late completion message the chance to arrive before its absence
        // is asserted.
        Game.Host.RunFrames(30);
        Assert.Empty(listener.Received);
        // The LastSync values stay at 0 after the failure, so the changes still count as unsent
        // and the next call uploads them.
        Assert.Equal(0, profile.LastSyncTime);
        Assert.Equal(0, profile.LastSyncNum180s);

        await Server.StartAsync(port);
        Game.Do(() => UserSession.Instance.SyncProfileToServer(listener.gameObject));
        Game.RunUntil(() => listener.Received.Count > 0, "the second upload completes");
        Assert.Equal([true], listener.Received);
        Assert.Equal(4, profile.LastSyncNum180s);
    }

    [Fact]
    public void A_guest_without_a_token_uploads_nothing()
    {
        // The profile has changes to send, but without SignUp there is no token, and that alone
        // keeps the upload from starting.
        var (_, listener) = ChangedProfile();
        Game.Do(() => UserSession.Instance.SyncProfileToServer(listener.gameObject));
        Assert.False(Game.Do(() => UserSession.Instance.synching));
        Game.Host.RunFrames(10);
        Assert.Empty(listener.Received);
    }

    [Fact]
    public void The_password_goes_to_the_credential_store_and_never_into_the_preference_file()
    {
        Game.Do(() =>
        {
            UserSessionUtils.SetUserEmail("ann@players.test");
            UserSessionUtils.SetUserPassword("s3cret-Pa55");
        });
        // Writes the preferences to disk first, so that the search below sees what was stored.
        Game.Preferences.Save();

        Assert.DoesNotContain("s3cret-Pa55", File.ReadAllText(Game.Preferences.FilePath));
        Assert.Equal("s3cret-Pa55", Game.Do(() => Game.Host.Engine.Services.Get<ICredentialStore>().Read(UserSessionUtils.PasswordKey)));

        // Blanks the password in memory, so the value found after InitAccount must have been read
        // back from the credential store.
        Game.Do(() => UserSession.Instance.Password = "");
        Game.Do(UserSessionUtils.InitAccount);
        Assert.Equal(("ann@players.test", "s3cret-Pa55"), Game.Do(() => (UserSessionUtils.GetUserEmail(), UserSessionUtils.GetPassword())));
    }

    [Fact]
    public void A_new_session_has_the_guest_defaults_without_storing_them()
    {
        var profile = Game.Do(UserSessionUtils.GetPlayerProfile);

        Assert.Equal(("Guest", "Guest", "u_marrow", "standard_default", "shaft_medium"),
            (profile.Name, profile.Username, profile.DartName, profile.FlightName, profile.ShaftName));
        Assert.True(profile.TurnNotification && profile.GameNotification);
        Assert.Equal((0, 0), (profile.ModifiedTime, profile.LastSyncTime));
        // Reading the profile builds the defaults in memory only; the key stays absent.
        Assert.False(Game.Preferences.HasKey(UserSessionUtils.ProfileKey));
        Assert.Equal("Guest", Game.Do(UserSessionUtils.GetUsername));
    }

    [Fact]
    public void A_damaged_stored_profile_falls_back_to_the_defaults()
    {
        // The text begins as valid JSON and breaks midway; reading it must not throw, but give the
        // defaults and leave a log line.
        Game.Preferences.SetString(UserSessionUtils.ProfileKey, "{\"Name\": \"Ann\", broken");

        var profile = Game.Do(UserSessionUtils.GetPlayerProfile);

        Assert.Equal("Guest", profile.Username);
        Assert.Contains("the stored profile could not be read", Game.Log.Text);
    }

    [Fact]
    public void Notifications_queued_for_the_player_arrive_as_received_and_are_acknowledged()
    {
        var ann = SignUp(Game, "ann");
        using var bobGame = new GameInstance(Server.BaseAddress);
        var bob = SignUp(bobGame, "bob");
        var received = new List<PushNotification>();
        bobGame.Do(() =>
        {
            // A short interval keeps the wait for the first poll brief.
            PushNotifications.Instance.PollSeconds = 0.1f;
            PushNotifications.Instance.NotificationsReceived += received.AddRange;
        });

        var game = Ok<Tolvane.Game.Service.Records.CreateGameResponse>(Game.Call((n, d) => n.CreateGame(bob.Username, "301", ann.Token, false, d))).response!.GameToken;
        var turn = new Tolvane.Game.Service.Records.GameTurnRequest();
        turn.request.gameToken = game;
        turn.request.uid = ann.Token;
        turn.request.score = 241;
        turn.request.sequence_number = 1;
        Ok<Tolvane.Game.Service.Records.SubmitTurnResponse>(Game.Call((n, d) => n.SubmitTurn(turn, d)));

        bobGame.RunUntil(() => received.Count > 0, "the new-game notification arrives");
        var notification = Assert.Single(received);
        Assert.Contains(ann.Username, notification.Text);
        Assert.Contains("\"message\"", notification.UserData[PushNotification.CustomBodyKey]);
        // The notification is also kept in the tray, apart from being handed to the event's
        // subscribers.
        Assert.Single(bobGame.Do(() => PushNotifications.Instance.Tray));

        // The pause is twice the poll interval of 0.1 seconds, with frames on both sides so that
        // further polls can run. A notification that was not acknowledged would be delivered again
        // and raise the count to 2.
        bobGame.Host.RunFrames(60);
        Thread.Sleep(200);
        bobGame.Host.RunFrames(60);
        Assert.Single(received);
    }
}
