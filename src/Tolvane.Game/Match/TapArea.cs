using Tolvane.Engine;

namespace Tolvane.Game.Match;

/// <summary>A full-screen tap area: while its object is active, a press anywhere raises <see cref="Clicked"/>.</summary>
public sealed class TapArea : Behaviour
{
    public event Action? Clicked;

    protected override void Update()
    {
        if (Input.PointerWentDown)
            Clicked?.Invoke();
    }
}
