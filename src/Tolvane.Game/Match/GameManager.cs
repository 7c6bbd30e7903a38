/*
 * Update looks at _gameState once per frame and runs the step for it, so that field decides what
 * the match does next. Start finds the settings and calls RestartGame, which makes the
 * participants; UpdatePlayer then drives the current participant's turn until ShowRoundScore,
 * ShowBust or ShowWinner changes the state. A result is held for HoldTime, its sequence runs, and
 * an "End" state leads to NextTurn, a new leg or the game-over screen. The participant list and
 * the current index are shared with MatchRules, so both sides see the same turn. _holdOnDartTimer
 * serves all the holds and has to be back at zero before the next one begins.
 */
using System.Globalization;
using System.Numerics;
using Tolvane.Engine;
using Tolvane.Game.Content.Darts;
using Tolvane.Game.Match.Display;
using Tolvane.Game.Throwing;
using Tolvane.Rules.Board;
using Tolvane.Rules.Checkout;
using Tolvane.Rules.Profiles;
using Tolvane.Rules.Randomness;
using Tolvane.Rules.Scoring;
using Tolvane.Rules.Variants;

namespace Tolvane.Game.Match;

/// <summary>
/// The match controller, one per match scene. It reads the match settings, makes the participants,
/// runs the match as a state machine advanced once per frame (turns, holds, the between-turns and
/// winner sequences, legs and sets, pause), and scores every landed dart through the match rules,
/// which call back here for what the match shows and plays.
/// </summary>
public sealed partial class GameManager : Behaviour, IMatchPresenter
{
    /// <summary>
    /// ShowIntro, ShowingWinner, GamePaused, Tutorial and ShowEndUI have no case in Update: the
    /// match waits in them until a call from elsewhere, such as SetGameState, PauseState or
    /// HelpBoxClick, moves it on.
    /// </summary>
    public enum GameState
    {
        ShowIntro = 0,
        GameStart = 1,
        UpdatePlayer = 2,
        ShowScore = 3,
        EndShowScore = 4,
        ShowWinner = 5,
        ShowingWinner = 6,
        EndShowWinner = 7,
        ShowBust = 8,
        EndShowBust = 9,
        ShowResults = 10,
        ShowGameOver = 11,
        GamePaused = 12,
        SwipeScreen = 13,
        Tutorial = 14,
        TutorialSeen = 15,
        ShowEndUI = 16,
        PracticeHold = 17,
    }

    /// <summary>
    /// Holds the controller that Instance returns; Awake fills it and OnDestroy empties it.
    /// </summary>
    private static readonly EngineLocal<GameManager> Instances = new();

    /// <summary>The board's radii and centre height; the match scene sets its own values.</summary>
    public DartBoard Board = new();

    /// <summary>
    /// How long a result, a win or the practice opening is held, in the units of Time.DeltaTime.
    /// The timer must exceed it: with 1 and frames of 0.4, the sums 0.4 and 0.8 wait and 1.2 goes
    /// on.
    /// </summary>
    public float HoldTime = 1f;

    // Scene references, set by the scene builder.
    public GameObject? StandardBoardTemplate;
    public GameObject? ClockBoardTemplate;
    public GameObject? GameCamera;
    public GameObject? UI;
    public GameObject? IntroScene;
    public GameObject? TurnScene;
    public GameObject? WinScene;
    public GameObject? PubScene;
    public WinParticles? WinnerParticles;
    public GameObject? MessageBox;
    public InGameMessage? InGameMessageBox;
    public GameObject? UserPlayerTemplate;
    public GameObject? AIPlayerTemplate;
    public GameObject? gameOverUI;
    public GameObject? DynamicObjects;
    public GameObject? WinCamera;
    public Animation? UICam;
    public GameText? Player1Name;
    public GameText? Player2Name;
    public GameText? WinText1;
    public GameText? WinText2;
    public GameText? WinText3;
    public GameObject? CheckoutOverlay;
    public GameObject? Player1Score;
    public GameObject? Player2Score;
    public GameObject? DartCam;
    public GameObject? PlayerDart;
    public GameObject? HelpTurorial;
    public GameObject? GuidesTutorial;
    public GameObject? PracticeRing;
    public TapArea? clearHit;
    public ScreenWipe? Wiper;
    public SegHighlight? Segments;

    /// <summary>The winner sequence clips on <see cref="WinScene"/>.</summary>
    public const string MatchWinClip = "winCam_match_1";
    public const string SetLegWinClip = "winCam_setLeg_1";
    public const string CheckoutBannerClip = "UIintroCheckout";
    public const string LongSwipeTip = "Tip: Try doing a longer swipe to throw!";

