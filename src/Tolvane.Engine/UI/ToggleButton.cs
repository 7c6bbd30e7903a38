namespace Tolvane.Engine.UI;

/// <summary>
/// An on/off switch on a <see cref="Clickable"/> of the same object: each click flips
/// <see cref="IsOn"/> and raises <see cref="Changed"/>. <see cref="OnVisual"/> is shown while on and
/// <see cref="OffVisual"/> while off (either may be null).
/// </summary>
public sealed class ToggleButton : Behaviour
{
    private bool _isOn;
    private Clickable? _clickable;

    public GameObject? OnVisual { get; set; }

    public GameObject? OffVisual { get; set; }

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    /// <summary>Raised with the new state whenever it changes (clicked, or set to a different value).</summary>
    public UiEvent<bool> Changed { get; private set; } = new();

    /// <summary>Sets the state without raising <see cref="Changed"/> (showing a stored setting).</summary>
    public void SetWithoutNotify(bool on) => Set(on, notify: false);

    public Clickable Clickable => _clickable ??= GetComponent<Clickable>() ?? gameObject.AddComponent<Clickable>();

    protected override void Awake()
    {
        Clickable.Clicked.AddListener(Flip);
        ShowState();
    }

    protected override void OnDestroy() => _clickable?.Clicked.RemoveListener(Flip);

    private void Flip() => Set(!_isOn, notify: true);

    private void Set(bool on, bool notify)
    {
        if (_isOn == on)
        {
            ShowState();
            return;
        }
        _isOn = on;
        ShowState();
        if (notify)
            Changed.Invoke(on);
    }

    private void ShowState()
    {
        OnVisual?.SetActive(_isOn);
        OffVisual?.SetActive(!_isOn);
    }

    protected internal override void OnCloned()
    {
        Changed = new UiEvent<bool>();
        _clickable = null;
    }
}
