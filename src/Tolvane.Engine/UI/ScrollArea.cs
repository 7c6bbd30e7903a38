using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>
/// A vertical scroll area: dragging anywhere on it (or on an item inside it) moves
/// <see cref="Content"/> up and down; released, it coasts and slows down, and past either end it
/// springs back, so <see cref="Value"/> rests within 0 (top) to 1 (bottom). Pulling the top down
/// further than <see cref="RefreshThreshold"/> shows <see cref="PullToRefresh"/>; releasing it
/// there raises <see cref="RefreshRequested"/>. Lengths are in the area's local units; the content
/// rests with its top at the area's top (<see cref="VisibleLength"/> / 2 above the area's centre).
/// </summary>
public sealed class ScrollArea : Behaviour, IDragHandler
{
    private ScrollMotion _motion = new();
    private Clickable? _clickable;
    private bool _pulledPast;

    private Transform? _content;
    private GameObject? _pullToRefresh;

    /// <summary>The moving container of the rows; its local y is set from the scroll offset.</summary>
    public Transform? Content
    {
        get => _content;
        set
        {
            _content = value;
            Place();
        }
    }

    /// <summary>The area's width (for its hit rectangle).</summary>
    public float Width { get; set; }

    public float VisibleLength
    {
        get => _motion.VisibleLength;
        set
        {
            _motion.VisibleLength = value;
            Place();
        }
    }

    public float ContentLength
    {
        get => _motion.ContentLength;
        set
        {
            _motion.ContentLength = value;
            Place();
        }
    }

    /// <summary>0 at the top, 1 at the bottom; setting it jumps there and stops any coasting.</summary>
    public float Value
    {
        get => _motion.Value;
        set
        {
            _motion.Value = value;
            Place();
            Scrolled.Invoke(_motion.Value);
        }
    }

    /// <summary>How far the content is scrolled from the top, in local units (negative while pulled down).</summary>
    public float Offset => _motion.Offset;

    public float Velocity => _motion.Velocity;

    public bool IsDragging => _motion.Dragging;

    /// <summary>Shown while the content is pulled down past the threshold, until it is back at the top.</summary>
    public GameObject? PullToRefresh
    {
        get => _pullToRefresh;
        set
        {
            _pullToRefresh = value;
            value?.SetActive(_pulledPast);
        }
    }

    /// <summary>How far past the top the content must be pulled for a refresh.</summary>
    public float RefreshThreshold { get; set; } = 70;

    /// <summary>Share of the coasting speed kept after a second.</summary>
    public float DecelerationRate
    {
        get => _motion.DecelerationRate;
        set => _motion.DecelerationRate = value;
    }

    /// <summary>Raised with <see cref="Value"/> whenever the content moves.</summary>
    public UiEvent<float> Scrolled { get; private set; } = new();

    /// <summary>Raised when the content is released while pulled down past the threshold.</summary>
    public UiEvent RefreshRequested { get; private set; } = new();

    public Clickable Clickable => _clickable ??= GetComponent<Clickable>() ?? gameObject.AddComponent<Clickable>();

    protected override void Awake()
    {
        Clickable.Size = new Vector2(Width, VisibleLength);
        Place();
    }

    void IDragHandler.BeginDrag(PointerDrag drag)
    {
        // Room to pull well past the refresh threshold, and half a window past either end.
        _motion.MaxOverscroll = Math.Max(VisibleLength * 0.5f, RefreshThreshold * 1.6f);
        _motion.BeginDrag();
        Drag(drag);
    }

    void IDragHandler.Drag(PointerDrag drag) => Drag(drag);

    void IDragHandler.EndDrag(PointerDrag drag)
    {
        _motion.EndDrag();
        if (_pulledPast)
            RefreshRequested.Invoke();
    }

    private void Drag(PointerDrag drag)
    {
        _motion.Drag(drag.LocalDelta.Y, Time.UnscaledDeltaTime);
        Moved();
    }

    protected override void Update()
    {
        Clickable.Size = new Vector2(Width, VisibleLength);
        if (_motion.AtRest)
            return;
        _motion.Step(Time.UnscaledDeltaTime);
        Moved();
    }

    private void Moved()
    {
        _pulledPast = _motion.PullDistance >= RefreshThreshold;
        if (_motion.Dragging)
            PullToRefresh?.SetActive(_pulledPast);
        else if (_motion.PullDistance <= 0)
            PullToRefresh?.SetActive(false);
        Place();
        Scrolled.Invoke(_motion.Value);
    }

    private void Place()
    {
        if (_content is not { } content)
            return;
        var p = content.LocalPosition;
        content.LocalPosition = new Vector3(p.X, VisibleLength / 2 + _motion.Offset, p.Z);
    }

    protected internal override void OnCloned()
    {
        _motion = new ScrollMotion
        {
            VisibleLength = _motion.VisibleLength,
            ContentLength = _motion.ContentLength,
            DecelerationRate = _motion.DecelerationRate,
        };
        Scrolled = new UiEvent<float>();
        RefreshRequested = new UiEvent();
        _clickable = null;
    }
}
