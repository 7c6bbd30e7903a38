using Tolvane.Engine;
using Tolvane.Engine.Services.Audio;
using Tolvane.Engine.UI;
using Tolvane.Game.Frontend.Dialogs;
using Tolvane.Rules.Profiles;
using Tolvane.Rules.Variants;

namespace Tolvane.Game.Match.Pause;

/// <summary>
/// The pause menu: the sound and guide switches (stored preferences), the variant's rules, quitting
/// back to the menus, and Done (or the back key) to resume.
/// </summary>
public sealed class PauseMenuManager : Behaviour
{
    public const string QuitQuestion = "Are you use you want to quit?";

    public const string MenuSceneName = "Menu";

    public GameObject? YesNoTemplate;
    public GameObject? HelpBoxTemplate;

    /// <summary>Where the dialogs open (on the display's layer, over the menu).</summary>
    public Transform? DialogParent;

    public Clickable? DoneButton;
    public Clickable? QuitButton;
    public Clickable? HelpButton;

    /// <summary>The menu itself.</summary>
    public GameObject? pauseUI;

    public ToggleButton? MusicToggle;
    public ToggleButton? SFXToggle;
    public ToggleButton? VOToggle;
    public ToggleButton? GuidesToggle;

    private YesNoMessageBox? _ynmb;
    private HelpBox? _helpBox;

    /// <summary>Raised by "YES" to quitting; without a listener the menus' scene is loaded, or the program ends when there is none.</summary>
    public event Action? MenuRequested;

    public bool IsShown => pauseUI is { ActiveSelf: true };

    public YesNoMessageBox? OpenQuestion => _ynmb;

    public HelpBox? OpenHelp => _helpBox;

    protected override void Start()
    {
        DoneButton?.Clicked.AddListener(PauseButtonClick);
        QuitButton?.Clicked.AddListener(QuitButtonClick);
        HelpButton?.Clicked.AddListener(HelpButtonClick);
        Connect(MusicToggle, "Music", _ => MusicButtonHandler());
        Connect(SFXToggle, "SFX", _ => SFXButtonHandler());
        Connect(VOToggle, "VO", _ => VOButtonHandler());
        Connect(GuidesToggle, "ShowGuides", _ => ShowGuidesHandler());
    }

    private static void Connect(ToggleButton? toggle, string key, Action<bool> handler)
    {
        if (toggle is null)
            return;
        toggle.SetWithoutNotify(Prefs.GetInt(key) == 1);
        toggle.Changed.AddListener(handler);
    }

    /// <summary>Opens the menu over the paused match.</summary>
    public void Show()
    {
        if (pauseUI is null || IsShown)
            return;
        pauseUI.SetActive(true);
        Frontend.Look.Widgets.PopIn(pauseUI);
    }

    /// <summary>The back key while the menu is shown: an open dialog closes, otherwise the match resumes.</summary>
    public void Back()
    {
        if (!IsShown)
            return;
        if (_ynmb is not null)
            QuitNoButton();
        else if (_helpBox is not null)
            HelpBoxClick();
        else
            PauseButtonClick();
    }

    /// <summary>Done: the menu goes and the match resumes.</summary>
    public void PauseButtonClick()
    {
        pauseUI?.SetActive(false);
        GameManager.Instance?.TogglePause();
    }

    public void MusicButtonHandler()
    {
        bool on = MusicToggle?.IsOn ?? false;
        Prefs.SetInt("Music", on ? 1 : 0);
        MatchAudio.SetMusicOn(on);
    }

    public void SFXButtonHandler() => SetCategory(SFXToggle, "SFX", AudioCategory.Sfx);

    public void VOButtonHandler() => SetCategory(VOToggle, "VO", AudioCategory.Voice);

    /// <summary>The match reads the preference again when the pause ends.</summary>
    public void ShowGuidesHandler() => Prefs.SetInt("ShowGuides", GuidesToggle?.IsOn == true ? 1 : 0);

    private static void SetCategory(ToggleButton? toggle, string key, string category)
    {
        bool on = toggle?.IsOn ?? false;
        Prefs.SetInt(key, on ? 1 : 0);
        UiSounds.SetCategoryVolume(category, on ? 1 : 0);
    }

    /// <summary>The rules of the match's variant (501 for X01).</summary>
    public void HelpButtonClick()
    {
        if (_helpBox is not null || HelpBoxTemplate is null)
            return;
        var box = Instantiate(HelpBoxTemplate, DialogParent);
        box.SetLayerRecursively(LayerMask.NameToLayer(MatchNames.GameUILayer));
        box.SetActive(true);
        _helpBox = box.GetComponent<HelpBox>();
        if (_helpBox is null)
            return;
        _helpBox.MessageButton = "OK";
        _helpBox.OkClicked += HelpBoxClick;
        _helpBox.SetVariant(FreshVariant(GameManager.Instance?.Variant.GetVariantType() ?? VariantSettings.Variant.VariantX01));
    }

    /// <summary>A new variant object of the type, as the rules box shows it.</summary>
    public static VariantSettings FreshVariant(VariantSettings.Variant type) => type switch
    {
        VariantSettings.Variant.VariantClock => new ClockVariant(),
        VariantSettings.Variant.VariantCricket => new CricketVariant(),
        VariantSettings.Variant.VariantPractice => new PracticeVariant(),
        _ => new X01Variant(501),
    };

    public void HelpBoxClick()
    {
        if (_helpBox is null)
            return;
        _helpBox.OkClicked -= HelpBoxClick;
        _helpBox.msgKill();
        _helpBox = null;
        MatchAudio.Play("ding");
    }

    public void QuitButtonClick()
    {
        if (_ynmb is not null || YesNoTemplate is null)
            return;
        var box = Instantiate(YesNoTemplate, DialogParent);
        box.SetLayerRecursively(LayerMask.NameToLayer(MatchNames.GameUILayer));
        box.SetActive(true);
        _ynmb = box.GetComponent<YesNoMessageBox>();
        _ynmb?.Ask(QuitQuestion, "YES", QuitYesButton, "NO", QuitNoButton);
    }

    /// <summary>Back to the menus: the friends' games after a remote match, otherwise the home screen.</summary>
    public void QuitYesButton()
    {
        if (CurrentGameSettings.Instance is { } settings)
            settings.GoToPage = settings.OpponentProfile.PlayerType == PlayerProfile.PlayerTypes.PlayerNetwork ? "Social" : "Home";
        CloseQuestion();
        if (MenuRequested is not null)
            MenuRequested();
        else if (Tolvane.Engine.Engine.Require().Scenes.IsRegistered(MenuSceneName))
            SceneManager.LoadScene(MenuSceneName);
        else
            Application.Quit();
    }

    public void QuitNoButton() => CloseQuestion();

    private void CloseQuestion()
    {
        if (_ynmb is null)
            return;
        _ynmb.msgKill();
        _ynmb = null;
    }
}
