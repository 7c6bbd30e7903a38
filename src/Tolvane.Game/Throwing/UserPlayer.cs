using System.Numerics;
using Tolvane.Engine;
using Tolvane.Engine.UI;
using Tolvane.Game.Match;

namespace Tolvane.Game.Throwing;

/// <summary>
/// A person on this machine, throwing by swiping the pointer upwards: only the final upward stroke
/// counts, a rest restarts it, and its length and quickness set how high the dart flies.
/// </summary>
public sealed class UserPlayer : Player
{
    public float SwipeMinLength = 0.52f;
    public float SwipeMaxLength = 8.33f;
    public float SwipeMinSpeed = 0f;
    public float SwipeMaxSpeed = 0.3f;
    public float SwipeScaleXInput = 0.5f;
    public float SwipeLengthSpeedWeighting = 0.32f;
    public float SwipeVariance = 2.18f;
    public float SwipeLengthThreshold = 1.85f;
    public float SwipeSpeedThreshold = 0.09f;
    public float MinStopTime = 0.1f;

    /// <summary>
    /// A finger that moves less than this (board-plane units, about a pixel) from one frame to the
    /// next is resting. An absolute distance: compared relative to the heights themselves (about 17
    /// at the board), a finger moving at a steady pace would count as resting.
    /// </summary>
    public const float RestTolerance = 0.01f;

    private bool _fingerDown;
    private Vector3 _startPos;
    private Vector3 _lastPos;
    private Vector3 _endPos;
    private float _startTime;
    private float _endTime;
    private float _stopTime;

    public bool FingerDown => _fingerDown;

    protected override void Start()
    {
        base.Start();
        FingerOffset = FingerOffset * Screen.Height / 960f;
    }

    public override void TurnUpdate()
    {
        base.TurnUpdate();
        if (Input.TouchCount >= 2 || dartFlying)
            return;
        var pointer = Input.PointerPosition;
        // A press on a button of the display (pause) is the button's, not a throw.
        if (Input.PointerWentDown && !_fingerDown && UiSystem.Current.PressedItem is null)
            Press(pointer);
        else if (Input.PointerHeld && _fingerDown)
            Drag(pointer);
        else if (Input.PointerWentUp && _fingerDown)
            Release(pointer);
    }

    public override void DartHit()
    {
        SwipeFails = 0;
        _fingerDown = false;
        base.DartHit();
    }

    private void Press(Vector2 pointer)
    {
        _fingerDown = true;
        _startPos = _lastPos = BoardPoint(pointer);
        var dart = MakeDart();
        dart.SetScreenPos(HeldDartOffset(pointer));
        _startTime = Time.TimeSinceStart;
    }

    private void Drag(Vector2 pointer)
    {
        var p = BoardPoint(pointer);
        if (darts is { } list && dartsThrown < list.Count)
            list[dartsThrown].SetScreenPos(HeldDartOffset(pointer));
        if (p.Y < _lastPos.Y)
        {
            // Moving down: only the final upward stroke counts.
            _startPos = p;
            _startTime = Time.TimeSinceStart;
        }
        if (MathF.Abs(p.Y - _lastPos.Y) < RestTolerance)
        {
            _stopTime += Time.DeltaTime;
            if (_stopTime > MinStopTime)
            {
                _startPos = p;
                _startTime = Time.TimeSinceStart;
                _stopTime = 0;
            }
        }
        else
        {
            _stopTime = 0;
        }
        _lastPos = p;
    }

    private void Release(Vector2 pointer)
    {
        _endTime = Time.TimeSinceStart;
        _endPos = BoardPoint(pointer + new Vector2(0, FingerOffset));
        _throwPosition = new Vector3(_endPos.X, _endPos.Y, -BoardDistance);
        var stroke = new Vector2(_endPos.X - _startPos.X, _endPos.Y - _startPos.Y);
        float length = stroke.Length();
        float duration = _endTime - _startTime;
        float lengthFactor = Math.Clamp((length - SwipeMinLength) / (SwipeMaxLength - SwipeMinLength), 0, 1);
        float quickness = Math.Clamp((duration - SwipeMinSpeed) / (SwipeMaxSpeed - SwipeMinSpeed), 0, 1);
        if (length > SwipeLengthThreshold && duration > SwipeSpeedThreshold && stroke.Y > 0)
        {
            float speed = 1 - quickness;
            float w = SwipeLengthSpeedWeighting;
            var target = new Vector3(
                _endPos.X + SwipeScaleXInput * stroke.X,
                _endPos.Y + (speed * (1 - w) + lengthFactor * w - 0.5f) * SwipeVariance,
                Dart.BoardFaceZ);
            _throwTarget = target;
            GameManager.Instance?.ThrowDartForCurrentPlayer(_throwPosition, target, speed);
            Darts()[^1].ThrowDart(_throwPosition, target, speed);
            dartFlying = true;
            dartsThrown++;
        }
        else
        {
            _fingerDown = false;
            SwipeFails++;
            var held = Darts()[^1];
            Darts().RemoveAt(Darts().Count - 1);
            Destroy(held.gameObject);
        }
    }

    /// <summary>The point on the board plane under a screen point (pixels).</summary>
    private Vector3 BoardPoint(Vector2 screen)
    {
        var camera = gameCamera ?? throw new InvalidOperationException("The match has no camera tagged \"GameCamera\".");
        var viewport = camera.ScreenToViewportPoint(new Vector3(screen, BoardDistance));
        return camera.ViewportToWorldPoint(new Vector3(viewport.X, viewport.Y, BoardDistance));
    }

    /// <summary>The held dart's image shift that draws it <see cref="Player.FingerOffset"/> pixels above the finger.</summary>
    private Vector2 HeldDartOffset(Vector2 screen)
    {
        var viewport = gameCamera!.ScreenToViewportPoint(new Vector3(screen.X, screen.Y + FingerOffset, 0));
        return new Vector2(0.5f - viewport.X, 0.5f - viewport.Y);
    }
}
