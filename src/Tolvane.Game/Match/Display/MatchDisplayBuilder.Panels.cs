/*
 * Builds the score displays that stay up during play: a panel for each participant and the cricket
 * scoreboard. The builders create the widgets and store them in the PlayerPanel and
 * CricketScoreItem objects through which GameUIManager later writes texts and switches parts on
 * and off. BuildPlayerPanels must run before BuildCricketBoard, because it assigns the CricketGame
 * array that the scoreboard then extends. Both the normal and the cricket parts are always built;
 * GameUIManager.Start shows the set that fits the variant.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Game.Frontend.Look;

namespace Tolvane.Game.Match.Display;

public static partial class MatchDisplayBuilder
{
    private static readonly Vector2 PanelSize = new(256, 150);
    /// <summary>
    /// The panel's centre: 8 points of margin and half the panel's height below the window's top,
    /// 480 - 8 - 75 = 397. The 75 has to follow PanelSize.Y.
    /// </summary>
    private const float PanelY = Top - 8 - 75;

    /// <summary>
    /// One panel per participant along the top: picture, name, sets and legs over the score and the
    /// turn's three darts (X01, Clock, Practice) or the cricket points. A brass edge marks the
    /// thrower; the waiting participant's panel is dimmed.
    /// </summary>
    private static void BuildPlayerPanels(GameManager manager, GameUIManager display, Transform ui)
    {
        var normal = new List<GameObject>();
        var cricket = new List<GameObject>();
        for (int i = 0; i < 2; i++)
        {
            // Mirrors the panels about the middle: centres at ±133, so each runs from 5 to 261
            // points on its side, with 10 between them and 9 left to the window's edge.
            float x = (i == 0 ? -1 : 1) * (PanelSize.X / 2 + 5);
            var root = Widgets.Node(ui, i == 0 ? "Player1Score" : "Player2Score", new Vector3(x, PanelY, 0));
            if (i == 0)
                manager.Player1Score = root;
            else
                manager.Player2Score = root;
            var panel = display.Panel(i);
            BuildPanel(root.transform, panel, normal, cricket);
        }
        display.NormalGames = [.. normal];
        display.CricketGame = [.. cricket];
    }

    /// <summary>
    /// Fills p in place and adds this panel's two score groups to the caller's lists. Only one
    /// group is meant to show at a time, as they share the space under the name.
    /// </summary>
    private static void BuildPanel(Transform root, PlayerPanel p, List<GameObject> normal, List<GameObject> cricket)
    {
        // Larger than the background by 5 points on each side and drawn one order below it, so
        // only a rim shows. SetActivePlayer switches it.
        var highlight = Widgets.Sprite(root, "Highlight", SpriteNames.Dialog, new Vector3(0, 0, 1), PanelSize + new Vector2(10, 10), PanelOrder - 1);
        highlight.gameObject.SetActive(false);
        p.Highlight = highlight.gameObject;
        Widgets.Panel(root, "Background", new Vector3(0, 0, 0.5f), PanelSize, PanelOrder);

        // Picture, name, sets and legs along the top.
        var name = Widgets.Node(root, "NameContainer", Vector3.Zero);
        p.NameContainer = name;
        var n = name.transform;
        float top = PanelSize.Y / 2;
        p.Image = Widgets.Portrait(n, "Picture", new Vector3(-PanelSize.X / 2 + 36, top - 38, 0), 54, PanelOrder + 1);
        p.PhotoOverlay = Dim(n, "PhotoOverlay", p.Image);
        float left = -PanelSize.X / 2 + 72;
        p.NameText = Widgets.Label(n, "Name", "", Typography.Label with { Size = 23, Color = Palette.Cream }, new Vector3(left, top - 24, -0.5f), TextAnchor.MiddleLeft, order: PanelOrder + 1);
        p.SetsText = Widgets.Label(n, "Sets", "", Typography.Small, new Vector3(left, top - 50, -0.5f), TextAnchor.MiddleLeft, order: PanelOrder + 1);
        p.LegsText = Widgets.Label(n, "Legs", "", Typography.Small, new Vector3(left + 74, top - 50, -0.5f), TextAnchor.MiddleLeft, order: PanelOrder + 1);
        // Dim collects the graphics when it is called, so it has to come after the labels it
        // covers; a label added to the container later would stay bright.
        p.NameOverlay = Dim(n, "NameOverlay", p.NameText, p.SetsText, p.LegsText);

        // The score and the turn's darts below; the score panel is the whole panel, so a single
        // player's match (Practice) hides the other one whole.
        p.ScoreContainer = root.gameObject;
        var s = Widgets.Node(root, "Score", Vector3.Zero).transform;
        var numbers = Widgets.Node(s, "Normal", Vector3.Zero);
        normal.Add(numbers);
        var t = numbers.transform;
        p.ScoreText = Widgets.Label(t, "Score", "", Typography.Score with { Size = 54 }, new Vector3(0, -14, -0.5f), order: PanelOrder + 1);
        // Lies exactly over the number. The two SetScore overloads of GameUIManager show one and
        // hide the other, and the number is the one shown at first.
        p.ScoreStringText = Widgets.Label(t, "ScoreString", "", Typography.Score with { Size = 26, LineSpacing = 0.8f }, new Vector3(0, -14, -0.5f), order: PanelOrder + 1);
        p.ScoreStringText.gameObject.SetActive(false);
        for (int d = 0; d < 3; d++)
        {
            // Centres at -80, 0 and 80; boxes 72 wide leave 8 points between them.
            var slot = new Vector3((d - 1) * 80, -top + 24, -0.5f);
            Widgets.Sprite(t, "DartBox" + (d + 1), SpriteNames.Field, slot, new Vector2(72, 28), PanelOrder + 1);
            p.Darts[d] = Widgets.Label(t, "Dart" + (d + 1), "", Typography.Label with { Size = 19 }, slot + new Vector3(0, 0, -0.5f), order: PanelOrder + 2);
            // Shares the slot with the dart's text. SetActivePlayer clears the texts and shows
            // three pips; UpdateNormalUI then writes a score and hides that pip, so after dart 0
            // the pips of slots 1 and 2 remain.
            var pip = Widgets.Sprite(t, "DartPip" + (d + 1), SpriteNames.Pip, slot + new Vector3(0, 0, -0.5f), new Vector2(15, 15), PanelOrder + 2);
            pip.gameObject.SetActive(false);
            p.DartPips[d] = pip.gameObject;
        }
        var points = Widgets.Node(s, "Cricket", Vector3.Zero);
        cricket.Add(points);
        p.CricketScore = Widgets.Label(points.transform, "Points", "", Typography.Score with { Size = 64 }, new Vector3(0, -28, -0.5f), order: PanelOrder + 1);
        // Called after both groups are filled, for the same reason as the name overlay. Dim also
        // takes inactive graphics, so the hidden score text and pips are covered when they appear
        // later.
        p.ScoreOverlay = Dim(s, "ScoreOverlay", numbers.transform, points.transform);

        // Under the panel, pointing at the board: this participant throws.
        var arrow = Widgets.Sprite(root, "TurnArrow", SpriteNames.TurnArrow, new Vector3(0, -top - 12, -0.5f), new Vector2(28, 28), PanelOrder + 1);
        arrow.transform.LocalEulerAngles = new Vector3(0, 0, -90);
        arrow.gameObject.SetActive(false);
        p.TurnArrow = arrow.gameObject;
    }

    /// <summary>Below the board: a row per number, 20 down to 15 and the bull, with both participants' marks.</summary>
    private static void BuildCricketBoard(GameUIManager display, Transform ui)
    {
        const float width = 372, rowHeight = 28;
        var board = Widgets.Node(ui, "CricketScoreboard", new Vector3(0, -338, 0));
        // Appends to the two points groups already there, so the scoreboard is shown and hidden
        // together with them.
        display.CricketGame = [.. display.CricketGame, board];
        var b = board.transform;
        Widgets.Panel(b, "Background", new Vector3(0, 0, 0.5f), new Vector2(width, 262), PanelOrder);
        float columnX = 118;
        display.player1.CricketName = Widgets.Label(b, "Player1CricketName", "", Typography.Label with { Size = 20, Color = Palette.Cream }, new Vector3(-columnX, 108, -0.5f), order: PanelOrder + 1);
        display.player2.CricketName = Widgets.Label(b, "Player2CricketName", "", Typography.Label with { Size = 20, Color = Palette.Cream }, new Vector3(columnX, 108, -0.5f), order: PanelOrder + 1);
        Widgets.Sprite(b, "HeaderRule", SpriteNames.White, new Vector3(0, 92, -0.5f), new Vector2(width - 36, 2), PanelOrder + 1, Palette.Brass.WithAlpha(0.6f));

        string[] labels = ["20", "19", "18", "17", "16", "15", "BULL"];
        var rows = new CricketScoreItem[labels.Length];
        for (int r = 0; r < labels.Length; r++)
        {
            // Rows step down 28 points from 72, so the bull, row 6, lies at 72 - 6 * 28 = -96. The
            // test for 6 is tied to the bull being the last label.
            var row = Widgets.Node(b, "Item_" + (r == 6 ? "Bull" : labels[r]), new Vector3(0, 72 - r * rowHeight, -0.5f));
            if (r % 2 == 0)
                Widgets.Sprite(row.transform, "Stripe", SpriteNames.White, new Vector3(0, 0, 0.2f), new Vector2(width - 36, rowHeight), PanelOrder, Palette.Cream.WithAlpha(0.05f));
            Widgets.Label(row.transform, "Number", labels[r], Typography.Score with { Size = 26, Color = Palette.Brass }, new Vector3(0, -1, 0), order: PanelOrder + 1);
            var item = row.AddComponent<CricketScoreItem>();
            item.Player1ScoreBox = Widgets.Label(row.transform, "P1", "", Typography.Label with { Size = 24, Color = Palette.Cream }, new Vector3(-columnX, 0, 0), order: PanelOrder + 1);
            item.Player2ScoreBox = Widgets.Label(row.transform, "P2", "", Typography.Label with { Size = 24, Color = Palette.Cream }, new Vector3(columnX, 0, 0), order: PanelOrder + 1);
            // Each row has its own Animation, and its clips find their target by child name, so
            // "P1" and "P2" must match the labels above. The number in a clip's name is the
            // participant's index: 0 swells P1 to 1.8 times its size at 0.12 s and returns it to
            // normal by 0.45 s.
            var animation = row.AddComponent<Animation>();
            for (int i = 0; i < 2; i++)
            {
                animation.AddClip(new AnimationClip(CricketScoreItem.FlashClipPrefix + i)
                    .Scale(i == 0 ? "P1" : "P2", (0, Vector3.One), (0.12f, new Vector3(1.8f)), (0.45f, Vector3.One)));
            }
            // Keeps the order of the labels, 20 first, which the assignment after the loop relies
            // on: rows[0] becomes Item_20 and rows[6] Item_Bull. SetCricketMark picks rows through
            // those properties, so reordering the labels alone would put marks beside the wrong
            // number.
            rows[r] = item;
        }
        (display.Item_20, display.Item_19, display.Item_18, display.Item_17, display.Item_16, display.Item_15, display.Item_Bull) =
            (rows[0], rows[1], rows[2], rows[3], rows[4], rows[5], rows[6]);
    }
}
