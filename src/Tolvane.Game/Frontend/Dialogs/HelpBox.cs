using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Rules.Variants;

namespace Tolvane.Game.Frontend.Dialogs;

/// <summary>The rules box: a variant's rules (or how to throw) under the variant's title, with one button.</summary>
public sealed class HelpBox : BaseMessageBox
{
    public UiText? MessageBoxContent;
    public UiText? MessageButtonText;
    public Clickable? OKButton;

    /// <summary>The how-to-throw picture, shown with the Practice rules.</summary>
    public GameObject? HowToThrow;

    /// <summary>One child per topic, named "how", "x01", "atc", "cricket" and "friends"; the topic's is shown.</summary>
    public GameObject? Title;

    /// <summary>The title child shown: "how", "x01", "atc" or "cricket".</summary>
    public string TitleShown { get; private set; } = "";

    public event Action? OkClicked;

    /// <summary>The button's label.</summary>
    public string MessageButton
    {
        get => MessageButtonText?.Text ?? "";
        set
        {
            if (MessageButtonText is not null)
                MessageButtonText.Text = value;
        }
    }

    protected override void Awake() => OKButton?.Clicked.AddListener(Ok);

    protected override void OnDestroy() => OKButton?.Clicked.RemoveListener(Ok);

    public void SetVariant(VariantSettings variant)
    {
        var type = variant.GetVariantType();
        if (MessageBoxContent is not null)
            MessageBoxContent.Text = variant.GetRulesForVariant();
        TitleShown = type switch
        {
            VariantSettings.Variant.VariantPractice => "how",
            VariantSettings.Variant.VariantX01 => "x01",
            VariantSettings.Variant.VariantClock => "atc",
            _ => "cricket",
        };
        if (Title is not null)
        {
            foreach (var child in Title.transform.Children)
                child.gameObject.SetActive(child.gameObject.Name == TitleShown);
        }
        HowToThrow?.SetActive(type == VariantSettings.Variant.VariantPractice);
    }

    /// <summary>The button: whoever opened the box decides what it does (usually close it).</summary>
    public void Ok() => OkClicked?.Invoke();
}
