/*
 * Turns typed arguments into a service path and text form fields, then hands them to the shared
 * Run routine through Post, Get or, for the picture upload, directly. Field values are fixed when
 * an operation is called, whereas Run builds the request, with its time stamp and session headers,
 * at the routine's first step; a change made in between reaches the headers but not the fields.
 * Run then waits frame by frame, stores a session cookie the reply carries and passes the Response
 * to the handler. Signing in does not mark the session jar as authenticated; that takes a separate
 * call to MarkCookieAsAuthenticated.
 */
using System.Collections;
using System.Globalization;
using System.Text;
using Tolvane.Game.Service.Records;
using Tolvane.Rules.Profiles;
using Tolvane.Rules.Randomness;

namespace Tolvane.Game.Service.Requests;

// Every operation of the game service: its path, its form fields in order and where their values
// come from. Each returns a routine; nothing is sent until the caller runs it.
public sealed partial class NetworkEngine
{
    /// <summary>
    /// Fills the cookie segment of the upload path while the jar holds no cookie. Without it the
    /// path would end in an empty segment, as in "uploadImage/tok//?t=…".
    /// </summary>
    public const string NoCookie = "NoCookie";

    /// <summary>
    /// Carries no form fields, yet the jar entries still travel as headers and a cookie in the
    /// reply is still stored.
    /// </summary>
    public IEnumerator InitApp(Del handler) => Get("init", handler);

    /// <summary>Registers the device for pushes; sends nothing, and calls nothing, without a player token.</summary>
    public IEnumerator RegisterPushDeviceToken(string playerToken, string deviceToken, string os, int appId, Del? handler = null)
    {
        // An already finished routine lets a caller yield on the result as usual: it ends at its
        // first step, so waiting on it is harmless.
        if (string.IsNullOrEmpty(playerToken))
            return Enumerable.Empty<object>().GetEnumerator();
        // A null handler is allowed because Run invokes it conditionally; UserSession registers
        // the device this way and ignores the reply.
        return Post("saveDevice", handler, ("uid", playerToken), ("device_id", deviceToken), ("os", os), ("app_id", Int(appId)));
    }

    public IEnumerator LoginWithEmail(string emailAddress, Del handler) =>
        Post("loginEmailUser", handler, ("email", emailAddress));

    /// <summary>
    /// A successful reply leaves SessionCookieIsAuthenticated unchanged, and UserSession's device
    /// registration keeps waiting until the caller marks the cookie.
    /// </summary>
    public IEnumerator LoginWithEmailAndPassword(string emailAddress, string password, Del handler) =>
        Post("authUserWithPassword", handler, ("email", emailAddress), ("password", password));

    public IEnumerator CreateUsernamePassword(string email, string username, string password, Del handler) =>
        Post("createWithUsernamePassword", handler, ("email", email), ("username", username), ("password", password));

    public IEnumerator LoginWithFacebook(string fbid, string accessToken, Del handler) =>
        Post("loginFBUser", handler, ("fbid", fbid), ("accessToken", accessToken));

    /// <summary>
    /// Shares its path with LoginWithAppleToken, so the field name alone tells the two apart:
    /// "apple_id" here, "access_token" there. Response.Operation reads "loginAppleUser" for both.
    /// </summary>
    public IEnumerator LoginWithAppleId(string appleId, Del handler) =>
        Post("loginAppleUser", handler, ("apple_id", appleId));

    /// <summary>
    /// The token bytes are decoded as UTF-8 text when the method is called, so a null array throws
    /// here and not inside the routine. Bytes that are not valid UTF-8 become replacement
    /// characters without an error.
    /// </summary>
    public IEnumerator LoginWithAppleToken(byte[] token, Del handler) =>
        Post("loginAppleUser", handler, ("access_token", Encoding.UTF8.GetString(token)));

    public IEnumerator StartSessionWithFacebook(string fbid, string accessToken, Del handler) =>
        Post("startSessionWithFacebook", handler, ("fbid", fbid), ("accessToken", accessToken));

    /// <summary>
    /// Sends the same fields as LoginWithEmailAndPassword; only the path differs.
    /// </summary>
    public IEnumerator StartSessionWithCreds(string emailAddress, string password, Del handler) =>
        Post("startSessionWithCreds", handler, ("email", emailAddress), ("password", password));

    public IEnumerator StartSessionWithApple(string appleId, Del handler) =>
        Post("startSessionWithApple", handler, ("apple_id", appleId));

    public IEnumerator LinkFacebookToAccount(string token, string fbid, string accessToken, Del handler) =>
        Post("linkfbusertoaccount", handler, ("uid", token), ("fbid", fbid), ("accessToken", accessToken));

