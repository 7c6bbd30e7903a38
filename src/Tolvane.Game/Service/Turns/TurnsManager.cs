using System.Text.Json;
using Tolvane.Engine;
using Tolvane.Engine.Services.Platform;
using Tolvane.Engine.Services.Preferences;
using Tolvane.Game.Service.Push;
using Tolvane.Game.Service.Records;
using Tolvane.Game.Service.Requests;
using GameEngine = Tolvane.Engine.Engine;

namespace Tolvane.Game.Service.Turns;

/// <summary>
/// Records the local player's turn of a remote match and submits finished turns to the service,
/// one at a time, oldest first. A turn leaves the queue only when the service accepts it. The
/// queue is stored under "PendingTurns" whenever it changes, so a killed game loses nothing; a
/// turn accepted just before a kill is sent again and the service answers it as accepted.
/// </summary>
public sealed class TurnsManager : Behaviour
{
    public const string ObjectName = "TurnsManager";
    public const string PendingTurnsKey = "PendingTurns";

    private const int Idle = 0, ReadyToSend = 1, Waiting = 2, Sent = 3;

    // After a failed submission the next try waits this long, doubling up to the cap, so an
    // unreachable or refusing service is not asked sixty times a second.
    private const float FirstRetryDelay = 1f, MaxRetryDelay = 30f;

    private GameObject? _menuManager;
    private List<GameTurnRequest> _pendingTurns = [];
    private GameTurnRequest _currentGame = new();
    private GameTurnRequest? _lastSentGame;
    private int _state;
    private bool _loaded;
    private float _retryDelay;
    private float _retryWait;

    // Turns the service accepted in this run, so a stale stored copy never brings one back.
    private readonly HashSet<(string?, int)> _accepted = [];

    /// <summary>The manager of the running game, made on an object that survives scene loads when there is none.</summary>
    public static TurnsManager Instance
    {
        get
        {
            if (FindObjectOfType<TurnsManager>() is { } manager)
                return manager;
            var go = new GameObject(ObjectName);
            DontDestroyOnLoad(go);
            return go.AddComponent<TurnsManager>();
        }
    }

    /// <summary>Turns waiting to be accepted, oldest first (the one in flight included).</summary>
    public IReadOnlyList<GameTurnRequest> PendingTurns => _pendingTurns;

    /// <summary>The record being filled during the match.</summary>
    public GameTurnRequest CurrentGame => _currentGame;

    /// <summary>Finds the menu, then reads the stored queue and joins it with the one in memory.</summary>
    public void Init()
    {
        _menuManager = GameObject.Find("MenuManager");
        var stored = ReadStored();
        if (!_loaded)
        {
            _pendingTurns = [.. stored.DistinctBy(Key)];
            _loaded = true;
            return;
        }
        var known = _pendingTurns.Select(Key).ToHashSet();
        var missing = stored.Where(t => !known.Contains(Key(t)) && !_accepted.Contains(Key(t))).ToList();
        if (missing.Count == 0)
            return;
        _pendingTurns.AddRange(missing.DistinctBy(Key));
        Store();
    }

    public void NewGame(string gameId, string userId, int prevSequenceNum)
    {
        _currentGame = new GameTurnRequest();
        _currentGame.request.gameToken = gameId;
        _currentGame.request.uid = userId;
        _currentGame.request.sequence_number = prevSequenceNum + 1;
    }

    public void AddDart(DartItem dart) => _currentGame.request.Darts.Add(dart);

    public void AddTurnLog(string log) => _currentGame.request.Extra.turn = log;

    public void AddScore(int score) => _currentGame.request.score = score;

    public void AddDartsThrown(int dartsThrown) => _currentGame.request.dartsThrown = dartsThrown;

    public void AddCricketBoard(PlayerCrickerScore board) => _currentGame.request.Extra.CricketScoreboard.Add(board);

    public void MarkComplete() => _currentGame.request.UserCompleted = true;

    /// <summary>Queues the finished record and stores the queue at once.</summary>
    public void TurnOver()
    {
        EnsureLoaded();
        _pendingTurns.Add(_currentGame);
        Store();
    }

    public bool IsTurnPending(string gameId) =>
        _pendingTurns.Any(t => t.request.gameToken == gameId) || _lastSentGame?.request.gameToken == gameId;

    protected override void Update()
    {
        switch (_state)
        {
            case Idle:
                if (_retryWait > 0)
                    _retryWait -= Time.UnscaledDeltaTime;
                else if (_pendingTurns.Count > 0)
                    _state = ReadyToSend;
                break;
            case ReadyToSend:
                _lastSentGame = _pendingTurns[0];
                _state = Waiting;
                try
                {
                    StartCoroutine(NetworkEngine.Instance.SubmitTurn(_lastSentGame, OnSubmitted));
                }
                catch (Exception e) when (e is InvalidOperationException or NotSupportedException or JsonException)
                {
                    // Not sendable now (no service registered, say): the turn stays queued for a later try.
                    Debug.LogWarning($"TurnsManager: the turn could not be sent ({e.Message})");
                    RetryLater();
                }
                break;
            case Sent:
                _lastSentGame = null;
                if (_pendingTurns.Count == 0)
                    _menuManager?.SendMessage("RefreshCurrPage");
                _state = Idle;
                break;
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
            Store();
    }

    private void OnSubmitted(Response response)
    {
        var reply = ServiceReply.Read<SubmitTurnResponse>(response);
        if (reply.Succeeded)
        {
            LogSubmit("success");
            PushNotifications.Instance.Badge = reply.Record!.response!.PendingTurns;
            // Out of the queue and out of storage now, not a frame later: the smaller the window
            // between acceptance and storing, the rarer a resend after a kill.
            if (_pendingTurns.Count > 0 && _pendingTurns[0] == _lastSentGame)
                _pendingTurns.RemoveAt(0);
            _accepted.Add(Key(_lastSentGame!));
            Store();
            _retryDelay = 0;
            _state = Sent;
            return;
        }
        if (reply.Outcome == ReplyOutcome.Refused && reply.Code != 9000)
            LogSubmit(reply.Code);
        RetryLater();
    }

    private void RetryLater()
    {
        _retryDelay = Math.Clamp(_retryDelay * 2, FirstRetryDelay, MaxRetryDelay);
        _retryWait = _retryDelay;
        _lastSentGame = null;
        _state = Idle;
    }

    private void EnsureLoaded()
    {
        if (!_loaded)
            Init();
    }

    private List<GameTurnRequest> ReadStored()
    {
        var text = Preferences.GetString(PendingTurnsKey);
        if (text.Length == 0)
            return [];
        try
        {
            return ServiceJson.Deserialize<List<GameTurnRequest>>(text);
        }
        catch (JsonException e)
        {
            Debug.LogWarning($"TurnsManager: the stored turns could not be read ({e.Message}); starting with an empty queue");
            return [];
        }
    }

    /// <summary>Writes the queue through to disk at once: a turn must survive a kill in the same frame.</summary>
    private void Store()
    {
        var preferences = Preferences;
        preferences.SetString(PendingTurnsKey, ServiceJson.Serialize(_pendingTurns));
        preferences.Save();
    }

    private static void LogSubmit(object result)
    {
        if (GameEngine.Require().Services.TryGet<IAnalytics>(out var analytics))
            analytics.CustomEvent("SubmitTurn", new Dictionary<string, object?> { ["source"] = "android", ["result"] = result });
    }

    private static (string?, int) Key(GameTurnRequest turn) => (turn.request.gameToken, turn.request.sequence_number);

    private static PreferenceStore Preferences => GameEngine.Require().Services.Get<PreferenceStore>();
}
