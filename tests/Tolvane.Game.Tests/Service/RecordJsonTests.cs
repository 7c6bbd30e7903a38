/*
 * Pins the JSON that ServiceJson writes for turn records and the way it reads replies back. One
 * test compares the exact text; the others read JSON into records and check floats, a stored
 * queue, nulls and a flag that sits among profile members. The tests share no state.
 */
using Tolvane.Game.Service.Records;

namespace Tolvane.Game.Tests.Service;

public sealed class RecordJsonTests
{
    [Fact]
    public void A_turn_record_writes_fields_before_properties_in_declaration_order()
    {
        var turn = new GameTurnRequest();
        turn.request.gameToken = "g";
        turn.request.uid = "u";
        turn.request.score = 301;
        turn.request.Darts.Add(new DartItem { startX = 1, startY = 2, startZ = -3, endX = 0.5f, endY = 16.5f, endZ = 0.08f, speed = 0.75f });
        turn.request.Extra.CricketScoreboard.Add(new PlayerCrickerScore { PlayerScoreboard = [new CricketScoreData { number = 20, marks = 3 }] });
        turn.request.Extra.turn = "T20 S5 D1";
        turn.request.dartsThrown = 9;
        turn.request.sequence_number = 5;

        // Members left untouched are written as well: UserCompleted as false and
        // PreviousCricketScoreboard as an empty array. Whole floats appear without a decimal
        // point, so a startX of 1 is written as 1.
        Assert.Equal(
            """{"request":{"gameToken":"g","uid":"u","score":301,"Darts":[{"startX":1,"startY":2,"startZ":-3,"endX":0.5,"endY":16.5,"endZ":0.08,"speed":0.75}],"UserCompleted":false,"Extra":{"CricketScoreboard":[{"PlayerScoreboard":[{"number":20,"marks":3}]}],"PreviousCricketScoreboard":[],"turn":"T20 S5 D1"},"dartsThrown":9,"sequence_number":5}}""",
            ServiceJson.Serialize(turn));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(-24f)]
    [InlineData(16.4999981f)]
    [InlineData(1e-45f)]
    [InlineData(3.4028235e38f)]
    [InlineData(0.0800000057f)]
    [InlineData(-0f)]
    public void A_float_reads_back_to_the_same_single_precision_value(float value)
    {
        var json = ServiceJson.Serialize(new DartItem { speed = value });
        var back = ServiceJson.Deserialize<DartItem>(json).speed;
        // The bits are compared because -0 equals 0 as a number, so a lost sign would otherwise go
        // unnoticed.
        Assert.Equal(BitConverter.SingleToInt32Bits(value), BitConverter.SingleToInt32Bits(back));
    }

    [Fact]
    public void A_dart_that_is_not_a_number_is_written_and_read_back_rather_than_throwing()
    {
        // JSON has no number for NaN or infinity, so the serializer needs a form of its own for
        // them. The test asks only that it reads back, not which text is used.
        var json = ServiceJson.Serialize(new DartItem { startX = float.NaN, speed = float.PositiveInfinity });
        var back = ServiceJson.Deserialize<DartItem>(json);
        Assert.True(float.IsNaN(back.startX));
        Assert.Equal(float.PositiveInfinity, back.speed);
    }

    [Fact]
    public void A_stored_queue_reads_back_member_for_member()
    {
        var turn = new GameTurnRequest();
        turn.request.gameToken = "g";
        turn.request.Darts.Add(new DartItem { startX = 0.3f, endZ = 0.08f, speed = 0.6f });
        turn.request.Extra.PreviousCricketScoreboard.Add(new PlayerCrickerScore { PlayerScoreboard = [new CricketScoreData { number = 25, marks = 1 }] });
        var text = ServiceJson.Serialize(new List<GameTurnRequest> { turn });

        // The records are compared through their text: a member lost or changed on reading makes
        // the second text differ from the first.
        Assert.Equal(text, ServiceJson.Serialize(ServiceJson.Deserialize<List<GameTurnRequest>>(text)));
    }

    [Fact]
    public void Null_for_a_member_that_cannot_be_null_keeps_its_initial_value()
    {
        // The nulls fall on strings and lists, which must stay an empty string and an empty list,
        // so code that reads a reply can use them without a null check.
        var reply = ServiceJson.Deserialize<GameResponse>(
            """{"error":{"code":0,"message":null},"response":{"their_turn":null,"your_turn":[{"gameToken":null,"turn":null}]}}""");

        Assert.Equal("", reply.error.message);
        Assert.Empty(reply.response!.their_turn);
        Assert.Equal("", reply.response.your_turn[0].gameToken);
        Assert.Empty(reply.response.your_turn[0].turn);
    }

    [Fact]
    public void Check_user_exists_reads_the_flag_beside_the_profile_members()
    {
        // On the wire the flag and the profile members lie side by side in one object. The record
        // keeps the flag apart and gathers the others in profile, where username is read into
        // Username.
        var reply = ServiceJson.Deserialize<CheckUserExistsResponse>(
            """{"error":{"code":0,"message":""},"response":{"user_id":7,"username":"ann","gamesWon":3,"userExists":true}}""");

        Assert.True(reply.response!.userExists);
        Assert.Equal("ann", reply.response.profile.Username);
        Assert.Equal(3, reply.response.profile.GamesWon);
    }
}
