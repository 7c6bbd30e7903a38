/*
 * Reacts to input on the gallery screen and holds its state: at most one open dialog, the menu
 * panel's visibility and a refresh count that also varies the list. The scene sets the properties
 * and connects clicks, toggles and the pull gesture to the public methods, which report through
 * Say. Update reads the keys and LateUpdate writes the keyboard line. FillList needs List and Rows
 * set first, and OpenDialog needs DialogRoot.
 */
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Game.Frontend.Look;

namespace Tolvane.Game.Scenes;

/// <summary>
/// What the gallery does with input: reports every event on its status line, opens and closes
/// dialogs (Escape closes the open one) and the 3D menu panel, moves the keyboard focus between
/// the fields with Tab, shows whether the on-screen keyboard is up, and refreshes its list when
/// it is pulled.
/// </summary>
public sealed class UiGalleryController : Behaviour
{
    private const float RowHeight = 52;
    private GameObject? _dialog;
    /// <summary>
    /// Also shifts the characters down the list, so a refresh visibly changes the rows.
    /// </summary>
    private int _refreshes;

    public UiText? Status { get; set; }

    public UiText? Keyboard { get; set; }

    public Transform? DialogRoot { get; set; }

    /// <summary>
    /// The array order is the Tab order.
    /// </summary>
    public TextInput[] Fields { get; set; } = [];

    public ScrollArea? List { get; set; }

    public Transform? Rows { get; set; }

    public GameObject? MenuPanel { get; set; }

    public void ToggleMenuPanel()
    {
        if (MenuPanel is null)
            return;
        bool show = !MenuPanel.ActiveSelf;
        MenuPanel.SetActive(show);
        if (show)
            Widgets.PopIn(MenuPanel);
        Say(show ? "Menu panel shown" : "Menu panel hidden");
    }

    public void Say(string message)
    {
        if (Status is not null)
            Status.Text = message;
    }

    public void OpenDialog(string title, string message, string[] buttons)
    {
        // Closing first keeps a single dialog: _dialog holds one reference, and overwriting it
        // would leave the older dialog with nothing to close it by.
        CloseDialog();
        var parts = Widgets.Dialog(DialogRoot!, $"{title} dialog", title, message, buttons, Vector3.Zero);
        _dialog = parts.Root;
        foreach (var b in parts.Buttons)
        {
            var label = b.Label.Text;
            b.Item.Clicked.AddListener(() =>
            {
                Say($"{title}: {label}");
                CloseDialog();
            });
        }
        Widgets.PopIn(parts.Root);
        Say($"{title} dialog open");
    }

    public void CloseDialog()
    {
        if (_dialog is null)
            return;
        Destroy(_dialog);
        _dialog = null;
    }

    public bool DialogOpen => _dialog is not null;

    /// <summary>Rebuilds the list with <paramref name="count"/> rows of remote games.</summary>
    public void FillList(int count)
    {
        if (Rows is null || List is null)
            return;
        // Loops over a copy, since destroying rows can change the child list.
        foreach (var row in Rows.Children.ToArray())
            Destroy(row.gameObject);
        float width = List.Width - 16;
        for (int i = 0; i < count; i++)
        {
            // After a refresh each row shows the character that came next, wrapping round at the
            // end of the array.
            var character = SpriteNames.Characters[(i + _refreshes) % SpriteNames.Characters.Length];
            // Rows hang down from y = 0 and are placed by their centres: -26, -78, -130.
            var row = Widgets.Node(Rows, $"Row {i + 1}", new Vector3(0, -RowHeight * i - RowHeight / 2, 0));
            var item = row.AddComponent<Clickable>();
            item.Size = new Vector2(width, RowHeight - 6);
            Widgets.Sprite(row.transform, "Background", SpriteNames.ButtonWood, Vector3.Zero, new Vector2(width, RowHeight - 6));
            var picture = Widgets.Portrait(row.transform, "Picture", new Vector3(-width / 2 + 26, 1, -Metrics.LayerStep), 36);
            picture.ShowSprite(character);
            var name = char.ToUpperInvariant(character[0]) + character[1..];
            Widgets.Label(row.transform, "Name", $"501 against {name}", Typography.Label, new Vector3(-width / 2 + 54, 2, -Metrics.LayerStep), TextAnchor.MiddleLeft);
            if (i % 3 == 0)
            {
                var badge = Widgets.Badge(row.transform, "Your turn", "YOUR TURN", Vector3.Zero, green: true);
                // The pill's width is known only once the badge exists, so it is placed
                // afterwards, its right edge 12 inside the row's.
                badge.Root.transform.LocalPosition = new Vector3(width / 2 - badge.Pill.Size.X / 2 - 12, 2, -Metrics.LayerStep);
            }
            // A copy for each row: a listener that captured i would read its value after the loop,
            // and 12 rows would all say 13.
            int number = i + 1;
            item.Clicked.AddListener(() => Say($"Game {number} against {name} opened"));
        }
        List.ContentLength = count * RowHeight;
    }

    public void Refresh()
    {
        _refreshes++;
        FillList(12);
        Say($"List refreshed ({_refreshes})");
    }

    // After the fields' own updates, so a field that let go of the focus this frame shows at once.
    protected override void LateUpdate()
    {
        if (Keyboard is not null)
            Keyboard.Text = UiSystem.For(gameObject.Engine!).KeyboardVisible ? "Keyboard: shown" : "Keyboard: hidden";
    }

    protected override void Update()
    {
        var ui = UiSystem.For(gameObject.Engine!);
        if (Input.BackPressed && _dialog is not null)
        {
            CloseDialog();
            Say("Dialog closed with Escape");
        }
        if (Input.GetKeyDown(KeyCode.Tab) && Fields.Length > 0)
        {
            // IndexOf gives -1 when none of the fields has the focus, so Tab then goes to field 0;
            // from the last field the remainder wraps to 0 as well.
            int at = Array.IndexOf(Fields, ui.Focused);
            Fields[(at + 1) % Fields.Length].Focus();
        }
    }
}
