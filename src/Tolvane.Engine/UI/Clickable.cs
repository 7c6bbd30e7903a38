using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>
/// A tappable item: a rectangle in the object's xy plane (<see cref="Size"/>, centred at
/// <see cref="Offset"/>) that the pointer hits through whichever camera draws the object's layer.
/// A press and a release on the same item is a click; a press that moves further than the drag
/// threshold is a drag instead (and goes to the nearest <see cref="IDragHandler"/> above it).
/// Any active item blocks what lies behind it, so a panel with a clickable that nobody listens to
/// shields the items under it. Only active, enabled items are hit.
/// </summary>
public sealed class Clickable : Behaviour
{
    /// <summary>The hit rectangle's size in local units.</summary>
    public Vector2 Size { get; set; }

    /// <summary>The hit rectangle's centre in local units.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>False: still hit (it blocks), but it neither looks pressed nor clicks.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Pressing this item leaves a focused text input focused (paste buttons, keyboard keys).</summary>
    public bool KeepsFocus { get; set; }

    /// <summary>
    /// Among items a camera hits, higher orders are on top; within an order the nearer one is.
    /// Set it like the sorting order of the item's renderers.
    /// </summary>
    public int Order { get; set; }

    /// <summary>True while the pointer that went down on this item is held over it and has not dragged.</summary>
    public bool IsPressed { get; internal set; }

    public UiEvent Clicked { get; private set; } = new();

    /// <summary>The item starts or stops looking pressed.</summary>
    public UiEvent<bool> PressChanged { get; private set; } = new();

    protected override void OnEnable() => UiSystem.For(gameObject.Engine!).Add(this);

    protected override void OnDisable()
    {
        if (gameObject.Engine is { } engine && engine.Services.TryGet<UiSystem>(out var ui))
            ui.Remove(this);
        SetPressed(false);
    }

    /// <summary>Where <paramref name="ray"/> meets the item's rectangle, as a distance along the ray; null when it misses.</summary>
    public float? Hit(Ray ray)
    {
        var toLocal = transform.WorldToLocalMatrix;
        var origin = Vector3.Transform(ray.Origin, toLocal);
        var direction = Vector3.TransformNormal(ray.Direction, toLocal);
        if (MathF.Abs(direction.Z) < 1e-9f)
            return null;
        float t = -origin.Z / direction.Z;
        if (t < 0)
            return null;
        var p = origin + direction * t;
        var half = Size * 0.5f;
        if (MathF.Abs(p.X - Offset.X) > half.X || MathF.Abs(p.Y - Offset.Y) > half.Y)
            return null;
        var world = transform.TransformPoint(new Vector3(p.X, p.Y, 0));
        return Vector3.Dot(world - ray.Origin, ray.Direction);
    }

    internal void SetPressed(bool pressed)
    {
        if (IsPressed == pressed)
            return;
        IsPressed = pressed;
        PressChanged.Invoke(pressed);
    }

    /// <summary>Clicks the item as a tap would (for keys and scripted use); ignored when not interactable.</summary>
    public void Click()
    {
        if (Interactable && IsActiveAndEnabled)
            Clicked.Invoke();
    }

    protected internal override void OnCloned()
    {
        // A copy starts without the original's listeners.
        Clicked = new UiEvent();
        PressChanged = new UiEvent<bool>();
        IsPressed = false;
    }
}

/// <summary>Receives drags that start on it or on an item inside it (scroll areas).</summary>
public interface IDragHandler
{
    void BeginDrag(PointerDrag drag);

    void Drag(PointerDrag drag);

    void EndDrag(PointerDrag drag);
}

/// <summary>
/// One step of a drag: where the pointer is (pixels from the bottom-left), and how far it moved
/// since the last step in pixels and in the handler's local units (on its xy plane, as seen
/// through the camera of the press).
/// </summary>
public readonly record struct PointerDrag(Vector2 ScreenPosition, Vector2 ScreenDelta, Vector2 LocalDelta, Camera Camera);