    /// <summary>
    /// Null until Start has looked it up. GeneratePlayers throws without it, so code that runs once
    /// participants exist (ShowWinner, EndWinner, GameOver) uses it without a null check.
    /// </summary>
    private CurrentGameSettings? _gameSettings;
    private GameUIManager? uiManager;
    private VignetteComponent? vignette;
    private NotificationManager? _notificationManager;
    /// <summary>
    /// MatchRules receives this same list, so it is cleared and refilled, not replaced. It holds
    /// two participants, or one in Practice; a participant's index also picks its score display,
    /// name and announcer sounds.
    /// </summary>
    private readonly List<Player> _players = new(2);
    /// <summary>
    /// Made on the first use of Rules, which in Start comes before the settings are known; Start
    /// therefore sets the variant on it again.
    /// </summary>
    private MatchRules? _rules;
    /// <summary>
    /// The index that won the toss and opened the first leg. EndWinner works out the opener of each
    /// later leg from it.
    /// </summary>
    public int PlayerToStart;
    private GameState _gameState = GameState.ShowIntro;
    /// <summary>
    /// The state that resuming returns to. While paused, SetGameState writes its request here
    /// instead of into _gameState.
    /// </summary>
    private GameState _prePauseState;
    /// <summary>
    /// Time summed up in the current hold. Whoever leaves a hold sets it to zero; otherwise the
    /// next result would skip part or all of its wait.
    /// </summary>
    private float _holdOnDartTimer;
    /// <summary>
    /// Set by ShowWinner when the leg also decides the match, read by HoldWinner for the particles,
    /// and cleared by RestartGame.
    /// </summary>
    public bool MatchWon;
    public string ScoreSound = "";
    /// <summary>
    /// True once the current result's sound has been dealt with, even if there was none. HoldResult
    /// runs every frame, and this keeps it from starting the sound again.
    /// </summary>
    private bool soundFinished;
    /// <summary>
    /// The animation that Freeze stopped, with its speed in previousSpeed. There is room for one,
    /// so a second Freeze that finds something playing replaces the first.
    /// </summary>
    private Animation? previousAnimation;
    private float previousSpeed;
    /// <summary>
    /// Keeps the long-swipe tip to one showing per turn; NextTurn clears it.
    /// </summary>
    private bool _throwTipShownThisRound;

    /// <summary>The controller of the running match, or null outside one.</summary>
    public static GameManager? Instance => Instances.Value;

    public GameState State => _gameState;

    public GameState PrePauseState => _prePauseState;

    public IReadOnlyList<Player> Players => _players;

    public int CurrentPlayerIndex => _currentPlayerIndex;

    /// <summary>The scoring of the match; whose turn it is lives there.</summary>
    private MatchRules Rules => _rules ??= new MatchRules(this, Variant, _players) { Board = Board };

    private int _currentPlayerIndex
    {
        get => Rules.CurrentPlayerIndex;
        set => Rules.CurrentPlayerIndex = value;
    }

    /// <summary>The "ShowGuides" preference is on (segment guides).</summary>
    private bool showGuides
    {
        get => Rules.ShowGuides;
        set => Rules.ShowGuides = value;
    }

    public CurrentGameSettings? Settings => _gameSettings;

    /// <summary>The match's variant; a controller outside any match plays 501.</summary>
    public VariantSettings Variant => _gameSettings?.Variant ?? DefaultVariant;

    private static readonly VariantSettings DefaultVariant = new X01Variant(501);

    protected override void Awake() => Instances.Value = this;

    protected override void OnDestroy()
    {
        // The slot is emptied only if it still holds this controller, so destroying an old one
        // does not remove a newer one that has already registered in Awake.
        if (Instances.Value == this)
            Instances.Value = null;
        if (DynamicObjects is not null)
            Destroy(DynamicObjects);
    }

    // ----- board (pure, usable outside any scene) -----

    public BoardComponent GetDartComponent(Vector2 pos) => Board.GetDartComponent(pos);

    public int GetDartRing(Vector2 pos) => Board.GetDartRing(pos);

    public int GetScore(Vector2 pos) => Board.GetScore(pos);

    public int GetScoreForClock(Vector2 pos) => Board.GetScoreForClock(pos);

    public OutThrow GetOutshot(int score, int dartsRemaining) => CheckoutChart.GetOutshot(score, dartsRemaining);

    // ----- match start -----

    protected override void Start()
    {
        // This first use of Rules creates the MatchRules while _gameSettings is still null, so it
        // starts out with the default variant until the assignment further down.
        showGuides = Prefs.GetInt("ShowGuides") == 1;
        uiManager = GameObject.Find(GameUIManager.ObjectName)?.GetComponent<GameUIManager>();
        // The named scene object comes first, then the shared instance. If neither exists, the
        // RestartGame call below ends in the exception thrown by GeneratePlayers.
        _gameSettings = GameObject.Find(CurrentGameSettings.ObjectName)?.GetComponent<CurrentGameSettings>() ?? CurrentGameSettings.Instance;
        vignette = GameObject.FindWithTag(MatchNames.VignetteTag)?.GetComponent<VignetteComponent>();
        _notificationManager = GameObject.Find(NotificationManager.ObjectName)?.GetComponent<NotificationManager>();
        Characters.UpdateStored();
        // The menu's music stops before the pub's ambience (music too) starts with the first leg.
        MatchAudio.StopMusic();
        // Has to follow the settings lookup and come before RestartGame, which shows the first
        // checkout or scores through these rules.
        Rules.Variant = Variant;
        Rules.Board = Board;
        Rules.LocalPlayerIndex = _gameSettings?.Player ?? 0;
        Rules.OpponentType = _gameSettings?.OpponentProfile.PlayerType ?? PlayerProfile.PlayerTypes.PlayerAi;
        StartRecording();
        // RestartGame leaves the state at UpdatePlayer, so it must run before the branches below,
        // which replace that with ShowIntro or PracticeHold. In the other order the first turn
        // would begin with no opening.
        RestartGame(-1);
        if (Variant.GetVariantType() != VariantSettings.Variant.VariantPractice)
        {
            _gameState = GameState.ShowIntro;
            IntroScene?.SetActive(true);
        }
        else
        {
            PracticeRing?.SetActive(true);
            clearHit?.gameObject.SetActive(false);
            // Practice has no opening sequence to call SetGameState, so a timed hold in Update
            // takes the match to GameStart.
            _gameState = GameState.PracticeHold;
            IntroScene?.SetActive(false);
            GameCamera?.SetActive(true);
        }
        var template = Variant.GetVariantType() == VariantSettings.Variant.VariantClock ? ClockBoardTemplate : StandardBoardTemplate;
        if (template is not null)
            Instantiate(template, DynamicObjects?.transform);
    }

