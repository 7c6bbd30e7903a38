using System.Collections;
using Tolvane.Engine;
using Tolvane.Game.Service.Push;
using Tolvane.Game.Service.Records;
using Tolvane.Game.Service.Requests;
using Tolvane.Rules.Profiles;

namespace Tolvane.Game.Service.Session;

/// <summary>
/// Who is signed in and what is kept about them: token, names, password and profile. One per
/// running game, on the object "UserSession", which survives scene loads. Also uploads the
/// profile and registers the device for pushes once the session is authenticated.
/// </summary>
public sealed class UserSession : Behaviour
{
    public const string ObjectName = "UserSession";
    public const string UpdatedMessage = "UserSessionUpdated";

    public string UserEmail = "";
    public string UserToken = "";
    public string Username = "Guest";
    public string PlayerName = "";
    public string Password = "";
    public PlayerProfile PlayerProfile = new();
    public bool synching;
    public GameObject? CallingObject;
    public bool IsDev;
    public int ServerRequests;

    // Replies of an upload that was superseded must not count towards the next one.
    private int _uploadGeneration;

    /// <summary>The session of the running game, made (with its push stand-in) on first use.</summary>
    public static UserSession Instance
    {
        get
        {
            if (GameObject.Find(ObjectName)?.GetComponent<UserSession>() is { } session)
                return session;
            var go = new GameObject(ObjectName);
            return go.AddComponent<UserSession>();
        }
    }

    protected override void Awake()
    {
        DontDestroyOnLoad(gameObject);
        var push = GetComponent<PushNotifications>() ?? gameObject.AddComponent<PushNotifications>();
        push.RegistrationReceived += sendRegistrationId;
    }

    /// <summary>Uploads the profile when it has changes the service has not confirmed.</summary>
    public void SyncProfileToServer(GameObject? caller)
    {
        var profile = PlayerProfile;
        if (profile.LastSyncTime >= profile.ModifiedTime || synching || string.IsNullOrEmpty(UserToken))
            return;
        CallingObject = caller;
        synching = true;
        ServerRequests = 3;
        var generation = ++_uploadGeneration;
        var network = NetworkEngine.Instance;

        // What was sent is what gets marked as synchronised, even if the profile changes meanwhile.
        var sent = Snapshot(profile);
        StartCoroutine(network.UpdateUserStats(UserToken, profile, response =>
        {
            if (generation == _uploadGeneration)
                synching = false;
            Counted(response, generation, () => CopyStatistics(sent, profile));
        }));
        StartCoroutine(network.UpdateUserDart(UserToken, profile.DartName ?? "", profile.ShaftName ?? "", profile.FlightName ?? "",
            response => Counted(response, generation, () =>
            {
                profile.LastSyncDartName = sent.DartName;
                profile.LastSyncShaftName = sent.ShaftName;
                profile.LastSyncFlightName = sent.FlightName;
            })));
        StartCoroutine(network.UpdateUserPushTypes(UserToken, profile.TurnNotification, profile.GameNotification,
            response => Counted(response, generation, () =>
            {
                profile.LastSyncTurnNotification = sent.TurnNotification;
                profile.LastSyncGameNotification = sent.GameNotification;
            })));
    }

    /// <summary>Called by the push package with a registration identifier; sends it once the session is authenticated.</summary>
    public void sendRegistrationId(string provider, string registrationId) =>
        StartCoroutine(WaitForRegisterDevice(provider, registrationId));

    private IEnumerator WaitForRegisterDevice(string provider, string registrationId)
    {
        var network = NetworkEngine.Instance;
        while (!network.SessionCookieIsAuthenticated)
            yield return new WaitForSeconds(1f);
        yield return network.RegisterPushDeviceToken(UserToken, registrationId, provider, 1);
    }

    /// <summary>One reply of the upload: a transfer failure ends the upload; any code counts towards completing it.</summary>
    private void Counted(Response response, int generation, Action markSynchronised)
    {
        if (generation != _uploadGeneration)
            return;
        var reply = ServiceReply.Read<BaseResponse>(response);
        if (reply.Outcome is ReplyOutcome.TransferFailed or ReplyOutcome.Unreadable)
            return;
        if (reply.Succeeded)
            markSynchronised();
        if (--ServerRequests > 0)
            return;

        var now = Utils.UnixTimeStampUTC();
        PlayerProfile.ModifiedTime = now;
        PlayerProfile.LastSyncTime = now;
        UserSessionUtils.StoreProfile();
        UserSessionUtils.Preferences.Save();
        if (CallingObject is { IsDestroyed: false } caller)
            Broadcast(caller, UpdatedMessage, reply.Succeeded);
    }

    private static void Broadcast(GameObject target, string message, object argument)
    {
        target.SendMessage(message, argument);
        foreach (var child in target.transform.Children.ToArray())
            Broadcast(child.gameObject, message, argument);
    }

    private static PlayerProfile Snapshot(PlayerProfile profile)
    {
        var copy = new PlayerProfile();
        copy.FromString(profile.AsString());
        copy.TurnNotification = profile.TurnNotification;
        copy.GameNotification = profile.GameNotification;
        return copy;
    }

    private static void CopyStatistics(PlayerProfile sent, PlayerProfile profile)
    {
        profile.LastSyncNum180s = sent.Num180s;
        profile.LastSyncNum140s = sent.Num140s;
        profile.LastSyncNum100s = sent.Num100s;
        profile.LastSyncDartSetsThrown = sent.DartSetsThrown;
        profile.LastSyncDartSetsScoreTotal = sent.DartSetsScoreTotal;
        profile.LastSyncCheckoutAvailable = sent.CheckoutAvailable;
        profile.LastSyncCheckoutHit = sent.CheckoutHit;
        profile.LastSyncTotalGamesWon = sent.TotalGamesWon;
        profile.LastSyncCheckouts100Plus = sent.Checkouts100Plus;
        profile.LastSyncHighestCheckout = sent.HighestCheckout;
        profile.LastSyncNum301PerfectGames = sent.Num301PerfectGames;
        profile.LastSyncNum501PerfectGames = sent.Num501PerfectGames;
        profile.LastSyncNumCricketPerfectGames = sent.NumCricketPerfectGames;
        profile.LastSyncCricketDartsThrown = sent.CricketDartsThrown;
        profile.LastSyncCricketMarksHit = sent.CricketMarksHit;
        profile.LastSyncCricket9Marks = sent.Cricket9Marks;
        profile.LastSyncCricket5MarksPlus = sent.Cricket5MarksPlus;
        profile.LastSyncNumClockPerfectGames = sent.NumClockPerfectGames;
        profile.LastSyncClockDartsThrown = sent.ClockDartsThrown;
        profile.LastSyncClockDartsOnTarget = sent.ClockDartsOnTarget;
    }
}
