namespace Tolvane.Engine;

/// <summary>
/// What runs an engine: the window host (real time, OS input, a renderer) and the headless host
/// (fixed frame time, scripted input, no window) both offer this.
/// </summary>
public interface IEngineHost
{
    Engine Engine { get; }

    /// <summary>Runs <paramref name="frames"/> frames (fewer if the game quits).</summary>
    void RunFrames(int frames);

    /// <summary>Runs frames until <paramref name="condition"/> holds after a frame; false if it did not within <paramref name="maxFrames"/>.</summary>
    bool RunUntil(Func<bool> condition, int maxFrames);
}

/// <summary>
/// The frame loops every host shares, over its own <see cref="Step"/>: one frame, false once the
/// game has quit.
/// </summary>
public abstract class EngineHost(Engine engine) : IEngineHost
{
    public Engine Engine { get; } = engine;

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames && Step(); i++)
        {
        }
    }

    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (!Step())
                return false;
            using (Engine.Enter())
            {
                if (condition())
                    return true;
            }
        }
        return false;
    }

    protected abstract bool Step();
}

/// <summary>
/// Runs an engine without a window, as fast as it can: every frame lasts <see cref="FrameTime"/>
/// seconds of game time, input comes from <see cref="Input"/>. For tests, simulations and benchmarks.
/// </summary>
public sealed class HeadlessHost : EngineHost
{
    public HeadlessHost(EngineSettings? settings = null, double frameTime = 1.0 / 60)
        : base(new Engine(settings))
    {
        Engine.InputSource = Input;
        FrameTime = frameTime;
    }

    public ScriptedInput Input { get; } = new();

    public double FrameTime { get; set; }

    /// <summary>Runs frames for <paramref name="seconds"/> of frame time.</summary>
    public void RunFor(double seconds) => RunFrames((int)Math.Ceiling(seconds / FrameTime - 1e-9));

    /// <summary>Loads a registered scene at once, outside any frame.</summary>
    public void LoadScene(string name, bool additive = false)
    {
        using (Engine.Enter())
            Engine.Scenes.Load(name, additive);
    }

    protected override bool Step()
    {
        if (Engine.HasQuit)
            return false;
        Engine.Step(FrameTime);
        if (Engine.QuitRequested)
        {
            Engine.Quit();
            return false;
        }
        return true;
    }
}
