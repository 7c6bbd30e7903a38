using System.Numerics;
using System.Text.Json;
using Tolvane.Engine;
using Tolvane.Game.Service.Records;
using Tolvane.Game.Service.Session;
using Tolvane.Game.Service.Turns;
using Tolvane.Game.Throwing;
using Tolvane.Rules.Profiles;
using Tolvane.Rules.Scoring;
using Tolvane.Rules.Variants;

namespace Tolvane.Game.Match;

/// <summary>
/// The match against a remote player: the opponent's recorded turn is replayed on top of the
/// scores and cricket boards as they stood before it, then the user throws one turn, which goes
/// to the turn recorder, and the match gives way to the results (or, at its end, the game over).
/// </summary>
public sealed partial class GameManager
{
    /// <summary>The remote participant's template (set by the scene builder).</summary>
    public GameObject? NetworkPlayerTemplate;

    /// <summary>The results screen shown after the user's remote turn; the scene may leave it unset.</summary>
    public GameObject? resultsUI;

    /// <summary>Whether a recorded opponent turn is to be replayed; an empty list counts as none.</summary>
    private bool HasRecordedTurn => _gameSettings?.Turn is { Count: > 0 };

    private bool UserIsCurrent => GetCurrentPlayer() is UserPlayer;

    /// <summary>Match start of a remote match: a new turn record, and every swipe throw of the user recorded in it.</summary>
    private void StartRecording()
    {
        if (!OpponentIsRemote)
            return;
        var settings = _gameSettings!;
        TurnsManager.Instance.NewGame(settings.GameId, UserSessionUtils.GetUserToken(), settings.SequenceNumber);
        DartThrown += RecordDart;
    }

    private static void RecordDart(Vector3 start, Vector3 target, float speed) =>
        TurnsManager.Instance.AddDart(new DartItem
        {
            startX = start.X, startY = start.Y, startZ = start.Z,
            endX = target.X, endY = target.Y, endZ = target.Z,
            speed = speed,
        });

    private Player MakeNetworkPlayer(Vector3 position, CurrentGameSettings settings)
    {
        settings.OpponentProfile.PlayerType = PlayerProfile.PlayerTypes.PlayerNetwork;
        var player = (NetworkPlayer)MakePlayer(NetworkPlayerTemplate, position, settings.OpponentProfile);
        player.Turn = settings.Turn is { } turn ? [.. turn] : [];
        return player;
    }

    /// <summary>The starting scores and boards of a remote match; false when the match is not remote.</summary>
    private bool SetRemoteStartingScores(VariantSettings.Variant variant)
    {
        if (!OpponentIsRemote || variant == VariantSettings.Variant.VariantPractice)
            return false;
        var settings = _gameSettings!;
        int user = settings.Player, other = 1 - user;
        var userScore = user == 0 ? settings.PlayerOneScore : settings.PlayerTwoScore;
        var otherScore = other == 0 ? settings.PlayerOneScore : settings.PlayerTwoScore;
        _currentPlayerIndex = HasRecordedTurn ? other : user;
        if (HasRecordedTurn)
            otherScore = settings.PrethrowScore;

        if (variant == VariantSettings.Variant.VariantCricket)
        {
            var extra = ReadExtras(settings.Extras);
            for (int i = 0; i < 2; i++)
            {
                var player = _players[i];
                MatchRules.EmptyCricketScoreboard(player);
                // Before the replay: the user's board as it is now, the opponent's as it was before its turn.
                var boards = !HasRecordedTurn ? null : i == user ? extra?.CricketScoreboard : extra?.PreviousCricketScoreboard;
                if (boards is { } list && i < list.Count)
                {
                    foreach (var mark in list[i].PlayerScoreboard)
                    {
                        player.CricketNumbersClosed[mark.number] = mark.marks;
                        uiManager?.SetCricketMark(i, mark.number, mark.marks);
                    }
                }
                player.CricketScore = !HasRecordedTurn ? 0 : i == user ? userScore : otherScore;
                uiManager?.SetCricketScore(i, player.CricketScore);
            }
            return true;
        }

        if (user == 0)
            SetScores(variant, userScore, otherScore);
        else
            SetScores(variant, otherScore, userScore);
        return true;
    }

