/*
 * Plays finger strokes through scripted input and checks which of them become throws. Swiping owns
 * a match, records each DartThrown event and turns a list of points into one press, a move per
 * frame and a release. A stroke must be long enough and last long enough to throw, and it is
 * measured from where the finger last turned or rested. Failed strokes raise SwipeFails on the
 * thrower, which leads to the long swipe tip, and the final test plays two whole practice turns.
 */
using System.Numerics;
using Tolvane.Game.Match;
using Tolvane.Game.Match.Display;
using Tolvane.Game.Tests.Match;
using Tolvane.Game.Throwing;

namespace Tolvane.Game.Tests.Throwing;

/// <summary>Swipes played through scripted input to the real user participant of a pass-and-play match.</summary>
public class SwipeThrowTests
{
    private sealed class Swiping : IDisposable
    {
        public MatchHost Match { get; }

        public List<(Vector3 Start, Vector3 Target, float Speed)> Throws { get; } = [];

        public Swiping(string variant = "501")
        {
            Match = new(new QuickPlay.Options { Match = variant, Opponent = "player" });
            // Practice is not taken through SkipIntro. It is run until the player may throw, with
            // a few frames gone by so that the scene has started.
            if (variant == "practice")
                Match.RunUntil(() => Match.Game.State == GameManager.GameState.UpdatePlayer && Match.Host.Engine.Time.FrameCount > 5, 3, "practice to start");
            else
                Match.SkipIntro();
            // Subscribed once play is ready, so Throws holds only what the test's own strokes
            // cause.
            Match.In(() => Match.Game.DartThrown += (start, target, speed) => Throws.Add((start, target, speed)));
        }

        /// <summary>
        /// Looked up anew on each use, because the current player changes with the turn.
        /// </summary>
        public UserPlayer Thrower => (UserPlayer)Match.Game.GetCurrentPlayer();

        /// <summary>Presses at the first point, moves in straight lines through the others (each over its frames), then releases.</summary>
        public void Stroke(Vector2 from, params (Vector2 To, int Frames)[] path)
        {
            var input = Match.Input;
            input.Press(from);
            // Press, each move and release get a frame of their own, so the game sees them as
            // separate events.
            Match.Host.RunFrames(1);
            var at = from;
            foreach (var (to, frames) in path)
            {
                // Counting from 1 makes the first frame already move and the last land exactly on
                // the point. From Low to High in 12 frames, the finger rises about 34 a frame. A
                // point equal to the last one holds the finger still for its frames.
                for (int i = 1; i <= frames; i++)
                {
                    input.Move(Vector2.Lerp(at, to, i / (float)frames));
                    Match.Host.RunFrames(1);
                }
                at = to;
            }
            input.Release();
            Match.Host.RunFrames(1);
        }

        public void Dispose() => Match.Dispose();
    }

    private static readonly Vector2 Low = new(270, 150);
    private static readonly Vector2 High = new(290, 560);

    public static TheoryData<string, Vector2, (Vector2, int)[]> FailedStrokes => new()
    {
        // The stroke measures the finger offset's height (about 1 unit), short of the 1.85 needed.
        { "press and release in place", Low, [(Low, 12)] },
        { "too short", Low, [(Low + new Vector2(0, 40), 12)] },
        // Long enough, but over in two frames (0.033 s), not more than 0.09 s.
        { "too quick", Low, [(High, 1)] },
    };

    [Theory]
    [MemberData(nameof(FailedStrokes))]
    public void AFailedSwipeThrowsNothingDropsTheHeldDartAndCountsTheFailure(string stroke, Vector2 from, (Vector2, int)[] path)
    {
        using var swiping = new Swiping();
        swiping.Stroke(from, path);
        var thrower = swiping.Thrower;
        Assert.True(swiping.Throws.Count == 0, stroke);
        Assert.Equal(1, thrower.SwipeFails);
        // The dart shown under the finger is gone as well and does not count as thrown, and the
        // state stays at UpdatePlayer, so the same player can try again.
        Assert.Equal(0, thrower.DartsThrown());
        Assert.Empty(thrower.Darts());
        Assert.False(thrower.FingerDown);
        Assert.Equal(GameManager.GameState.UpdatePlayer, swiping.Match.Game.State);
    }

    [Fact]
    public void AnUpwardSwipeThrowsADartThatLandsAndIsScored()
    {
        using var swiping = new Swiping();
        var thrower = swiping.Thrower;
        swiping.Stroke(Low, (High, 12));
        Assert.True(swiping.Throws.Count == 1, $"fails {thrower.SwipeFails} thrown {thrower.DartsThrown()} finger {thrower.FingerDown} darts {thrower.Darts().Count} state {swiping.Match.Game.State}");
        var (start, target, speed) = swiping.Throws[0];
        Assert.Equal(-24, start.Z);
        Assert.Equal(Dart.BoardFaceZ, target.Z);
        Assert.InRange(speed, 0, 1);
        // The stroke runs from x 270 to 290, so its slight lean must carry over to the target.
        Assert.True(target.X > start.X, "a stroke to the right aims further right");
        Assert.Equal(1, thrower.DartsThrown());
        var dart = thrower.LastDart()!;
        swiping.Match.RunUntil(() => dart.GetDartState() == DartStates.Hit, 2, "the landing");
        var hinge = dart.Hinge.Position;
        // The score is worked out again from where the hinge came to rest, so the dart must be
        // scored by its landing place and not by its target.
        Assert.Equal(swiping.Match.Game.GetScore(new Vector2(hinge.X, hinge.Y)), dart.Score);
        Assert.Equal(0, thrower.SwipeFails);
        Assert.False(thrower.DartFlying);
        Assert.Empty(swiping.Match.Log.Errors);
    }

