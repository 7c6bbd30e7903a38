using System.Diagnostics;
using Raylib_cs;
using Tolvane.Render.Tests.Harness;

namespace Tolvane.Render.Tests;

/// <summary>
/// The UI gallery in the real window: the house colours where the controls are, and real X
/// pointer and key events changing what is drawn. Points are window pixels in the default
/// 540 x 960 window, where one UI point is one pixel and the UI's origin is the window's centre.
/// </summary>
public class UiGalleryTests(DisplayFixture fixture) : IClassFixture<DisplayFixture>
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    private static (int X, int Y) At(float x, float y) => ((int)MathF.Round(270 + x), (int)MathF.Round(480 - y));

    // Where the gallery puts things (its scene builder's numbers); button points are beside their labels.
    private static readonly (int X, int Y) Play = At(-168.7f - 60, 300);
    private static readonly (int X, int Y) Rules = At(-60, 300);
    private static readonly (int X, int Y) Quit = At(168.7f - 60, 300);
    private static readonly (int X, int Y) SoundSwitch = At(210, 64);
    private static readonly (int X, int Y) SoundTrackLeft = At(192, 64);
    private static readonly (int X, int Y) SoundTrackRight = At(230, 64);
    private static readonly (int X, int Y) Margin = At(-262, -300);

    private static bool IsGreen(Color c) => c.G > c.R + 40 && c.G > c.B + 25;

    private static bool IsRed(Color c) => c.R > c.G + 80 && c.R > c.B + 80;

    private static bool IsCream(Color c) => c.R > 200 && c.G > 190 && c.B > 150;

    private static bool IsDark(Color c) => c.R < 60 && c.G < 50 && c.B < 50;

    private static string Describe(RenderedImage image, (int X, int Y) p) => $"{RenderedImage.Describe(image[p.X, p.Y])} at {p} in {image.Path}";

    [RenderFact]
    public void The_gallery_draws_the_house_colours_and_crisp_text()
    {
        using var game = GameProcess.Start(fixture.Display, "--scene", "UiGallery");
        game.WaitForWindow();
        var shot = game.CaptureWithF12();

        Assert.True(IsGreen(shot[Play.X, Play.Y]), Describe(shot, Play));
        Assert.True(IsCream(shot[Rules.X, Rules.Y]), Describe(shot, Rules));
        Assert.True(IsRed(shot[Quit.X, Quit.Y]), Describe(shot, Quit));
        Assert.True(IsDark(shot[Margin.X, Margin.Y]), Describe(shot, Margin));

        // The sound switch starts off: its knob on the left, dark track on the right.
        Assert.True(IsCream(shot[SoundTrackLeft.X, SoundTrackLeft.Y]), Describe(shot, SoundTrackLeft));
        Assert.True(IsDark(shot[SoundTrackRight.X, SoundTrackRight.Y]), Describe(shot, SoundTrackRight));

        // The title is cream letters on the dark room, with hard edges: many fully cream pixels,
        // and few in between (a blurred title would have mostly in-between ones).
        var titleCream = new Color(243, 231, 202, 255);
        var room = new Color(20, 14, 12, 255);
        int cream = shot.Count(c => RenderedImage.Distance(c, titleCream) <= 24, 150, 22, 390, 80);
        int backdrop = shot.Count(c => RenderedImage.Distance(c, room) <= 24, 150, 22, 390, 80);
        int all = (390 - 150) * (80 - 22);
        Assert.True(cream > all / 8, $"{cream} cream pixels of {all} in the title");
        Assert.True(cream + backdrop > all * 3 / 4, $"{cream} cream and {backdrop} dark of {all}: the title edges are soft");

        // Six portraits, each its own colour: no two discs share their background.
        var discs = Enumerable.Range(0, 6).Select(i => shot[At(-246 + 31 + i * 71.7f, -262 + 24).X, At(0, -262 + 24).Y]).ToArray();
        for (int i = 0; i < discs.Length; i++)
            for (int j = i + 1; j < discs.Length; j++)
                Assert.True(RenderedImage.Distance(discs[i], discs[j]) > 20, $"portraits {i} and {j} look alike: {RenderedImage.Describe(discs[i])}");
    }

    [RenderFact]
    public void A_real_click_flips_a_switch_and_opens_a_dialog_that_Escape_closes()
    {
        using var game = GameProcess.Start(fixture.Display, "--scene", "UiGallery");
        game.WaitForWindow();
        var before = game.CaptureWithF12();
        Assert.True(IsDark(before[SoundTrackRight.X, SoundTrackRight.Y]), Describe(before, SoundTrackRight));

        game.Click(SoundSwitch.X, SoundSwitch.Y);
        var on = CaptureUntil(game, s => IsGreen(s[SoundTrackLeft.X, SoundTrackLeft.Y]), "the switch to turn green");
        Assert.True(IsCream(on[SoundTrackRight.X, SoundTrackRight.Y]), Describe(on, SoundTrackRight));

        game.Click(Quit.X, Quit.Y);
        // The dialog dims everything behind it, the green play button too.
        CaptureUntil(game, s => IsDark(s[Play.X, Play.Y]), "the dialog's dimmed backdrop");

        game.PressKey("Escape");
        CaptureUntil(game, s => IsGreen(s[Play.X, Play.Y]), "the dialog to close");
    }

    [RenderFact]
    public void The_3D_menu_panel_opens_and_its_button_is_clicked_through_the_perspective_camera()
    {
        using var game = GameProcess.Start(fixture.Display, "--scene", "UiGallery");
        game.WaitForWindow();
        // The settings icon, then the panel's red CLOSE button where the tilted panel shows it.
        var settings = At(-246 + 28 + 2 * (492 - 56) / 6f, 160);
        var close = (X: 272, Y: 640);
        Assert.False(IsRed(game.CaptureWithF12()[close.X, close.Y]));

        game.Click(settings.X, settings.Y);
        CaptureUntil(game, s => IsRed(s[close.X, close.Y]), "the menu panel's close button");
        game.Click(close.X, close.Y);
        CaptureUntil(game, s => IsDark(s[close.X, close.Y]), "the menu panel to close");
    }

    private static RenderedImage CaptureUntil(GameProcess game, Func<RenderedImage, bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        RenderedImage shot;
        do
        {
            shot = game.CaptureWithF12();
            if (condition(shot))
                return shot;
        }
        while (clock.Elapsed < Patience);
        Assert.Fail($"the gallery did not show {what} within {Patience.TotalSeconds} s (last capture {shot.Path})");
        return shot;
    }
}
