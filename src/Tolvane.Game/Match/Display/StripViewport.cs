using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Game.Match.Display;

/// <summary>
/// Keeps a camera's viewport on a rectangle of the display (the message box's dart strip), so the
/// thrower's dart stays in its strip whatever the window's shape.
/// </summary>
public sealed class StripViewport : Behaviour
{
    /// <summary>The camera that draws into the strip.</summary>
    public Camera? Target;

    /// <summary>The display's camera, which shows the strip.</summary>
    public UiCamera? Display;

    /// <summary>The strip's size in UI points, centred on this object.</summary>
    public Vector2 Size;

    protected override void LateUpdate()
    {
        if (Target is null || Display is null)
            return;
        var camera = Display.Camera;
        var half = new Vector3(Size / 2, 0);
        var low = camera.WorldToViewportPoint(transform.TransformPoint(-half));
        var high = camera.WorldToViewportPoint(transform.TransformPoint(half));
        Target.Rect = new Rect(low.X, low.Y, high.X - low.X, high.Y - low.Y);
    }
}
