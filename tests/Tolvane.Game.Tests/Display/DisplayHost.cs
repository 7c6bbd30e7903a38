using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.Services.Preferences;
using Tolvane.Engine.UI;
using Tolvane.Game.Match;
using Tolvane.Game.Match.Display;
using Tolvane.Game.Tests.Match;

namespace Tolvane.Game.Tests.Display;

/// <summary>The real match scene, headless, with handles on its display and a way to tap its items.</summary>
internal sealed class DisplayHost : IDisposable
{
    public DisplayHost(QuickPlay.Options? options = null, Action<PreferenceStore>? prefs = null, Action<Tolvane.Engine.Engine>? services = null)
    {
        Match = new MatchHost(options ?? new QuickPlay.Options(), prefs: prefs, services: services);
        Match.Host.RunFrames(2);
    }

    public MatchHost Match { get; }

    public GameManager Game => Match.Game;

    public GameUIManager Display => In(() => GameObject.Find(GameUIManager.ObjectName)!.GetComponent<GameUIManager>()!);

    public T In<T>(Func<T> read) => Match.In(read);

    public void In(Action act) => Match.In(act);

    public void Frames(int n = 1) => Match.Host.RunFrames(n);

    /// <summary>The match in its first turn with participant <paramref name="thrower"/> to throw, the opening skipped.</summary>
    public void StartTurnOf(int thrower)
    {
        Match.SkipIntro();
        In(() => Game.RestartGame(thrower));
        Frames();
    }

    /// <summary>A tap on <paramref name="item"/> where the display's camera shows it.</summary>
    public void Tap(Clickable item)
    {
        var point = In(() =>
        {
            var camera = GameObject.Find("Display Camera")!.GetComponent<Camera>()!;
            var p = camera.WorldToScreenPoint(item.transform.TransformPoint(new Vector3(item.Offset, 0)));
            return new Vector2(p.X, p.Y);
        });
        Match.Input.Tap(point);
        Frames(2);
    }

    public void Dispose() => Match.Dispose();
}
