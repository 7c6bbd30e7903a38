using System.Numerics;
using Tolvane.Engine;
using Tolvane.Game.Match;
using Tolvane.Game.Scenes;
using Tolvane.Game.Service.Records;
using Tolvane.Game.Service.Turns;
using Tolvane.Game.Tests.Service.Support;
using Tolvane.Game.Throwing;
using Tolvane.Rules.Board;
using Tolvane.Rules.Profiles;
using Tolvane.Rules.Variants;
using static Tolvane.Game.Match.GameManager;
using static Tolvane.Game.Tests.Service.Support.Players;

namespace Tolvane.Game.Tests.Service;

/// <summary>
/// Remote 501 and cricket games between two headless games and one real service: each side opens the game
/// from its games list, watches the opponent's recorded turn replayed, swipes its own turn through
/// the real user participant, and the turn queue submits it. Every replayed dart must score on the
/// watching side exactly as it scored where it was thrown.
/// </summary>
public sealed class RemoteMatchTests(ServiceFixture service, Xunit.Abstractions.ITestOutputHelper output) : IClassFixture<ServiceFixture>
{
    private sealed record Landed(BoardComponent Component, int Number, int Score);

    /// <summary>One player's game: a headless engine with the match scene, signed in to the service.</summary>
    private sealed class Side : IDisposable
    {
        private readonly Func<VariantSettings> _variant;

        public Side(string address, string prefix, int seed, Func<VariantSettings> variant)
        {
            _variant = variant;
            Game = new GameInstance(address);
            Game.Host.Engine.Services.Register(new Random(seed));
            PubScene.Register(Game.Host.Engine.Scenes);
            Account = SignUp(Game, prefix);
        }

        public GameInstance Game { get; }

        public Account Account { get; }

        /// <summary>Darts thrown here by the user, turn by turn, as scored here.</summary>
        public List<List<Landed>> Thrown { get; } = [];

        /// <summary>The opponent's darts replayed here, turn by turn, as scored here.</summary>
        public List<List<Landed>> Replayed { get; } = [];

        public GameState EndState { get; private set; }

        public bool YouWon { get; private set; }

        /// <summary>Both participants' scores at the end of the last session, by match index (X01 remaining, cricket points).</summary>
        public int[] FinalScores { get; private set; } = [];

        /// <summary>Both participants' cricket marks at the end of the last session, by match index.</summary>
        public string[] FinalBoards { get; private set; } = [];

        private Vector2 _landingCorrection;
        private Vector2 _throwOffset = new(0, 1.5f);
        private Vector2 _lastTarget;