    /// <summary>Starts a match (startPlayer −1: coin toss, new participants) or a new leg with the given thrower.</summary>
    public void RestartGame(int startPlayer)
    {
        uiManager?.ResetUI();
        if (startPlayer == -1)
        {
            // A value of 0.5 or more gives index 1 the first throw, a lower one index 0.
            var toss = new CustomRandom(DateTime.Now.Ticks).random_number(0, 1);
            _currentPlayerIndex = toss >= 0.5 ? 1 : 0;
            PlayerToStart = _currentPlayerIndex;
            // The old participants' objects are destroyed before the list is cleared, since the
            // list is what leads to them. At the first start it is empty and nothing happens.
            foreach (var player in _players)
            {
                player.CleanUpDarts();
                Destroy(player.gameObject);
            }
            _players.Clear();
            GeneratePlayers();
        }
        else
        {
            // A new leg keeps the same participants, so their SetsWon and LegsWon carry over; just
            // the darts are removed.
            _currentPlayerIndex = startPlayer;
            foreach (var player in _players)
                player.CleanUpDarts();
        }
        MatchWon = false;
        var variant = Variant.GetVariantType();
        Player1Name?.SetText((_players[0].Profile.Name ?? "").ToUpperInvariant());
        if (variant != VariantSettings.Variant.VariantPractice)
        {
            for (int i = 0; i < 2; i++)
                uiManager?.SetSetsAndLegsForPlayer(_players[i].SetsWon, _players[i].LegsWon, i);
            Player2Name?.SetText((_players[1].Profile.Name ?? "").ToUpperInvariant());
            uiManager?.SetPlayerNames(_players[0].Profile.Name ?? "", _players[1].Profile.Name ?? "");
            uiManager?.SetPlayerProfilePics(_players[0].Profile.ProfilePicture ?? "", _players[1].Profile.ProfilePicture ?? "");
        }
        else
        {
            // The toss may have picked index 1, but Practice has a single participant at index 0,
            // so GetCurrentPlayer would fail without this.
            _currentPlayerIndex = 0;
            uiManager?.SetPlayerNames(_players[0].Profile.Name ?? "", "");
            uiManager?.SetPlayerProfilePics(_players[0].Profile.ProfilePicture ?? "", "");
        }
        // Needs the final _currentPlayerIndex: in X01 it also shows the checkout of whoever throws
        // first.
        SetStartingScores(variant);
        uiManager?.SetActivePlayer(_currentPlayerIndex);
        _gameState = GameState.UpdatePlayer;
        MatchAudio.PlayUnlessPlaying("pub_ambience");
    }

    /// <summary>
    /// Gives each participant its score for the leg and shows it. If SetRemoteStartingScores
    /// returns true, the scores count as set and the local settings are not read.
    /// </summary>
    private void SetStartingScores(VariantSettings.Variant variant)
    {
        if (SetRemoteStartingScores(variant))
            return;
        var settings = _gameSettings;
        switch (variant)
        {
            case VariantSettings.Variant.VariantPractice:
                MatchAudio.Play("pub_practice");
                _players[0].PracticeScore = 0;
                uiManager?.SetSinglePlayer();
                uiManager?.SetScore(0, 0);
                break;
            case VariantSettings.Variant.VariantX01:
            case VariantSettings.Variant.VariantClock:
                // The scores belong to the list positions, not to the user and the opponent:
                // PlayerOneScore goes to index 0 even when the user sits at index 1.
                SetScores(variant, settings?.PlayerOneScore ?? 0, settings?.PlayerTwoScore ?? 0);
                break;
            case VariantSettings.Variant.VariantCricket:
                for (int i = 0; i < 2; i++)
                {
                    _players[i].CricketScore = 0;
                    MatchRules.EmptyCricketScoreboard(_players[i]);
                    uiManager?.SetCricketScore(i, 0);
                }
                break;
        }
    }

    /// <summary>Both players' X01 or clock scores, shown; in X01 the current player's outshot too.</summary>
    private void SetScores(VariantSettings.Variant variant, int first, int second)
    {
        for (int i = 0; i < 2; i++)
        {
            int score = i == 0 ? first : second;
            if (variant == VariantSettings.Variant.VariantX01)
            {
                _players[i].X01Score = score;
                uiManager?.SetScore(i, score);
            }
            else
            {
                _players[i].ClockScore = score;
                SetScoreForClock(i, score);
            }
        }
        // The thrower has a whole turn ahead, hence three darts. A score without a valid checkout
        // makes ShowOutshot clear the line and the highlight.
        if (variant == VariantSettings.Variant.VariantX01)
            ShowOutshot(GetOutshot(GetCurrentPlayer().X01Score, 3));
    }

