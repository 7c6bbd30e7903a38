using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>
/// The UI kit's per-engine state: routes the pointer to clickable items (hit-testing through the
/// cameras, topmost first), tells clicks from drags, and keeps which text input has the keyboard
/// focus. It runs at the start of every frame, right after input is read, so listeners see the
/// click in the frame the pointer was released.
/// </summary>
public sealed class UiSystem : IEngineService
{
    private readonly Engine _engine;
    private readonly List<Clickable> _items = [];
    private Clickable? _pressed;
    private Camera? _pressCamera;
    private IDragHandler? _dragHandler;
    private Vector2 _pressPosition;
    private Vector2 _lastPosition;
    private TextInput? _focused;

    private UiSystem(Engine engine) => _engine = engine;

    /// <summary>The engine's UI system, made and registered on first use.</summary>
    public static UiSystem For(Engine engine) =>
        engine.Services.TryGet<UiSystem>(out var ui) ? ui : engine.Services.Register(new UiSystem(engine));

    public static UiSystem Current => For(Engine.Require());

    /// <summary>How far (pixels) a press may move and still be a click: 1.5% of the window's shorter side, at least 8.</summary>
    public float DragThreshold => Math.Max(8f, 0.015f * Math.Min(_engine.Input.ScreenWidth, _engine.Input.ScreenHeight));

    /// <summary>The item the held pointer went down on, until it is released.</summary>
    public Clickable? PressedItem => _pressed;

    /// <summary>True while the held pointer is dragging (it moved past the threshold).</summary>
    public bool IsDragging { get; private set; }

    /// <summary>The text input that receives typing, or null.</summary>
    public TextInput? Focused => _focused is { IsActiveAndEnabled: true } f ? f : null;

    /// <summary>The on-screen keyboard is up: a text input has the focus.</summary>
    public bool KeyboardVisible => Focused is not null;

    internal void Add(Clickable item)
    {
        if (!_items.Contains(item))
            _items.Add(item);
    }

    internal void Remove(Clickable item)
    {
        _items.Remove(item);
        if (_pressed == item)
            CancelPress();
    }

    /// <summary>Gives <paramref name="input"/> the keyboard focus (null: nobody), telling the one that loses it.</summary>
    public void Focus(TextInput? input)
    {
        if (_focused == input)
            return;
        var old = _focused;
        _focused = input;
        old?.SetFocused(false);
        input?.SetFocused(true);
    }

    /// <summary>The topmost item under a screen point and the camera that sees it there, or nulls.</summary>
    public (Clickable? Item, Camera? Camera) HitTest(Vector2 screen)
    {
        var cameras = Camera.AllCameras;
        // The camera that draws last is on top.
        for (int c = cameras.Length - 1; c >= 0; c--)
        {
            var camera = cameras[c];
            if (!camera.PixelRect.Contains(screen))
                continue;
            var ray = camera.ScreenPointToRay(screen);
            Clickable? best = null;
            float bestDistance = 0;
            foreach (var item in _items)
            {
                if (!item.IsActiveAndEnabled || !camera.SeesLayer(item.gameObject.Layer))
                    continue;
                if (item.Hit(ray) is not { } distance || distance < camera.NearClipPlane * 0.999f || distance > camera.FarClipPlane)
                    continue;
                if (best is null || IsAbove(item, distance, best, bestDistance))
                {
                    best = item;
                    bestDistance = distance;
                }
            }
            if (best is not null)
                return (best, camera);
        }
        return (null, null);
    }

    private static bool IsAbove(Clickable a, float da, Clickable b, float db)
    {
        if (a.Order != b.Order)
            return a.Order > b.Order;
        if (MathF.Abs(da - db) > 1e-4f * MathF.Max(1, MathF.Max(da, db)))
            return da < db;
        // Same order and depth: a child is drawn over its parent.
        return a.transform.IsChildOf(b.transform) && a.transform != b.transform;
    }

    void IEngineService.BeginFrame()
    {
        var input = _engine.Input;
        var position = input.PointerPosition;
        if (input.PointerWentDown)
            Press(position);
        else if (input.PointerHeld && _pressCamera is not null)
            Hold(position);
        if (input.PointerWentUp)
            Release(position);
        _lastPosition = position;
    }

    private void Press(Vector2 position)
    {
        CancelPress();
        var (item, camera) = HitTest(position);
        if (_focused is not null && (item is null || (!item.KeepsFocus && item.GetComponent<TextInput>() != _focused)))
            Focus(null);
        if (item is null || camera is null)
            return;
        _pressed = item;
        _pressCamera = camera;
        _pressPosition = position;
        _dragHandler = item.GetComponentInParent<IDragHandler>();
        if (item.Interactable)
            item.SetPressed(true);
    }

    private void Hold(Vector2 position)
    {
        if (_pressed is null || _pressCamera is null)
            return;
        if (!IsDragging && Vector2.Distance(position, _pressPosition) > DragThreshold)
        {
            IsDragging = true;
            _pressed.SetPressed(false);
            _dragHandler?.BeginDrag(Step(_pressPosition, position));
            return;
        }
        if (IsDragging)
        {
            if (position != _lastPosition)
                _dragHandler?.Drag(Step(_lastPosition, position));
            return;
        }
        // Sliding off the item un-presses it; sliding back presses it again.
        _pressed.SetPressed(_pressed.Interactable && HitTest(position).Item == _pressed);
    }

    private void Release(Vector2 position)
    {
        var item = _pressed;
        bool dragged = IsDragging;
        var handler = _dragHandler;
        var camera = _pressCamera;
        ClearPress();
        if (item is null || camera is null)
            return;
        item.SetPressed(false);
        if (dragged)
        {
            handler?.EndDrag(new PointerDrag(position, Vector2.Zero, Vector2.Zero, camera));
            return;
        }
        if (item.IsActiveAndEnabled && HitTest(position).Item == item)
            item.Click();
    }

    private void CancelPress()
    {
        var handler = _dragHandler;
        var camera = _pressCamera;
        bool dragged = IsDragging;
        _pressed?.SetPressed(false);
        ClearPress();
        if (dragged && camera is not null)
            handler?.EndDrag(new PointerDrag(_lastPosition, Vector2.Zero, Vector2.Zero, camera));
    }

    private void ClearPress()
    {
        _pressed = null;
        _pressCamera = null;
        _dragHandler = null;
        IsDragging = false;
    }

    /// <summary>The movement from <paramref name="from"/> to <paramref name="to"/> on the drag handler's plane.</summary>
    private PointerDrag Step(Vector2 from, Vector2 to)
    {
        var camera = _pressCamera!;
        var local = Vector2.Zero;
        if (_dragHandler is Component { transform: var t })
        {
            var a = OnPlane(camera, t, from);
            var b = OnPlane(camera, t, to);
            if (a is { } pa && b is { } pb)
                local = new Vector2(pb.X - pa.X, pb.Y - pa.Y);
        }
        return new PointerDrag(to, to - from, local, camera);
    }

    /// <summary>The local point of <paramref name="t"/>'s xy plane under a screen point.</summary>
    private static Vector3? OnPlane(Camera camera, Transform t, Vector2 screen)
    {
        var ray = camera.ScreenPointToRay(screen);
        if (ray.IntersectPlane(t.Position, t.Forward) is not { } d)
            return null;
        return t.InverseTransformPoint(ray.GetPoint(d));
    }

    void IEngineService.EndFrame()
    {
    }

    void IEngineService.ApplicationPause(bool paused)
    {
        if (paused)
            CancelPress();
    }

    void IEngineService.ApplicationQuit()
    {
    }
}
