/*
 * Carries one opponent's account, equipment and statistics from JSON into plain settable
 * properties, with no checks or calculations of its own. System.Text.Json binds each property by
 * the key in its attribute, so a C# property can be renamed freely but a key cannot. A key absent
 * from the reply leaves the property at 0, false or null.
 */
using System.Text.Json.Serialization;

namespace Tolvane.Rules.Profiles;

/// <summary>
/// Another player's public profile as the game service's replies carry it. The JSON keys are the
/// service's, in its order.
/// </summary>
public sealed class OpponentProfileDetail
{
    /// <summary>
    /// A JSON null here, or for any other int, makes deserialisation throw; a missing key just
    /// leaves 0.
    /// </summary>
    [JsonPropertyName("user_id")] public int UserId { get; set; }
    [JsonPropertyName("username")] public string? Username { get; set; }
    [JsonPropertyName("name")] public string? Name { get; set; }
    [JsonPropertyName("profilePicture")] public string? ProfilePicture { get; set; }
    /// <summary>
    /// The equipment names arrive unchecked and may be null; DartCatalogue's OrDefault lookups turn
    /// such values into usable names.
    /// </summary>
    [JsonPropertyName("dartBody")] public string? DartBody { get; set; }
    [JsonPropertyName("dartShaft")] public string? DartShaft { get; set; }
    [JsonPropertyName("dartFlight")] public string? DartFlight { get; set; }
    [JsonPropertyName("num180s")] public int Num180s { get; set; }
    [JsonPropertyName("num140s")] public int Num140s { get; set; }
    [JsonPropertyName("num100s")] public int Num100s { get; set; }
    /// <summary>
    /// Divisor for the average turn: a total of 600 over 10 sets is 60. It can be 0, so test it
    /// before dividing.
    /// </summary>
    [JsonPropertyName("dartSetsThrown")] public int DartSetsThrown { get; set; }
    [JsonPropertyName("dartSetsScoreTotal")] public int DartSetsScoreTotal { get; set; }
    [JsonPropertyName("checkoutsHit")] public int CheckoutsHit { get; set; }
    /// <summary>
    /// PlayerProfile spells its counterparts CheckoutAvailable and CheckoutHit, so matching by
    /// property name would miss both.
    /// </summary>
    [JsonPropertyName("checkoutsAvailable")] public int CheckoutsAvailable { get; set; }
    [JsonPropertyName("checkouts100Plus")] public int Checkouts100Plus { get; set; }
    [JsonPropertyName("highestCheckout")] public int HighestCheckout { get; set; }
    [JsonPropertyName("num301PerfectGames")] public int Num301PerfectGames { get; set; }
    [JsonPropertyName("num501PerfectGames")] public int Num501PerfectGames { get; set; }
    [JsonPropertyName("numCricketPerfectGames")] public int NumCricketPerfectGames { get; set; }
    [JsonPropertyName("cricketMarksHit")] public int CricketMarksHit { get; set; }
    [JsonPropertyName("cricketDartsThrown")] public int CricketDartsThrown { get; set; }
    [JsonPropertyName("cricket9Marks")] public int Cricket9Marks { get; set; }
    [JsonPropertyName("cricket5MarksPlus")] public int Cricket5MarksPlus { get; set; }
    [JsonPropertyName("numClockPerfectGames")] public int NumClockPerfectGames { get; set; }
    [JsonPropertyName("clockDartsThrown")] public int ClockDartsThrown { get; set; }
    [JsonPropertyName("clockDartsOnTarget")] public int ClockDartsOnTarget { get; set; }
    /// <summary>Games the local player won against this player.</summary>
    [JsonPropertyName("gamesWon")] public int GamesWon { get; set; }
    /// <summary>Games this player won against the local player.</summary>
    [JsonPropertyName("opponentWins")] public int OpponentWins { get; set; }
    /// <summary>Already a friend of the local player.</summary>
    [JsonPropertyName("friends")] public bool Friends { get; set; }
    /// <summary>Not read by the game.</summary>
    [JsonPropertyName("fbid")] public string? FbId { get; set; }
}
