namespace Tolvane.Engine;

/// <summary>
/// A part attached to a <see cref="GameObject"/>. Plain components (transform, physics body, mesh)
/// have no lifecycle of their own; see <see cref="Behaviour"/> for the calls a behaviour receives.
/// </summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    /// <summary>The object this component is attached to.</summary>
    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to a game object.");

    public Transform transform => gameObject.transform;

    public override string Name
    {
        get => _gameObject?.Name ?? GetType().Name;
        set => gameObject.Name = value;
    }

    public string Tag
    {
        get => gameObject.Tag;
        set => gameObject.Tag = value;
    }

    public bool CompareTag(string tag) => gameObject.CompareTag(tag);

    public T? GetComponent<T>() where T : class => gameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class => gameObject.TryGetComponent(out component);

    public T[] GetComponents<T>() where T : class => gameObject.GetComponents<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class => gameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>() where T : class => gameObject.GetComponentInParent<T>();

    public void SendMessage(string methodName, object? argument = null) => gameObject.SendMessage(methodName, argument);

    internal void Attach(GameObject owner) => _gameObject = owner;

    /// <summary>The owner became active in a live scene (or the component was added to such an owner).</summary>
    internal virtual void Activate(Engine engine) { }

    /// <summary>The owner stopped being active in hierarchy, or the component is going away.</summary>
    internal virtual void Deactivate(Engine engine) { }

    internal virtual void CallOnDestroy() { }

    /// <summary>Clears per-instance engine state after a memberwise copy, before the clone goes live.</summary>
    internal virtual void ResetEngineState() { }

    /// <summary>
    /// Called on a fresh clone (from <see cref="EngineObject.Instantiate(GameObject, Transform?, bool)"/>)
    /// after its fields were copied: references into the original's tree already point into the
    /// clone's, and arrays, lists, sets, dictionaries and queues are already copies. Copy here any
    /// other mutable object the clone must not share with the original.
    /// </summary>
    protected internal virtual void OnCloned() { }

    internal Component CloneShallow(GameObject owner)
    {
        var copy = (Component)MemberwiseClone();
        copy._gameObject = owner;
        copy.IsDestroyed = false;
        copy.ResetEngineState();
        return copy;
    }
}
