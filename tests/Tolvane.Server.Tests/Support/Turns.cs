/*
 * Shared helpers that let tests play the game client's part over the wire. A test makes darts and,
 * for cricket, boards, serializes them into one record and posts it. It then fetches a player's
 * games list and picks entries out of the wrapped JSON. No state is kept between calls; the
 * reading helpers take the JSON elements that the list view hands out.
 */
using System.Text.Json;
using Tolvane.Server.Api;

namespace Tolvane.Server.Tests.Support;

/// <summary>Builds "submitTurn" records as the game does and reads the games list back.</summary>
public static class Turns
{
    /// <summary>
    /// Values depend only on seed and index, so a test can rebuild the same darts to compare. With
    /// seed 2, dart 1 starts with 0.1234567 * 3 = 0.3703701. Seed -1 would divide by zero, and the
    /// serializer rejects NaN and infinity by default.
    /// </summary>
    public static List<DartItem> Darts(int seed, int count = 3) =>
        Enumerable.Range(0, count).Select(i => new DartItem(
            0.1234567f * (seed + i), 16.5f + 0.01f * i, -24f, -0.987654321f * i / (seed + 1), 3.3333333f + seed, 0.08f, 0.3141593f + 0.01f * i)).ToList();

    /// <summary>A cricket board pair: marks on 20 … 15, 25 for participant 0 and 1.</summary>
    public static List<PlayerCricketScore> Boards(int[] marks0, int[] marks1)
    {
        // Marks pair with these numbers by position, so each array needs seven entries, bull last;
        // a shorter one throws.
        int[] numbers = [20, 19, 18, 17, 16, 15, 25];
        PlayerCricketScore Board(int[] marks) => new() { PlayerScoreboard = numbers.Select((n, i) => new CricketScoreData(n, marks[i])).ToList() };
        return [Board(marks0), Board(marks1)];
    }

    /// <summary>
    /// Darts and dartsThrown are independent, so a test can make them disagree. Null boards are
    /// sent as an empty list.
    /// </summary>
    public static string Record(string gameToken, string uid, int sequence, int score, List<DartItem> darts, int dartsThrown,
        bool completed = false, List<PlayerCricketScore>? boards = null, string? log = null) =>
        JsonSerializer.Serialize(new GameTurnRequest
        {
            Request = new GameRequestDetail
            {
                GameToken = gameToken,
                Uid = uid,
                Score = score,
                Darts = darts,
                UserCompleted = completed,
                Extra = new ExtraData { CricketScoreboard = boards ?? [], PreviousCricketScoreboard = [], Turn = log },
                DartsThrown = dartsThrown,
                SequenceNumber = sequence,
            },
        });

    public static Task<Reply> SubmitAsync(this TestClient client, string record) => client.CallAsync("submitTurn", ("data", record));

    public static async Task<GamesView> GamesAsync(this TestClient client) =>
        new((await client.CallAsPlayerAsync("getGames")).Ok());

    public static async Task<string> CreateGameAsync(this TestClient creator, TestClient opponent, string type) =>
        (await creator.CallAsPlayerAsync("createGame", ("username", opponent.Username), ("type", type), ("fbFriend", "False")))
            .Ok().GetProperty("GameToken").GetString()!;

    public static List<DartItem>? TurnOf(JsonElement game) =>
        game.GetProperty("turn").ValueKind == JsonValueKind.Null ? null : game.GetProperty("turn").Deserialize<List<DartItem>>();

    /// <summary>
    /// The field is a string that itself holds JSON, hence the second parse.
    /// </summary>
    public static ExtraData Extra(JsonElement game) =>
        JsonSerializer.Deserialize<ExtraData>(game.GetProperty("additional_game_data").GetString()!)!;
}

/// <summary>One player's "getGames" reply.</summary>
public sealed class GamesView(JsonElement response)
{
    public List<JsonElement> YourTurn => List("your_turn");
    public List<JsonElement> TheirTurn => List("their_turn");
    public List<JsonElement> Recent => List("recent_players");
    public List<JsonElement> Profiles => List("user_profiles");

    /// <summary>
    /// The cast to a nullable makes a missing game come back as null instead of a default
    /// JsonElement.
    /// </summary>
    public JsonElement? Find(string section, string gameToken) =>
        List(section).Cast<JsonElement?>().FirstOrDefault(g => g!.Value.GetProperty("gameToken").GetString() == gameToken);

    /// <summary>
    /// Throws unless exactly one profile has this id, so duplicates fail the test too.
    /// </summary>
    public JsonElement Profile(long userId) => Profiles.Single(p => p.GetProperty("user_id").GetInt64() == userId);

    private List<JsonElement> List(string name) => response.GetProperty(name).EnumerateArray().ToList();
}
