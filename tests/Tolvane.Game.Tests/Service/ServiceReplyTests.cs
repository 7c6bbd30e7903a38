/*
 * Checks how ServiceReply.Read sorts a raw Response into an outcome: failed transfer, unreadable,
 * refused or succeeded. The responses are built by hand, so no request is sent; the game instance
 * serves the tests that inspect the log.
 */
using Tolvane.Game.Service.Records;
using Tolvane.Game.Service.Requests;
using Tolvane.Game.Tests.Service.Support;

namespace Tolvane.Game.Tests.Service;

/// <summary>The reply check every caller uses: whatever arrives, the player gets a message and the game goes on.</summary>
public sealed class ServiceReplyTests : IDisposable
{
    private readonly GameInstance _game = new(RawHttpListener.RefusingAddress());

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The first value names the case for the failure text. A code of 0 does not suffice for
    /// LoginResponse: the response member must be there, with the right type.
    /// </summary>
    public static TheoryData<string, string> UnreadableBodies => new()
    {
        { "an html error page", "<html><body>502 Bad Gateway</body></html>" },
        { "empty", "" },
        { "json of another shape", """{"error":"oops"}""" },
        { "an envelope without response", """{"error":{"code":0,"message":""}}""" },
        { "a response of the wrong type", """{"error":{"code":0,"message":""},"response":[1,2]}""" },
        { "cut short", """{"error":{"code":0,"message":""},"response":{"PlayerToken":"ab""" },
    };

    [Theory]
    [MemberData(nameof(UnreadableBodies))]
    public void A_reply_that_is_not_the_record_gives_a_message_and_a_log_line(string what, string body)
    {
        var reply = _game.Do(() => ServiceReply.Read<LoginResponse>(new Response { Body = body, Operation = "loginEmailUser" }));

        Assert.Equal(ReplyOutcome.Unreadable, reply.Outcome);
        Assert.Equal(ServiceReply.UnreadableMessage, reply.Message);
        Assert.Null(reply.Record);
        // The operation name given in the Response is what lets the log line say which call
        // failed.
        Assert.True(_game.Log.Text.Contains("Unreadable reply to \"loginEmailUser\"", StringComparison.Ordinal), what);
    }

    [Fact]
    public void A_refusal_carries_the_code_and_the_service_message()
    {
        // This body has no response member either, yet the nonzero code decides first and the
        // reply counts as refused, not unreadable.
        var reply = ServiceReply.Read<LoginResponse>(new Response { Body = """{"error":{"code":1004,"message":"Password needed"}}""" });

        Assert.Equal(ReplyOutcome.Refused, reply.Outcome);
        Assert.Equal(1004, reply.Code);
        Assert.Equal("Password needed", reply.Message);
    }

    [Fact]
    public void A_failed_transfer_is_never_parsed()
    {
        // The body is broken JSON on purpose: had it been parsed, the outcome would be Unreadable
        // instead of TransferFailed.
        var reply = ServiceReply.Read<LoginResponse>(new Response { Error = true, Message = Response.FailedToConnect, Body = "{" });

        Assert.Equal(ReplyOutcome.TransferFailed, reply.Outcome);
        Assert.Equal(Response.FailedToConnect, reply.Message);
    }

    [Fact]
    public void An_outcome_only_reply_needs_no_response_member()
    {
        // The same body is unreadable as a LoginResponse, but BaseResponse asks only for the error
        // part.
        var reply = ServiceReply.Read<BaseResponse>(new Response { Body = """{"error":{"code":0,"message":""}}""" });
        Assert.True(reply.Succeeded);
    }

    [Fact]
    public void The_log_line_of_an_unreadable_reply_never_holds_the_body()
    {
        // The JSON breaks off right at the secret, so neither the body nor a parser message
        // quoting it may reach the log.
        _game.Do(() => ServiceReply.Read<LoginResponse>(new Response { Body = """{"secret-token-123""", Operation = "x" }));
        Assert.DoesNotContain("secret-token-123", _game.Log.Text);
    }
}
