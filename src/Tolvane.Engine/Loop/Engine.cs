using Tolvane.Engine.Services.Logging;

namespace Tolvane.Engine;

/// <summary>
/// One running game: its scenes, clock, input, routines, services, resources and render model.
/// A host calls <see cref="Step"/> once per frame. One frame, in order:
/// <list type="number">
/// <item>read input, then <see cref="IEngineService.BeginFrame"/> of every service;</item>
/// <item>the merge point: behaviours added or enabled since the last frame join the lists, and get Start;</item>
/// <item>as many physics steps as the accumulated time asks: FixedUpdate, then physics bodies move;</item>
/// <item>Update;</item>
/// <item>waiting routines (next frame, seconds, conditions, pending operations, other routines);</item>
/// <item>animations (and their events), then particle systems;</item>
/// <item>LateUpdate;</item>
/// <item>every enabled camera, in depth order, handed to the render backend;</item>
/// <item>end-of-frame routines;</item>
/// <item>deferred destroys, then queued scene loads;</item>
/// <item><see cref="IEngineService.EndFrame"/> of every service.</item>
/// </list>
/// <see cref="Current"/> is the engine whose frame is running on this thread, so static facades
/// (<see cref="Time"/>, <see cref="Input"/>, <see cref="SceneManager"/>, <see cref="Debug"/>) and the
/// game's instance accessors resolve within it, and engines can run side by side.
/// </summary>
public sealed class Engine
{
    [ThreadStatic] private static Engine? t_current;

    private readonly LiveList<Behaviour> _starting = new();
    private readonly LiveList<Behaviour> _updating = new();
    private readonly LiveList<Behaviour> _fixedUpdating = new();
    private readonly LiveList<Behaviour> _lateUpdating = new();
    private readonly LiveList<Behaviour> _pauseListeners = new();
    private readonly LiveList<Behaviour> _quitListeners = new();
    private readonly List<(EngineObject Target, double Due)> _destroyQueue = [];
    private readonly RenderPass _renderPass;

    public Engine(EngineSettings? settings = null)
    {
        Settings = settings ?? new EngineSettings();
        Time = new EngineClock(Settings);
        Input = new InputState(Settings);
        Physics = new PhysicsWorld(Settings.Gravity);
        Scenes = new SceneRegistry(this);
        Routines = new RoutineScheduler(this);
        _renderPass = new RenderPass(this);
    }

    /// <summary>The engine whose frame (or <see cref="Enter"/> scope) is running on this thread.</summary>
    public static Engine? Current => t_current;

    /// <summary><see cref="Current"/>, or a clear error when game code runs outside any engine.</summary>
    public static Engine Require() =>
        t_current ?? throw new InvalidOperationException("No engine is running on this thread; call inside a frame or an Engine.Enter() scope.");

    public EngineSettings Settings { get; }

    public EngineClock Time { get; }

    public InputState Input { get; }

    public SceneRegistry Scenes { get; }

    public EngineServices Services { get; } = new();

    public ResourceRegistry Resources { get; } = new();

    public PhysicsWorld Physics { get; }

    public RenderSettings RenderSettings { get; } = new();

    /// <summary>Where log entries go; the log service replaces it.</summary>
    public ILogSink Log { get; set; } = ConsoleLogSink.Instance;

    /// <summary>Filled once per frame; null reads no input.</summary>
    public IInputSource? InputSource { get; set; }

    /// <summary>Draws the cameras each frame; null (headless) skips drawing.</summary>
    public IRenderBackend? RenderBackend { get; set; }

    internal RoutineScheduler Routines { get; }

