/*
 * Starts a remote match in the match scene from prepared settings and checks the state it opens
 * in. Each test calls Start, which fills CurrentGameSettings, loads the scene and returns its
 * GameManager, and then looks at the players, scores and cricket boards. The settings must be
 * complete before the scene loads, since the match is built from them. The service address refuses
 * connections, so nothing here depends on a server.
 */
using Tolvane.Game.Match;
using Tolvane.Game.Scenes;
using Tolvane.Game.Service.Records;
using Tolvane.Game.Service.Turns;
using Tolvane.Game.Tests.Service.Support;
using Tolvane.Game.Throwing;
using Tolvane.Rules.Profiles;
using Tolvane.Rules.Variants;
using static Tolvane.Game.Match.GameManager;

namespace Tolvane.Game.Tests.Service;

/// <summary>How a remote match starts in the real match scene: who throws first and the scores and boards it starts from.</summary>
public sealed class RemoteMatchStartTests : IDisposable
{
    private readonly GameInstance _game = new(RawHttpListener.RefusingAddress());

    public RemoteMatchStartTests()
    {
        // A fixed seed makes the match's random choices the same on each run. It is registered
        // before the scene loads, so the match finds it from the start.
        _game.Host.Engine.Services.Register(new Random(5));
        PubScene.Register(_game.Host.Engine.Scenes);
    }

    public void Dispose() => _game.Dispose();

    private static readonly GameTurn Dart = new() { startX = 0.2f, startY = 15f, startZ = -24f, endX = 0.2f, endY = 19f, endZ = 0.08f, speed = 0.7f };

    /// <summary>
    /// The user sits at index player, 0 or 1, and the opponent at the other. The scores are the
    /// same for all tests: 301 for index 0, 180 for index 1, and 241 for the opponent before its
    /// recorded turn.
    /// </summary>
    private GameManager Start(VariantSettings variant, int player, List<GameTurn>? turn, string extras = "")
    {
        _game.Do(() =>
        {
            var settings = CurrentGameSettings.GetOrCreate();
            settings.ClearSettings();
            settings.Variant = variant;
            settings.GameId = "g1";
            settings.SequenceNumber = 6;
            settings.Turn = turn;
            settings.Extras = extras;
            settings.Player = player;
            settings.PlayerOneScore = 301;
            settings.PlayerTwoScore = 180;
            settings.PrethrowScore = 241;
            settings.OpponentProfile = new PlayerProfile { Name = "Remote", Username = "remote", PlayerType = PlayerProfile.PlayerTypes.PlayerNetwork };
        });
        _game.Host.LoadScene(PubScene.Name);
        _game.Host.RunFrames(2);
        return _game.Do(() => GameManager.Instance!);
    }

    /// <summary>
    /// In the first row the user is index 0 and keeps 301, while the opponent at index 1 starts
    /// from 241 and not 180. In the second the user is index 1 and keeps 180, while the opponent
    /// starts from 241 and not 301.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 241, 301)]
    [InlineData(1, 0, 241, 180)]
    public void With_a_recorded_turn_the_opponent_throws_first_from_its_score_before_that_turn(int player, int opponent, int opponentScore, int userScore)
    {
        var game = Start(new X01Variant(501), player, [Dart, Dart, Dart]);

        Assert.Equal(opponent, game.CurrentPlayerIndex);
        var replaying = Assert.IsType<NetworkPlayer>(game.Players[opponent]);
        Assert.Equal(3, replaying.Turn.Count);
        Assert.IsType<UserPlayer>(game.Players[player]);
        Assert.Equal((opponentScore, userScore), (game.Players[opponent].X01Score, game.Players[player].X01Score));
        Assert.Equal("g1", _game.Do(() => TurnsManager.Instance.CurrentGame.request.gameToken));
        // The turn being built takes the number after the stored one, so 6 becomes 7.
        Assert.Equal(7, _game.Do(() => TurnsManager.Instance.CurrentGame.request.sequence_number));
    }

    /// <summary>
    /// A null list and an empty one must both count as no recorded turn. The argument only selects
    /// between them, 0 standing for the empty list, and the prethrow score of 241 must then be
    /// ignored.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    public void Without_a_recorded_turn_the_user_throws_first_from_the_games_scores(int? emptyList)
    {
        var game = Start(new X01Variant(501), 1, emptyList is null ? null : []);

        Assert.Equal(1, game.CurrentPlayerIndex);
        Assert.Equal((301, 180), (game.Players[0].X01Score, game.Players[1].X01Score));
    }

    [Fact]
    public void A_cricket_match_restores_the_users_board_after_and_the_opponents_before_its_turn()
    {
        static PlayerCrickerScore Board(params (int Number, int Marks)[] marks) =>
            new() { PlayerScoreboard = [.. marks.Select(m => new CricketScoreData { number = m.Number, marks = m.Marks })] };
        // The two sets differ on purpose, so a board taken from the wrong one shows. The user's 20
        // has 3 marks after the turn but 1 before it; the opponent's 20 has 2 after and 1 before,
        // and its 18 is marked only before.
        var extra = new ExtraData
        {
            CricketScoreboard = [Board((20, 3), (19, 1)), Board((20, 2), (25, 2))],
            PreviousCricketScoreboard = [Board((20, 1)), Board((20, 1), (18, 3))],
        };

        var game = Start(new CricketVariant(), 0, [Dart, Dart, Dart], ServiceJson.Serialize(extra));

        Assert.Equal(1, game.CurrentPlayerIndex);
        var user = game.Players[0].CricketNumbersClosed;
        var remote = game.Players[1].CricketNumbersClosed;
        // Numbers missing from a stored board still have an entry with 0 marks, and the order of
        // the keys is part of the check.
        Assert.Equal([20, 19, 18, 17, 16, 15, 25], user.Keys);
        Assert.Equal((3, 1, 0), (user[20], user[19], user[25]));
        Assert.Equal((1, 3, 0), (remote[20], remote[18], remote[25]));
        // Cricket scores follow the same rule as the boards: the user keeps 301, and the opponent
        // goes back to the 241 it had before its turn.
        Assert.Equal((301, 241), (game.Players[0].CricketScore, game.Players[1].CricketScore));
    }

    [Fact]
    public void Unreadable_cricket_boards_start_the_match_from_empty_boards()
    {
        var game = Start(new CricketVariant(), 0, [Dart, Dart, Dart], "{not json");

        // Bad board data must not stop the match: the boards start at 0 marks, and the failure
        // shows only in the log.
        Assert.All(game.Players, p => Assert.All(p.CricketNumbersClosed.Values, marks => Assert.Equal(0, marks)));
        Assert.Contains("the game's cricket boards could not be read", _game.Log.Text);
    }

    [Fact]
    public void A_recorded_turn_short_of_darts_is_completed_with_misses_and_the_match_goes_on()
    {
        var game = Start(new X01Variant(501), 0, [Dart]);
        _game.Host.Input.Tap(new System.Numerics.Vector2(270, 480));
        // These 900 frames leave time for the replay of the one recorded dart and the added
        // misses, and for the turn to pass on.
        _game.Host.RunFrames(60 * 15);

        // A recorded turn makes the opponent, index 1, throw first, so index 0 here shows that its
        // turn has ended and the user is up.
        Assert.Equal(0, game.CurrentPlayerIndex);
        Assert.Equal(GameState.UpdatePlayer, game.State);
        Assert.Contains("the rest are thrown wide of the board", _game.Log.Text);
    }
}
