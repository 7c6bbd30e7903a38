namespace Tolvane.Game.Service.Records;

// The turn record: sent as the "data" field of "submitTurn" and stored under "PendingTurns".
// Its JSON has, in every object, the public fields first and then the public properties, each in
// declaration order (see ServiceJson).

public sealed class GameTurnRequest
{
    public GameRequestDetail request { get; set; } = new();
}

public sealed class GameRequestDetail
{
    public string? gameToken { get; set; }
    public string? uid { get; set; }

    /// <summary>The local player's score after the turn, by variant.</summary>
    public int score { get; set; }

    /// <summary>The local player's darts of the turn, in throw order.</summary>
    public List<DartItem> Darts { get; set; } = [];

    /// <summary>The match is over.</summary>
    public bool UserCompleted { get; set; }

    public ExtraData Extra { get; set; } = new();

    /// <summary>The local participant's darts thrown in the match after the turn.</summary>
    public int dartsThrown { get; set; }

    /// <summary>The game's last sequence number plus one.</summary>
    public int sequence_number { get; set; }
}

/// <summary>One recorded dart: exactly the three arguments of its throw.</summary>
public sealed class DartItem
{
    public float startX { get; set; }
    public float startY { get; set; }
    public float startZ { get; set; }
    public float endX { get; set; }
    public float endY { get; set; }
    public float endZ { get; set; }

    /// <summary>Throw speed in [0, 1].</summary>
    public float speed { get; set; }
}

/// <summary>Cricket boards and the turn description.</summary>
public sealed class ExtraData
{
    public List<PlayerCrickerScore> CricketScoreboard = [];
    public List<PlayerCrickerScore> PreviousCricketScoreboard = [];

    /// <summary>The one-line description of the turn's darts.</summary>
    public string? turn { get; set; }
}

public sealed class PlayerCrickerScore
{
    public List<CricketScoreData> PlayerScoreboard = [];
}

public sealed class CricketScoreData
{
    /// <summary>15 to 20, or 25 for the bull.</summary>
    public int number;

    public int marks;
}
