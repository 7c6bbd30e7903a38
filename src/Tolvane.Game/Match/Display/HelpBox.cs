using Tolvane.Engine;
using Tolvane.Rules.Variants;

namespace Tolvane.Game.Match.Display;

/// <summary>
/// The rules box: a variant's rules with one button. Minimal: its texts and the button's event;
/// the dialogs give it its look and its appear and close clips.
/// </summary>
public sealed class HelpBox : Behaviour
{
    public string MessageBoxContent = "";
    public string MessageButton = "";

    /// <summary>The title child shown: "how", "x01", "atc" or "cricket".</summary>
    public string Title { get; private set; } = "";

    public event Action? OkClicked;

    public void SetVariant(VariantSettings variant)
    {
        MessageBoxContent = variant.GetRulesForVariant();
        Title = variant.GetVariantType() switch
        {
            VariantSettings.Variant.VariantPractice => "how",
            VariantSettings.Variant.VariantX01 => "x01",
            VariantSettings.Variant.VariantClock => "atc",
            _ => "cricket",
        };
    }

    /// <summary>The "OK" button.</summary>
    public void Ok() => OkClicked?.Invoke();

    /// <summary>Closes the box.</summary>
    public void msgKill() => Destroy(gameObject);
}
