using Tolvane.Server.Api;

namespace Tolvane.Server.Games;

/// <summary>The game types "createGame" takes and the score both players start from.</summary>
public static class GameTypes
{
    public static int StartScore(string type) => type switch
    {
        "501" => 501,
        "301" => 301,
        "clock" => 1,
        "cricket" => 0,
        _ => throw new ServiceException(ServiceCodes.UnknownGameType, "Unknown game type; use 501, 301, cricket or clock"),
    };

    public static string Title(string type) => type switch
    {
        "clock" => "Around the Clock",
        "cricket" => "Cricket",
        _ => type,
    };
}

/// <summary>Where a game stands. "finishing": the winner's last turn is in and the other player
/// still has to replay it and send the closing record.</summary>
public static class GameStatus
{
    public const string Open = "open";
    public const string Finishing = "finishing";
    public const string Finished = "finished";
}
