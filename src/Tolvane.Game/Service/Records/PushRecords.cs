namespace Tolvane.Game.Service.Records;

/// <summary>Reply of "getPushNotifications": this player's notifications not yet acknowledged, oldest first.</summary>
public sealed class PushNotificationsResponse : DetailResponse<PushNotificationsDetail>;

public sealed class PushNotificationsDetail
{
    public List<QueuedPushNotification> notifications { get; set; } = [];
}

public sealed class QueuedPushNotification
{
    public long id { get; set; }

    /// <summary>"newGame", "turn", "nudge", "forfeit" or "gameOver".</summary>
    public string kind { get; set; } = "";

    public string gameToken { get; set; } = "";

    /// <summary>JSON text of a <see cref="PushNotificationBody"/>.</summary>
    public string customBody { get; set; } = "";

    public long created { get; set; }
}
