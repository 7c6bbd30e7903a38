/*
 * Describes control artwork as code: All pairs a sprite name and canvas size with a drawing
 * callback, which paints onto the canvas it is handed. The drawings keep no state between them, so
 * they do not depend on each other's order. Within one drawing the order does matter, because
 * later fills land on top of earlier ones. Coordinates are fixed numbers with y running down, so
 * changing a canvas size in All also means reworking the numbers in its drawing.
 */
using Tolvane.Engine;
using Tolvane.Engine.UI.Sprites;

namespace Tolvane.Game.Frontend.Look;

/// <summary>The drawings of Tolvane's panels, buttons, fields, switches, badges and small marks.</summary>
internal static class ControlSprites
{
    /// <summary>
    /// An iterator, so each enumeration builds new definitions. Where a rounded box has insets,
    /// they reach past its corners: Panel's corner ends 1 + 16 = 17 points in, under its inset of
    /// 22, which leaves 64 - 44 = 20 points between the insets. After enlarging a radius in a
    /// drawing, check its inset here.
    /// </summary>
    public static IEnumerable<SpriteDefinition> All()
    {
        // Plain white so that a tint shows as its own colour, as with the dialogs' dim and brass
        // rule.
        yield return new(SpriteNames.White, new(8, 8), c => c.Clear(Color.White), Insets.All(2));
        yield return new(SpriteNames.Panel, new(64, 64), Panel, Insets.All(22));
        yield return new(SpriteNames.Dialog, new(96, 96), Dialog, Insets.All(34));
        yield return new(SpriteNames.Shadow, new(64, 64), Shadow, Insets.All(28));
        yield return new(SpriteNames.ButtonRed, new(48, 48), c => Button(c, Palette.BoardRed, Palette.BoardRedDark), Insets.All(20));
        yield return new(SpriteNames.ButtonGreen, new(48, 48), c => Button(c, Palette.BoardGreen, Palette.BoardGreenDark), Insets.All(20));
        yield return new(SpriteNames.ButtonCream, new(48, 48), c => Button(c, Palette.Cream, Palette.CreamDark), Insets.All(20));
        yield return new(SpriteNames.ButtonWood, new(48, 48), c => Button(c, Palette.WoodLight, Palette.WoodDark), Insets.All(20));
        yield return new(SpriteNames.ButtonDisabled, new(48, 48), c => Button(c, Palette.Disabled, Palette.WoodDark), Insets.All(20));
        yield return new(SpriteNames.RoundButton, new(64, 64), RoundButton);
        yield return new(SpriteNames.Field, new(40, 40), c => Field(c, Palette.Edge), Insets.All(14));
        yield return new(SpriteNames.FieldFocused, new(40, 40), c => Field(c, Palette.Brass), Insets.All(14));
        yield return new(SpriteNames.SwitchOn, new(72, 40), c => SwitchTrack(c, Palette.BoardGreen, Palette.BoardGreenDark));
        yield return new(SpriteNames.SwitchOff, new(72, 40), c => SwitchTrack(c, Palette.WoodDark, Color.FromHex("#120B09")));
        yield return new(SpriteNames.SwitchKnob, new(40, 40), SwitchKnob);
        yield return new(SpriteNames.Checkbox, new(40, 40), Checkbox);
        // The badge's ends take up nearly the whole square, so insets of 15 leave only 32 - 30 = 2
        // points between them.
        yield return new(SpriteNames.BadgeRed, new(32, 32), c => Badge(c, Palette.BoardRed), Insets.All(15));
        yield return new(SpriteNames.BadgeGreen, new(32, 32), c => Badge(c, Palette.BoardGreen), Insets.All(15));
        yield return new(SpriteNames.Pip, new(20, 20), Pip);
        yield return new(SpriteNames.PipEmpty, new(20, 20), PipEmpty);
        yield return new(SpriteNames.TurnArrow, new(28, 28), TurnArrow);
        yield return new(SpriteNames.Vignette, new(64, 64), Vignette);
        yield return new(SpriteNames.Spinner, new(48, 48), Spinner);
    }

    private static void Panel(SpriteCanvas c)
    {
        var body = new RoundedBox(1, 1, 62, 62, 16);
        c.Fill(body, Paint.Vertical(Palette.WoodLight, Palette.WoodDark, 0, 64));
        c.Fill(new Outline<RoundedBox>(body, 1.5f), Palette.Edge);
        // A faint line of light along the top edge, as from a lamp above.
        c.Fill(new Segment(new(16, 3.2f), new(48, 3.2f), 1.2f), Palette.Cream, 0.16f);
    }

    private static void Dialog(SpriteCanvas c)
    {
        var outer = new RoundedBox(1, 1, 94, 94, 22);
        c.Fill(outer, Paint.Vertical(Palette.Brass, Color.FromHex("#8A6528"), 0, 96));
        // Lies 4 points inside the outer box with a radius 4 smaller (22 to 18), which keeps the
        // brass rim equally wide around the corners. The faint line below follows the same rule: 3
        // points further in, radius 15.
        var inner = new RoundedBox(5, 5, 86, 86, 18);
        c.Fill(inner, Paint.Vertical(Palette.Wood, Palette.WoodDark, 0, 96));
        c.Fill(new Outline<RoundedBox>(new RoundedBox(8, 8, 80, 80, 15), 1f), Palette.Cream, 0.12f);
    }