    /// <summary>Makes the participants from the settings: the user's side and the opponent, or the user alone in Practice.</summary>
    public void GeneratePlayers()
    {
        var settings = _gameSettings ?? throw new InvalidOperationException("A match needs its settings (\"GameSettings\").");
        var position = new Vector3(0, 16.5f, -24);
        Player userSide;
        // An empty name in AIPlayer1Profile means that a person plays the user's side. With a
        // name, the computer plays that side too.
        if (string.IsNullOrEmpty(settings.AIPlayer1Profile.Name))
        {
            userSide = MakePlayer(UserPlayerTemplate, position, LocalUserProfile());
            userSide.MatchDartsThrown = settings.DartsThrown;
        }
        else
        {
            var source = settings.AIPlayer1Profile;
            // A new profile with the type forced to PlayerAi, whatever the source says. Since it
            // is a separate object, the win that GameOver counts on it does not change the source
            // in the settings.
            userSide = MakePlayer(AIPlayerTemplate, position, new PlayerProfile
            {
                Name = source.Name,
                ProfilePicture = source.ProfilePicture,
                DartName = source.DartName,
                FlightName = source.FlightName,
                ShaftName = source.ShaftName,
                AiDifficulty = source.AiDifficulty,
                PlayerType = PlayerProfile.PlayerTypes.PlayerAi,
            });
        }
        if (Variant.GetVariantType() == VariantSettings.Variant.VariantPractice)
        {
            // Practice is one thrower alone.
            _players.Add(userSide);
            InGameMessageBox?.SetProfilePicture(0, userSide.Profile.ProfilePicture ?? "");
            return;
        }
        // The opponent's type picks the template. An unknown type throws here, before either side
        // is added to the list, so no match runs with one side missing.
        var opponent = settings.OpponentProfile.PlayerType switch
        {
            PlayerProfile.PlayerTypes.PlayerHuman => MakePlayer(UserPlayerTemplate, position, settings.OpponentProfile),
            PlayerProfile.PlayerTypes.PlayerAi => MakePlayer(AIPlayerTemplate, position, settings.OpponentProfile),
            PlayerProfile.PlayerTypes.PlayerNetwork => MakeNetworkPlayer(position, settings),
            var type => throw new NotSupportedException($"There is no opponent of type {type}."),
        };
        // settings.Player is the user's position. With 0 the user is first; otherwise the opponent
        // takes index 0 and the user index 1. GameOver uses the same position to tell who won.
        if (settings.Player == 0)
        {
            _players.Add(userSide);
            _players.Add(opponent);
        }
        else
        {
            _players.Add(opponent);
            _players.Add(userSide);
        }
        for (int i = 0; i < 2; i++)
            InGameMessageBox?.SetProfilePicture(i, _players[i].Profile.ProfilePicture ?? "");
    }

    /// <summary>
    /// Creates a participant under DynamicObjects and gives it its profile; the caller adds it to
    /// _players, because the order there matters. It throws if the template is missing or carries
    /// no Player component.
    /// </summary>
    private Player MakePlayer(GameObject? template, Vector3 position, PlayerProfile profile)
    {
        var go = Instantiate(template ?? throw new InvalidOperationException("The match scene lacks a participant template."),
            position, Quaternion.Identity, DynamicObjects?.transform);
        var player = go.GetComponent<Player>() ?? throw new InvalidOperationException($"\"{template.Name}\" carries no participant.");
        player.Profile = profile;
        DartModels.Prepare(profile);
        return player;
    }

    /// <summary>The person using this machine: the stored session profile, or a fresh one.</summary>
    private static PlayerProfile LocalUserProfile()
    {
        // FromString fills this object and reports whether the stored text could be used. If not,
        // the object is dropped and a new human profile named "You" takes its place.
        var stored = new PlayerProfile();
        return stored.FromString(Prefs.GetString("Profile"))
            ? stored
            : new PlayerProfile { Name = "You", PlayerType = PlayerProfile.PlayerTypes.PlayerHuman };
    }

    /// <summary>
    /// Valid once GeneratePlayers has filled the list; before that the index lookup throws.
    /// </summary>
    public Player GetCurrentPlayer() => _players[_currentPlayerIndex];

    public bool OpponentIsRemote => _gameSettings?.OpponentProfile.PlayerType == PlayerProfile.PlayerTypes.PlayerNetwork;

    // ----- every frame -----

    protected override void Update()
    {
        // Worked out again every frame, so switching UI on or off elsewhere lasts until the next
        // Update. It uses the state from before the switch below, so a change made there shows one
        // frame later.
        UI?.SetActive(_gameState is not (GameState.EndShowWinner or GameState.ShowResults or GameState.ShowGameOver
            or GameState.GamePaused or GameState.ShowEndUI));
        switch (_gameState)
        {
            case GameState.GameStart:
                PubScene?.SetActive(false);
                _gameState = GameState.UpdatePlayer;
                break;
            case GameState.UpdatePlayer:
                UpdatePlayerTurn();
                break;
            case GameState.ShowScore:
            case GameState.ShowBust:
                HoldResult();
                break;
            case GameState.EndShowScore:
            case GameState.EndShowBust:
                EndResult();
                break;
            case GameState.ShowWinner:
                HoldWinner();
                break;
            case GameState.EndShowWinner:
                EndWinner();
                break;
            case GameState.ShowGameOver:
                GameOver();
                break;
            case GameState.ShowResults:
                ShowRemoteResults();
                break;
            case GameState.SwipeScreen:
                if (SkipSwipeForRemoteTurn())
                    break;
                // This branch sets no other state itself, so playSwipe is called again on each
                // frame for as long as SwipeScreen lasts.
                _prePauseState = GameState.SwipeScreen;
                Wiper?.playSwipe();
                break;
            case GameState.TutorialSeen:
                TutorialSeen();
                break;
            case GameState.PracticeHold:
                _holdOnDartTimer += Time.DeltaTime;
                if (_holdOnDartTimer > HoldTime)
                {
                    _gameState = GameState.GameStart;
                    // Cleared here because the first turn's result uses the same timer.
                    _holdOnDartTimer = 0;
                }
                break;
        }
    }

