using System.Collections;
using System.Text.Json;
using Tolvane.Engine;
using Tolvane.Engine.Services.Preferences;
using Tolvane.Game.Service.Records;
using Tolvane.Game.Service.Requests;
using Tolvane.Game.Service.Session;
using GameEngine = Tolvane.Engine.Engine;

namespace Tolvane.Game.Service.Push;

/// <summary>A notification as the game sees it: its text and its user data ("customBody").</summary>
public sealed record PushNotification(string Text, IReadOnlyDictionary<string, string> UserData)
{
    public const string CustomBodyKey = "customBody";
}

/// <summary>
/// The desktop's push package. The game service itself delivers: this component gives the device
/// a registration identifier (kept in the preferences), and while the session is authenticated
/// fetches the player's queued notifications every <see cref="PollSeconds"/>, raises them as
/// received and acknowledges them. Notifications stay in the tray until removed.
/// </summary>
public sealed class PushNotifications : Behaviour
{
    public const string ProviderName = "tolvane";
    public const string DeviceIdKey = "PushDeviceId";

    private readonly List<PushNotification> _tray = [];

    // Raised already; a notification whose acknowledgement was lost comes back and is not raised twice.
    private readonly HashSet<long> _delivered = [];
    private float _sincePoll;
    private bool _fetching;
    private bool _registered;

    /// <summary>Raised once per run with the provider name and the device's registration identifier.</summary>
    public event Action<string, string>? RegistrationReceived;

    public event Action<IReadOnlyList<PushNotification>>? NotificationsReceived;

    public event Action<PushNotification>? NotificationClicked;

    public float PollSeconds { get; set; } = 5f;

    /// <summary>The number on the application icon.</summary>
    public int Badge { get; set; }

    /// <summary>Notifications shown and not yet removed.</summary>
    public IReadOnlyList<PushNotification> Tray => _tray;

    public static PushNotifications Instance =>
        UserSession.Instance.GetComponent<PushNotifications>() ?? UserSession.Instance.gameObject.AddComponent<PushNotifications>();

    public void RemoveAllNotifications() => _tray.Clear();

    /// <summary>The player chose a notification (the desktop's banner was clicked).</summary>
    public void Click(PushNotification notification) => NotificationClicked?.Invoke(notification);

    protected override void Update()
    {
        if (!_registered)
        {
            // In Update rather than Awake, so that everything created with the first scene has subscribed.
            _registered = true;
            RegistrationReceived?.Invoke(ProviderName, DeviceId());
        }
        _sincePoll += Time.UnscaledDeltaTime;
        if (_fetching || _sincePoll < PollSeconds)
            return;
        var token = UserSession.Instance.UserToken;
        if (string.IsNullOrEmpty(token) || !NetworkEngine.Instance.SessionCookieIsAuthenticated)
            return;
        _sincePoll = 0;
        _fetching = true;
        StartCoroutine(Fetch(token));
    }

    private IEnumerator Fetch(string token)
    {
        try
        {
            ServiceReply<PushNotificationsResponse>? reply = null;
            yield return NetworkEngine.Instance.GetPushNotifications(token, r => reply = ServiceReply.Read<PushNotificationsResponse>(r));
            if (reply is not { Succeeded: true } || reply.Record!.response!.notifications is not { Count: > 0 } queued)
                yield break;
            var received = queued.Where(n => _delivered.Add(n.id)).Select(ToNotification).ToList();
            if (received.Count > 0)
            {
                _tray.AddRange(received);
                NotificationsReceived?.Invoke(received);
            }
            // The next fetch waits for this acknowledgement, so it cannot see these again.
            yield return NetworkEngine.Instance.AckPushNotifications(token, queued.Select(n => n.id), _ => { });
        }
        finally
        {
            // Also when a listener throws: polling must go on.
            _fetching = false;
        }
    }

    private static PushNotification ToNotification(QueuedPushNotification queued)
    {
        var text = queued.kind;
        try
        {
            text = ServiceJson.Deserialize<PushNotificationBody>(queued.customBody).message;
        }
        catch (JsonException)
        {
            // The menu reads "customBody" itself; the kind is the text of last resort.
        }
        return new PushNotification(text, new Dictionary<string, string> { [PushNotification.CustomBodyKey] = queued.customBody });
    }

    private static string DeviceId()
    {
        var prefs = GameEngine.Require().Services.Get<PreferenceStore>();
        var id = prefs.GetString(DeviceIdKey);
        if (id.Length == 0)
        {
            id = Guid.NewGuid().ToString("N");
            prefs.SetString(DeviceIdKey, id);
        }
        return id;
    }
}
