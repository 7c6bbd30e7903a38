/*
 * Follows darts through the match scene from release to rest. A dart advances its ThrowTime by
 * DartFlightSpeed times the step length in each physics step, and GetTrajectoryPoint turns that
 * time into a place on the lob. When the next step would reach the board's face, the dart stops
 * and is placed on the face. The tests check that path and its stopping rule at several step
 * lengths, then drawing between steps, pausing, score labels and the settling of the flight.
 * Engine objects are touched inside match.In, and time moves on only through RunUntil, RunFrames
 * and RunFor.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Game.Match;
using Tolvane.Game.Tests.Match;
using Tolvane.Game.Throwing;

namespace Tolvane.Game.Tests.Throwing;

/// <summary>The real dart in the real match scene, watched step by step.</summary>
public class DartFlightTests
{
    /// <summary>
    /// The physics step can be chosen because the trajectory is counted in steps, so the number of
    /// steps to the target depends on it.
    /// </summary>
    private static MatchHost ComputerMatch(float dt = 0.02f) =>
        new(new QuickPlay.Options { Opponent = "jester", Exhibition = true }, new EngineSettings { FixedDeltaTime = dt });

    /// <summary>
    /// Returns at the first frame in which the current player's last dart is in flight. The
    /// condition also stores the dart it looked at, so dart is set whenever RunUntil succeeds.
    /// </summary>
    private static Dart FirstDartInFlight(MatchHost match)
    {
        match.SkipIntro();
        Dart? dart = null;
        match.RunUntil(() => (dart = match.Game.GetCurrentPlayer().LastDart()) is { } d && d.GetDartState() == DartStates.InFlight,
            5, "the first throw");
        return dart!;
    }

    /// <summary>
    /// In each row n times dt is 1.14 s, for example 57 × 0.02 or 68.4 / 60. Fractional n shows
    /// that the target need not fall on a whole step.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 57f)]
    [InlineData(0.01f, 114f)]
    [InlineData(1f / 60, 68.4f)]
    [InlineData(0.025f, 45.6f)]
    public void AComputerThrowPassesItsTargetAtStepNAndStopsAtTheLastStepInFrontOfTheBoard(float dt, float n)
    {
        using var match = ComputerMatch(dt);
        var dart = FirstDartInFlight(match);
        // The computer throws from straight in front of its aim to the aim on z = 0.
        var start = dart.StartingPosition;
        var target = new Vector3(start.X, start.Y, 0);
        var atN = match.In(() => dart.GetTrajectoryPoint(start, dart.ThrowVelocity, n));
        Assert.True(Vector3.Distance(target, atN) < 1e-4f, $"p({n}) = {atN}, target {target}");

        match.RunUntil(() => dart.GetDartState() == DartStates.Hit, 3, "the landing");
        float step = dart.DartFlightSpeed * dt;
        var (last, next) = match.In(() => (
            dart.GetTrajectoryPoint(start, dart.ThrowVelocity, dart.ThrowTime),
            dart.GetTrajectoryPoint(start, dart.ThrowVelocity, dart.ThrowTime + step)));
        // X and Y come from the last step before the board while Z is moved forward onto the face,
        // so the dart does not slide further along its path when it lands.
        AssertNear(new Vector3(last.X, last.Y, Dart.BoardFaceZ), dart.transform.Position);
        // Pins the stopping rule from both sides: the step taken is still in front of the face,
        // and the one not taken would have reached or passed it.
        Assert.True(last.Z < Dart.BoardFaceZ && next.Z >= Dart.BoardFaceZ, $"steps at {last.Z} and {next.Z}");
        // A target at z = 0 is passed at n; the face is crossed only after it.
        Assert.True(dart.ThrowTime + step > n);
        Assert.Equal(MatchNames.MetalLayer, dart.gameObject.LayerName);
    }

    [Fact]
    public void ADartAimedAtTheBoardFaceReachesItAtStepNAndStopsOneStepShort()
    {
        using var match = new MatchHost(new QuickPlay.Options { Match = "practice", Opponent = "player" });
        match.Host.RunFrames(2);
        // 150 steps a second at 0.02 s is 3 a step, so the 19th step lands on n = 57 exactly.
        var start = new Vector3(0.3f, 17f, -24);
        var target = new Vector3(0.5f, 17.4f, Dart.BoardFaceZ);
        var dart = match.In(() =>
        {
            // A dart is built by hand from the user player's template, since a computer throw aims
            // at z = 0 and here the target must lie on the face itself.
            var template = match.Game.UserPlayerTemplate!.GetComponent<UserPlayer>()!.DartTemplate!;
            var go = EngineObject.Instantiate(template, new Vector3(0, 0, -24), Quaternion.Identity);
            go.SetLayerRecursively(LayerMask.NameToLayer("Dart0"));
            var d = go.GetComponent<Dart>()!;
            d.Created();
            // The speed is set before the throw, so that every step of the flight advances by 3.
            d.DartFlightSpeed = 150;
            d.ThrowDart(start, target, 0.5f);
            return d;
        });
        AssertNear(target, match.In(() => dart.GetTrajectoryPoint(start, dart.ThrowVelocity, 57)));
        match.RunUntil(() => dart.GetDartState() == DartStates.Hit, 3, "the landing");
        // 54 is 18 steps of 3. The 19th would give 57, which is on the face, and reaching the face
        // already counts as landing, so that step is not taken.
        Assert.Equal(54f, dart.ThrowTime);
        var shortOf = match.In(() => dart.GetTrajectoryPoint(start, dart.ThrowVelocity, 54));
        AssertNear(new Vector3(shortOf.X, shortOf.Y, Dart.BoardFaceZ), dart.transform.Position);
        Assert.True(dart.transform.Position.Y - target.Y > 0.01f, "one step short of the target the falling lob is still above it");
    }

    [Fact]
    public void ALandedDartIsStaticButForItsFlightUntilTheFlightHasSettled()
    {
        using var match = ComputerMatch();
        var dart = FirstDartInFlight(match);
        Assert.False(dart.gameObject.IsStatic);
        match.RunUntil(() => dart.GetDartState() == DartStates.Hit, 3, "the landing");
        // Single also asserts that the dart has just one rigid body among its children, the one on
        // the flight.
        var flight = dart.GetComponentsInChildren<Rigidbody>().Single().gameObject;
        // For two booleans, unequal means exactly one is true: a renderer is either static or part
        // of the flight, never both and never neither.
        Assert.All(dart.GetComponentsInChildren<MeshRenderer>(), r =>
            Assert.True(r.IsStatic != r.transform.IsChildOf(flight.transform), r.gameObject.Name));
        match.RunUntil(() => flight.IsStatic, 2 * dart.PhysicsAffectTime, "the flight turning static");
        Assert.All(dart.GetComponentsInChildren<MeshRenderer>(), r => Assert.True(r.IsStatic, r.gameObject.Name));
    }

    [Theory]
    [InlineData(0.4f, -0.6f, 0f, 0f)]     // on one spot
    [InlineData(0.4f, -0.6f, 0.1f, 0.05f)] // close together
    [InlineData(0.4f, -0.6f, 0.3f, -0.1f)] // apart
    [InlineData(0f, 0.9f, 0f, 0.02f)]     // in the treble 20: stacking up would cover the numbers
    public void ScoreLabelsOfDartsLandingCloseTogetherDoNotCoverOneAnother(float x, float y, float dx, float dy)
    {
        using var match = new MatchHost(new QuickPlay.Options { Match = "practice", Opponent = "player" });
        match.Host.RunFrames(2);
        var (darts, far, centre, face) = match.In(() =>
        {
            var board = match.Game.Board;
            var centre = new Vector2(0, board.BoardOffset);
            var template = match.Game.UserPlayerTemplate!.GetComponent<UserPlayer>()!.DartTemplate!;
            // Places a dart straight on the face with a score of 20 and no throw, so the labels
            // can be tested at chosen spots.
            Dart Land(Vector3 at)
            {
                var d = EngineObject.Instantiate(template, at, Quaternion.Identity).GetComponent<Dart>()!;
                d.SetDartScore(20);
                return d;
            }
            var landed = new List<Dart>();
            for (var i = 0; i < 3; i++)
            {
                // The darts are spaced evenly. In the "apart" row they land at 0.4, 0.7 and 1.0
                // across and at -0.6, -0.7 and -0.8 from the centre's height.
                var d = Land(new Vector3(centre.X + x + i * dx, board.BoardOffset + y + i * dy, Dart.BoardFaceZ));
                // Each label is cleared only of the darts that landed before it, so the dart joins
                // the list afterwards. Added earlier, it would be compared with itself.
                d.KeepScoreLabelClearOf(landed, centre, board.BoardDoubleOuter);
                landed.Add(d);
            }
            // A dart far from the others is the control: its label has no reason to move, and the
            // exact comparison at the end proves it stayed.
            var alone = Land(new Vector3(-3, board.BoardOffset - 1, Dart.BoardFaceZ));
            var before = alone.ShadowObj!.transform.Position;
            alone.KeepScoreLabelClearOf(landed, centre, board.BoardDoubleOuter);
            return (landed, (before, alone.ShadowObj!.transform.Position), centre, board.BoardDoubleOuter);
        });
        var labels = darts.Select(d => d.ShadowObj!.transform.Position).ToList();
        var size = darts[0].ScoreLabelSize;
        for (var i = 0; i < labels.Count; i++)
        {
            // Two labels overlap only if they are closer than the label size on both axes at once,
            // so being clear on one axis is enough.
            for (var j = i + 1; j < labels.Count; j++)
                Assert.False(MathF.Abs(labels[i].X - labels[j].X) < size.X && MathF.Abs(labels[i].Y - labels[j].Y) < size.Y,
                    $"labels {i} at {labels[i]} and {j} at {labels[j]} overlap");
            // Pushing labels apart must not push them off the board: each label's centre stays
            // within the double ring's outer radius.
            Assert.True(Vector2.Distance(new Vector2(labels[i].X, labels[i].Y), centre) <= face, $"label {i} at {labels[i]} is off the board's face");
        }
        Assert.Equal(far.before, far.Item2);
    }

    /// <summary>World positions pass through the participant's transform, so they agree to rounding.</summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void ThrowSpeedSetsOnlyTheSpin()
    {
        using var match = new MatchHost(new QuickPlay.Options { Match = "practice", Opponent = "player" });
        var (slow, fast) = match.In(() =>
        {
            Dart Throw(float speed)
            {
                var d = EngineObject.Instantiate(match.Game.UserPlayerTemplate!.GetComponent<UserPlayer>()!.DartTemplate!).GetComponent<Dart>()!;
                d.ThrowDart(new Vector3(0, 17, -24), new Vector3(0.2f, 17.5f, Dart.BoardFaceZ), speed);
                return d;
            }
            return (Throw(0), Throw(1));
        });
        // Speeds 0 and 1 are the two ends of the range and give spins of 13 and 20, while the
        // velocity below must be identical.
        Assert.Equal((13f, 20f), (slow.ThrowRotationSpeed, fast.ThrowRotationSpeed));
        Assert.Equal(slow.ThrowVelocity, fast.ThrowVelocity);
    }

    /// <summary>
    /// Frames of 1/60 and 1/144 s are shorter than a 0.02 s physics step, and those of 1/30 s are
    /// longer, so both ways of falling out of step are covered.
    /// </summary>
    [Theory]
    [InlineData(1.0 / 60)]
    [InlineData(1.0 / 144)]
    [InlineData(1.0 / 30)]
    public void InFlightTheDartMovesOnInEveryFrameAsEvenlyAsTheFramesCome(double frameTime)
    {
        // Physics steps of 0.02 s alone would move it no step in some frames and two in others.
        using var match = new MatchHost(new QuickPlay.Options { Opponent = "jester", Exhibition = true }, frameTime: frameTime);
        var dart = FirstDartInFlight(match);
        var depths = new List<float>();
        while (dart.GetDartState() == DartStates.InFlight)
        {
            // The depth is read before the frame runs, so the list starts with the place where the
            // dart was first seen in flight and leaves out the landed position.
            depths.Add(dart.transform.Position.Z);
            match.Host.RunFrames(1);
        }
        // From its first place on the path to the last frame before it reaches the face.
        var moves = depths.Zip(depths.Skip(1), (a, b) => b - a).Skip(1).SkipLast(1).ToList();
        Assert.True(moves.Count >= 3, $"{moves.Count} frames in flight");
        // The lob keeps its speed towards the board, so every frame of equal length moves it alike.
        Assert.All(moves, m => Assert.InRange(m, moves[0] * 0.99f, moves[0] * 1.01f));
    }

    [Fact]
    public void APauseFreezesADartInMidFlightAndItGoesOnAlongTheSamePath()
    {
        using var match = ComputerMatch();
        var dart = FirstDartInFlight(match);
        match.Host.RunFrames(3);
        match.In(() => match.Game.PauseState(true));
        var (where, when) = (dart.transform.Position, dart.ThrowTime);
        match.Host.RunFrames(30);
        Assert.Equal(GameManager.GameState.GamePaused, match.Game.State);
        // Compared exactly: half a second of paused frames must change neither the position nor
        // the throw time.
        Assert.Equal((where, when), (dart.transform.Position, dart.ThrowTime));

        match.In(() => match.Game.PauseState(false));
        match.Host.RunFrames(1);
        Assert.True(dart.ThrowTime > when);
        // Between physics steps the dart is drawn part of a step ahead of ThrowTime. At 3 a step
        // and half a step elapsed, that is the path at ThrowTime + 1.5.
        var onPath = match.In(() => dart.GetTrajectoryPoint(dart.StartingPosition, dart.ThrowVelocity,
            dart.ThrowTime + dart.DartFlightSpeed * Time.FixedDeltaTime * Time.FixedStepFraction));
        AssertNear(onPath, dart.transform.Position);
        Assert.Equal(GameManager.GameState.UpdatePlayer, match.Game.State);
    }

    [Fact]
    public void ALandedDartsFlightSettlesForHalfASecondThenIsFrozen()
    {
        using var match = ComputerMatch();
        var dart = FirstDartInFlight(match);
        var flight = match.In(() => dart.GetComponentsInChildren<Tolvane.Engine.Rigidbody>().Single());
        Assert.True(flight.IsKinematic, "in flight the flight moves with the dart");
        match.RunUntil(() => dart.GetDartState() == DartStates.Hit, 3, "the landing");
        Assert.False(flight.IsKinematic);
        var turnedFrom = flight.transform.Rotation;
        // Checks at 0.3 s and 0.6 s lie on either side of the half second: by the first the flight
        // must have turned, by the second it must be kinematic again.
        match.Host.RunFor(0.3);
        Assert.NotEqual(turnedFrom, flight.transform.Rotation);
        match.Host.RunFor(0.3);
        Assert.True(flight.IsKinematic);
        var settled = flight.transform.Rotation;
        match.Host.RunFor(0.3);
        // Exact equality, since a kinematic flight must not drift at all.
        Assert.Equal(settled, flight.transform.Rotation);
    }
}
