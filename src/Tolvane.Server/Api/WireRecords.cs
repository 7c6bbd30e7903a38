/*
 * Defines the JSON shapes exchanged with the game. Reply types are returned by operations as plain
 * objects, and OperationEndpoint serializes them under "response"; its settings write null members
 * as JSON null, and UserExists alone opts out. The types under GameTurnRequest go the other way:
 * they describe the record sent to "submitTurn", with nullable references because the sender may
 * leave members out. DartItem serves both directions, so renaming one of its members changes what
 * is read as well as what is written.
 */
using System.Text.Json.Serialization;

namespace Tolvane.Server.Api;

// The records the game reads from replies and writes into "submitTurn". Member names are the
// JSON names the game expects, spelled exactly; property order is the wire order.

public sealed record ErrorDetail(
    [property: JsonPropertyName("code")] int Code,
    [property: JsonPropertyName("message")] string Message);

public sealed record LoginDetail(
    [property: JsonPropertyName("PlayerToken")] string PlayerToken,
    [property: JsonPropertyName("Username")] string Username,
    [property: JsonPropertyName("NewUser")] bool NewUser);

public sealed record PasswordAuthDetail(
    [property: JsonPropertyName("PlayerToken")] string PlayerToken,
    [property: JsonPropertyName("tempUsername")] string TempUsername);

public sealed record UsernamePasswordDetail(
    [property: JsonPropertyName("PlayerToken")] string PlayerToken);

public sealed record SessionDetail(
    [property: JsonPropertyName("Authenticated")] bool Authenticated);

public sealed record UpdateSettingsDetail(
    [property: JsonPropertyName("Result")] string Result);

/// <summary>
/// CreateGameAsync fills this with the new 32-digit hexadecimal identifier. The game sends it back
/// as "guid" to answer an invitation and as "gameToken" to nudge or forfeit.
/// </summary>
public sealed record CreateGameDetail(
    [property: JsonPropertyName("GameToken")] string GameToken);

/// <summary>
/// Repeats the answer given: true for an acceptance, also when it is sent a second time, and false
/// for a refusal that ended the invitation.
/// </summary>
public sealed record AcceptGameDetail(
    [property: JsonPropertyName("Accepted")] bool Accepted);

/// <summary>
/// Counted after the turn has been stored, so the turn just sent is already reflected. A resent
/// turn gets a fresh count too, not the number from the first reply.
/// </summary>
public sealed record SubmitTurnDetail(
    [property: JsonPropertyName("PendingTurns")] int PendingTurns);

public sealed record ProfileDetail(
    [property: JsonPropertyName("user")] UserProfile User);

/// <summary>The signed-in player's own profile.</summary>
public sealed class UserProfile
{
    [JsonPropertyName("dev")] public bool Dev { get; init; }
    [JsonPropertyName("username")] public string Username { get; init; } = "";
    [JsonPropertyName("email")] public string Email { get; init; } = "";
    [JsonPropertyName("name")] public string Name { get; init; } = "";
    [JsonPropertyName("dartBody")] public string DartBody { get; init; } = "";
    [JsonPropertyName("dartShaft")] public string DartShaft { get; init; } = "";
    [JsonPropertyName("dartFlight")] public string DartFlight { get; init; } = "";
    [JsonPropertyName("profilePicture")] public string ProfilePicture { get; init; } = "";
    [JsonPropertyName("pendingOnline")] public int PendingOnline { get; init; }

    /// <summary>The twenty statistics under their wire names.</summary>
    [JsonExtensionData] public Dictionary<string, object> Statistics { get; init; } = [];

    /// <summary>
    /// Statistics are flattened into this same object, not nested under a name. System.Text.Json
    /// writes extension data after the declared properties, and a key there that equals a declared
    /// name would appear twice in the JSON.
    /// </summary>
    [JsonPropertyName("modifiedTime")] public int ModifiedTime { get; init; }
    [JsonPropertyName("turnNotification")] public bool TurnNotification { get; init; }
    [JsonPropertyName("gameNotification")] public bool GameNotification { get; init; }
}

