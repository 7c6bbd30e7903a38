using System.Numerics;
using Tolvane.Engine;
using Tolvane.Game.Content;
using Tolvane.Game.Match;
using Tolvane.Game.Throwing;
using Tolvane.Render.Tests.Harness;
using Tolvane.Rules.Board;

namespace Tolvane.Render.Tests;

/// <summary>The real match scene in the window: a dart swiped with the X pointer lands where its score says.</summary>
[Collection(nameof(InProcessWindow))]
public sealed class MatchRenderTests(DisplayFixture fixture) : IDisposable
{
    private const int Height = PubMatchWindow.Height;
    private readonly string _folder = Directory.CreateTempSubdirectory("tolvane-match-render-").FullName;

    public void Dispose() => Directory.Delete(_folder, true);

    [RenderFact]
    public void A_swiped_dart_is_drawn_on_the_board_area_it_scores()
    {
        using var run = PubMatchWindow.Start(fixture.Display, _folder, new QuickPlay.Options { Opponent = "player" });
        var engine = run.Host.Engine;
        var before = run.Frames(10);

        using var x = new XInput(fixture.Display.Name);
        var window = x.FindWindow(GameProcess.WindowTitle) ?? throw new InvalidOperationException("no window");
        void Pointer(Vector2 at) => x.MovePointer(window.X + (int)at.X, window.Y + (int)at.Y);
        void Frame()
        {
            Thread.Sleep(16);
            run.Host.RunFrames(1);
        }
        // A steady upward stroke of a fifth of a second, in window pixels from the top left.
        var from = new Vector2(265, 830);
        var to = new Vector2(275, 430);
        Pointer(from);
        Frame();
        x.Button(1, down: true);
        Frame();
        for (int i = 1; i <= 12; i++)
        {
            Pointer(Vector2.Lerp(from, to, i / 12f));
            Frame();
        }
        x.Button(1, down: false);
        Frame();

        Dart? dart = null;
        Assert.True(run.WithinGameSeconds(() => (dart = GameManager.Instance!.GetCurrentPlayer().LastDart()) is { } d
            && d.GetDartState() == DartStates.Hit, 10), "the swipe threw no dart that landed");
        var after = run.Frames(5);

        // Where the match camera shows the dart's point, in image pixels from the top left.
        var (tip, scoredColour, game) = ReadMatch(engine, dart!);
        int near = 0;
        for (int y = (int)tip.Y - 45; y < tip.Y - 3; y++)
        {
            for (int xx = (int)tip.X - 8; xx <= tip.X + 8; xx++)
            {
                if (RenderedImage.Distance(before[xx, y], after[xx, y]) > 40)
                    near++;
            }
        }
        Assert.True(near > 40, $"the picture barely changed above the dart's point at {tip} ({near} pixels)");

        // Just below the point (clear of a wire) the board shows the colour of the area the scoring finds there.
        var (sample, expected) = scoredColour;
        var seen = after[(int)sample.X, (int)sample.Y];
        Assert.True(RenderedImage.Distance(seen, expected) < 30,
            $"below the point at {tip}, pixel {sample} is {RenderedImage.Describe(seen)}; the board scores there the colour {RenderedImage.Describe(expected)} ({game})");
    }

    /// <summary>
    /// The dart's point on screen, and a pixel just below it whose neighbourhood the board scores as
    /// one area, with that area's colour.
    /// </summary>
    private static (Vector2 Tip, (Vector2 Pixel, Raylib_cs.Color Colour) Below, string Scored) ReadMatch(Tolvane.Engine.Engine engine, Dart dart)
    {
        using (engine.Enter())
        {
            var game = GameManager.Instance!;
            var camera = game.GameCamera!.GetComponent<Camera>()!;
            var screen = camera.WorldToScreenPoint(dart.Hinge.Position);
            var tip = new Vector2(screen.X, Height - screen.Y);
            (BoardComponent, int) AreaAt(float sx, float sy)
            {
                var world = camera.ScreenToWorldPoint(new Vector3(sx, sy, 1));
                var pos = new Vector2(world.X, world.Y);
                var component = game.GetDartComponent(pos);
                return (component, component is BoardComponent.ComponentWedge or BoardComponent.ComponentTripleRing or BoardComponent.ComponentDoubleRing
                    ? game.GetDartRing(pos) : 0);
            }
            foreach (var (dx, dy) in new[] { (0, 4), (-4, 5), (4, 5), (0, 8), (-7, 7), (7, 7) })
            {
                float sx = screen.X + dx, sy = screen.Y - dy;
                var area = AreaAt(sx, sy);
                bool clear = true;
                for (int ox = -3; ox <= 3 && clear; ox++)
                {
                    for (int oy = -3; oy <= 3 && clear; oy++)
                        clear = AreaAt(sx + ox, sy + oy) == area;
                }
                if (!clear)
                    continue;
                var c = BoardModel.AreaColour(area, clock: false);
                var colour = new Raylib_cs.Color((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)255);
                return (tip, (new Vector2(sx, Height - sy), colour), $"scored {dart.Score}: {dart.BoardComponent} {dart.Number}");
            }
            throw new InvalidOperationException($"every pixel just below {tip} is next to a wire");
        }
    }
}
