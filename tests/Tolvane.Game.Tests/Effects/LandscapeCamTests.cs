/*
 * Drives LandscapeCam, the close-up of a landed dart that opens when the window turns landscape,
 * partly inside a real match and partly on a bare component. The match tests share one path:
 * SureHandedExhibition starts two accurate computers, WaitForLanding runs frames until a dart has
 * hit, then Input.Resize swaps width and height and further frames let the view react. Opening the
 * view pauses the match, and turning back restores the earlier state. The calibration, averaging
 * and file name tests need no match and work directly inside host.Engine.Enter().
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Game.Match;
using Tolvane.Game.Match.Effects;
using Tolvane.Game.Tests.Match;
using Tolvane.Game.Throwing;
using Tolvane.Rules.Board;

namespace Tolvane.Game.Tests.Effects;

public class LandscapeCamTests
{
    /// <summary>
    /// Width and height are these two in either order: 540 by 960 is upright, 960 by 540 is
    /// landscape.
    /// </summary>
    private const int Portrait = 540, Long = 960;

    public enum Moment
    {
        NoDartYet,
        DartInFlight,
        LandedMiss,
    }

    [Theory]
    [InlineData(Moment.NoDartYet)]
    [InlineData(Moment.DartInFlight)]
    [InlineData(Moment.LandedMiss)]
    public void TurningLandscapeWithoutALandedScoringDartOpensNothing(Moment moment)
    {
        using var match = SureHandedExhibition();
        var state = match.Game.State;
        switch (moment)
        {
            case Moment.DartInFlight:
                // LastDart is null until something is thrown; the null-conditional call then
                // compares unequal and the wait goes on.
                match.RunUntil(() => LastDart(match)?.GetDartState() == DartStates.InFlight, 5, "a dart in the air");
                break;
            case Moment.LandedMiss:
                var dart = WaitForLanding(match);
                // The computers don't miss, so a miss is made by overwriting the component of a
                // dart that has already landed.
                match.In(() => dart.BoardComponent = BoardComponent.ComponentMiss);
                break;
        }
        // Read again here, since waiting for a dart may have moved the match on from the state it
        // had at the start.
        state = match.Game.State;
        match.Input.Resize(Long, Portrait);
        match.Host.RunFrames(1);
        Assert.False(View(match).MyCam!.ActiveSelf);
        Assert.NotEqual(GameManager.GameState.GamePaused, match.Game.State);
        Assert.Equal(state, match.Game.State);
    }

    [Fact]
    public void TurningLandscapeAfterAScoringDartShowsItCloseUpAndTurningBackResumesTheMatch()
    {
        using var match = SureHandedExhibition();
        var dart = WaitForLanding(match);
        // Kept to compare with after the turn back to portrait: the resume must return to this
        // state, whichever it was when the dart landed.
        var before = match.Game.State;
        var view = View(match);

        match.Input.Resize(Long, Portrait);
        // The first sample comes before the calibration; the average forgets it after sizeFilter frames.
        match.Host.RunFrames(view.sizeFilter + 1);
        Assert.Equal(GameManager.GameState.GamePaused, match.Game.State);
        Assert.True(view.MyCam!.ActiveSelf);
        Assert.True(view.adHidden);
        Assert.True(view.Cal);
        Assert.Equal(match.In(() => dart.transform.Position), match.In(() => view.MyCam.transform.Position));
        // Calibrated to the way it is held: the view looks square on at the board.
        var forward = match.In(() => view.MyCam.transform.Forward);
        // A dot product above 0.999 allows about 2.6 degrees off the board's axis.
        Assert.True(Vector3.Dot(forward, Vector3.UnitZ) > 0.999f, $"looking along {forward}");

        // Tilting swings the view round the dart, smoothed over the last samples.
        match.Input.SetAcceleration(new Vector3(0.5f, 0, -1));
        // Thirty frames give the moving average time to take up the new reading. The tilt is about
        // 27 degrees from (0, 0, -1), and a dot product under 0.98 asks for at least 11.5 degrees
        // of swing.
        match.Host.RunFrames(30);
        var tilted = match.In(() => view.MyCam.transform.Forward);
        Assert.True(Vector3.Dot(tilted, Vector3.UnitZ) < 0.98f, $"still looking along {tilted}");
        Assert.Equal(GameManager.GameState.GamePaused, match.Game.State);

        match.Input.Resize(Portrait, Long);
        match.Host.RunFrames(1);
        Assert.Equal(before, match.Game.State);
        Assert.False(view.MyCam.ActiveSelf);
        Assert.False(view.Cal);
        Assert.False(view.PhotoTaken);
        // The match goes on: the next dart lands.
        int darts = match.In(() => match.Game.GetCurrentPlayer().Darts().Count);
        // Either sign will do: if the dart just shown was the last of its turn, the state changes
        // instead of the current player's count growing.
        match.RunUntil(() => match.Game.GetCurrentPlayer().Darts().Count > darts || match.Game.State != before, 5, "the match going on");
        // The one error line is the board camera's note of the new shape it sized itself for.
        Assert.All(match.Log.Errors, e => Assert.StartsWith("New ApectRatio", e));
    }

    [Fact]
    public void ThePhotoButtonFlashesAndSavesTheNextFrameAsScreenshotPng()
    {
        using var match = SureHandedExhibition();
        WaitForLanding(match);
        match.Input.Resize(Long, Portrait);
        match.Host.RunFrames(2);
        var view = View(match);
        match.In(() => view.Photo!.Click());
        match.RunUntil(() => view.PhotoTaken, 1, "the photo");
        // TakeScreenCapture hands back the name of the requested capture, or null when none was
        // asked for, so this shows that the button's request reached the engine.
        Assert.Equal(LandscapeCam.ScreenshotFile, match.Host.Engine.TakeScreenCapture());
        Assert.True(view.ShareBox!.ActiveSelf);
    }

    [Theory]
    [InlineData(1, 0, 0)]
    [InlineData(0, 0, 1)]   // facing the other way: half a turn
    [InlineData(0.3f, -0.4f, -0.8f)]
    [InlineData(0, 0, 0)]   // no reading: the rest pose as it is
    public void CalibratingMakesTheReadingNowTheRestPose(float x, float y, float z)
    {
        var host = new HeadlessHost();
        host.Input.SetAcceleration(new Vector3(x, y, z));
        host.RunFrames(1);
        using (host.Engine.Enter())
        {
            var view = new GameObject("PhotoView").AddComponent<LandscapeCam>();
            view.Calibrate();
            // Turning the stored reading by the calibration must give the rest pose. For example,
            // a reading of (0, 0, 1) has to end up at restPosition just as (1, 0, 0) does.
            var rest = Vector3.Transform(view.acceleratorSnapshot, view.calibrationRotation);
            Assert.True(Vector3.Distance(view.restPosition, rest) < 1e-4f, $"{rest}");
            Assert.True(view.Cal);
        }
    }

    [Fact]
    public void TheMovingAverageIsTheMeanOfTheLastSamplesHeld()
    {
        var host = new HeadlessHost();
        using (host.Engine.Enter())
        {
            var view = new GameObject("PhotoView").AddComponent<LandscapeCam>();
            view.sizeFilter = 3;
            // Inputs are 1 to 6 with room for three samples. While filling, the mean covers only
            // what is there: 1, then (1 + 2) / 2 = 1.5, then 2. After that the oldest drops out:
            // (2 + 3 + 4) / 3 = 3.
            float[] expected = [1, 1.5f, 2, 3, 4, 5];
            for (int i = 0; i < expected.Length; i++)
                Assert.Equal(new Vector3(expected[i], 0, -1), view.MovingAverage(new Vector3(i + 1, 0, -1)));
            Assert.Equal(3, view.qSamples);
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("../Screenshot.png")]
    [InlineData("/tmp/Screenshot.png")]
    [InlineData("shots/Screenshot.png")]
    [InlineData("..")]
    public void OnlyAPlainFileNameIsTakenForACapture(string name)
    {
        var host = new HeadlessHost();
        using (host.Engine.Enter())
            Assert.Throws<ArgumentException>(() => Application.CaptureScreenshot(name));
        // A refused name must leave no capture pending behind the exception.
        Assert.Null(host.Engine.TakeScreenCapture());
    }

    /// <summary>Two computers that never miss their aim, at their first turn.</summary>
    private static MatchHost SureHandedExhibition()
    {
        var match = new MatchHost(new QuickPlay.Options { Exhibition = true });
        match.SkipIntro();
        match.In(() =>
        {
            // All six circles are set to 0 together, so it doesn't matter which of them a player
            // aims with.
            foreach (var player in match.Game.Players.OfType<AIPlayer>())
                player.SimpleAimCircle = player.EasyAimCircle = player.NoviceAimCircle = player.MedAimCircle = player.AdvancedAimCircle = player.HardAimCircle = 0;
        });
        return match;
    }

    private static Dart? LastDart(MatchHost match) => match.In(() => match.Game.GetCurrentPlayer().LastDart());

    private static Dart WaitForLanding(MatchHost match)
    {
        match.RunUntil(() => LastDart(match)?.GetDartState() == DartStates.Hit, 5, "a dart landing");
        return LastDart(match)!;
    }

    private static LandscapeCam View(MatchHost match) => match.In(() => EngineObject.FindObjectOfType<LandscapeCam>()) ?? throw new InvalidOperationException("no photo view");
}
