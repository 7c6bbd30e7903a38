using System.Numerics;

namespace Tolvane.Engine;

public sealed record EngineSettings
{
    /// <summary>Physics step length in seconds.</summary>
    public float FixedDeltaTime { get; init; } = 0.02f;

    /// <summary>Frame time cap, so a stall does not fire a burst of physics steps.</summary>
    public float MaximumDeltaTime { get; init; } = 0.1f;

    public Vector3 Gravity { get; init; } = new(0, -9.81f, 0);

    /// <summary>Window size until the input source reports one (portrait, as the game was designed).</summary>
    public int ScreenWidth { get; init; } = 540;

    public int ScreenHeight { get; init; } = 960;
}
