using System.Collections.Concurrent;
using System.Collections;
using System.Reflection;
using Tolvane.Engine.Services.Logging;

namespace Tolvane.Engine;

/// <summary>
/// A component with a lifecycle. Override only the calls you need; the engine skips the rest.
/// <para>The calls, in the order the engine makes them:</para>
/// <list type="number">
/// <item><see cref="Awake"/>: once, when the behaviour first sits on an object that is active in a
/// live scene (at once when added, during a scene build, or when the object is first activated).</item>
/// <item><see cref="OnEnable"/>: right after Awake, and each time the behaviour or its object becomes
/// enabled and active again.</item>
/// <item><see cref="Start"/>: once, at the start of the first frame after it was enabled (the frame's
/// merge point, before the physics steps), so every Awake of a scene has run before any Start.</item>
/// <item>Per frame: <see cref="FixedUpdate"/> once per physics step (zero or more times), then
/// <see cref="Update"/>, then (after routines and animations) <see cref="LateUpdate"/>.</item>
/// <item><see cref="OnDisable"/>: when the behaviour is disabled or its object deactivated; the
/// object's waiting routines stop when the object is deactivated.</item>
/// <item><see cref="OnDestroy"/>: at the end of the frame of a <c>Destroy</c> (after OnDisable), or when a
/// single scene load removes the object; only for behaviours that were awoken.</item>
/// <item><see cref="OnApplicationPause"/> (true, then false on resume) and <see cref="OnApplicationQuit"/>:
/// for every enabled behaviour on an active object.</item>
/// </list>
/// Behaviours added or enabled during a frame join the per-frame lists at the next merge point;
/// an exception thrown by any call is logged and ends only that call.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool Live;          // OnEnable ran and OnDisable has not
    internal bool InStartQueue;
    internal int UpdateStamp = -1, LateUpdateStamp = -1;
    internal long FixedStamp = -1;

    /// <summary>Disabled behaviours get no per-frame calls; their waiting routines keep running.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (!Awoken || IsDestroyed || gameObject.Engine is not { } engine || !gameObject.ActiveInHierarchy)
                return;
            if (value)
                Enable(engine);
            else
                Disable(engine);
        }
    }

    public bool IsActiveAndEnabled => Live;

    protected virtual void Awake() { }

    protected virtual void OnEnable() { }

    protected virtual void Start() { }

    protected virtual void Update() { }

    protected virtual void FixedUpdate() { }

    protected virtual void LateUpdate() { }

    protected virtual void OnDisable() { }

    protected virtual void OnDestroy() { }

    protected virtual void OnApplicationPause(bool paused) { }

    protected virtual void OnApplicationQuit() { }

    /// <summary>
    /// Starts a waiting routine owned by this behaviour; it runs to its first yield at once. It stops
    /// when it ends, when stopped, or when this object is deactivated or destroyed.
    /// </summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        var engine = gameObject.Engine ?? throw new InvalidOperationException($"{Name} is not in a running scene.");
        if (!gameObject.ActiveInHierarchy || IsDestroyed)
        {
            engine.Log.Write(LogLevel.Error, $"Routine on \"{Name}\" not started: the object is inactive.", null);
            return Coroutine.Finished;
        }
        return engine.Routines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine) => routine?.Stop();

    public void StopAllCoroutines() => gameObject.Engine?.Routines.StopAll(this);

    /// <summary>Runs <paramref name="method"/> after <paramref name="delaySeconds"/> of scaled time, as a routine.</summary>
    public Coroutine Invoke(Action method, float delaySeconds) => StartCoroutine(InvokeLater(method, delaySeconds));

    private static IEnumerator InvokeLater(Action method, float delaySeconds)
    {
        yield return new WaitForSeconds(delaySeconds);
        method();
    }

    internal override void Activate(Engine engine)
    {
        if (!Awoken)
        {
            Awoken = true;
            engine.Call(this, Awake);
            if (IsDestroyed || !gameObject.ActiveInHierarchy)
                return;
        }
        if (_enabled && !Live)
            Enable(engine);
    }

    internal override void Deactivate(Engine engine)
    {
        if (Live)
            Disable(engine);
        engine.Routines.StopAll(this);
    }

    internal override void CallOnDestroy()
    {
        if (Awoken && gameObject.Engine is { } engine)
            engine.Call(this, OnDestroy);
    }

    internal override void ResetEngineState()
    {
        Awoken = Started = Live = InStartQueue = false;
        UpdateStamp = LateUpdateStamp = -1;
        FixedStamp = -1;
    }

    private void Enable(Engine engine)
    {
        Live = true;
        engine.Call(this, OnEnable);
        if (Live)
            engine.Register(this);
    }

    private void Disable(Engine engine)
    {
        Live = false;
        engine.Unregister(this);
        engine.Call(this, OnDisable);
    }

    /// <summary>Registers engine-side lists for engine behaviours (cameras, renderers, animations).</summary>
    internal virtual void OnRegistered(Engine engine) { }

    internal virtual void OnUnregistered(Engine engine) { }

    internal void CallStart() => Start();

    internal void CallUpdate() => Update();

    internal void CallFixedUpdate() => FixedUpdate();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallPause(bool paused) => OnApplicationPause(paused);

    internal void CallQuit() => OnApplicationQuit();

    internal LifecycleCalls OverriddenCalls => LifecycleCalls.Of(GetType());
}

/// <summary>Which per-frame calls a behaviour type overrides, found once per type.</summary>
internal sealed class LifecycleCalls
{
    private static readonly ConcurrentDictionary<Type, LifecycleCalls> Cache = new();

    public bool Update { get; private init; }
    public bool FixedUpdate { get; private init; }
    public bool LateUpdate { get; private init; }
    public bool Pause { get; private init; }
    public bool Quit { get; private init; }

    public static LifecycleCalls Of(Type type) => Cache.GetOrAdd(type, t => new LifecycleCalls
    {
        Update = Overrides(t, "Update"),
        FixedUpdate = Overrides(t, "FixedUpdate"),
        LateUpdate = Overrides(t, "LateUpdate"),
        Pause = Overrides(t, "OnApplicationPause"),
        Quit = Overrides(t, "OnApplicationQuit"),
    });

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        if (name == "OnApplicationPause")
            method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, [typeof(bool)]);
        return method is not null && method.GetBaseDefinition().DeclaringType == typeof(Behaviour) && method.DeclaringType != typeof(Behaviour);
    }
}
