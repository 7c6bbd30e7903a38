using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Game.Match;

/// <summary>
/// A rectangular button in the plane of the camera that draws it: a press and a release both
/// inside it is a click.
/// </summary>
public sealed class ScreenButton : Behaviour
{
    public Camera? Camera;

    /// <summary>Width and height in world units, centred on the object.</summary>
    public Vector2 Size = new(1, 0.5f);

    private bool _pressed;

    public event Action? Clicked;

    protected override void Update()
    {
        if (Input.PointerWentDown)
            _pressed = Contains(Input.PointerPosition);
        else if (Input.PointerWentUp && _pressed)
        {
            _pressed = false;
            if (Contains(Input.PointerPosition))
                Clicked?.Invoke();
        }
    }

    private bool Contains(Vector2 screen)
    {
        if (Camera is null)
            return false;
        var world = Camera.ScreenToWorldPoint(new Vector3(screen, Vector3.Distance(Camera.transform.Position, transform.Position)));
        var local = world - transform.Position;
        return MathF.Abs(local.X) <= Size.X / 2 && MathF.Abs(local.Y) <= Size.Y / 2;
    }
}
