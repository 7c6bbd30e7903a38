using System.Numerics;

namespace Tolvane.Engine.UI;

/// <summary>
/// The pressed and disabled looks of a <see cref="Clickable"/> on the same object: while pressed,
/// <see cref="Face"/> sinks by <see cref="PressedOffset"/> and <see cref="Tinted"/> take the
/// pressed tint; while not interactable it takes the disabled tint.
/// </summary>
public sealed class ButtonFeedback : Behaviour
{
    private Clickable? _clickable;
    private Vector3 _faceRest;
    private bool _restKnown;
    private (bool Pressed, bool Interactable)? _shown;

    /// <summary>The part that moves when pressed (the face with its label); null moves nothing.</summary>
    public Transform? Face { get; set; }

    public Vector3 PressedOffset { get; set; } = new(0, -3, 0);

    /// <summary>The graphics that take the tints (the face sprite, usually).</summary>
    public UiGraphic[] Tinted { get; set; } = [];

    public Color NormalTint { get; set; } = Color.White;

    public Color PressedTint { get; set; } = new(0.82f, 0.82f, 0.82f);

    public Color DisabledTint { get; set; } = new(0.55f, 0.55f, 0.55f, 0.8f);

    public Clickable Clickable => _clickable ??= GetComponent<Clickable>() ?? gameObject.AddComponent<Clickable>();

    protected override void LateUpdate()
    {
        var state = (Clickable.IsPressed, Clickable.Interactable);
        if (_shown == state)
            return;
        _shown = state;
        if (Face is { } face)
        {
            if (!_restKnown)
            {
                _faceRest = face.LocalPosition;
                _restKnown = true;
            }
            face.LocalPosition = _faceRest + (state.IsPressed ? PressedOffset : Vector3.Zero);
        }
        var tint = !state.Interactable ? DisabledTint : state.IsPressed ? PressedTint : NormalTint;
        foreach (var g in Tinted)
            g.Tint = tint;
    }

    protected internal override void OnCloned()
    {
        _shown = null;
        _restKnown = false;
        _clickable = null;
    }
}
