/*
 * Turns the JSON text of a submitted turn into a TurnRecord whose values have been checked. Read
 * parses the text, refuses bad values with one kind of ServiceException, fills in missing lists,
 * and only then serializes the parts to be stored. It checks the form of the record alone and does
 * not compare it with the game's state.
 */
using System.Text.Json;
using Tolvane.Server.Api;

namespace Tolvane.Server.Games;

/// <summary>A checked "submitTurn" record, with the parts the service stores as JSON text.</summary>
public sealed record TurnRecord(
    string GameToken, string Uid, int Score, int SequenceNumber, int DartsThrown, bool Completed,
    bool HasDarts, string DartsJson, bool HasBoards, string BoardsJson, string? TurnLog, string ExtraJson)
{
    private const int MaxDarts = 3;
    private const int MaxBoardEntries = 7;
    private const int MaxTurnLogLength = 512;
    /// <summary>
    /// Lets property names match whatever their case.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new() { PropertyNameCaseInsensitive = true };

    public static TurnRecord Read(string data)
    {
        GameRequestDetail? request;
        try
        {
            // The JSON text "null" parses without an exception and yields null, as does a record
            // without "request"; the check after the catch handles both.
            request = JsonSerializer.Deserialize<GameTurnRequest>(data, Json)?.Request;
        }
        catch (JsonException)
        {
            // Covers broken syntax as well as values of the wrong type, such as text where a
            // number belongs.
            throw Unreadable("the turn record is not readable JSON");
        }
        if (request is null) throw Unreadable("the turn record has no \"request\"");
        if (string.IsNullOrEmpty(request.GameToken) || string.IsNullOrEmpty(request.Uid)) throw Unreadable("\"gameToken\" and \"uid\" are required");
        // The first turn is number 1, since a stored last_seq of 0 means that nobody has played
        // yet.
        if (request.SequenceNumber < 1) throw Unreadable("\"sequence_number\" must be 1 or more");
        if (request.DartsThrown < 0) throw Unreadable("\"dartsThrown\" must not be negative");
        var darts = request.Darts ?? [];
        if (darts.Count > MaxDarts) throw Unreadable($"a turn has at most {MaxDarts} darts");
        // Besides being meaningless as positions, infinity and NaN make JsonSerializer.Serialize
        // throw with its default options, so they must be refused before the darts are written
        // below.
        if (darts.Any(d => d is null || !float.IsFinite(d.StartX) || !float.IsFinite(d.StartY) || !float.IsFinite(d.StartZ)
                           || !float.IsFinite(d.EndX) || !float.IsFinite(d.EndY) || !float.IsFinite(d.EndZ) || !float.IsFinite(d.Speed)))
            throw Unreadable("every dart needs finite start, end and speed values");
        var extra = request.Extra ?? new ExtraData();
        var boards = extra.CricketScoreboard ?? [];
        var previous = extra.PreviousCricketScoreboard ?? [];
        // A board without a PlayerScoreboard counts as having zero entries and passes; a null
        // board or a null entry does not.
        if (boards.Count > 2 || previous.Count > 2
            || boards.Concat(previous).Any(b => b is null || (b.PlayerScoreboard?.Count ?? 0) > MaxBoardEntries || (b.PlayerScoreboard?.Any(e => e is null) ?? false)))
            throw Unreadable("a cricket board has two players of at most seven numbers");
        // A missing turn description passes, because comparing null with a number is false.
        if (extra.Turn?.Length > MaxTurnLogLength) throw Unreadable("the turn description is too long");

        // Must run before the serializing below. The boards are the same objects that extra holds,
        // so both BoardsJson and ExtraJson get an empty list here instead of null.
        foreach (var board in boards) board.PlayerScoreboard ??= [];
        // An empty list is still stored as "[]", so HasDarts and HasBoards tell the caller whether
        // there was anything in it.
        return new TurnRecord(
            request.GameToken, request.Uid, request.Score, request.SequenceNumber, request.DartsThrown, request.UserCompleted,
            darts.Count > 0, JsonSerializer.Serialize(darts), boards.Count > 0, JsonSerializer.Serialize(boards), extra.Turn,
            JsonSerializer.Serialize(extra));
    }

    /// <summary>
    /// Returns the exception for the caller to throw, so the compiler sees that the code path ends
    /// there.
    /// </summary>
    private static ServiceException Unreadable(string why) => new(ServiceCodes.UnreadableTurn, $"The turn could not be read: {why}");
}
