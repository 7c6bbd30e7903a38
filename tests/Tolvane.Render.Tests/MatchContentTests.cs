/*
 * Plays computer against computer in a real window and checks that what the game state says is
 * also what the pixels show. Each test starts a match through Exhibition, runs frames until the
 * state it needs is reached, captures the window, and then projects world positions through the
 * game's cameras to know where to look in the capture. Waits are in game time and end as soon as
 * their condition holds. Game objects are read inside the engine's Enter scope, directly or
 * through InEngine.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Game.Content;
using Tolvane.Game.Match;
using Tolvane.Game.Match.Effects;
using Tolvane.Game.Throwing;
using Tolvane.Render.Tests.Harness;
using Tolvane.Rules.Board;

namespace Tolvane.Render.Tests;

/// <summary>
/// The match scene's content in the real window: darts, scores, confetti and the photo view, with
/// two computers whose aim is set by the test.
/// </summary>
[Collection(nameof(InProcessWindow))]
public sealed class MatchContentTests(DisplayFixture fixture) : IDisposable
{
    private const int Width = PubMatchWindow.Width, Height = PubMatchWindow.Height;
    /// <summary>
    /// Holds both the preferences and the data folder of the match. xUnit makes a new instance of
    /// the class for each test, so no test sees another's files.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("tolvane-content-render-").FullName;

    /// <summary>
    /// Runs after the test method has returned, when its window run is already disposed.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, true);

    [RenderFact]
    public void A_scripted_treble_20_is_drawn_where_the_camera_projects_it_on_the_treble_ring()
    {
        // An aim of 0 leaves no scatter, so the dart must land on the point the computer aims at.
        using var run = Exhibition(aim: 0);
        var dart = WaitForLanding(run, 1);
        // No frame runs between this capture and the projections below, so both describe the same
        // moment.
        var image = run.Frames(3);
        using (run.Host.Engine.Enter())
        {
            Assert.Equal((BoardComponent.ComponentTripleRing, 20, 60), (dart.BoardComponent, dart.Number, dart.Score));
            var camera = GameManager.Instance!.GameCamera!.GetComponent<Camera>()!;
            var board = GameManager.Instance.Board;
            // The middle of the treble 20 and where the match camera puts it on the screen.
            var t20 = new Vector3(0, board.BoardOffset + (board.BoardTripleInner + board.BoardTripleOuter) / 2, Dart.BoardFaceZ);
            // Compares X and Y only: the distance that counts is the one across the board's face,
            // in world units.
            Assert.True(Vector2.Distance(new(dart.transform.Position.X, dart.transform.Position.Y), new(t20.X, t20.Y)) < 0.03f);
            var screen = camera.WorldToScreenPoint(t20);
            // Screen points count up from the bottom left and image rows count down from the top,
            // so a screen Y of 700 is row 960 - 700 = 260.
            int x = (int)MathF.Round(screen.X), y = Height - (int)MathF.Round(screen.Y);

            // The dart is drawn at the point, within a few pixels of it (seen end on, it covers little).
            var ring = BoardModel.AreaColour((BoardComponent.ComponentTripleRing, 20), clock: false);
            // The model's colour channels run from 0 to 1, the capture's from 0 to 255.
            var ringColour = new Raylib_cs.Color((byte)(ring.R * 255), (byte)(ring.G * 255), (byte)(ring.B * 255), (byte)255);
            // The upper bounds are exclusive, so this is a 7 x 7 square round the point. A pixel
            // counts as dart when some channel is more than 60 away from the ring's colour.
            int dartPixels = image.Count(c => RenderedImage.Distance(c, ringColour) > 60, x - 3, y - 3, x + 4, y + 4);
            Assert.True(dartPixels >= 6, $"no dart drawn at ({x}, {y}) of {image.Path} ({dartPixels} of 49 pixels)");
            // Beside it, along the ring, the treble's own colour.
            foreach (int dx in (ReadOnlySpan<int>)[-14, 14])
                image.AssertColor(x + dx, y, ringColour, tolerance: 30);
        }
    }

    [RenderFact]
    public void Three_landed_darts_show_their_scores()
    {
        // A wider aim scatters the three darts, so they need not land on one point.
        using var run = Exhibition(aim: 0.9f);
        WaitForLanding(run, 3);
        var image = run.Frames(3);
        Showcase.Keep(image, "three-darts");
        using (run.Host.Engine.Enter())
        {
            var camera = GameManager.Instance!.GameCamera!.GetComponent<Camera>()!;
            foreach (var dart in GameManager.Instance.GetCurrentPlayer().Darts())
            {
                Assert.True(dart.ShadowObj!.ActiveSelf);
                var label = camera.WorldToScreenPoint(dart.ShadowObj.transform.Position);
                int x = (int)label.X, y = Height - (int)label.Y;
                // Looks in a box of 50 x 30 pixels round the label. The limit of 190 is lower than
                // in Hues.White, so the softer edges of thin glyphs count too.
                int white = image.Count(c => c.R > 190 && c.G > 190 && c.B > 190, x - 25, y - 15, x + 25, y + 15);
                Assert.True(white > 8, $"the score {dart.Score} is not readable at ({x}, {y}) of {image.Path} ({white} white pixels)");
            }
        }
    }

    [RenderFact]
    public void The_message_box_shows_the_throwers_dart_model()
    {
        using var run = Exhibition(aim: 0.9f);
        var game = InEngine(run, () => GameManager.Instance!);
        // The box and its camera can be active before the models are there, so the wait also asks
        // for all three children.
        Assert.True(run.WithinGameSeconds(() => game.MessageBox!.ActiveSelf && game.DartCam!.ActiveSelf && game.PlayerDart!.transform.ChildCount == 3, 40),
            "the message box never showed a dart");
        var image = run.Frames(10);
        Showcase.Keep(image, "message-box");
        using (run.Host.Engine.Enter())
        {
            var camera = game.DartCam!.GetComponent<Camera>()!;
            var parts = game.PlayerDart!.GetComponentsInChildren<MeshRenderer>();
            Assert.All(parts, p => Assert.Equal(LayerMask.NameToLayer(MatchNames.MessageDartLayer), p.gameObject.Layer));
            // Each of the three models is on the strip: what the dart camera projects there is not the strip's flat colour.
            var strip = camera.PixelRect;
            // Samples the strip 3 pixels in from its left edge at half height, a spot that must
            // stay clear of the models for the comparison below to mean anything.
            var background = image[(int)(strip.X + 3), Height - (int)(strip.Y + strip.Height / 2)];
            foreach (var model in game.PlayerDart.transform.Children)
            {
                // A model may consist of several meshes; their bounds are merged to find its
                // centre. Aggregate throws on a model with no mesh, which fails the test as well.
                var bounds = model.gameObject.GetComponentsInChildren<MeshRenderer>().Select(r => r.WorldBounds).Aggregate((a, b) => new Bounds(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max)));
                var at = camera.WorldToScreenPoint(bounds.Center);
                int x = (int)at.X, y = Height - (int)at.Y;
                // Of the 13 x 13 = 169 pixels round the centre, more than 10 must stand out from
                // the background.
                int drawn = image.Count(c => RenderedImage.Distance(c, background) > 40, x - 6, y - 6, x + 7, y + 7);
                Assert.True(drawn > 10, $"{model.gameObject.Name} is not drawn at ({x}, {y}) of {image.Path}");
            }
        }
    }

    [RenderFact]
    public void The_winner_sequence_throws_confetti_in_the_winners_colour()
    {
        // 40 is a double 20, so a single dart can finish the match.
        using var run = Exhibition(aim: 0, score: 40);
        int winner = 0;
        Assert.True(run.WithinGameSeconds(() =>
        {
            // Noted at every poll, so the value kept is the player whose turn it was in the frame
            // that first saw the winner scene.
            winner = GameManager.Instance!.CurrentPlayerIndex;
            return GameManager.Instance.WinScene!.ActiveSelf;
        }, 60), "nobody won");
        var particles = InEngine(run, () => GameManager.Instance!.WinnerParticles!);
        Assert.True(run.WithinGameSeconds(() => particles.P1!.ParticleCount > 60, 10), "no confetti");
        var image = run.Frames(20);
        Showcase.Keep(image, "winner");
        var colour = winner == 1 ? particles.player2 : particles.player1;
        // The winner's colour decides the test: mostly red uses the shared hue, otherwise blue
        // must dominate. For example (40, 60, 200) passes, as 200 is above 150, 72 and 78.
        Func<Raylib_cs.Color, bool> confetti = colour.R > colour.B ? Hues.Red : c => c.B > 150 && c.B > 1.8 * c.R && c.B > 1.3 * c.G;
        int seen = image.Count(confetti, 0, 0, Width, Height);
        Assert.True(seen > 150, $"{seen} pixels of the winner's confetti in {image.Path}");
    }

    [RenderFact]
    public void Turning_the_window_landscape_shows_the_photo_view_and_PHOTO_saves_Screenshot_png()
    {
        using var run = Exhibition(aim: 0);
        WaitForLanding(run, 1);
        // Width and height swap places, which makes the window 960 x 540.
        Raylib_cs.Raylib.SetWindowSize(Height, Width);
        var view = InEngine(run, () => EngineObject.FindObjectOfType<LandscapeCam>()!);
        Assert.True(run.WithinGameSeconds(() => view.MyCam!.ActiveSelf && Screen.Width > Screen.Height, 10), "the photo view did not open");
        var image = run.Frames(30);
        Showcase.Keep(image, "photo-view");
        Assert.Equal((Height, Width), (image.Width, image.Height));
        Assert.Equal(GameManager.GameState.GamePaused, InEngine(run, () => GameManager.Instance!.State));
        // The frame darkens the corners; the dart fills the middle, close up.
        Assert.True(RenderedImage.Distance(image[2, 2], new Raylib_cs.Color(0, 0, 0, 255)) < 40, "no frame round the view");
        // Covers the 300 x 300 square round the centre (480, 270) and counts pixels that differ
        // clearly from the centre one; a flat picture would give almost none.
        int board = image.Count(c => RenderedImage.Distance(c, image[Height / 2, Width / 2]) > 50, Height / 2 - 150, Width / 2 - 150, Height / 2 + 150, Width / 2 + 150);
        Assert.True(board > 2000, "the middle of the view is flat");

        // The click only asks for the photo, so the file is awaited over the following frames. The
        // 0 is there because InEngine has to return something.
        InEngine(run, () => { view.Photo!.Click(); return 0; });
        var saved = Path.Combine(_folder, LandscapeCam.ScreenshotFile);
        Assert.True(run.WithinGameSeconds(() => File.Exists(saved), 10), "no Screenshot.png in the data folder");
        var photo = RenderedImage.Load(saved);
        Assert.Equal((Height, Width), (photo.Width, photo.Height));

        // Back in portrait the view must close and the match must leave its paused state.
        Raylib_cs.Raylib.SetWindowSize(Width, Height);
        Assert.True(run.WithinGameSeconds(() => !view.MyCam!.ActiveSelf, 10), "the photo view stayed open");
        Assert.NotEqual(GameManager.GameState.GamePaused, InEngine(run, () => GameManager.Instance!.State));
    }

    /// <summary>Two computers at their first turn, aiming within a square of side <paramref name="aim"/>, from <paramref name="score"/>.</summary>
    private WindowRun Exhibition(float aim, int score = 501)
    {
        // The fixed seed makes the match draw the same random numbers on each run.
        var run = PubMatchWindow.Start(fixture.Display, _folder, new QuickPlay.Options { Exhibition = true }, seed: 11, dataFolder: _folder);
        // The players are changed only once the first turn has come, when the match has created
        // them.
        Assert.True(run.WithinGameSeconds(() => GameManager.Instance!.State == GameManager.GameState.UpdatePlayer, 20), "no first turn");
        using (run.Host.Engine.Enter())
        {
            foreach (var player in GameManager.Instance!.Players.OfType<AIPlayer>())
            {
                // Every skill level gets the same aim, so the result does not depend on the level
                // a computer plays at.
                player.SimpleAimCircle = player.EasyAimCircle = player.NoviceAimCircle = player.MedAimCircle = player.AdvancedAimCircle = player.HardAimCircle = aim;
                player.X01Score = score;
            }
        }
        return run;
    }

    /// <summary>
    /// Waits until the current player's dart number darts, counted from 1, has hit, and returns it:
    /// 3 reads list[2]. While the list is shorter, last is null and the wait goes on.
    /// </summary>
    private static Dart WaitForLanding(WindowRun run, int darts)
    {
        Dart? last = null;
        Assert.True(run.WithinGameSeconds(() =>
        {
            var list = GameManager.Instance!.GetCurrentPlayer().Darts();
            last = list.Count >= darts ? list[darts - 1] : null;
            return last?.GetDartState() == DartStates.Hit;
        }, 30), $"dart {darts} did not land");
        return last!;
    }

    /// <summary>
    /// Reads a value with the engine entered, which lookups such as GameManager.Instance rely on.
    /// Conditions given to WithinGameSeconds are already asked inside the engine and need no
    /// wrapping.
    /// </summary>
    private static T InEngine<T>(WindowRun run, Func<T> read)
    {
        using (run.Host.Engine.Enter())
            return read();
    }
}