    /// <summary>Waiting routines not yet finished.</summary>
    public int RunningRoutineCount => Routines.Count;

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool InFrame { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Set by <see cref="Application.Quit"/>; the host ends the run after this frame.</summary>
    public bool QuitRequested { get; internal set; }

    /// <summary>
    /// A file name in the data folder that the host saves the next finished frame to (see
    /// <see cref="Application.CaptureScreenshot"/>); the host takes it with <see cref="TakeScreenCapture"/>.
    /// </summary>
    public string? PendingScreenCapture { get; internal set; }

    public string? TakeScreenCapture()
    {
        var name = PendingScreenCapture;
        PendingScreenCapture = null;
        return name;
    }

    public bool HasQuit { get; private set; }

    /// <summary>Makes this engine <see cref="Current"/> until the scope is disposed (scene set-up, tests).</summary>
    public Scope Enter() => new(this);

    public readonly struct Scope : IDisposable
    {
        private readonly Engine? _previous;

        internal Scope(Engine engine)
        {
            _previous = t_current;
            t_current = engine;
        }

        public void Dispose() => t_current = _previous;
    }

    /// <summary>Runs one frame of <paramref name="measuredSeconds"/> (capped at the maximum frame time).</summary>
    public void Step(double measuredSeconds)
    {
        if (InFrame)
            throw new InvalidOperationException("A frame is already running.");
        if (HasQuit)
            return;
        using var scope = Enter();
        InFrame = true;
        try
        {
            Time.BeginFrame(measuredSeconds);
            Input.ReadFrame(InputSource, Time);
            Services.BeginFrame(this);

            Merge();

            while (Time.TakeFixedStep())
            {
                Time.InFixedStep = true;
                try
                {
                    RunFixedUpdate();
                    Physics.Step(Time.FixedDeltaTime);
                }
                finally
                {
                    Time.InFixedStep = false;
                }
            }

            RunUpdate();
            Routines.StepWaiting();
            Animations.Step(this);
            RunLateUpdate();
            if (RenderBackend is { } backend)
                _renderPass.Render(backend);
            Routines.StepEndOfFrame();
            ApplyDestroys();
            Scenes.ApplyQueued();
            Services.EndFrame(this);
        }
        finally
        {
            InFrame = false;
        }
    }

    /// <summary>Tells behaviours (OnApplicationPause) and services that the application paused or resumed.</summary>
    public void Pause(bool paused)
    {
        if (IsPaused == paused)
            return;
        IsPaused = paused;
        using var scope = Enter();
        for (int i = 0; i < _pauseListeners.Count; i++)
        {
            if (_pauseListeners[i] is { } b)
                Call(b, () => b.CallPause(paused), "OnApplicationPause");
        }
        Services.Pause(this, paused);
    }

    /// <summary>Tells behaviours (OnApplicationQuit) and services that the application quits; later frames do nothing.</summary>
    public void Quit()
    {
        if (HasQuit)
            return;
        using var scope = Enter();
        for (int i = 0; i < _quitListeners.Count; i++)
        {
            if (_quitListeners[i] is { } b)
                Call(b, b.CallQuit, "OnApplicationQuit");
        }
        Services.Quit(this);
        HasQuit = true;
    }

    // ----- behaviour lists -----

    internal LiveList<Camera> Cameras => _renderPass.Cameras;

    internal LiveList<Renderer> Renderers => _renderPass.Renderers;

    internal LiveList<Light> Lights => _renderPass.Lights;

    internal List<Camera> CamerasInDrawOrder() => _renderPass.CamerasInDrawOrder();

    /// <summary>What <paramref name="camera"/> sees now, as the render backend would get it (tests, hit-testing).</summary>
    public CameraView Collect(Camera camera)
    {
        _renderPass.Renderers.Compact();
        return _renderPass.Fill(camera);
    }

    internal AnimationSystem Animations { get; } = new();

    internal void Register(Behaviour b)
    {
        var calls = b.OverriddenCalls;
        if (!b.Started && !b.InStartQueue)
        {
            b.InStartQueue = true;
            _starting.Add(b);
        }
        if (calls.Update)
            _updating.Add(b);
        if (calls.FixedUpdate)
            _fixedUpdating.Add(b);
        if (calls.LateUpdate)
            _lateUpdating.Add(b);
        if (calls.Pause)
            _pauseListeners.Add(b);
        if (calls.Quit)
            _quitListeners.Add(b);
        b.OnRegistered(this);
    }

    internal void Unregister(Behaviour b)
    {
        var calls = b.OverriddenCalls;
        if (calls.Update)
            _updating.Remove(b);
        if (calls.FixedUpdate)
            _fixedUpdating.Remove(b);
        if (calls.LateUpdate)
            _lateUpdating.Remove(b);
        if (calls.Pause)
            _pauseListeners.Remove(b);
        if (calls.Quit)
            _quitListeners.Remove(b);
        b.OnUnregistered(this);
    }

    private void Merge()
    {
        _updating.Compact();
        _fixedUpdating.Compact();
        _lateUpdating.Compact();
        _pauseListeners.Compact();
        _quitListeners.Compact();
        for (int i = 0; i < _starting.Count; i++)
        {
            var b = _starting[i];
            if (b is null)
                continue;
            b.InStartQueue = false;
            if (!b.IsActiveAndEnabled || b.Started)
                continue;
            b.Started = true;
            try
            {
                b.CallStart();
            }
            catch (Exception e)
            {
                LogException(b, "Start", e);
            }
        }
        _starting.Clear();
    }

    private void RunFixedUpdate()
    {
        long step = (long)Math.Round(Time.FixedTime / Math.Max(Time.FixedDeltaTime, 1e-6));
        for (int i = 0; i < _fixedUpdating.Count; i++)
        {
            var b = _fixedUpdating[i];
            if (b is null || !b.Started || !b.Live || b.FixedStamp == step)
                continue;
            b.FixedStamp = step;
            try
            {
                b.CallFixedUpdate();
            }
            catch (Exception e)
            {
                LogException(b, "FixedUpdate", e);
            }
        }
    }

    private void RunUpdate()
    {
        int frame = (int)Time.FrameCount;
        for (int i = 0; i < _updating.Count; i++)
        {
            var b = _updating[i];
            if (b is null || !b.Started || !b.Live || b.UpdateStamp == frame)
                continue;
            b.UpdateStamp = frame;
            try
            {
                b.CallUpdate();
            }
            catch (Exception e)
            {
                LogException(b, "Update", e);
            }
        }
    }

    private void RunLateUpdate()
    {
        int frame = (int)Time.FrameCount;
        for (int i = 0; i < _lateUpdating.Count; i++)
        {
            var b = _lateUpdating[i];
            if (b is null || !b.Started || !b.Live || b.LateUpdateStamp == frame)
                continue;
            b.LateUpdateStamp = frame;
            try
            {
                b.CallLateUpdate();
            }
            catch (Exception e)
            {
                LogException(b, "LateUpdate", e);
            }
        }
    }

    // ----- destroy -----

    internal void QueueDestroy(EngineObject target, float delaySeconds)
    {
        if (!InFrame && delaySeconds <= 0)
        {
            EngineObject.DestroyImmediate(target);
            return;
        }
        _destroyQueue.Add((target, Time.TimeSinceStart + Math.Max(0, delaySeconds)));
    }

    private void ApplyDestroys()
    {
        if (_destroyQueue.Count == 0)
            return;
        double now = Time.TimeSinceStart + 1e-6;
        for (int i = 0; i < _destroyQueue.Count; i++)
        {
            var (target, due) = _destroyQueue[i];
            if (due > now)
                continue;
            _destroyQueue.RemoveAt(i--);
            EngineObject.DestroyImmediate(target);
        }
    }

    // ----- guarded calls -----

    /// <summary>Runs one lifecycle call of <paramref name="b"/>; a failure is logged under <paramref name="name"/>, else the method's name.</summary>
    internal void Call(Behaviour b, Action call, string? name = null)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            LogException(b, name ?? call.Method.Name, e);
        }
    }

    internal void Call<T>(T target, Action<T> call) where T : class
    {
        try
        {
            call(target);
        }
        catch (Exception e)
        {
            Log.Write(LogLevel.Exception, $"{target.GetType().Name}: {e.Message}", e);
        }
    }

    internal void Call(Action call, string who)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log.Write(LogLevel.Exception, $"{who}: {e.Message}", e);
        }
    }

    private void LogException(Behaviour b, string call, Exception e) =>
        Log.Write(LogLevel.Exception, $"{b.GetType().Name}.{call} on \"{b.Name}\": {e.GetType().Name}: {e.Message}", e);
}

/// <summary>Application-level calls on the running engine.</summary>
public static class Application
{
    /// <summary>Asks the host to end the run after this frame (it then calls <see cref="Engine.Quit"/>).</summary>
    public static void Quit() => Engine.Require().QuitRequested = true;

    public static bool IsPaused => Engine.Require().IsPaused;

    /// <summary>
    /// Asks the host to save this frame, once drawn, as a PNG named <paramref name="fileName"/> in
    /// the data folder. Only a plain file name is taken, never a path.
    /// </summary>
    public static void CaptureScreenshot(string fileName)
    {
        if (string.IsNullOrEmpty(fileName) || Path.GetFileName(fileName) != fileName || fileName is "." or ".." || fileName.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw new ArgumentException($"\"{fileName}\" is not a plain file name.", nameof(fileName));
        Engine.Require().PendingScreenCapture = fileName;
    }
}
