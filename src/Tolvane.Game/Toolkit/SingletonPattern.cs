using System.Runtime.CompilerServices;
using Tolvane.Engine;
using GameEngine = Tolvane.Engine.Engine;

namespace Tolvane.Game.Toolkit;

/// <summary>
/// Base of the toolkit's single-instance components. The registered instance is kept per running
/// engine, so two games in one process each have their own; the class-wide lock guards the
/// look-up and creation, which may be asked for from any thread.
/// </summary>
public abstract class SingletonPattern<T> : Behaviour
    where T : SingletonPattern<T>, new()
{
    private sealed class Registration
    {
        public T? internalInstance;
        public bool _destroyedOnApplicationQuit;
    }

    private static readonly ConditionalWeakTable<GameEngine, Registration> Registrations = new();
    private static readonly Lock instanceLock = new();

    private bool _isInitialized;
    private Transform? _cachedTransform;
    private GameObject? _cachedGameObject;

    /// <summary>Whether the object survives scene loads.</summary>
    public bool SetDontDestroyOnLoad { get; set; } = true;

    /// <summary>The one instance in the running engine, found or made; null once the application has quit.</summary>
    public static T? Instance
    {
        get
        {
            var engine = GameEngine.Require();
            var registration = Registrations.GetValue(engine, _ => new Registration());
            if (registration._destroyedOnApplicationQuit)
            {
                Debug.LogWarning($"[SingletonPattern] Instance of {typeof(T).Name} was destroyed on application quit; returning none.");
                return null;
            }
            T instance;
            lock (instanceLock)
            {
                instance = registration.internalInstance ??= FindOrCreate(engine);
            }
            if (!instance._isInitialized)
                instance.Init();
            return instance;
        }
    }

    public static bool DoesInstanceExist =>
        GameEngine.Current is { } engine && Registrations.TryGetValue(engine, out var r) && r.internalInstance is { IsDestroyed: false };

    /// <summary>Whether this is the instance registered for its engine.</summary>
    protected bool IsRegisteredInstance =>
        gameObject.Engine is { } engine && Registrations.TryGetValue(engine, out var r) && r.internalInstance == this;

    public Transform CachedTransform => _cachedTransform ??= transform;

    public GameObject CachedGameObject => _cachedGameObject ??= gameObject;

    /// <summary>Registers this instance, or destroys its object when another is registered already.</summary>
    public virtual void Init()
    {
        _isInitialized = true;
        var registration = Registrations.GetValue(gameObject.Engine ?? GameEngine.Require(), _ => new Registration());
        lock (instanceLock)
        {
            registration.internalInstance ??= (T)this;
        }
        if (registration.internalInstance != this)
        {
            Destroy(gameObject);
            return;
        }
        if (SetDontDestroyOnLoad)
            DontDestroyOnLoad(gameObject);
    }

    /// <summary>Destroys the instance's object.</summary>
    public virtual void ForceDestroy() => Destroy(gameObject);

    /// <summary>Forgets the cached references and the initialised mark.</summary>
    public virtual void Reset()
    {
        _cachedTransform = null;
        _cachedGameObject = null;
        _isInitialized = false;
    }

    protected override void Awake()
    {
        if (!_isInitialized)
            Init();
    }

    protected override void OnDestroy()
    {
        if (gameObject.Engine is { } engine && Registrations.TryGetValue(engine, out var registration))
        {
            lock (instanceLock)
            {
                if (registration.internalInstance == this)
                    registration.internalInstance = null;
            }
        }
    }

    protected override void OnApplicationQuit()
    {
        if (gameObject.Engine is { } engine && Registrations.TryGetValue(engine, out var registration) && registration.internalInstance == this)
            registration._destroyedOnApplicationQuit = true;
    }

    private static T FindOrCreate(GameEngine engine)
    {
        var existing = FindObjectsOfType<T>();
        if (existing.Length > 0)
        {
            foreach (var extra in existing.Skip(1))
                Destroy(extra.gameObject);
            return existing[0];
        }
        var name = typeof(T).Name;
        var templatePath = "Singleton/" + name;
        var go = engine.Resources.Exists(templatePath) ? engine.Resources.Instantiate(templatePath) : new GameObject(name);
        go.Name = name;
        return go.GetComponent<T>() ?? go.AddComponent<T>();
    }
}
