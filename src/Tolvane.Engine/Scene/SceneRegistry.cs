using Tolvane.Engine.Services.Logging;

namespace Tolvane.Engine;

/// <summary>
/// One engine's scenes: builders registered by name, the loaded scenes, the active scene, and the
/// hidden scene that holds objects kept across single loads (<c>DontDestroyOnLoad</c>). A load
/// asked for during a frame is applied at the end of that frame; outside a frame, at once.
/// </summary>
public sealed class SceneRegistry
{
    private readonly Engine _engine;
    private readonly Dictionary<string, Action<Scene>> _builders = [];
    private readonly List<Scene> _loaded = [];
    private readonly List<(string Name, bool Additive, SceneLoad Operation)> _queued = [];
    private Scene? _building;

    internal SceneRegistry(Engine engine)
    {
        _engine = engine;
        Persistent = new Scene("DontDestroyOnLoad");
        Active = new Scene("Untitled");
        _loaded.Add(Active);
    }

    /// <summary>The scene that new root objects go to (unless a builder is running).</summary>
    public Scene Active { get; private set; }

    /// <summary>Loaded scenes in load order; the kept-objects scene is not among them.</summary>
    public IReadOnlyList<Scene> Loaded => _loaded;

    /// <summary>Holds the objects kept across single scene loads.</summary>
    public Scene Persistent { get; }

    internal Scene SceneForNewObjects => _building ?? Active;

    /// <summary>Raised after a scene's builder has run (true for an additive load).</summary>
    public event Action<Scene, bool>? SceneLoaded;

    /// <summary>Raised after a scene's objects were destroyed and it left the loaded list.</summary>
    public event Action<Scene>? SceneUnloaded;

    /// <summary>Registers the code that builds scene <paramref name="name"/> (objects it creates go into that scene).</summary>
    public void Register(string name, Action<Scene> builder) => _builders[name] = builder;

    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    public Scene? GetByName(string name) => _loaded.FirstOrDefault(s => s.Name == name);

    public void SetActive(Scene scene)
    {
        if (!_loaded.Contains(scene))
            throw new InvalidOperationException($"Scene \"{scene.Name}\" is not loaded.");
        Active = scene;
    }

    /// <summary>
    /// Loads <paramref name="name"/>. Single: every object of the loaded scenes is destroyed except
    /// the kept ones, and the new scene becomes active. Additive: the scene is added and the active
    /// scene stays. The returned operation is done once the builder has run.
    /// </summary>
    public SceneLoad Load(string name, bool additive = false)
    {
        if (!_builders.ContainsKey(name))
            throw new ArgumentException($"No scene is registered as \"{name}\".", nameof(name));
        var operation = new SceneLoad(name);
        if (_engine.InFrame || _building is not null)
            _queued.Add((name, additive, operation));
        else
            Apply(name, additive, operation);
        return operation;
    }

    /// <summary>Destroys the scene's objects and drops it from the loaded list.</summary>
    public void Unload(Scene scene)
    {
        if (!_loaded.Remove(scene))
            return;
        DestroyRoots(scene);
        scene.IsLoaded = false;
        if (Active == scene)
            Active = _loaded.Count > 0 ? _loaded[0] : AddEmpty("Untitled");
        Raise(() => SceneUnloaded?.Invoke(scene));
    }

    internal void ApplyQueued()
    {
        for (int i = 0; i < _queued.Count; i++)
        {
            var (name, additive, operation) = _queued[i];
            Apply(name, additive, operation);
        }
        _queued.Clear();
    }

    private void Apply(string name, bool additive, SceneLoad operation)
    {
        if (!additive)
        {
            var unloaded = _loaded.ToArray();
            foreach (var scene in unloaded)
            {
                DestroyRoots(scene);
                scene.IsLoaded = false;
            }
            _loaded.Clear();
            foreach (var scene in unloaded)
                Raise(() => SceneUnloaded?.Invoke(scene));
        }
        var loaded = new Scene(name);
        _loaded.Add(loaded);
        if (!additive)
            Active = loaded;
        var previous = _building;
        _building = loaded;
        using var scope = _engine.Enter();
        try
        {
            _builders[name](loaded);
        }
        catch (Exception e)
        {
            _engine.Log.Write(LogLevel.Exception, $"Building scene \"{name}\" failed: {e.Message}", e);
        }
        finally
        {
            _building = previous;
        }
        operation.IsDone = true;
        Raise(() => SceneLoaded?.Invoke(loaded, additive));
    }

    private void Raise(Action handlers)
    {
        using var scope = _engine.Enter();
        _engine.Call(handlers, "Scene event handler");
    }

    private Scene AddEmpty(string name)
    {
        var scene = new Scene(name);
        _loaded.Add(scene);
        return scene;
    }

    private static void DestroyRoots(Scene scene)
    {
        foreach (var root in scene.GetRootGameObjects())
            root.DestroyNow();
    }

    internal void MakePersistent(GameObject root)
    {
        if (root.Scene != Persistent)
            root.MoveToScene(Persistent);
    }

    internal IEnumerable<GameObject> Roots()
    {
        foreach (var scene in _loaded)
        {
            for (int i = 0; i < scene.RootObjects.Count; i++)
                yield return scene.RootObjects[i];
        }
        for (int i = 0; i < Persistent.RootObjects.Count; i++)
            yield return Persistent.RootObjects[i];
    }

    /// <summary>Every object of the loaded scenes and the kept ones, depth-first.</summary>
    internal IEnumerable<GameObject> AllObjects(bool includeInactive)
    {
        foreach (var root in Roots().ToArray())
        {
            foreach (var go in Walk(root, includeInactive))
                yield return go;
        }
    }

    private static IEnumerable<GameObject> Walk(GameObject go, bool includeInactive)
    {
        if (!includeInactive && !go.ActiveInHierarchy)
            yield break;
        yield return go;
        foreach (var child in go.transform.Children.ToArray())
        {
            foreach (var inner in Walk(child.gameObject, includeInactive))
                yield return inner;
        }
    }
}

/// <summary>A scene load that a routine can wait for.</summary>
public sealed class SceneLoad(string sceneName) : IPendingOperation
{
    public string SceneName { get; } = sceneName;

    public bool IsDone { get; internal set; }
}

/// <summary>Scene calls on the running engine (<see cref="Engine.Current"/>).</summary>
public static class SceneManager
{
    public static Scene ActiveScene => Engine.Require().Scenes.Active;

    public static int SceneCount => Engine.Require().Scenes.Loaded.Count;

    public static Scene GetSceneAt(int index) => Engine.Require().Scenes.Loaded[index];

    public static Scene? GetSceneByName(string name) => Engine.Require().Scenes.GetByName(name);

    public static SceneLoad LoadScene(string name, bool additive = false) => Engine.Require().Scenes.Load(name, additive);

    public static void UnloadScene(Scene scene) => Engine.Require().Scenes.Unload(scene);

    public static void SetActiveScene(Scene scene) => Engine.Require().Scenes.SetActive(scene);
}
