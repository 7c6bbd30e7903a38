using Tolvane.Engine;

namespace Tolvane.Game.Throwing;

/// <summary>
/// The engine's uniform random value in [0, 1]: the generator registered with the running engine's
/// services (a seeded one makes a simulation repeatable), else the shared one.
/// </summary>
public static class EngineRandom
{
    public static float Value =>
        Tolvane.Engine.Engine.Current is { } engine && engine.Services.TryGet<Random>(out var random)
            ? random.NextSingle()
            : Random.Shared.NextSingle();
}