    private void UpdatePlayerTurn()
    {
        // An opened panel has already set the state to Tutorial, so the turn must not advance in
        // this frame.
        if (ShowTutorials())
            return;
        var player = GetCurrentPlayer();
        // SwipeFails can stay at 3 for many frames, so the flag is needed to keep the tip from
        // being sent on each of them.
        if (player.SwipeFails == 3 && !_throwTipShownThisRound)
        {
            _notificationManager?.ShowNotification(LongSwipeTip, 3f);
            _throwTipShownThisRound = true;
        }
        player.TurnUpdate();
    }

    /// <summary>
    /// Runs every frame of ShowScore and ShowBust, and does not leave the state itself: the timer
    /// stays past HoldTime until EndResult clears it. Everything after the wait is therefore
    /// repeated each frame and must stand being repeated; the sound and the dart have their own
    /// guards.
    /// </summary>
    private void HoldResult()
    {
        // After a bust the highlight is left as it is.
        if (_gameState == GameState.ShowScore)
            Segments?.clearHighlight();
        _holdOnDartTimer += Time.DeltaTime;
        if (_holdOnDartTimer <= HoldTime)
            return;
        TurnScene?.SetActive(true);
        vignette?.DarkColor();
        // No sound counts as done too, so a name set after the hold has passed is not played for
        // this result.
        if (ScoreSound.Length == 0)
        {
            soundFinished = true;
        }
        else if (!soundFinished)
        {
            if (!MatchAudio.IsPlaying(ScoreSound))
                MatchAudio.Play(ScoreSound);
            soundFinished = true;
        }
        // Reached every frame, so the dart is set only while its holder has two children or fewer.
        // EndResult empties the holder, which lets the next thrower's dart in.
        if (PlayerDart is not null && PlayerDart.transform.ChildCount <= 2)
            DartModels.SetDartForProfile(PlayerDart.transform, GetCurrentPlayer().Profile, LayerMask.NameToLayer(MatchNames.MessageDartLayer));
    }

    /// <summary>
    /// Undoes what HoldResult and ShowMessage switched on, clears the timer and sound for the next
    /// result, and then passes the turn on.
    /// </summary>
    private void EndResult()
    {
        bool score = _gameState == GameState.EndShowScore;
        _holdOnDartTimer = 0;
        ScoreSound = "";
        // Every turn's result is announced, not only the first one's.
        soundFinished = false;
        vignette?.LightColor();
        DestroyChildren(PlayerDart);
        DartCam?.SetActive(false);
        PubScene?.SetActive(false);
        GameCamera?.SetActive(true);
        Player1Score?.SetActive(true);
        Player2Score?.SetActive(true);
        MessageBox?.SetActive(false);
        ShowClearHit(false);
        WinCamera?.SetActive(false);
        TurnScene?.SetActive(false);
        if (score)
        {
            WinnerParticles?.Kill180();
            Wiper?.HideCover();
        }
        // When this returns true, the turn change and the next state are not made here.
        if (HandRemoteTurnToRecorder(score))
            return;
        GameCamera?.SetActive(true);
        NextTurn();
        _gameState = GameState.UpdatePlayer;
        uiManager?.ToggleHidePauseButton();
    }

    /// <summary>
    /// Unlike HoldResult it leaves its state as soon as the wait is over, so the sounds and
    /// particles start once. ShowingWinner then waits for a state request. The current index still
    /// points at the winner, because NextTurn has not run.
    /// </summary>
    private void HoldWinner()
    {
        Segments?.clearHighlight();
        _holdOnDartTimer += Time.DeltaTime;
        if (_holdOnDartTimer <= HoldTime)
            return;
        MatchAudio.Play("set");
        MatchAudio.Play("clap", 1f, 0.1f);
        vignette?.DarkColor();
        PubScene?.SetActive(true);
        TurnScene?.SetActive(false);
        WinScene?.SetActive(true);
        _holdOnDartTimer = 0;
        _gameState = GameState.ShowingWinner;
        if (MatchWon)
            WinnerParticles?.PlayParticles(_currentPlayerIndex);
    }

