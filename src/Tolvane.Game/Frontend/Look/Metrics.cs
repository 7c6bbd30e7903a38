using System.Numerics;

namespace Tolvane.Game.Frontend.Look;

/// <summary>
/// Tolvane's sizes in UI points. The UI camera fits the 540 x 960 reference into the window, so
/// these read the same at every window size; touch targets stay at least 56 points.
/// </summary>
public static class Metrics
{
    public static readonly Vector2 Reference = new(540, 960);

    public const float Margin = 24;
    public const float Gap = 14;

    public static readonly Vector2 Button = new(300, 72);
    public static readonly Vector2 SmallButton = new(150, 56);
    public const float IconButton = 64;
    public const float Icon = 34;

    public static readonly Vector2 Switch = new(72, 40);
    public const float Checkbox = 40;
    public static readonly Vector2 Field = new(400, 60);
    public const float BadgeHeight = 30;
    public const float Portrait = 104;
    public const float Pip = 18;

    public const float DialogWidth = 460;
    public const float DialogPadding = 30;
    public const float RowHeight = 76;

    /// <summary>How far a button's face sinks while pressed.</summary>
    public static readonly Vector3 PressDepth = new(0, -3, 0);

    /// <summary>Each drawn layer of a control sits this much nearer the camera than the one below it.</summary>
    public const float LayerStep = 0.5f;
}