    /// <summary>
    /// Leaves the jar's "Authenticated" entry alone; marking the local session signed out is
    /// ClearSessionCookie's job.
    /// </summary>
    public IEnumerator LogoutOfFacebook(string userToken, string accessToken, Del handler) =>
        Post("unauthFBUser", handler, ("uid", userToken), ("accessToken", accessToken));

    public IEnumerator RandomOpponent(string userToken, string username, Del handler) =>
        Post("findRandomUser", handler, ("uid", userToken), ("username", username));

    /// <summary>"accessToken" is sent only when the player is signed in to Facebook.</summary>
    public IEnumerator GetFriends(string playerToken, string? accessToken, bool allFriends, Del handler) =>
        Post("getFriends", handler, ("uid", playerToken), ("accessToken", Optional(accessToken)), ("allFriends", Bool(allFriends)));

    public IEnumerator CheckUserExists(string userToken, string username, Del handler) =>
        Post("checkUserExists", handler, ("uid", userToken), ("username", username));

    /// <summary>
    /// Empty names are sent as empty fields, since Post drops only null. UserSession relies on this
    /// by passing "" for a part the profile has no name for.
    /// </summary>
    public IEnumerator UpdateUserDart(string token, string dartBody, string dartShaft, string dartFlight, Del handler) =>
        Post("updateUserDart", handler, ("uid", token), ("dartBody", dartBody), ("dartShaft", dartShaft), ("dartFlight", dartFlight));

    /// <summary>Uploads the profile's twenty running totals (not increments).</summary>
    public IEnumerator UpdateUserStats(string token, PlayerProfile profile, Del handler) =>
        Post("updateUserStats", handler,
            ("uid", token),
            ("num180s", Int(profile.Num180s)),
            ("num140s", Int(profile.Num140s)),
            ("num100s", Int(profile.Num100s)),
            ("dartSetsThrown", Int(profile.DartSetsThrown)),
            ("dartSetsScoreTotal", Int(profile.DartSetsScoreTotal)),
            ("checkoutsAvailable", Int(profile.CheckoutAvailable)),
            ("checkoutsHit", Int(profile.CheckoutHit)),
            ("totalGamesWon", Int(profile.TotalGamesWon)),
            ("checkouts100Plus", Int(profile.Checkouts100Plus)),
            ("highestCheckout", Int(profile.HighestCheckout)),
            ("num301PerfectGames", Int(profile.Num301PerfectGames)),
            ("num501PerfectGames", Int(profile.Num501PerfectGames)),
            ("numCricketPerfectGames", Int(profile.NumCricketPerfectGames)),
            ("cricketDartsThrown", Int(profile.CricketDartsThrown)),
            ("cricketMarksHit", Int(profile.CricketMarksHit)),
            ("cricket9Marks", Int(profile.Cricket9Marks)),
            ("cricket5MarksPlus", Int(profile.Cricket5MarksPlus)),
            ("numClockPerfectGames", Int(profile.NumClockPerfectGames)),
            ("clockDartsThrown", Int(profile.ClockDartsThrown)),
            ("clockDartsOnTarget", Int(profile.ClockDartsOnTarget)));

    /// <summary>
    /// Both flags travel on each call, so switching one off sends "False" and does not omit the
    /// field.
    /// </summary>
    public IEnumerator UpdateUserPushTypes(string token, bool turnPushes, bool newGamePushes, Del handler) =>
        Post("updateUserPushTypes", handler, ("uid", token), ("turnPushes", Bool(turnPushes)), ("newGamePushes", Bool(newGamePushes)));

    /// <summary>The Facebook token is accepted for the callers' sake and not sent.</summary>
    public IEnumerator GetProfile(string token, string? facebookToken, Del handler) =>
        Post("getProfile", handler, ("uid", token));

    /// <summary>The one operation whose session travels in its path: token, then the cookie item as stored.</summary>
    public IEnumerator UpdateProfilePicture(string token, byte[] png, Del handler)
    {
        // Read when the method is called, not when the routine first runs, so a cookie renewed in
        // between is not used for this upload.
        var cookie = GetSessionCookie();
        // The operation name must stay the first segment: OperationName cuts the path at the first
        // "/", which keeps the token and cookie out of Response.Operation and the log lines built
        // from it.
        var path = $"uploadImage/{token}/{(cookie.Length > 0 ? cookie : NoCookie)}";
        // Non-null bytes make BuildRequest choose the file upload, which adds no jar headers. With
        // null bytes and null fields it would build a GET instead.
        return Run(path, null, png, handler);
    }