    /// <summary>
    /// Books the won leg, then either ends the match or starts the next leg. EndRemoteMatch comes
    /// first, and when it returns true nothing is counted here.
    /// </summary>
    private void EndWinner()
    {
        if (EndRemoteMatch())
            return;
        ClearDarts();
        ClearUi();
        _holdOnDartTimer = 0;
        DestroyChildren(PlayerDart);
        DartCam?.SetActive(false);
        Player1Score?.SetActive(true);
        Player2Score?.SetActive(true);
        var winner = GetCurrentPlayer();
        var settings = _gameSettings!;
        winner.LegsWon++;
        // A set needs more than half of its legs: of 3, one win fails (1.5 < 1) and two pass (1.5
        // < 2); of 4, three are needed. Both sides' legs go back to zero for the next set.
        if (settings.Legs * 0.5f < winner.LegsWon)
        {
            winner.SetsWon++;
            foreach (var player in _players)
                player.LegsWon = 0;
        }
        // Tested after the set has been counted. It returns before RestartGame, so GameOver still
        // finds the winner at the current index and MatchWon stays set.
        if (settings.Sets * 0.5f < winner.SetsWon)
        {
            _gameState = GameState.ShowGameOver;
            return;
        }
        TurnScene?.SetActive(false);
        WinScene?.SetActive(false);
        GameCamera?.SetActive(true);
        MessageBox?.SetActive(false);
        ShowClearHit(false);
        // An even total gives the first leg to the toss winner, an odd one to the other side. With
        // PlayerToStart 0, 1–0 in legs makes index 1 open, and 1–1 makes index 0 open. Legs are
        // zeroed when a set is won, so at that point the total is sets alone.
        int played = _players.Sum(p => p.LegsWon + p.SetsWon);
        int next = played % 2 == 0 ? PlayerToStart : 1 - PlayerToStart;
        PubScene?.SetActive(false);
        // Also moves the state to UpdatePlayer; if it stayed at EndShowWinner, the next frame
        // would count another leg.
        RestartGame(next);
        for (int i = 0; i < 2; i++)
            uiManager?.SetSetsAndLegsForPlayer(_players[i].SetsWon, _players[i].LegsWon, i);
    }

    /// <summary>
    /// Waits its own 0.5, then records the outcome in the settings. Moving to ShowEndUI first makes
    /// sure that the win is counted once.
    /// </summary>
    private void GameOver()
    {
        _holdOnDartTimer += Time.DeltaTime;
        if (_holdOnDartTimer <= 0.5f)
            return;
        var settings = _gameSettings!;
        gameOverUI?.SetActive(true);
        _gameState = GameState.ShowEndUI;
        settings.YouWon = _currentPlayerIndex == settings.Player;
        // 1 - Player is the other position: 0 gives 1 and 1 gives 0. A win of a remote opponent is
        // not counted below.
        settings.OpponentProfile = _players[1 - settings.Player].Profile;
        if (settings.YouWon)
        {
            _players[settings.Player].Profile.TotalGamesWon++;
            settings.GamesWon++;
        }
        else if (!OpponentIsRemote)
        {
            settings.OpponentProfile.TotalGamesWon++;
            settings.OpponentProfile.GamesWonWithOpponent++;
        }
    }

    /// <summary>
    /// The panel that is open tells which one-time preference to clear; left at 1, ShowTutorials
    /// would open the same panel again at once. Back in UpdatePlayer, ShowTutorials is asked again,
    /// so another panel may follow.
    /// </summary>
    private void TutorialSeen()
    {
        if (HelpTurorial is { ActiveSelf: true })
        {
            Prefs.SetInt("FirstTime", 0);
            HelpTurorial.SetActive(false);
        }
        else if (GuidesTutorial is { ActiveSelf: true })
        {
            Prefs.SetInt("ShowGuidesFirstTime", 0);
            // Read again because the panel is where guides are chosen, and the answer has to take
            // effect in this turn.
            showGuides = Prefs.GetInt("ShowGuides") == 1;
            if (!showGuides)
                Segments?.clearHighlight();
            GuidesTutorial.SetActive(false);
        }
        _gameState = GameState.UpdatePlayer;
    }

    // ----- state requests -----

    /// <summary>
    /// Moves the match on. During the opening sequence any request starts the match; during a turn
    /// requests are ignored (a late animation event cannot end it); a shown win always ends in
    /// <see cref="GameState.EndShowWinner"/>; while paused the request waits for the resume.
    /// </summary>
    public void SetGameState(GameState state)
    {
        switch (_gameState)
        {
            case GameState.ShowIntro:
                GameCamera?.SetActive(true);
                IntroScene?.SetActive(false);
                soundFinished = false;
                _gameState = GameState.GameStart;
                // Sound names count from one: index 0 plays "Player1Throw".
                MatchAudio.Play(string.Format(CultureInfo.InvariantCulture, "Player{0}Throw", _currentPlayerIndex + 1));
                if (Variant.GetVariantType() == VariantSettings.Variant.VariantClock)
                    SetClockHighlight();
                break;
            case GameState.UpdatePlayer:
                break;
            case GameState.ShowWinner:
                _gameState = GameState.EndShowWinner;
                break;
            case GameState.GamePaused:
                // Of several requests during one pause, the last one is what resuming applies.
                _prePauseState = state;
                break;
            default:
                _gameState = state;
                break;
        }
    }

    // ----- turn changes -----

