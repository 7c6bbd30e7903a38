namespace Tolvane.Game.Service.Records;

// Reply records of the game service. Member names are the JSON member names, spelled exactly.

/// <summary>The "error" member of every reply; "code" 0 means success.</summary>
public sealed class ErrorResponse
{
    public int code { get; set; }
    public string message { get; set; } = "";
}

/// <summary>The envelope with "error" alone: read by callers that need nothing but the outcome.</summary>
public class BaseResponse
{
    public ErrorResponse error { get; set; } = new();

    /// <summary>Whether the detail record the operation answers with is present.</summary>
    internal virtual bool HasDetail => true;
}

/// <summary>An envelope whose "response" member carries the operation's detail record.</summary>
public abstract class DetailResponse<TDetail> : BaseResponse
    where TDetail : class
{
    /// <summary>Null when the reply has no "response"; the reply check refuses such a reply on success.</summary>
    public TDetail? response { get; set; }

    internal override bool HasDetail => response is not null;
}
