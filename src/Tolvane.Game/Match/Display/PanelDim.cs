using Tolvane.Engine;
using Tolvane.Engine.UI;

namespace Tolvane.Game.Match.Display;

/// <summary>
/// An overlay that dims part of a panel: while its object is shown, the graphics it covers are
/// tinted darker (so the dimmed part keeps its exact shape); hiding it gives them back their colour.
/// </summary>
public sealed class PanelDim : Behaviour
{
    public UiGraphic[] Covered = [];

    public Color Tint = new(0.42f, 0.4f, 0.4f);

    protected override void OnEnable() => Apply(Tint);

    protected override void OnDisable() => Apply(Color.White);

    private void Apply(Color tint)
    {
        foreach (var graphic in Covered)
        {
            if (!graphic.IsDestroyed)
                graphic.Tint = tint;
        }
    }
}
