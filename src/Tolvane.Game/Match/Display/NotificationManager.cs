using Tolvane.Engine;

namespace Tolvane.Game.Match.Display;

/// <summary>Shows short notices one after another, each for its time. Minimal: the notice text and its time left.</summary>
public sealed class NotificationManager : Behaviour
{
    public const string ObjectName = "NotificationManager";

    public GameText? NotificationText;

    private readonly Queue<(string Text, float Seconds)> _messages = new();
    private float _messageTime;

    /// <summary>The notice on show, or "" when none.</summary>
    public string Showing { get; private set; } = "";

    public void ShowNotification(string text, float seconds) => _messages.Enqueue((text, seconds));

    protected override void Update()
    {
        if (Showing.Length > 0)
        {
            _messageTime -= Time.DeltaTime;
            if (_messageTime > 0)
                return;
            Show("");
        }
        if (_messages.TryDequeue(out var next))
        {
            _messageTime = next.Seconds;
            Show(next.Text);
        }
    }

    private void Show(string text)
    {
        Showing = text;
        NotificationText?.SetText(text);
    }
}
