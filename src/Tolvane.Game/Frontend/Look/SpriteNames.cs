/*
 * Holds the strings that tie a sprite's definition to the controls that show it. PortraitSprites
 * names its default picture from here, and Widgets picks names from here for its backgrounds,
 * knobs and ticks. A value must therefore stay the same on both sides and be unique within the
 * atlas.
 */
namespace Tolvane.Game.Frontend.Look;

/// <summary>The names of the sprites in Tolvane's atlas.</summary>
public static class SpriteNames
{
    /// <summary>
    /// Widgets stretches and tints this one for plain rectangles, such as a dialog's dimming and a
    /// text field's caret.
    /// </summary>
    public const string White = "ui_white";
    public const string Panel = "ui_panel";
    public const string Dialog = "ui_dialog";
    public const string Shadow = "ui_shadow";
    /// <summary>
    /// Widgets.Button chooses among the red, green, cream and wood names by ButtonKind.
    /// </summary>
    public const string ButtonRed = "ui_button_red";
    public const string ButtonGreen = "ui_button_green";
    public const string ButtonCream = "ui_button_cream";
    public const string ButtonWood = "ui_button_wood";
    public const string ButtonDisabled = "ui_button_disabled";
    public const string RoundButton = "ui_round_button";
    public const string Field = "ui_field";
    public const string FieldFocused = "ui_field_focus";
    public const string SwitchOn = "ui_switch_on";
    public const string SwitchOff = "ui_switch_off";
    public const string SwitchKnob = "ui_switch_knob";
    public const string Checkbox = "ui_checkbox";
    /// <summary>
    /// The red badge's value carries no colour suffix, unlike the green one, so don't derive one
    /// name from the other.
    /// </summary>
    public const string BadgeRed = "ui_badge";
    public const string BadgeGreen = "ui_badge_green";
    public const string Pip = "ui_pip";
    public const string PipEmpty = "ui_pip_empty";
    public const string TurnArrow = "ui_turn_arrow";
    public const string Vignette = "ui_vignette";
    public const string Spinner = "ui_spinner";
    /// <summary>
    /// Drawn by PortraitSprites and set as the placeholder of each Widgets.Portrait slot.
    /// </summary>
    public const string DefaultProfile = "ui_img_default";

    public const string IconPause = "icon_pause";
    public const string IconBack = "icon_back";
    public const string IconSettings = "icon_settings";
    public const string IconClose = "icon_close";
    public const string IconCheck = "icon_check";
    public const string IconArrowLeft = "icon_arrow_left";
    public const string IconArrowRight = "icon_arrow_right";
    public const string IconArrowUp = "icon_arrow_up";
    public const string IconArrowDown = "icon_arrow_down";
    public const string IconPlay = "icon_play";
    public const string IconRefresh = "icon_refresh";
    public const string IconPlus = "icon_plus";
    public const string IconMusic = "icon_music";
    public const string IconSound = "icon_sound";
    public const string IconTrophy = "icon_trophy";
    public const string IconFriends = "icon_friends";

    /// <summary>The six computer characters' pictures, by their ids.</summary>
    public static readonly string[] Characters = ["pilot", "ardel", "brisa", "corran", "dovey", "elmet"];
}