    [Fact]
    public void ASlowSteadySwipeIsNotTakenForAResting()
    {
        // Half a second from the bottom of the window to above the board: a steady finger, never resting.
        using var swiping = new Swiping();
        // Covers 560 in 30 frames, nearly 19 a frame. Too strict a test for resting would restart
        // this stroke again and again and leave it too short to throw.
        swiping.Stroke(new Vector2(270, 60), (new Vector2(270, 620), 30));
        var thrown = Assert.Single(swiping.Throws);
        Assert.Equal(0f, thrown.Speed);
        Assert.Equal(0, swiping.Thrower.SwipeFails);
    }

    /// <summary>Strokes slow enough (over 0.3 s) that each throws at speed 0, so only where the stroke started tells them apart.</summary>
    public static TheoryData<string, (Vector2, int)[]> StrokesThatRestart => new()
    {
        // Down first: only the final upward stroke counts.
        { "down then up", [(new Vector2(270, 90), 8), (High, 24)] },
        // A rest of a fifth of a second (over MinStopTime) restarts the stroke where the finger rests.
        { "a rest before moving", [(new Vector2(270, 90), 3), (new Vector2(270, 90), 12), (High, 24)] },
    };

    /// <summary>
    /// The plain stroke starts where the other one turns or rests, and both rise over the same 24
    /// frames, 0.4 s. Equal targets therefore show that everything before that point was discarded.
    /// </summary>
    [Theory]
    [MemberData(nameof(StrokesThatRestart))]
    public void OnlyTheLastUpwardStrokeFromWhereTheFingerTurnedOrRestedCounts(string stroke, (Vector2, int)[] path)
    {
        using var plain = new Swiping();
        plain.Stroke(new Vector2(270, 90), (High, 24));
        using var restarted = new Swiping();
        restarted.Stroke(Low, path);
        var expected = Assert.Single(plain.Throws);
        // Single also shows that the discarded part did not throw a dart of its own.
        var actual = Assert.Single(restarted.Throws);
        Assert.Equal(0f, actual.Speed);
        Assert.True(Vector3.Distance(expected.Target, actual.Target) < 1e-4f, $"{stroke}: {actual.Target} against {expected.Target}");
    }

    [Fact]
    public void ThreeFailedSwipesInATurnShowTheLongSwipeTipOnce()
    {
        using var swiping = new Swiping();
        var notices = swiping.Match.In(() => Tolvane.Engine.GameObject.Find(NotificationManager.ObjectName)!.GetComponent<NotificationManager>()!);
        // Each stroke holds the finger in place for four frames and so fails for lack of length.
        // The third failure brings up the tip.
        for (int i = 0; i < 3; i++)
            swiping.Stroke(Low, (Low, 4));
        swiping.Match.Host.RunFrames(2);
        Assert.Equal(3, swiping.Thrower.SwipeFails);
        Assert.Equal(GameManager.LongSwipeTip, notices.Showing);

        // Shown for three seconds, and not again in this turn.
        swiping.Match.Host.RunFor(3.2);
        // A fourth failure in the same turn, after the tip has gone, must not bring it back.
        swiping.Stroke(Low, (Low, 4));
        swiping.Match.Host.RunFrames(2);
        Assert.Equal("", notices.Showing);

        swiping.Stroke(Low, (High, 12));
        swiping.Match.RunUntil(() => swiping.Thrower.LastDart()?.GetDartState() == DartStates.Hit, 2, "the landing");
        // One good throw takes the count from 4 back to 0.
        Assert.Equal(0, swiping.Thrower.SwipeFails);
    }

    [Fact]
    public void PracticeIsOneThrowerWhoseTurnsAddUp()
    {
        using var swiping = new Swiping("practice");
        var game = swiping.Match.Game;
        Assert.Single(game.Players);
        var display = swiping.Match.In(() => Tolvane.Engine.GameObject.Find(GameUIManager.ObjectName)!.GetComponent<GameUIManager>()!);
        Assert.Equal("0", display.Panel(0).ScoreText!.Text);
        for (int turn = 0; turn < 2; turn++)
        {
            for (int dart = 0; dart < 3; dart++)
            {
                swiping.Stroke(Low, (High, 12));
                // Each dart must land before the next stroke, since the turn moves on with the
                // landings and not with the swipes.
                swiping.Match.RunUntil(() => swiping.Thrower.LastDart()?.GetDartState() == DartStates.Hit, 2, "a landing");
            }
            // The third landing ends the turn, so the score is already showing when the loop ends.
            Assert.Equal(GameManager.GameState.ShowScore, game.State);
            swiping.Match.RunUntil(() => game.State == GameManager.GameState.UpdatePlayer, 10, "the next turn");
        }
        // With a single player the turn comes back to index 0, and the match count goes on to 6
        // across both turns.
        Assert.Equal(0, game.CurrentPlayerIndex);
        Assert.Equal(6, swiping.Throws.Count);
        Assert.Equal(6, swiping.Thrower.MatchDartsThrown);
        // Six darts can score at most 6 × 60 = 360. The lower bound of 1 only asks that something
        // was added up.
        Assert.InRange(swiping.Thrower.PracticeScore, 1, 360);
        Assert.Empty(swiping.Match.Log.Errors);
    }
}