    /// <summary>
    /// The box stops 14 points short of the canvas edge to give the blur room to fade out; a larger
    /// box would lose more of its soft rim.
    /// </summary>
    private static void Shadow(SpriteCanvas c) =>
        c.Fill(new RoundedBox(14, 14, 36, 36, 12), Color.Black, 0.7f, blur: 22);

    /// <summary>
    /// The lip goes down first and ends at y 47 while the face ends at 43, so 4 points of it stay
    /// visible along the bottom.
    /// </summary>
    private static void Button(SpriteCanvas c, Color face, Color lip)
    {
        // The lip below the face makes it read as a key that can be pressed.
        c.Fill(new RoundedBox(1, 4, 46, 43, 14), lip);
        var top = Color.Lerp(face, Color.White, 0.18f);
        c.Fill(new RoundedBox(1, 1, 46, 42, 14), Paint.Vertical(top, face, 1, 43));
        c.Fill(new Segment(new(14, 4), new(34, 4), 1.4f), Color.White, 0.22f);
    }

    private static void RoundButton(SpriteCanvas c)
    {
        // The same circle as the face but 2 points lower, leaving a thin dark crescent beneath it;
        // it reaches y 64, the very bottom of the canvas.
        c.Fill(new Circle(new(32, 34), 30), Palette.WoodDark);
        c.Fill(new Circle(new(32, 32), 30), Paint.Vertical(Palette.WoodLight, Palette.Wood, 2, 62));
        c.Fill(new Outline<Circle>(new Circle(new(32, 32), 29.5f), 1.5f), Palette.Edge);
    }

    /// <summary>
    /// Plain and focused fields differ only in the border colour passed in, so swapping them on
    /// focus does not move the shape.
    /// </summary>
    private static void Field(SpriteCanvas c, Color border)
    {
        var box = new RoundedBox(1, 1, 38, 38, 10);
        c.Fill(box, Paint.Vertical(Color.FromHex("#0F0907"), Color.FromHex("#1B1310"), 0, 40));
        c.Fill(new Outline<RoundedBox>(box, 2f), border);
    }

    private static void SwitchTrack(SpriteCanvas c, Color colour, Color inner)
    {
        // A radius of half the height (32 / 2) rounds the ends fully. On and off share this track,
        // and the knob is a sprite of its own, so it can move without redrawing the track.
        var track = new RoundedBox(2, 4, 68, 32, 16);
        c.Fill(track, Paint.Vertical(inner, colour, 4, 36));
        c.Fill(new Outline<RoundedBox>(track, 1.5f), Palette.Edge);
    }

    private static void SwitchKnob(SpriteCanvas c)
    {
        c.Fill(new Circle(new(20, 22), 15), Color.Black, 0.45f, blur: 4);
        c.Fill(new Circle(new(20, 20), 14), Paint.Vertical(Color.White, Palette.CreamDark, 6, 34));
    }

    /// <summary>
    /// Draws the empty box only; a tick has to be laid over it.
    /// </summary>
    private static void Checkbox(SpriteCanvas c)
    {
        var box = new RoundedBox(3, 3, 34, 34, 8);
        c.Fill(box, Palette.WoodDark);
        c.Fill(new Outline<RoundedBox>(box, 2.5f), Palette.Cream);
    }

    private static void Badge(SpriteCanvas c, Color colour)
    {
        var pill = new RoundedBox(1, 1, 30, 30, 15);
        c.Fill(pill, Paint.Vertical(Color.Lerp(colour, Color.White, 0.15f), colour, 1, 31));
        c.Fill(new Outline<RoundedBox>(pill, 1.5f), Palette.Cream, 0.9f);
    }

    private static void Pip(SpriteCanvas c)
    {
        c.Fill(new Circle(new(10, 10), 8), Palette.Cream);
        c.Fill(new Circle(new(10, 10), 4.5f), Palette.BoardRed);
    }

    /// <summary>
    /// Uses the same canvas size and centre as Pip, so a filled and an empty mark line up when one
    /// replaces the other.
    /// </summary>
    private static void PipEmpty(SpriteCanvas c) =>
        c.Fill(new Outline<Circle>(new Circle(new(10, 10), 7.5f), 1.5f), Palette.TextMuted);

    /// <summary>
    /// The last point, (10, 14), is pulled in from the back edge at x 6 and makes the notch in the
    /// tail.
    /// </summary>
    private static void TurnArrow(SpriteCanvas c) =>
        c.Fill(new Polygon(new(6, 4), new(24, 14), new(6, 24), new(10, 14)), Palette.Brass);

    private static void Vignette(SpriteCanvas c)
    {
        var edge = new Color(0, 0, 0, 0.9f);
        // The corners lie about 45.3 points from the centre (32 times the root of 2), so a radius
        // of 46 brings them almost to full darkness, while the middle of a side is only 32 / 46,
        // about 70%, of the way there.
        c.Fill(new RoundedBox(0, 0, 64, 64, 0), Paint.Radial(new Color(0, 0, 0, 0), edge, new(32, 32), 46));
    }

    private static void Spinner(SpriteCanvas c)
    {
        c.Fill(new Outline<Circle>(new Circle(new(24, 24), 18), 5), Palette.Cream, 0.18f);
        // Runs from -90 to 150 degrees, 240 in all; the 120-degree gap over the faint ring is what
        // makes a rotation visible.
        c.Fill(new Arc(new(24, 24), 18, 5, -90, 150), Palette.Cream);
    }
}
