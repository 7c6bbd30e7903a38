using System.Numerics;
using Tolvane.Engine;

namespace Tolvane.Game.Match.Effects;

/// <summary>
/// A coin flipped into the air: it spins about its own forward axis, rises to
/// <see cref="maxHeight"/>, falls back to <see cref="landHeight"/> and shows heads or tails.
/// Decoration only: who throws first is the match's own draw.
/// </summary>
public sealed class CoinToss : Behaviour
{
    public bool goingUp = true;
    public float rotationSpeed = 2000;
    public float moveSpeed = 40;
    public float maxHeight = 100;
    public float landHeight;
    public bool hasFlipped;
    public bool flip = true;
    public bool isHeads = true;

    protected override void Update()
    {
        if (flip)
        {
            float dt = Time.DeltaTime;
            transform.Rotate(new Vector3(0, 0, rotationSpeed * dt));
            var p = transform.LocalPosition;
            if (goingUp)
            {
                if (p.Y < maxHeight - 1)
                    transform.LocalPosition = p with { Y = MathF.Min(p.Y + moveSpeed * dt, maxHeight - 1) };
                else
                    goingUp = false;
            }
            else if (p.Y > landHeight)
            {
                transform.LocalPosition = p with { Y = MathF.Max(p.Y - moveSpeed * dt, landHeight) };
            }
            else
            {
                hasFlipped = true;
                flip = false;
            }
        }
        if (hasFlipped)
        {
            // Face up or down; the spin is over, so it lies flat.
            var e = transform.LocalEulerAngles;
            transform.LocalEulerAngles = new Vector3(isHeads ? 0 : 180, e.Y, 0);
        }
    }
}
