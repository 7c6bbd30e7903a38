using Tolvane.Engine;
using Tolvane.Game.Frontend.Dialogs;
using Tolvane.Rules.Profiles;
using Tolvane.Rules.Variants;

namespace Tolvane.Game.Match;

public sealed partial class GameManager
{
    /// <summary>The rules box made when a variant's rules are shown for the first time.</summary>
    public GameObject? HelpBoxTemplate;

    private HelpBox? _helpBox;

    /// <summary>
    /// The one-time panels before a turn, first that applies: the throwing tutorial for a person
    /// here, then the guides choice when a guide would show, then the variant's rules for anyone.
    /// True when a panel opened (the match waits in <see cref="GameState.Tutorial"/>).
    /// </summary>
    public bool ShowTutorials()
    {
        var player = GetCurrentPlayer();
        bool person = player.Profile.PlayerType == PlayerProfile.PlayerTypes.PlayerHuman;
        var variant = Variant.GetVariantType();
        if (person && Prefs.GetInt("FirstTime") == 1 && HelpTurorial is not null)
        {
            HelpTurorial.SetActive(true);
        }
        else if (person && Prefs.GetInt("ShowGuidesFirstTime") == 1 && GuidesTutorial is not null
            && (variant == VariantSettings.Variant.VariantClock
                || (variant == VariantSettings.Variant.VariantX01 && GetOutshotForCurrentPlayer().IsValid())))
        {
            GuidesTutorial.SetActive(true);
        }
        else if (RulesNotSeenKey(variant) is { } key && Prefs.GetInt(key) == 1 && HelpBoxTemplate is not null)
        {
            Prefs.SetInt(key, 0);
            OpenRulesBox(variant);
        }
        else
        {
            return false;
        }
        _gameState = GameState.Tutorial;
        return true;
    }

    private static string? RulesNotSeenKey(VariantSettings.Variant variant) => variant switch
    {
        VariantSettings.Variant.VariantX01 => "X01FirstTime",
        VariantSettings.Variant.VariantClock => "ClockFirstTime",
        VariantSettings.Variant.VariantCricket => "CricketFirstTime",
        _ => null,
    };

    private void OpenRulesBox(VariantSettings.Variant variant)
    {
        var box = Instantiate(HelpBoxTemplate!, UI?.transform);
        box.SetLayerRecursively(LayerMask.NameToLayer(MatchNames.GameUILayer));
        _helpBox = box.GetComponent<HelpBox>();
        if (_helpBox is null)
            return;
        _helpBox.MessageButton = "OK";
        _helpBox.OkClicked += HelpBoxClick;
        _helpBox.SetVariant(variant switch
        {
            VariantSettings.Variant.VariantClock => new ClockVariant(),
            VariantSettings.Variant.VariantCricket => new CricketVariant(),
            VariantSettings.Variant.VariantPractice => new PracticeVariant(),
            _ => new X01Variant(501),
        });
    }

    /// <summary>The rules box's "OK": close it and give the turn back.</summary>
    public void HelpBoxClick()
    {
        if (_helpBox is not null)
        {
            _helpBox.OkClicked -= HelpBoxClick;
            _helpBox.msgKill();
            _helpBox = null;
        }
        MatchAudio.Play("ding");
        _gameState = GameState.UpdatePlayer;
    }
}
