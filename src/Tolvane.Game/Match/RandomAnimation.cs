using Tolvane.Engine;
using Tolvane.Game.Throwing;

namespace Tolvane.Game.Match;

/// <summary>
/// On the between-turns sequence: each time it is enabled it plays the next of its clips
/// (<see cref="AnimationName"/> + 1 … <see cref="AnimationCount"/>), forwards or, now and then,
/// backwards from the end. Its clip ends by calling <see cref="SwipeOver"/>.
/// </summary>
public sealed class RandomAnimation : Behaviour
{
    public string AnimationName = "";
    public int AnimationCount = 1;

    private int _previous;
    private bool _playing;

    public string LastClip { get; private set; } = "";

    protected override void OnEnable()
    {
        var animation = GetComponent<Animation>();
        if (animation is null || _playing)
            return;
        int next = _previous + 1;
        if (next > AnimationCount)
            next -= AnimationCount;
        while (next == _previous && AnimationCount > 1)
            next = 1 + (int)(EngineRandom.Value * (AnimationCount - 1));
        LastClip = AnimationName + next;
        if ((int)(EngineRandom.Value * 20) > 10)
            animation.PlayBackward(LastClip);
        else
            animation.Play(LastClip);
        _previous = next;
        _playing = true;
    }

    protected override void OnDisable() => _playing = false;

    public void SwipeOver() => GameManager.Instance?.SetGameState(GameManager.GameState.SwipeScreen);
}