    public void NextTurn()
    {
        // The finishing side's score is shown and its darts removed before the index moves;
        // afterwards GetCurrentPlayer is the next thrower, whose guide or checkout is shown.
        var variant = Variant.GetVariantType();
        var finishing = GetCurrentPlayer();
        switch (variant)
        {
            case VariantSettings.Variant.VariantPractice:
                uiManager?.SetScore(_currentPlayerIndex, finishing.PracticeScore);
                break;
            case VariantSettings.Variant.VariantX01:
                uiManager?.SetScore(_currentPlayerIndex, finishing.X01Score);
                break;
            case VariantSettings.Variant.VariantClock:
                SetScoreForClock(_currentPlayerIndex, finishing.ClockScore);
                break;
        }
        finishing.CleanUpDarts();
        _throwTipShownThisRound = false;
        if (variant != VariantSettings.Variant.VariantPractice)
        {
            // With two participants, 0 goes to 1 and 1 back to 0.
            _currentPlayerIndex = (_currentPlayerIndex + 1) % _players.Count;
            uiManager?.SetActivePlayer(_currentPlayerIndex);
        }
        var current = GetCurrentPlayer();
        if (variant == VariantSettings.Variant.VariantClock)
        {
            SetClockHighlight();
        }
        else if (variant == VariantSettings.Variant.VariantX01)
        {
            // Called after the index has moved, so that the suggestion is for the incoming
            // thrower. The banner and its text appear only for a valid one.
            var outshot = GetOutshotForCurrentPlayer();
            if (outshot.IsValid())
            {
                UICam?.Play(CheckoutBannerClip);
                InGameMessageBox?.SetText(current.Profile.Name + " requires", current.X01Score);
                InGameMessageBox?.SetProfilePicture(_currentPlayerIndex, current.Profile.ProfilePicture ?? "");
            }
        }
        current.MarksThisRound = 0;
    }

    /// <summary>
    /// Fills the message box and starts the hold. In the clock variant roundScore is the target
    /// reached rather than a sum, so 21 and 22 are given as names. Cricket gets no text, as
    /// ShowMessage does not open the box there.
    /// </summary>
    public void ShowRoundScore(int roundScore)
    {
        var player = GetCurrentPlayer();
        var variant = Variant.GetVariantType();
        if (variant == VariantSettings.Variant.VariantClock)
        {
            var name = player.Profile.Name + " reached";
            switch (roundScore)
            {
                case 21:
                    InGameMessageBox?.SetText(name, "Outer Bull");
                    break;
                case 22:
                    InGameMessageBox?.SetText(name, "Bull");
                    break;
                default:
                    InGameMessageBox?.SetText(name, roundScore);
                    break;
            }
        }
        else if (variant != VariantSettings.Variant.VariantCricket)
        {
            InGameMessageBox?.SetText(player.Profile.Name + " scored", roundScore);
        }
        if (variant != VariantSettings.Variant.VariantCricket)
            InGameMessageBox?.SetProfilePicture(_currentPlayerIndex, player.Profile.ProfilePicture ?? "");
        _gameState = GameState.ShowScore;
        uiManager?.ToggleHidePauseButton();
    }

    public void ShowBust()
    {
        var player = GetCurrentPlayer();
        InGameMessageBox?.SetText(player.Profile.Name + " Bust!", 0);
        InGameMessageBox?.SetProfilePicture(_currentPlayerIndex, player.Profile.ProfilePicture ?? "");
        _gameState = GameState.ShowBust;
        uiManager?.ToggleHidePauseButton();
    }

    /// <summary>
    /// Announces the won leg without counting it; EndWinner does that after the sequence.
    /// </summary>
    public void ShowWinner()
    {
        _holdOnDartTimer = 0;
        var settings = _gameSettings!;
        var player = GetCurrentPlayer();
        string clip;
        // The counters do not include this leg yet, hence the + 1. The test must agree with
        // EndWinner's: with 3 legs, 1 set and one leg already won, 2 > 1.5 and 1 > 0.5 make it the
        // match.
        if (player.LegsWon + 1 > settings.Legs * 0.5f && player.SetsWon + 1 > settings.Sets * 0.5f)
        {
            WinText2?.SetText("WINS THE MATCH");
            MatchWon = true;
            MatchAudio.Play(string.Format(CultureInfo.InvariantCulture, "Player{0}Win", _currentPlayerIndex + 1));
            clip = MatchWinClip;
        }
        else
        {
            bool set = player.LegsWon + 1 > settings.Legs * 0.5f;
            // Counts what both sides have won so far. At 1–1 in legs k is 2, so the texts are
            // "WINS THE 3RD LEG" and, for the one to come, "4TH LEG".
            int k = set ? _players.Sum(p => p.SetsWon) : _players.Sum(p => p.LegsWon);
            string word = set ? " SET" : " LEG";
            WinText2?.SetText("WINS THE " + Ordinal(k + 1).ToUpperInvariant() + word);
            WinText3?.SetText(Ordinal(k + 2).ToUpperInvariant() + word);
            clip = SetLegWinClip;
        }
        WinText1?.SetText(player.Profile.Name ?? "");
        SetOutshotText("");
        _gameState = GameState.ShowWinner;
        WinScene?.GetComponent<Animation>()?.Play(clip);
        uiManager?.ToggleHidePauseButton();
    }

    /// <summary>1st, 2nd, 3rd, then "th" for every other number (so 21th).</summary>
    public static string Ordinal(int n) => string.Format(CultureInfo.InvariantCulture, n switch
    {
        1 => "{0}st",
        2 => "{0}nd",
        3 => "{0}rd",
        _ => "{0}th",
    }, n);

    // ----- hooks of the scene's sequences -----

    public void ClearDarts()
    {
        foreach (var player in _players)
            player.CleanUpDarts();
    }

    /// <summary>
    /// Hides just the two score displays; EndResult and EndWinner show them again.
    /// </summary>
    public void ClearUi()
    {
        Player1Score?.SetActive(false);
        Player2Score?.SetActive(false);
    }

    /// <summary>The message box with the thrower's dart (not in Cricket), and the tap that skips the sequence.</summary>
    public void ShowMessage()
    {
        if (Variant.GetVariantType() != VariantSettings.Variant.VariantCricket)
        {
            DartCam?.SetActive(true);
            MessageBox?.SetActive(true);
        }
        ShowClearHit(true);
        // EndResult switches it back on, as does EndWinner when another leg follows.
        GameCamera?.SetActive(false);
    }