/// <summary>Another player's public profile as one viewer sees it.</summary>
public sealed record OpponentProfileDetail
{
    [JsonPropertyName("user_id")] public long UserId { get; init; }
    [JsonPropertyName("username")] public string Username { get; init; } = "";
    [JsonPropertyName("name")] public string Name { get; init; } = "";
    [JsonPropertyName("profilePicture")] public string ProfilePicture { get; init; } = "";
    [JsonPropertyName("dartBody")] public string DartBody { get; init; } = "";
    [JsonPropertyName("dartShaft")] public string DartShaft { get; init; } = "";
    [JsonPropertyName("dartFlight")] public string DartFlight { get; init; } = "";
    [JsonPropertyName("num180s")] public long Num180s { get; init; }
    [JsonPropertyName("num140s")] public long Num140s { get; init; }
    [JsonPropertyName("num100s")] public long Num100s { get; init; }
    [JsonPropertyName("dartSetsThrown")] public long DartSetsThrown { get; init; }
    [JsonPropertyName("dartSetsScoreTotal")] public long DartSetsScoreTotal { get; init; }
    [JsonPropertyName("checkoutsHit")] public long CheckoutsHit { get; init; }
    [JsonPropertyName("checkoutsAvailable")] public long CheckoutsAvailable { get; init; }
    [JsonPropertyName("checkouts100Plus")] public long Checkouts100Plus { get; init; }
    [JsonPropertyName("highestCheckout")] public long HighestCheckout { get; init; }
    [JsonPropertyName("num301PerfectGames")] public long Num301PerfectGames { get; init; }
    [JsonPropertyName("num501PerfectGames")] public long Num501PerfectGames { get; init; }
    [JsonPropertyName("numCricketPerfectGames")] public long NumCricketPerfectGames { get; init; }
    [JsonPropertyName("cricketMarksHit")] public long CricketMarksHit { get; init; }
    [JsonPropertyName("cricketDartsThrown")] public long CricketDartsThrown { get; init; }
    [JsonPropertyName("cricket9Marks")] public long Cricket9Marks { get; init; }
    [JsonPropertyName("cricket5MarksPlus")] public long Cricket5MarksPlus { get; init; }
    [JsonPropertyName("numClockPerfectGames")] public long NumClockPerfectGames { get; init; }
    [JsonPropertyName("clockDartsThrown")] public long ClockDartsThrown { get; init; }
    [JsonPropertyName("clockDartsOnTarget")] public long ClockDartsOnTarget { get; init; }
    [JsonPropertyName("gamesWon")] public int GamesWon { get; init; }
    [JsonPropertyName("opponentWins")] public int OpponentWins { get; init; }
    [JsonPropertyName("friends")] public bool Friends { get; init; }
    [JsonPropertyName("fbid")] public string FbId { get; init; } = "";
    /// <summary>Only in the reply of "checkUserExists".</summary>
    [JsonPropertyName("userExists"), JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingNull)] public bool? UserExists { get; init; }
}

public sealed record FriendsDetail(
    [property: JsonPropertyName("friends_playing")] IReadOnlyList<OpponentProfileDetail> FriendsPlaying,
    [property: JsonPropertyName("invite_friends")] IReadOnlyList<OpponentProfileDetail> InviteFriends);

/// <summary>
/// Games hold a player's numeric "user_id" but no username or picture; those are in the profile
/// entries, which carry a "user_id" as well.
/// </summary>
public sealed record GamesDetail(
    [property: JsonPropertyName("their_turn")] IReadOnlyList<GameItem> TheirTurn,
    [property: JsonPropertyName("your_turn")] IReadOnlyList<GameItem> YourTurn,
    [property: JsonPropertyName("recent_players")] IReadOnlyList<GameItem> RecentPlayers,
    [property: JsonPropertyName("user_profiles")] IReadOnlyList<OpponentProfileDetail> UserProfiles);

/// <summary>One game as one of its two players sees it.</summary>
public sealed class GameItem
{
    [JsonPropertyName("additional_game_data")] public string AdditionalGameData { get; init; } = "";
    [JsonPropertyName("user_id")] public long UserId { get; init; }
    [JsonPropertyName("sequence_number")] public int SequenceNumber { get; init; }
    [JsonPropertyName("gameAccepted")] public bool GameAccepted { get; init; }
    [JsonPropertyName("gameDeclined")] public bool GameDeclined { get; init; }
    [JsonPropertyName("forfeitPlayer")] public string ForfeitPlayer { get; init; } = "";
    [JsonPropertyName("gameWinner")] public string GameWinner { get; init; } = "";
    [JsonPropertyName("gameToken")] public string GameToken { get; init; } = "";
    [JsonPropertyName("updated")] public string Updated { get; init; } = "";
    /// <summary>The opponent's last darts, or null when there are none to replay.</summary>
    [JsonPropertyName("turn")] public IReadOnlyList<DartItem>? Turn { get; init; }
    [JsonPropertyName("playerOneScore")] public int PlayerOneScore { get; init; }
    [JsonPropertyName("playerTwoScore")] public int PlayerTwoScore { get; init; }
    [JsonPropertyName("player")] public int Player { get; init; }
    [JsonPropertyName("gameType")] public string GameType { get; init; } = "";
    [JsonPropertyName("firstTurn")] public bool FirstTurn { get; init; }
    [JsonPropertyName("prethrowScore")] public int PrethrowScore { get; init; }
    [JsonPropertyName("lastNudged")] public long LastNudged { get; init; }
    [JsonPropertyName("dartsThrown")] public int DartsThrown { get; init; }
}

public sealed record LeaderboardItem(
    [property: JsonPropertyName("rank")] int Rank,
    [property: JsonPropertyName("username")] string Username,
    [property: JsonPropertyName("count")] string Count);

