namespace Tolvane.Game.Service.Requests;

/// <summary>What every service operation hands to its handler.</summary>
public sealed class Response
{
    public const string FailedToConnect = "Error: Failed to connect to server";

    /// <summary>True when the transfer itself failed.</summary>
    public bool Error { get; init; }

    /// <summary>Set only when <see cref="Error"/> is true.</summary>
    public string Message { get; init; } = "";

    /// <summary>The reply text; set only when <see cref="Error"/> is false.</summary>
    public string Body { get; init; } = "";

    /// <summary>The operation's name (the first segment of its path), for log lines.</summary>
    public string Operation { get; init; } = "";
}
