using System.Text.Json;
using Tolvane.Engine;
using Tolvane.Game.Service.Records;

namespace Tolvane.Game.Service.Requests;

public enum ReplyOutcome
{
    /// <summary>"code" 0, and the detail record present where the operation has one.</summary>
    Success,

    /// <summary>No reply arrived.</summary>
    TransferFailed,

    /// <summary>The service answered with a non-zero "code".</summary>
    Refused,

    /// <summary>The reply is not the expected JSON record.</summary>
    Unreadable,
}

/// <summary>A service reply read into its record, with what the player is told when it failed.</summary>
public sealed class ServiceReply<T>
    where T : BaseResponse
{
    internal ServiceReply(ReplyOutcome outcome, T? record, int code, string message)
    {
        Outcome = outcome;
        Record = record;
        Code = code;
        Message = message;
    }

    public ReplyOutcome Outcome { get; }

    public bool Succeeded => Outcome == ReplyOutcome.Success;

    /// <summary>The record; set when <see cref="Outcome"/> is Success or Refused.</summary>
    public T? Record { get; }

    /// <summary>The envelope's "code"; 0 unless <see cref="Outcome"/> is Refused.</summary>
    public int Code { get; }

    /// <summary>The text for the player: the transfer failure, the service's "message", or why the reply was unreadable.</summary>
    public string Message { get; }
}

/// <summary>
/// The one reply check every caller uses: a failed transfer, a refusal, and a reply that is not
/// the expected record each end in a message for the player; the last also in a log line, so a
/// broken reply never crashes the step that reads it or leaves a screen waiting.
/// </summary>
public static class ServiceReply
{
    public const string UnreadableMessage = "The game service sent a reply the game could not read. Please try again later.";

    public static ServiceReply<T> Read<T>(Response response)
        where T : BaseResponse
    {
        if (response.Error)
            return new(ReplyOutcome.TransferFailed, null, 0, response.Message);
        T record;
        try
        {
            record = ServiceJson.Deserialize<T>(response.Body);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException)
        {
            return Unreadable<T>(response, e.Message);
        }
        if (record.error.code != 0)
        {
            var message = record.error.message.Length > 0
                ? record.error.message
                : $"The game service refused the request (code {record.error.code}).";
            return new(ReplyOutcome.Refused, record, record.error.code, message);
        }
        return record.HasDetail
            ? new(ReplyOutcome.Success, record, 0, "")
            : Unreadable<T>(response, "the reply has no \"response\"");
    }

    private static ServiceReply<T> Unreadable<T>(Response response, string reason)
        where T : BaseResponse
    {
        // The body may hold tokens: log its length and the reason, never its text.
        Debug.LogError($"[NetworkEngine] Unreadable reply to \"{response.Operation}\" ({response.Body.Length} characters) as {typeof(T).Name}: {reason}");
        return new(ReplyOutcome.Unreadable, null, 0, UnreadableMessage);
    }
}