        /// <summary>Opens the game as the games list does, plays this side's session to its end screen, and waits for the turn to be accepted.</summary>
        public void PlaySession(string gameToken)
        {
            var games = Ok<GameResponse>(Game.Call((n, d) => n.GetGamesForUser(Account.Token, d))).response!;
            var item = games.your_turn.Single(g => g.gameToken == gameToken);
            if (!item.gameAccepted && item.player == 1)
                Ok<AcceptGameResponse>(Game.Call((n, d) => n.AcceptGame(Account.Token, gameToken, true, d)));
            var opponent = games.user_profiles.Single(p => p.UserId == item.user_id);
            Game.Do(() =>
            {
                var settings = CurrentGameSettings.GetOrCreate();
                settings.ClearSettings();
                settings.Variant = _variant();
                settings.GameId = item.gameToken;
                settings.SequenceNumber = item.sequence_number;
                settings.Turn = item.turn;
                settings.DartsThrown = item.dartsThrown;
                settings.Player = item.player;
                settings.PlayerOneScore = item.playerOneScore;
                settings.PlayerTwoScore = item.playerTwoScore;
                settings.PrethrowScore = item.prethrowScore;
                settings.Extras = item.additional_game_data;
                settings.OpponentProfile = ProfileConversions.CreateProfileFromProfileDetail(opponent);
                settings.OpponentProfile.PlayerType = PlayerProfile.PlayerTypes.PlayerNetwork;
            });
            Game.Host.LoadScene(PubScene.Name);
            Game.Host.RunFrames(2);
            Game.Host.Input.Tap(new Vector2(270, 480));

            var thrown = new List<Landed>();
            var replayed = new List<Landed>();
            var seen = new HashSet<Dart>();
            EndState = GameState.ShowResults;
            for (int frame = 0; ; frame++)
            {
                Assert.True(frame < 20_000, $"the session of {Account.Username} did not end (state {State}, thrown {thrown.Count}, replayed {replayed.Count}, fails {Game.Do(() => GameManager.Instance!.GetCurrentPlayer().SwipeFails)}, current {Game.Do(() => GameManager.Instance!.GetCurrentPlayer().GetType().Name)}) {Game.Log.Text}");
                Game.Host.RunFrames(1);
                Collect(seen, thrown, replayed);
                var state = State;
                if (state == GameState.ShowGameOver)
                    EndState = GameState.ShowGameOver;
                if (state == GameState.ShowEndUI)
                    break;
                if (state == GameState.UpdatePlayer && Game.Do(() => GameManager.Instance!.GetCurrentPlayer()) is UserPlayer { DartFlying: false } user
                    && user.DartsThrown() < 3)
                    Throw(user);
            }
            if (thrown.Count > 0)
                Thrown.Add(thrown);
            if (replayed.Count > 0)
                Replayed.Add(replayed);
            FinalScores = Game.Do(() => GameManager.Instance!.Players.Select(p => _variant() is CricketVariant ? p.CricketScore : p.X01Score).ToArray());
            FinalBoards = Game.Do(() => GameManager.Instance!.Players
                .Select(p => string.Join(" ", p.CricketNumbersClosed.Select(m => $"{m.Key}:{m.Value}"))).ToArray());
            YouWon = Game.Do(() => CurrentGameSettings.Instance!.YouWon);
            Game.RunUntil(() => TurnsManager.Instance.PendingTurns.Count == 0, "the turn is accepted");
        }

        private GameState State => Game.Do(() => GameManager.Instance!.State);

        private void Collect(HashSet<Dart> seen, List<Landed> thrown, List<Landed> replayed) => Game.Do(() =>
        {
            foreach (var player in GameManager.Instance!.Players)
            {
                foreach (var dart in player.Darts())
                {
                    if (dart.GetDartState() != DartStates.Hit || !seen.Add(dart))
                        continue;
                    var landed = new Landed(dart.BoardComponent, dart.Number, dart.Score);
                    if (player is NetworkPlayer)
                    {
                        replayed.Add(landed);
                    }
                    else
                    {
                        thrown.Add(landed);
                        var hinge = dart.Hinge.Position;
                        _landingCorrection = Vector2.Lerp(_landingCorrection, new Vector2(hinge.X, hinge.Y) - _lastTarget, 0.5f);
                    }
                }
            }
        });

        /// <summary>
        /// One swipe aimed where a player would aim: in cricket the treble of the first number still
        /// open (the bull last); in X01 the checkout's next dart, else treble 20.
        /// </summary>
        private void Throw(UserPlayer user)
        {
            var game = Game.Do(() => GameManager.Instance!);
            var (ring, number) = Game.Do(() =>
            {
                if (_variant() is CricketVariant)
                {
                    int open = user.CricketNumbersClosed.First(m => m.Value < 3).Key;
                    return open == 25 ? (BoardComponent.ComponentDoubleBull, 25) : (BoardComponent.ComponentTripleRing, open);
                }
                var outshot = game.GetOutshotForCurrentPlayer();
                if (outshot.IsValid())
                    return (outshot.DartComponentAtIndex(0), outshot.DartNumberAtIndex(0));
                return user.X01Score > 60 ? (BoardComponent.ComponentTripleRing, 20) : (BoardComponent.ComponentWedge, 1);
            });
            var aim = AIPlayer.TargetPoint(game.Board, ring, number) + new Vector2(0, game.Board.BoardOffset);
            _lastTarget = aim;
            var wantedEnd = aim - _landingCorrection - _throwOffset;
            var release = Game.Do(() => ScreenPointFor(user, wantedEnd));
            var start = release - new Vector2(0, 400);

            void Recorded(Vector3 s, Vector3 t, float speed) => _throwOffset = new Vector2(t.X - s.X, t.Y - s.Y);
            Game.Do(() => game.DartThrown += Recorded);
            var input = Game.Host.Input;
            input.Press(start);
            Game.Host.RunFrames(1);
            for (int i = 1; i <= 10; i++)
            {
                input.Move(Vector2.Lerp(start, release, i / 10f));
                Game.Host.RunFrames(1);
            }
            input.Release();
            Game.Host.RunFrames(1);
            Game.Do(() => game.DartThrown -= Recorded);
        }