    /// <summary>Sends "uid", then each of the three values only when it is non-empty.</summary>
    public IEnumerator UpdateUserSettings(string token, string? username, string? email, string? password, Del handler) =>
        Post("updateUserSettings", handler, ("uid", token), ("username", Optional(username)), ("email", Optional(email)), ("password", Optional(password)));

    public IEnumerator GetGamesForUser(string token, Del handler) => Post("getGames", handler, ("uid", token));

    /// <summary>
    /// "username" names the opponent here; the player making the request is identified by "uid".
    /// </summary>
    public IEnumerator CreateGame(string opponentUsername, string type, string token, bool fbFriend, Del handler) =>
        Post("createGame", handler, ("username", opponentUsername), ("uid", token), ("type", type), ("fbFriend", Bool(fbFriend)));

    /// <summary>"accept" is "1" or "0", unlike every other bool field.</summary>
    public IEnumerator AcceptGame(string playerToken, string gameToken, bool accept, Del handler) =>
        Post("acceptGame", handler, ("uid", playerToken), ("guid", gameToken), ("accept", accept ? "1" : "0"));

    /// <summary>The whole turn record as JSON in the one field "data"; the token travels inside it.</summary>
    public IEnumerator SubmitTurn(GameTurnRequest turn, Del handler) =>
        Post("submitTurn", handler, ("data", ServiceJson.Serialize(turn)));

    /// <summary>
    /// The game travels as "gameToken" here and in ForfeitGame, but as "guid" in AcceptGame.
    /// </summary>
    public IEnumerator NudgePlayer(string token, string gameToken, Del handler) =>
        Post("nudgePlayer", handler, ("uid", token), ("gameToken", gameToken));

    public IEnumerator ForfeitGame(string token, string gameToken, Del handler) =>
        Post("forfeitGame", handler, ("uid", token), ("gameToken", gameToken));

    public IEnumerator AddFriend(string playerToken, string username, Del handler) =>
        Post("addFriend", handler, ("uid", playerToken), ("username", username));

    public IEnumerator RemoveFriend(string playerToken, string username, Del handler) =>
        Post("removeFriend", handler, ("uid", playerToken), ("username", username));

    public IEnumerator GetLeaderboard(string playerToken, string boardId, Del handler) =>
        Post("getLeaderboards", handler, ("uid", playerToken), ("board_id", boardId));

    // The desktop's push delivery: the service queues this player's notifications until fetched and acknowledged.

    public IEnumerator GetPushNotifications(string playerToken, Del handler) =>
        Post("getPushNotifications", handler, ("uid", playerToken));

    /// <summary>
    /// Identifiers are joined in the given order, so 12 and 7 become "12,7". The sequence is read
    /// once, when the method is called. An empty sequence still sends "ids" with an empty value,
    /// because Post leaves out only null.
    /// </summary>
    public IEnumerator AckPushNotifications(string playerToken, IEnumerable<long> ids, Del handler) =>
        Post("ackPushNotifications", handler, ("uid", playerToken), ("ids", string.Join(",", ids.Select(id => id.ToString(CultureInfo.InvariantCulture)))));

    /// <summary>
    /// The null field list is what selects GET in BuildRequest; an empty list, such as Post
    /// produces when all its values are null, still makes a form POST.
    /// </summary>
    private IEnumerator Get(string path, Del handler) => Run(path, null, null, handler);

    /// <summary>A form POST; a field whose value is null is left out, with no placeholder.</summary>
    private IEnumerator Post(string path, Del? handler, params (string Name, string? Value)[] fields) =>
        Run(path, [.. fields.Where(f => f.Value is not null).Select(f => new KeyValuePair<string, string>(f.Name, f.Value!))], null, handler);

    /// <summary>
    /// Maps empty to null so that Post drops the field. For UpdateUserSettings with username "Ann",
    /// email "" and password null, only "uid" and "username" are sent; without this step "email"
    /// would go out as an empty value.
    /// </summary>
    private static string? Optional(string? value) => string.IsNullOrEmpty(value) ? null : value;

    /// <summary>
    /// The capitalised words are the text the service receives; AcceptGame bypasses this helper for
    /// its "1" or "0".
    /// </summary>
    private static string Bool(bool value) => value ? "True" : "False";

    /// <summary>
    /// The invariant culture keeps the text the same on any machine, including the minus sign of a
    /// negative number; 180 becomes "180".
    /// </summary>
    private static string Int(int value) => value.ToString(CultureInfo.InvariantCulture);
}