    /// <summary>A tap on the between-turns sequence: straight to the turn change.</summary>
    public void aniKill()
    {
        // A tap counts only while the tap area is shown, and ShowClearHit(false) then stops a
        // second one from counting.
        if (clearHit is not { gameObject.ActiveSelf: true })
            return;
        ShowClearHit(false);
        // Used for a bust as well, so a skipped bust goes through EndResult as EndShowScore.
        // During a pause the request waits for the resume.
        SetGameState(GameState.EndShowScore);
    }

    private void ShowClearHit(bool shown)
    {
        if (clearHit is null)
            return;
        // Removed before it may be added, so repeated calls with true leave one subscription and a
        // tap runs aniKill once. Removing a handler that is not attached does nothing.
        clearHit.Clicked -= aniKill;
        clearHit.gameObject.SetActive(shown);
        if (shown)
            clearHit.Clicked += aniKill;
    }

    // ----- pause -----

    public void TogglePause()
    {
        // Read again on each toggle, so a change made while paused is in force on resuming.
        showGuides = Prefs.GetInt("ShowGuides") == 1;
        if (showGuides)
            RefreshGuideHighlight();
        else
            Segments?.clearHighlight();
        if (_gameState != GameState.GamePaused)
        {
            PauseState(true);
        }
        else
        {
            MatchAudio.Play("dartPickFwd");
            PauseState(false);
        }
    }

    /// <summary>Pausing freezes the opening and between-turns sequences; resuming restores them and the state.</summary>
    public void PauseState(bool paused)
    {
        if (paused)
        {
            // A second pause would store GamePaused as the state to return to, and the match could
            // not resume.
            if (_gameState == GameState.GamePaused)
                return;
            Freeze(IntroScene);
            // Against a remote opponent the between-turns sequence runs on, and the state it asks
            // for meanwhile is kept in _prePauseState.
            if (!OpponentIsRemote)
                Freeze(TurnScene);
            Wiper?.StopSwipe();
            Wiper?.HideCover();
            _prePauseState = _gameState;
            _gameState = GameState.GamePaused;
            return;
        }
        if (_gameState != GameState.GamePaused)
            return;
        MatchAudio.PlayUnlessPlaying("pub_ambience");
        if (Variant.GetVariantType() == VariantSettings.Variant.VariantPractice)
        {
            MatchAudio.PlayUnlessPlaying("pub_practice");
            MatchAudio.SetMusicOn(Prefs.GetInt("Music") == 1);
        }
        if (previousAnimation is not null)
        {
            if (_prePauseState is GameState.ShowScore or GameState.ShowIntro)
                SetSpeed(previousAnimation, previousSpeed);
            // Forgotten after each resume, so a later pause in which nothing was playing does not
            // touch an old animation.
            previousAnimation = null;
        }
        _gameState = _prePauseState;
    }

    /// <summary>
    /// Stops the playing clip where it is by setting its speed to 0, and remembers the old speed.
    /// Nothing is stored if the object or its animation is missing or idle; that check also comes
    /// before First, which throws when no state is playing.
    /// </summary>
    private void Freeze(GameObject? sequence)
    {
        if (sequence?.GetComponent<Animation>() is not { } animation || !animation.IsPlaying())
            return;
        var playing = animation.States.First(s => s.IsPlaying);
        previousAnimation = animation;
        previousSpeed = playing.Speed;
        playing.Speed = 0;
    }

    private static void SetSpeed(Animation animation, float speed)
    {
        foreach (var state in animation.States.Where(s => s.IsPlaying))
            state.Speed = speed;
    }

    // ----- display helpers -----

    /// <summary>Clock targets show as a number, "Outer\nBull" (21) or "Bull" (22).</summary>
    public void SetScoreForClock(int player, int score)
    {
        if (MatchRules.ClockTargetText(score) is { } text)
            uiManager?.SetScore(player, text);
        else
            uiManager?.SetScore(player, score);
    }

    private void SetClockHighlight() => Rules.ShowClockGuide();

    private void RefreshGuideHighlight()
    {
        switch (Variant.GetVariantType())
        {
            case VariantSettings.Variant.VariantClock:
                SetClockHighlight();
                break;
            case VariantSettings.Variant.VariantX01:
                // The result is not needed: the call itself shows the suggestion on the board and
                // the outshot line.
                GetOutshotForCurrentPlayer();
                break;
        }
    }

    /// <summary>The checkout suggestion at this moment of the current participant's turn, shown on the outshot line and the board.</summary>
    public OutThrow GetOutshotForCurrentPlayer() => Rules.GetOutshotForCurrentPlayer();

    /// <summary>A suggestion at the start of a leg: its text on the outshot line and its first dart highlighted, or neither.</summary>
    private void ShowOutshot(OutThrow outshot)
    {
        if (!outshot.IsValid())
        {
            SetOutshotText("");
            ClearHighlight();
            return;
        }
        Rules.ShowGuide(outshot.DartComponentAtIndex(0), outshot.DartNumberAtIndex(0));
        SetOutshotText(outshot.AsString());
    }

    private static void DestroyChildren(GameObject? parent)
    {
        if (parent is null)
            return;
        // Goes through a copy, because destroying a child may change the list being walked.
        foreach (var child in parent.transform.Children.ToArray())
            Destroy(child.gameObject);
    }
}