    /// <summary>The extra data of a cricket game; an unreadable text restores no boards (logged) rather than stopping the match.</summary>
    private static ExtraData? ReadExtras(string extras)
    {
        if (string.IsNullOrWhiteSpace(extras))
            return null;
        try
        {
            return ServiceJson.Deserialize<ExtraData>(extras);
        }
        catch (JsonException e)
        {
            Debug.LogWarning($"GameManager: the game's cricket boards could not be read ({e.Message}); starting from empty boards");
            return null;
        }
    }

    /// <summary>The swipe after the user's remote turn goes straight to the end of the turn.</summary>
    private bool SkipSwipeForRemoteTurn()
    {
        if (!OpponentIsRemote || !UserIsCurrent)
            return false;
        SetGameState(GameState.EndShowScore);
        return true;
    }

    /// <summary>At the end of the user's remote turn: the turn to the recorder, then the results; false when the match goes on here.</summary>
    private bool HandRemoteTurnToRecorder(bool scored)
    {
        if (!OpponentIsRemote || !UserIsCurrent)
            return false;
        FreezeTurnScene();
        var turns = TurnsManager.Instance;
        if (scored)
        {
            RecordTurnResult(turns);
            turns.AddDartsThrown(GetCurrentPlayer().MatchDartsThrown);
            turns.AddScore(VariantScore(GetCurrentPlayer()));
        }
        else
        {
            var player = GetCurrentPlayer();
            turns.AddScore(Variant.GetVariantType() == VariantSettings.Variant.VariantX01 ? player.X01Score : player.ClockScore);
        }
        turns.TurnOver();
        _gameState = GameState.ShowResults;
        GameCamera?.SetActive(true);
        return true;
    }

    /// <summary>The end of a remote match, whoever won: the closing record; false when the match is not remote.</summary>
    private bool EndRemoteMatch()
    {
        if (!OpponentIsRemote)
            return false;
        var turns = TurnsManager.Instance;
        turns.MarkComplete();
        if (UserIsCurrent)
        {
            RecordTurnResult(turns);
            turns.AddScore(VariantScore(GetCurrentPlayer()));
        }
        turns.TurnOver();
        _gameState = GameState.ShowGameOver;
        return true;
    }

    /// <summary>The results after the user's remote turn: both scores into the settings for the end screens.</summary>
    private void ShowRemoteResults()
    {
        var settings = _gameSettings!;
        settings.PlayerOneScore = VariantScore(_players[0]);
        settings.PlayerTwoScore = VariantScore(_players[1]);
        resultsUI?.SetActive(true);
        _gameState = GameState.ShowEndUI;
    }

    private void RecordTurnResult(TurnsManager turns)
    {
        turns.AddTurnLog(GetCurrentPlayer().GetDartsForPlayer());
        if (Variant.GetVariantType() != VariantSettings.Variant.VariantCricket)
            return;
        foreach (var player in _players)
        {
            turns.AddCricketBoard(new PlayerCrickerScore
            {
                PlayerScoreboard = [.. player.CricketNumbersClosed.Select(e => new CricketScoreData { number = e.Key, marks = e.Value })],
            });
        }
    }

    private int VariantScore(Player player) => Variant.GetVariantType() switch
    {
        VariantSettings.Variant.VariantCricket => player.CricketScore,
        VariantSettings.Variant.VariantClock => player.ClockScore,
        VariantSettings.Variant.VariantX01 => player.X01Score,
        _ => 0,
    };

    /// <summary>The between-turns sequence stops where it is while the results come up.</summary>
    private void FreezeTurnScene()
    {
        if (TurnScene?.GetComponent<Animation>() is { } animation)
            SetSpeed(animation, 0);
    }
}
