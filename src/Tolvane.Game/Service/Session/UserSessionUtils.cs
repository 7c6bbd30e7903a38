using Tolvane.Engine;
using Tolvane.Engine.Services.Credentials;
using Tolvane.Engine.Services.Preferences;
using Tolvane.Rules.Profiles;
using GameEngine = Tolvane.Engine.Engine;

namespace Tolvane.Game.Service.Session;

/// <summary>
/// Access to the one <see cref="UserSession"/>: each setter also stores its value. The password
/// goes to the protected credential store, never to the plain preferences.
/// </summary>
public static class UserSessionUtils
{
    public const string EmailKey = "Email";
    public const string UsernameKey = "Username";
    public const string UserTokenKey = "UserToken";
    public const string PasswordKey = "Password";
    public const string NameKey = "Name";
    public const string ProfileKey = "Profile";
    public const string GuestLoginKey = "GuestLogin";
    public const string AppleIdKey = "AppleId";

    internal static PreferenceStore Preferences => GameEngine.Require().Services.Get<PreferenceStore>();

    /// <summary>The running game's credential store; memory only when the host registered none.</summary>
    private static ICredentialStore Credentials
    {
        get
        {
            var services = GameEngine.Require().Services;
            return services.TryGet<ICredentialStore>(out var store) ? store : services.Register<ICredentialStore>(new MemoryCredentialStore());
        }
    }

    private static UserSession Session => UserSession.Instance;

    /// <summary>Loads the stored account into the session, then the profile.</summary>
    public static void InitAccount()
    {
        var prefs = Preferences;
        SetUserEmail(prefs.GetString(EmailKey));
        SetUsername(prefs.GetString(UsernameKey));
        SetUserToken(prefs.GetString(UserTokenKey));
        SetUserPassword(Credentials.Read(PasswordKey) ?? "");
        GetPlayerProfile();
    }

    public static string GetUserEmail() => Session.UserEmail;

    public static string GetUsername() => Session.Username;

    public static string GetUserToken() => Session.UserToken;

    public static string GetPassword() => Session.Password;

    public static string GetName() => Session.PlayerName;

    public static bool IsDev() => Session.IsDev;

    public static void SetUserEmail(string email)
    {
        Session.UserEmail = email;
        Preferences.SetString(EmailKey, email);
    }

    public static void SetUsername(string username)
    {
        Session.Username = username;
        Preferences.SetString(UsernameKey, username);
    }

    public static void SetUserToken(string token)
    {
        Session.UserToken = token;
        Preferences.SetString(UserTokenKey, token);
    }

    public static void SetUserPassword(string password)
    {
        Session.Password = password;
        var store = Credentials;
        if (store.Read(PasswordKey) != password)
            store.Write(PasswordKey, password);
    }

    public static void SetName(string name)
    {
        Session.PlayerName = name;
        Preferences.SetString(NameKey, name);
    }

    public static void SetDev(bool isDev) => Session.IsDev = isDev;

    /// <summary>The session's profile; filled from "Profile", or with the defaults (not stored), when it has no username yet.</summary>
    public static PlayerProfile GetPlayerProfile()
    {
        var session = Session;
        if (string.IsNullOrEmpty(session.PlayerProfile.Username))
        {
            var stored = Preferences.GetString(ProfileKey);
            if (stored.Length > 0 && TryLoad(stored) is { } loaded)
                session.PlayerProfile = loaded;
            else
                session.PlayerProfile = DefaultProfile();
        }
        return session.PlayerProfile;
    }

    public static void SetPlayerProfile(PlayerProfile profile)
    {
        Session.PlayerProfile = profile;
        StoreProfile();
    }

    /// <summary>Stores the profile, then uploads it; <paramref name="caller"/> is told when the upload completes.</summary>
    public static void SyncAndSaveProfile(GameObject? caller)
    {
        StoreProfile();
        Session.SyncProfileToServer(caller);
    }

    internal static void StoreProfile() => Preferences.SetString(ProfileKey, Session.PlayerProfile.AsString());

    /// <summary>A damaged stored profile must not keep the game from starting: the defaults stand in.</summary>
    private static PlayerProfile? TryLoad(string stored)
    {
        var profile = new PlayerProfile();
        return profile.FromString(stored, reason => Debug.LogWarning($"UserSession: the stored profile could not be read ({reason}); using the defaults"))
            ? profile
            : null;
    }

    private static PlayerProfile DefaultProfile()
    {
        var profile = new PlayerProfile
        {
            DartName = "u_marrow",
            FlightName = "standard_default",
            ShaftName = "shaft_medium",
            PlayerType = PlayerProfile.PlayerTypes.PlayerHuman,
            Name = "Guest",
            Username = "Guest",
            TurnNotification = true,
            GameNotification = true,
        };
        profile.ModifiedTime = 0;
        profile.LastSyncTime = 0;
        return profile;
    }
}
