using Tolvane.Game.Throwing;
using Tolvane.Rules.Profiles;

namespace Tolvane.Game.Service.Records;

/// <summary>Reply of "getGames": the player's running games and the opponents' profiles.</summary>
public sealed class GameResponse : DetailResponse<GameResponseDetail>;

public sealed class GameResponseDetail
{
    public List<GameItem> their_turn { get; set; } = [];
    public List<GameItem> your_turn { get; set; } = [];
    public List<GameItem> recent_players { get; set; } = [];

    /// <summary>Each game's opponent is the entry whose "user_id" equals the game's "user_id".</summary>
    public List<OpponentProfileDetail> user_profiles { get; set; } = [];
}

/// <summary>One running game as the signed-in player sees it.</summary>
public sealed class GameItem
{
    /// <summary>JSON text of an <see cref="ExtraData"/>.</summary>
    public string additional_game_data { get; set; } = "";

    /// <summary>The opponent's user id.</summary>
    public int user_id { get; set; }

    /// <summary>The game's last sequence number; the next turn submitted carries this plus one.</summary>
    public int sequence_number { get; set; }

    public bool gameAccepted { get; set; }
    public bool gameDeclined { get; set; }
    public string forfeitPlayer { get; set; } = "";
    public string gameWinner { get; set; } = "";
    public string gameToken { get; set; } = "";
    public string updated { get; set; } = "";

    /// <summary>The opponent's last darts, to replay.</summary>
    public List<GameTurn> turn { get; set; } = [];

    public int playerOneScore { get; set; }
    public int playerTwoScore { get; set; }

    /// <summary>Which of the two players (0 or 1) the signed-in player is.</summary>
    public int player { get; set; }

    public string gameType { get; set; } = "";
    public bool firstTurn { get; set; }
    public int prethrowScore { get; set; }

    /// <summary>Seconds since 1970 UTC of the last nudge.</summary>
    public int lastNudged { get; set; }

    public int dartsThrown { get; set; }
}

/// <summary>Reply of "createGame".</summary>
public sealed class CreateGameResponse : DetailResponse<CreateGameResponseDetail>;

public sealed class CreateGameResponseDetail
{
    public string GameToken { get; set; } = "";
}

/// <summary>Reply of "acceptGame".</summary>
public sealed class AcceptGameResponse : DetailResponse<AcceptGameResponseDetail>;

public sealed class AcceptGameResponseDetail
{
    public bool Accepted { get; set; }
}

/// <summary>Reply of "submitTurn".</summary>
public sealed class SubmitTurnResponse : DetailResponse<SubmitTurnDetail>;

public sealed class SubmitTurnDetail
{
    /// <summary>The number shown as the application icon's badge.</summary>
    public int PendingTurns { get; set; }
}
