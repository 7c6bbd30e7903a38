/*
 * Draws the portraits as vector shapes on a 128-unit canvas whose y grows downwards. All yields
 * one definition per character plus the default picture, each holding a callback that paints when
 * it is given a canvas. Portrait paints from back to front: disc, hair behind the head, shoulders,
 * neck, ears and face, then it calls Hairstyle and finally Face. Each later shape covers earlier
 * ones, so the order of the calls is part of the picture. A character's differences all come from
 * its Look entry, while positions are shared literals.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI.Sprites;

namespace Tolvane.Game.Frontend.Look;

/// <summary>
/// The pictures of the six computer characters and the default profile picture: friendly
/// head-and-shoulders portraits on a coloured disc, each with its own hair, face and clothes.
/// </summary>
internal static class PortraitSprites
{
    /// <summary>
    /// The shapes below use literal coordinates for a 128 x 128 square, so changing this value
    /// alone would not rescale them.
    /// </summary>
    private const float Side = 128;
    private static readonly Vector2 Centre = new(64, 64);
    /// <summary>
    /// Serves as background, clip shape and rim. Radius 63 around 64 leaves one unit free on each
    /// side of the canvas.
    /// </summary>
    private static readonly Circle Disc = new(Centre, 63);
    private static readonly Color Ink = Color.FromHex("#2A1B16");

    private enum Hair { Cap, Long, Curly, Short, Bun, Bald }

    /// <summary>
    /// The flags default to false, so an entry names only the features it has. Hair is read in
    /// Portrait as well as in Hairstyle, because Long and Bun have a part behind the head.
    /// </summary>
    private sealed record Look(
        Color Background, Color Skin, Color HairColour, Color Shirt, Hair Hair,
        bool Beard = false, bool Moustache = false, bool Glasses = false, bool Freckles = false, bool Earrings = false);

    /// <summary>
    /// The names become sprite names and repeat the ids in SpriteNames.Characters, so both lists
    /// must change together.
    /// </summary>
    private static readonly (string Name, Look Look)[] Characters =
    [
        ("pilot", new(Color.FromHex("#3C6E9E"), Color.FromHex("#E9B98F"), Color.FromHex("#6B3F22"), Color.FromHex("#7A5230"), Hair.Cap)),
        ("ardel", new(Color.FromHex("#8E3B5A"), Color.FromHex("#C98D63"), Color.FromHex("#20130F"), Palette.BoardGreen, Hair.Long, Earrings: true)),
        ("brisa", new(Color.FromHex("#2F8A7A"), Color.FromHex("#F1C7A3"), Color.FromHex("#C2552B"), Color.FromHex("#E0B23C"), Hair.Curly, Freckles: true)),
        ("corran", new(Color.FromHex("#7A5A2E"), Color.FromHex("#DDA57E"), Color.FromHex("#4A2E1E"), Palette.BoardRed, Hair.Short, Beard: true)),
        ("dovey", new(Color.FromHex("#6A5A9C"), Color.FromHex("#EFCBB0"), Color.FromHex("#D7D3CF"), Color.FromHex("#3F7FB0"), Hair.Bun, Glasses: true)),
        ("elmet", new(Color.FromHex("#9C4A2C"), Color.FromHex("#8E5B3D"), Color.FromHex("#1B1210"), Color.FromHex("#2E2A4F"), Hair.Bald, Moustache: true)),
    ];

    public static IEnumerable<SpriteDefinition> All()
    {
        // The loop variables are new on each pass, so each callback keeps its own look even though
        // it runs later.
        foreach (var (name, look) in Characters)
            yield return new(name, new(Side, Side), c => Portrait(c, look));
        yield return new(SpriteNames.DefaultProfile, new(Side, Side), DefaultProfile);
    }

    private static void DefaultProfile(SpriteCanvas c)
    {
        c.Fill(Disc, Paint.Radial(Palette.WoodLight, Palette.WoodDark, new(64, 50), 80));
        var silhouette = Color.Lerp(Palette.TextMuted, Palette.WoodLight, 0.35f);
        // The ellipse spans y 94 to 170 and runs off the canvas; clipping to the disc turns it
        // into shoulders.
        c.Fill(new Clip<Ellipse, Circle>(new Ellipse(new(64, 132), new(44, 38)), Disc), silhouette);
        c.Fill(new Circle(new(64, 56), 24), silhouette);
        c.Fill(new Outline<Circle>(Disc, 2), Palette.Edge);
    }

    private static void Portrait(SpriteCanvas c, Look k)
    {
        c.Fill(Disc, Paint.Radial(Color.Lerp(k.Background, Color.White, 0.22f), k.Background, new(64, 44), 84));
        // Skin moved 22% towards Ink, used for the neck, the open collar and the nose.
        var shade = Color.Lerp(k.Skin, Ink, 0.22f);

        // Long hair goes down before the shoulders and face so that it hangs behind them;
        // Hairstyle adds the part over the forehead.
        if (k.Hair == Hair.Long)
            c.Fill(new Clip<RoundedBox, Circle>(new RoundedBox(30, 38, 68, 72, 30), Disc), k.HairColour);
        if (k.Hair == Hair.Bun)
            c.Fill(new Circle(new(64, 25), 12), k.HairColour);

        // Shoulders and collar.
        c.Fill(new Clip<Ellipse, Circle>(new Ellipse(new(64, 134), new(48, 38)), Disc), Paint.Vertical(Color.Lerp(k.Shirt, Color.White, 0.12f), k.Shirt, 96, 128));
        c.Fill(new Clip<Polygon, Circle>(new Polygon(new(54, 97), new(64, 110), new(74, 97)), Disc), shade);
        c.Fill(new RoundedBox(55, 80, 18, 22, 8), shade);

        // Ears, then the face.
        c.Fill(new Ellipse(new(38, 64), new(6, 8)), k.Skin);
        // The ears sit 26 units either side of x 64 and the face is 25 wide each way, so the face,
        // painted next, hides their inner parts.
        c.Fill(new Ellipse(new(90, 64), new(6, 8)), k.Skin);
        if (k.Earrings)
        {
            // Ear centre 64 plus half height 8 plus radius 3 gives y 75, so the earring just
            // touches the lobe.
            c.Fill(new Circle(new(38, 75), 3), Palette.Brass);
            c.Fill(new Circle(new(90, 75), 3), Palette.Brass);
        }
        var face = new Ellipse(new(64, 61), new(25, 29));
        c.Fill(face, Paint.Vertical(Color.Lerp(k.Skin, Color.White, 0.08f), k.Skin, 36, 90));

        // The box keeps only the ellipse below y 66. What is left is 2 units wider than the face
        // on each side and ends at 93, 3 below the chin.
        if (k.Beard)
            c.Fill(new Clip<Ellipse, RoundedBox>(new Ellipse(new(64, 70), new(27, 23)), new RoundedBox(30, 66, 68, 30, 0)), k.HairColour);

        Hairstyle(c, k);
        Face(c, k, shade);
    }

    private static void Hairstyle(SpriteCanvas c, Look k)
    {
        // Cuts the Long and Bun hair at a hairline of y 52. Cap and Short use their own cuts. The
        // switch has no default, so a new Hair value draws nothing here until it gets a case.
        var top = new RoundedBox(0, 0, 128, 52, 0);
        switch (k.Hair)
        {
            case Hair.Cap:
                // A leather flying cap with goggles pushed up on it.
                c.Fill(new Clip<Ellipse, RoundedBox>(new Ellipse(new(64, 56), new(29, 30)), new RoundedBox(0, 0, 128, 54, 0)), k.HairColour);
                // The flaps mirror each other about x 64 and run from y 50 to 76, over the ears at
                // 56 to 72.
                c.Fill(new RoundedBox(33, 50, 10, 26, 5), k.HairColour);
                c.Fill(new RoundedBox(85, 50, 10, 26, 5), k.HairColour);
                c.Fill(new RoundedBox(36, 38, 56, 7, 3), Color.FromHex("#3B2A20"));
                foreach (float x in new[] { 52f, 76f })
                {
                    // A radius 6 lens on a radius 9 disc leaves a brass ring 3 units wide.
                    c.Fill(new Circle(new(x, 41), 9), Palette.Brass);
                    c.Fill(new Circle(new(x, 41), 6), Paint.Vertical(Color.FromHex("#BFE3F2"), Color.FromHex("#5E9BB8"), 35, 47));
                }
                break;
            case Hair.Long:
                c.Fill(new Clip<Ellipse, RoundedBox>(new Ellipse(new(64, 52), new(28, 24)), top), k.HairColour);
                c.Fill(new Ellipse(new(50, 39), new(16, 9)), k.HairColour);
                break;
            case Hair.Curly:
                // Overlapping circles in one colour merge into a single curly outline.
                foreach (var (x, y, r) in new[] { (40f, 46f, 11f), (50f, 35f, 12f), (64f, 31f, 13f), (78f, 35f, 12f), (88f, 46f, 11f), (38f, 60f, 8f), (90f, 60f, 8f) })
                    c.Fill(new Circle(new(x, y), r), k.HairColour);
                c.Fill(new Circle(new(58, 36), 5), Color.Lerp(k.HairColour, Color.White, 0.2f), 0.6f);
                break;
            case Hair.Short:
                c.Fill(new Clip<Ellipse, RoundedBox>(new Ellipse(new(64, 52), new(27, 22)), new RoundedBox(0, 0, 128, 47, 0)), k.HairColour);
                // A flat cap.
                c.Fill(new Clip<Ellipse, RoundedBox>(new Ellipse(new(64, 42), new(30, 17)), new RoundedBox(0, 0, 128, 43, 0)), Color.FromHex("#5B5B4E"));
                // The peak is centred at x 70 instead of 64, so it sticks out to one side of the
                // cap.
                c.Fill(new Ellipse(new(70, 43), new(30, 5)), Color.FromHex("#48483D"));
                break;
            case Hair.Bun:
                c.Fill(new Clip<Ellipse, RoundedBox>(new Ellipse(new(64, 54), new(27, 24)), top), k.HairColour);
                c.Fill(new Ellipse(new(40, 54), new(5, 10)), k.HairColour);
                c.Fill(new Ellipse(new(88, 54), new(5, 10)), k.HairColour);
                break;
            case Hair.Bald:
                c.Fill(new Ellipse(new(54, 40), new(9, 4)), Color.White, 0.18f);
                c.Fill(new Ellipse(new(40, 51), new(3, 7)), k.HairColour);
                c.Fill(new Ellipse(new(88, 51), new(3, 7)), k.HairColour);
                break;
        }
    }

    private static void Face(SpriteCanvas c, Look k, Color shade)
    {
        // Brows, eyes with a glint, a nose, rosy cheeks and a smile.
        var brow = k.Hair == Hair.Bun ? Color.FromHex("#9B918A") : Color.Lerp(k.HairColour, Ink, 0.3f);
        c.Fill(new Segment(new(48, 51), new(58, 50), 3), brow);
        c.Fill(new Segment(new(70, 50), new(80, 51), 3), brow);
        foreach (float x in new[] { 54f, 74f })
        {
            c.Fill(new Ellipse(new(x, 60), new(3.6f, 4.4f)), Ink);
            // Both glints shift the same way instead of being mirrored, as if lit from one side.
            c.Fill(new Circle(new(x + 1.2f, 58.6f), 1.3f), Color.White);
        }
        if (k.Glasses)
        {
            c.Fill(new Outline<Circle>(new Circle(new(54, 60), 9), 2.2f), Ink);
            c.Fill(new Outline<Circle>(new Circle(new(74, 60), 9), 2.2f), Ink);
            // The rings end at x 63 and begin again at 65; the bridge runs from 62.5 to 65.5 to
            // close that gap.
            c.Fill(new Segment(new(62.5f, 59), new(65.5f, 59), 2.2f), Ink);
        }
        c.Fill(new Arc(new(64, 66), 4, 2.4f, 20, 160), shade);
        var cheek = Color.FromHex("#E86F6F");
        c.Fill(new Circle(new(46, 71), 5), cheek, 0.3f);
        c.Fill(new Circle(new(82, 71), 5), cheek, 0.3f);
        if (k.Freckles)
        {
            foreach (var (x, y) in new[] { (44f, 67f), (48f, 69f), (45f, 72f), (80f, 67f), (84f, 69f), (83f, 72f) })
                c.Fill(new Circle(new(x, y), 1f), Color.FromHex("#B8643C"), 0.8f);
        }
        if (k.Moustache)
        {
            c.Fill(new Ellipse(new(57, 74), new(8, 3.4f)), k.HairColour);
            c.Fill(new Ellipse(new(71, 74), new(8, 3.4f)), k.HairColour);
        }
        // A pale mouth stays visible against the beard painted beneath it.
        var mouth = k.Beard ? Color.FromHex("#F3E2D4") : Color.FromHex("#8A2F2A");
        c.Fill(new Arc(new(64, 70), 9, 3, 25, 155), mouth);
        // The rim comes last so that it covers the edges of the shapes clipped to the disc.
        c.Fill(new Outline<Circle>(Disc, 2), Color.Black, 0.25f);
    }
}