/// <summary>
/// The two "me" entries may be null and are then written as null, so their keys are present in the
/// reply in either case.
/// </summary>
public sealed record LeaderboardDetail(
    [property: JsonPropertyName("global")] IReadOnlyList<LeaderboardItem> Global,
    [property: JsonPropertyName("me_global")] LeaderboardItem? MeGlobal,
    [property: JsonPropertyName("friends")] IReadOnlyList<LeaderboardItem> Friends,
    [property: JsonPropertyName("me_friends")] LeaderboardItem? MeFriends,
    [property: JsonPropertyName("friendPlayers")] string FriendPlayers,
    [property: JsonPropertyName("globalPlayers")] string GlobalPlayers);

// --- "submitTurn" ---

public sealed class GameTurnRequest
{
    /// <summary>
    /// The outermost object of the "data" form field, which SubmitTurnAsync reads as text of at
    /// most 65,536 characters. Request is null when the JSON lacks it, so it needs a check before
    /// use.
    /// </summary>
    [JsonPropertyName("request")] public GameRequestDetail? Request { get; set; }
}

/// <summary>
/// An absent number reads as 0 and an absent flag as false, so neither can be told from a value
/// that was really sent. Absent objects, lists and texts stay null.
/// </summary>
public sealed class GameRequestDetail
{
    [JsonPropertyName("gameToken")] public string? GameToken { get; set; }
    /// <summary>
    /// The player is named inside the record, not in a separate form field, so the record has to be
    /// parsed before the session can be checked.
    /// </summary>
    [JsonPropertyName("uid")] public string? Uid { get; set; }
    /// <summary>
    /// The player's score after the throw, not the points thrown: ApplyTurnAsync stores it as the
    /// new score and moves the old one to the prethrow column.
    /// </summary>
    [JsonPropertyName("score")] public int Score { get; set; }
    [JsonPropertyName("Darts")] public List<DartItem>? Darts { get; set; }
    /// <summary>
    /// Together with Darts this decides the ending of an open game. A completed turn with darts is
    /// a win for the thrower; one without darts gives the win to the other player.
    /// </summary>
    [JsonPropertyName("UserCompleted")] public bool UserCompleted { get; set; }
    [JsonPropertyName("Extra")] public ExtraData? Extra { get; set; }
    /// <summary>
    /// A running total for the match. The stored value only rises, so a record with 0 leaves it
    /// unchanged.
    /// </summary>
    [JsonPropertyName("dartsThrown")] public int DartsThrown { get; set; }
    /// <summary>
    /// Counts from 1 across both players' turns and must be one above the game's last stored turn.
    /// A missing value reads as 0, which does not qualify as a next turn.
    /// </summary>
    [JsonPropertyName("sequence_number")] public int SequenceNumber { get; set; }
}

/// <summary>One recorded dart: start point, target point and speed of the throw.</summary>
public sealed record DartItem(
    [property: JsonPropertyName("startX")] float StartX,
    [property: JsonPropertyName("startY")] float StartY,
    [property: JsonPropertyName("startZ")] float StartZ,
    [property: JsonPropertyName("endX")] float EndX,
    [property: JsonPropertyName("endY")] float EndY,
    [property: JsonPropertyName("endZ")] float EndZ,
    [property: JsonPropertyName("speed")] float Speed);

/// <summary>
/// Null boards are normal for a game without cricket marks; ApplyTurnAsync then keeps the boards
/// already stored.
/// </summary>
public sealed class ExtraData
{
    [JsonPropertyName("CricketScoreboard")] public List<PlayerCricketScore>? CricketScoreboard { get; set; }
    [JsonPropertyName("PreviousCricketScoreboard")] public List<PlayerCricketScore>? PreviousCricketScoreboard { get; set; }
    [JsonPropertyName("turn")] public string? Turn { get; set; }
}

/// <summary>
/// Gives each player's marks an object of their own, so a scoreboard reads [{"PlayerScoreboard":
/// [{"number": 20, "marks": 2}]}, ...]. An absent inner list stays null.
/// </summary>
public sealed class PlayerCricketScore
{
    [JsonPropertyName("PlayerScoreboard")] public List<CricketScoreData>? PlayerScoreboard { get; set; }
}

public sealed record CricketScoreData(
    [property: JsonPropertyName("number")] int Number,
    [property: JsonPropertyName("marks")] int Marks);

// --- our own desktop push delivery ---

public sealed record PushNotification(
    [property: JsonPropertyName("id")] long Id,
    [property: JsonPropertyName("kind")] string Kind,
    [property: JsonPropertyName("gameToken")] string GameToken,
    [property: JsonPropertyName("customBody")] string CustomBody,
    [property: JsonPropertyName("created")] long Created);

/// <summary>
/// An empty list is written as [], which differs from an operation that returns null and so has no
/// "response" in its envelope.
/// </summary>
public sealed record PushNotificationsDetail(
    [property: JsonPropertyName("notifications")] IReadOnlyList<PushNotification> Notifications);

public sealed record PushNotificationBody(
    [property: JsonPropertyName("message")] string Message);