        /// <summary>The release point whose finger-offset point lies over <paramref name="board"/> on the throwing plane.</summary>
        private static Vector2 ScreenPointFor(UserPlayer user, Vector2 board)
        {
            var camera = GameObject.FindWithTag(MatchNames.GameCameraTag)!.GetComponent<Camera>()!;
            Vector2 Plane(Vector2 screen)
            {
                var v = camera.ScreenToViewportPoint(new Vector3(screen, user.BoardDistance));
                var w = camera.ViewportToWorldPoint(new Vector3(v.X, v.Y, user.BoardDistance));
                return new Vector2(w.X, w.Y);
            }
            var s = new Vector2(270, 480);
            for (int i = 0; i < 4; i++)
            {
                var p = Plane(s);
                var dx = (Plane(s + Vector2.UnitX) - p).X;
                var dy = (Plane(s + Vector2.UnitY) - p).Y;
                s += new Vector2((board.X - p.X) / dx, (board.Y - p.Y) / dy);
            }
            return s - new Vector2(0, user.FingerOffset);
        }

        public void Dispose() => Game.Dispose();
    }

    public static TheoryData<string> GameTypes => new() { "501", "cricket" };

    [Theory]
    [MemberData(nameof(GameTypes))]
    public void Both_sides_score_every_replayed_dart_identically_to_the_end_of_the_game(string gameType)
    {
        Func<VariantSettings> variant = gameType == "cricket" ? () => new CricketVariant() : () => new X01Variant(501);
        using var ann = new Side(service.BaseAddress, "ann", seed: 3, variant);
        using var bob = new Side(service.BaseAddress, "bob", seed: 4, variant);
        var game = Ok<CreateGameResponse>(ann.Game.Call((n, d) => n.CreateGame(bob.Account.Username, gameType, ann.Account.Token, false, d))).response!.GameToken;

        var players = new[] { ann, bob };
        for (int session = 0; session < 80; session++)
        {
            var side = players[session % 2];
            side.PlaySession(game);
            if (side.EndState == GameState.ShowGameOver && !side.YouWon)
                break;
        }

        foreach (var side in players)
            output.WriteLine($"{side.Account.Username}: {side.Thrown.Count} turns thrown, {side.Replayed.Count} replayed, won {side.YouWon}, scores {string.Join("/", side.FinalScores)}: "
                + string.Join(" | ", side.Thrown.Select(t => string.Join(" ", t.Select(d => $"{d.Component}{d.Number}={d.Score}")))));
        var winner = players.Single(p => p.YouWon);
        var loser = players.Single(p => !p.YouWon);
        Assert.Equal(GameState.ShowGameOver, loser.EndState);
        // Each side replayed exactly the turns the other threw, dart for dart, with the same result.
        Assert.Equal(ann.Thrown, bob.Replayed);
        Assert.Equal(bob.Thrown.Count, ann.Replayed.Count);
        Assert.Equal(bob.Thrown, ann.Replayed);
        // Ann opened the game, so she is participant 0 on both sides.
        var winnerIndex = winner == ann ? 0 : 1;
        if (gameType == "cricket")
            Assert.Equal("20:3 19:3 18:3 17:3 16:3 15:3 25:3", winner.FinalBoards[winnerIndex]);
        else
            Assert.Equal(0, winner.FinalScores[winnerIndex]);
        Assert.Equal(winner.FinalScores, loser.FinalScores);
        Assert.Equal(winner.FinalBoards, loser.FinalBoards);
    }
}
