/*
 * Keeps the object tree of a scene: components, active state, look-ups, destruction and cloning.
 * An object with an Engine is live and its components get lifecycle calls; one without is a
 * template and gets none. RefreshActive carries a change of active state down the tree and calls
 * Activate or Deactivate on the components, and DestroyNow uses the same path before it unlinks
 * the tree. Clone builds a detached copy first, lets CloneFields redirect its references, and only
 * then makes it live, so that no Awake sees a half-built tree.
 */
using System.Collections.Concurrent;
using System.Collections;
using System.Reflection;
using Tolvane.Engine.Services.Logging;

namespace Tolvane.Engine;

/// <summary>
/// A scene object: name, tag, layer, markers, active flag, a <see cref="Transform"/> and components.
/// <c>new GameObject(name)</c> puts it at the root of the scene being built (or the active scene)
/// of <see cref="Engine.Current"/>; <see cref="CreateTemplate"/> makes one outside every scene, to be
/// cloned with <c>Instantiate</c> (components of a template get no lifecycle calls).
/// </summary>
public sealed class GameObject : EngineObject
{
    /// <summary>
    /// The transform is entry 0 and the others follow in the order they were added.
    /// EngineObject.Instantiate finds a clone's component by the original's index, so CloneTree has
    /// to keep this order.
    /// </summary>
    private readonly List<Component> _components = [];
    private readonly HashSet<string> _markers = [];
    private string _name;
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result for this object and its ancestors, so reading it needs no walk up the tree.
    /// RefreshActive and ComputeActiveRecursively keep it current.
    /// </summary>
    private bool _activeInHierarchy = true;
    private int _layer;

    public GameObject(string name = "GameObject") : this(name, Engine.Require())
    {
    }

    /// <summary>A new object under <paramref name="parent"/> (at its local origin), in the parent's engine and scene.</summary>
    public GameObject(string name, Transform parent) : this(name, parent.gameObject.Engine)
    {
        // The private constructor has already made a live object a root of the scene for new
        // objects; this moves it under the parent. A template parent has no engine, so the new
        // object is a template too.
        transform.SetParent(parent, worldPositionStays: false);
    }

    private GameObject(string name, Engine? engine)
    {
        _name = name;
        transform = new Transform();
        transform.Attach(this);
        _components.Add(transform);
        if (engine is not null)
        {
            Engine = engine;
            Scene = engine.Scenes.SceneForNewObjects;
            Scene.AddRoot(this);
        }
    }

    /// <summary>An object outside every scene, for <c>Instantiate</c> and the resource registry.</summary>
    public static GameObject CreateTemplate(string name) => new(name, (Engine?)null);

    public override string Name
    {
        get => _name;
        set => _name = value;
    }

    public Transform transform { get; }

    /// <summary>The engine this object lives in; null for templates.</summary>
    public Engine? Engine { get; private set; }

    /// <summary>The scene whose tree holds this object; null for templates.</summary>
    public Scene? Scene { get; private set; }

    public bool IsTemplate => Engine is null;

    public string Tag { get; set; } = "Untagged";

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>
    /// Shared by all engines and therefore changed with Interlocked. Readers compare it with a
    /// value they kept; the size of the difference has no use.
    /// </summary>
    private static long s_layerChanges;

    /// <summary>Changes whenever any object, in any engine, moves to another layer.</summary>
    internal static long LayerChanges => Interlocked.Read(ref s_layerChanges);

    /// <summary>Layer number 0..31; cameras draw the layers in their culling mask.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31)
                throw new ArgumentOutOfRangeException(nameof(value), value, "Layers are 0 to 31.");
            // Setting layer 3 on an object already in layer 3 must not move the counter, or
            // readers would see a change where there is none.
            if (_layer == value)
                return;
            _layer = value;
            Interlocked.Increment(ref s_layerChanges);
        }
    }

    /// <summary>The layer by its defined name (see <see cref="LayerMask"/>).</summary>
    public string LayerName
    {
        get => LayerMask.LayerToName(_layer);
        // A negative result from NameToLayer means the name is unknown. A valid one goes through
        // Layer, so the change is counted.
        set => Layer = LayerMask.NameToLayer(value) is var layer and >= 0
            ? layer
            : throw new ArgumentException($"No layer is named \"{value}\".", nameof(value));
    }

    /// <summary>Sets the layer on this object and all its children.</summary>
    public void SetLayerRecursively(int layer)
    {
        Layer = layer;
        foreach (var child in transform.Children)
            child.gameObject.SetLayerRecursively(layer);
    }

    /// <summary>Geometry that does not move or change; the renderer may batch it.</summary>
    public bool IsStatic { get; set; }

    /// <summary>Marks this object and all its children static (or not).</summary>
    public void SetStaticRecursively(bool isStatic)
    {
        IsStatic = isStatic;
        foreach (var child in transform.Children)
            child.gameObject.SetStaticRecursively(isStatic);
    }

    /// <summary>Free-form labels for look-ups (<see cref="FindWithMarker"/>).</summary>
    public IReadOnlyCollection<string> Markers => _markers;

    public void AddMarker(string marker) => _markers.Add(marker);

    public void RemoveMarker(string marker) => _markers.Remove(marker);

    public bool HasMarker(string marker) => _markers.Contains(marker);

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
            return;
        // Under an inactive parent this alone changes: RefreshActive finds the object still
        // inactive and makes no calls. They follow when the parent is activated.
        _activeSelf = active;
        RefreshActive();
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) => type == typeof(Transform)
        ? throw new InvalidOperationException($"\"{Name}\" already has its transform.")
        : AddComponent((Component)(Activator.CreateInstance(type) ?? throw new ArgumentException($"Cannot create {type}.")));

    private Component AddComponent(Component component)
    {
        if (IsDestroyed)
            throw new InvalidOperationException($"\"{Name}\" is destroyed.");
        // Attached and listed before Activate, because Awake runs inside it and may use gameObject
        // or look the component up. On an inactive object Activate waits for RefreshActive; on a
        // template it is not called.
        component.Attach(this);
        _components.Add(component);
        if (Engine is { } engine && _activeInHierarchy)
            component.Activate(engine);
        return component;
    }

    /// <summary>
    /// Returns the first match in the order of adding. T may be an interface, and disabled
    /// behaviours count as matches.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T found && !c.IsDestroyed)
                return found;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var result = new List<T>();
        CollectComponents(result, true);
        return result.ToArray();
    }

    /// <summary>Searches this object first, then its children depth-first; inactive objects only when asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Nothing below an inactive object can be active in the hierarchy, so the whole subtree is
        // skipped.
        if (!includeInactive && !_activeInHierarchy)
            return null;
        if (GetComponent<T>() is { } own)
            return own;
        foreach (var child in transform.Children)
        {
            if (child.gameObject.GetComponentInChildren<T>(includeInactive) is { } found)
                return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        CollectInChildren(result, includeInactive);
        return result.ToArray();
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts with this object itself and goes up to the root; inactive ancestors are searched
        // as well.
        for (var t = transform; t is not null; t = t.Parent)
        {
            if (t.gameObject.GetComponent<T>() is { } found)
                return found;
        }
        return null;
    }

    private void CollectInChildren<T>(List<T> result, bool includeInactive) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
            return;
        CollectComponents(result, true);
        foreach (var child in transform.Children)
            child.gameObject.CollectInChildren(result, includeInactive);
    }

    internal void CollectComponents<T>(List<T> result, bool includeInactiveBehaviours) where T : class
    {
        foreach (var c in _components)
        {
            // The flag concerns a behaviour's own Enabled switch, not whether its object is
            // active. Components that are not behaviours pass either way.
            if (c is T found && !c.IsDestroyed && (includeInactiveBehaviours || c is not Behaviour { Enabled: false }))
                result.Add(found);
        }
    }

    internal int IndexOfComponent(Component c) => _components.IndexOf(c);

    internal Component ComponentAt(int index) => _components[index];

    /// <summary>
    /// Keyed by concrete type and method name. A null result is kept too, so a type without the
    /// method is searched once and not on every message.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> MessageTargets = new();

    /// <summary>
    /// Calls the method named <paramref name="methodName"/> (no parameters, or one that takes
    /// <paramref name="argument"/>) on every behaviour of this object that has one. Animation events
    /// reach the game this way.
    /// </summary>
    public void SendMessage(string methodName, object? argument = null)
    {
        // Works on a copy because a called method may add or remove components; the IsDestroyed
        // test then skips those that an earlier call destroyed.
        foreach (var c in _components.ToArray())
        {
            if (c is not Behaviour b || c.IsDestroyed)
                continue;
            var method = MessageTargets.GetOrAdd((c.GetType(), methodName), key => FindMessageTarget(key.Item1, key.Item2));
            if (method is null)
                continue;
            try
            {
                // Exceptions thrown by the method arrive wrapped and are logged below, and the
                // next component still gets its call. An argument of the wrong type fails in
                // Invoke itself and reaches the caller.
                method.Invoke(b, method.GetParameters().Length == 0 ? null : [argument]);
            }
            catch (TargetInvocationException e) when (e.InnerException is not null)
            {
                (Engine?.Log ?? ConsoleLogSink.Instance).Write(LogLevel.Exception, $"{methodName} on \"{Name}\": {e.InnerException.Message}", e.InnerException);
            }
        }
    }

    private static MethodInfo? FindMessageTarget(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Goes up one type at a time, since reflection on a derived type does not return private
        // methods of its bases. The most derived match wins, and the walk ends before Behaviour,
        // so its own empty lifecycle methods are not targets.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name == name && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition)
                    return m;
            }
        }
        return null;
    }

    /// <summary>The first active object with this name, or the object at a "Root/Child" path.</summary>
    public static GameObject? Find(string nameOrPath)
    {
        var scenes = Engine.Require().Scenes;
        int slash = nameOrPath.IndexOf('/');
        // For "Board/Ring/Bull" the root name is "Board" and the rest, "Ring/Bull", is looked up
        // below it. Roots that share the name are tried in turn. A slash at position 0 gives no
        // root name, so such a text is compared as a plain name.
        if (slash > 0)
        {
            var rootName = nameOrPath[..slash];
            foreach (var root in scenes.Roots())
            {
                if (root.Name == rootName && root.transform.Find(nameOrPath[(slash + 1)..]) is { } t && t.gameObject.ActiveInHierarchy)
                    return t.gameObject;
            }
            return null;
        }
        foreach (var go in scenes.AllObjects(false))
        {
            if (go.Name == nameOrPath)
                return go;
        }
        return null;
    }

    public static GameObject? FindWithTag(string tag)
    {
        foreach (var go in Engine.Require().Scenes.AllObjects(false))
        {
            if (go.Tag == tag)
                return go;
        }
        return null;
    }

    public static GameObject[] FindGameObjectsWithTag(string tag) =>
        Engine.Require().Scenes.AllObjects(false).Where(go => go.Tag == tag).ToArray();

    public static GameObject? FindWithMarker(string marker, bool includeInactive = false) =>
        Engine.Require().Scenes.AllObjects(includeInactive).FirstOrDefault(go => go.HasMarker(marker));

    public static GameObject[] FindGameObjectsWithMarker(string marker, bool includeInactive = false) =>
        Engine.Require().Scenes.AllObjects(includeInactive).Where(go => go.HasMarker(marker)).ToArray();

    // ----- activation -----

    private void RefreshActive()
    {
        // An object is active when its own switch is on and its parent is active; a root has just
        // its own switch. During destruction the result is forced to false, whatever a callback
        // sets.
        bool now = !_destroying && _activeSelf && (transform.Parent?.gameObject._activeInHierarchy ?? true);
        // The children depend on this object through this one flag, so when it stays the same the
        // subtree needs no visit.
        if (now == _activeInHierarchy)
            return;
        // Set before the calls below, as Behaviour.Activate reads it again after Awake to see
        // whether the object is still active.
        _activeInHierarchy = now;
        if (Engine is { } engine)
        {
            // An index loop, because Awake may add components and so lengthen the list. Such a
            // component is activated by AddComponent and then reached here again, which does
            // nothing for a behaviour that is already awoken and live.
            for (int i = 0; i < _components.Count; i++)
            {
                if (now)
                    _components[i].Activate(engine);
                else
                    _components[i].Deactivate(engine);
            }
        }
        // Parents come before children. The copy lets callbacks add, move or destroy children
        // during the walk.
        foreach (var child in transform.Children.ToArray())
            child.gameObject.RefreshActive();
    }

    /// <summary>
    /// Set at the start of DestroyNow and not cleared, so a SetActive(true) from OnDisable cannot
    /// bring the object back.
    /// </summary>
    private bool _destroying;

    internal void BeforeReparent(Transform? newParent)
    {
        // Checked before anything changes, so a refused move leaves the tree as it was. Two
        // templates pass, since both engines are null.
        if (newParent is not null && newParent.gameObject.Engine != Engine)
            throw new InvalidOperationException($"\"{Name}\" and \"{newParent.Name}\" are not in the same engine (or one is a template).");
        // Must run while Parent still holds the old value: null there means that the object is in
        // its scene's root list.
        if (transform.Parent is null)
            Scene?.RemoveRoot(this);
    }

    internal void AfterReparent()
    {
        var parent = transform.Parent?.gameObject;
        // A child takes over its parent's scene, while an object that becomes a root stays in the
        // scene it was in.
        var scene = parent is null ? Scene : parent.Scene;
        if (parent is null)
            scene?.AddRoot(this);
        // Comes before RefreshActive, so callbacks that run because of the move already see the
        // new scene.
        SetSceneRecursively(scene);
        RefreshActive();
    }

    private void SetSceneRecursively(Scene? scene)
    {
        Scene = scene;
        foreach (var child in transform.Children)
            child.gameObject.SetSceneRecursively(scene);
    }

    internal void MoveToScene(Scene scene)
    {
        // A child shares its parent's scene, so moving it alone would split a tree over two
        // scenes.
        if (transform.Parent is not null)
            throw new InvalidOperationException("Only root objects move between scenes.");
        Scene?.RemoveRoot(this);
        scene.AddRoot(this);
        SetSceneRecursively(scene);
    }

    // ----- destruction -----

    internal void DestroyNow()
    {
        if (IsDestroyed)
            return;
        // The order matters: OnDisable first, then OnDestroy, both with the tree still linked and
        // IsDestroyed false; after that the tree is unlinked, and marked last. If the object was
        // already inactive, RefreshActive changes nothing and OnDisable is not called again.
        _destroying = true;
        RefreshActive();
        CallOnDestroyRecursively();
        if (transform.Parent is null)
            Scene?.RemoveRoot(this);
        else
            transform.RemoveFromParentUnchecked();
        MarkDestroyedRecursively();
    }

    private void CallOnDestroyRecursively()
    {
        // Each call goes to behaviours that were awoken, which CallOnDestroy itself checks. Copies
        // are used here and for the children since OnDestroy may change either list.
        foreach (var c in _components.ToArray())
            c.CallOnDestroy();
        foreach (var child in transform.Children.ToArray())
            child.gameObject.CallOnDestroyRecursively();
    }

    private void MarkDestroyedRecursively()
    {
        IsDestroyed = true;
        foreach (var c in _components)
            c.IsDestroyed = true;
        foreach (var child in transform.Children)
            child.gameObject.MarkDestroyedRecursively();
    }

    internal void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed || !_components.Contains(c))
            return;
        if (Engine is { } engine)
        {
            // Gives a live behaviour its OnDisable and stops its routines. The component leaves
            // the list after both calls, so look-ups made from them still find it.
            c.Deactivate(engine);
            c.CallOnDestroy();
        }
        _components.Remove(c);
        c.IsDestroyed = true;
    }

    internal void DestroyTemplate(EngineObject target)
    {
        if (target is GameObject)
        {
            // No lifecycle calls are made, because the components of a template were never
            // activated.
            transform.RemoveFromParentUnchecked();
            MarkDestroyedRecursively();
        }
        else
        {
            _components.Remove((Component)target);
            target.IsDestroyed = true;
        }
    }

    // ----- cloning -----

    internal static GameObject Clone(GameObject original, Transform? parent, bool worldPositionStays)
    {
        if (original.IsDestroyed)
            throw new InvalidOperationException($"\"{original.Name}\" is destroyed and cannot be cloned.");
        // Leads from each original object, component and transform to its copy. Keys are compared
        // by reference, so identity alone decides.
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var clone = CloneTree(original, map);
        // Runs after the whole tree is copied, because a component may refer to a sibling or child
        // that is copied later than itself.
        foreach (var (_, copy) in map)
        {
            if (copy is Component c and not Transform)
                CloneFields.Remap(c, map);
        }
        // A separate pass, so that OnCloned can read other components of the clone with their
        // references already redirected.
        foreach (var (_, copy) in map)
        {
            if (copy is Component c and not Transform)
                c.OnCloned();
        }

        // Under a template the clone stays a template: it gets no engine, no lifecycle calls and
        // keeps its local pose, whatever worldPositionStays says.
        if (parent is { gameObject.IsTemplate: true })
        {
            parent.AddChildUnchecked(clone.transform);
            return clone;
        }
        var engine = parent?.gameObject.Engine ?? Engine.Require();
        var scene = parent?.gameObject.Scene ?? engine.Scenes.SceneForNewObjects;
        // The clone has no engine yet, so BeforeReparent would refuse a live parent; the child is
        // therefore linked directly, and GoLive fills in the engine and scene.
        if (parent is not null)
            parent.AddChildUnchecked(clone.transform);
        // Applied after linking to the parent and before GoLive, so Awake already sees the final
        // pose. A template has no place in a scene to keep, so its clone stays at the copied local
        // pose.
        if (worldPositionStays && !original.IsTemplate)
        {
            clone.transform.Position = original.transform.Position;
            clone.transform.Rotation = original.transform.Rotation;
        }
        clone.GoLive(engine, scene, parent is null);
        return clone;
    }

    private static GameObject CloneTree(GameObject source, Dictionary<EngineObject, EngineObject> map)
    {
        // Built as a template, so that no scene lists it and no callback runs while it is
        // incomplete. Setting the _layer field directly leaves the LayerChanges counter alone.
        var copy = new GameObject(source._name, (Engine?)null)
        {
            Tag = source.Tag,
            _layer = source._layer,
            IsStatic = source.IsStatic,
            _activeSelf = source._activeSelf,
        };
        copy._markers.UnionWith(source._markers);
        copy.transform.CopyLocalPose(source.transform);
        map[source] = copy;
        map[source.transform] = copy.transform;
        foreach (var c in source._components)
        {
            // The constructor has already made the copy's transform, whose pose was copied above.
            if (c is Transform || c.IsDestroyed)
                continue;
            // A memberwise copy with its lifecycle state reset. Its fields still refer to the
            // original's objects and collections until Remap has run.
            var cc = c.CloneShallow(copy);
            copy._components.Add(cc);
            map[c] = cc;
        }
        foreach (var child in source.transform.Children)
        {
            if (child.IsDestroyed)
                continue;
            var childCopy = CloneTree(child.gameObject, map);
            copy.transform.AddChildUnchecked(childCopy.transform);
        }
        return copy;
    }

    /// <summary>Makes a freshly built (not yet live) tree part of <paramref name="scene"/> and runs its Awake/OnEnable calls.</summary>
    private void GoLive(Engine engine, Scene scene, bool asRoot)
    {
        // The whole tree gets its engine, scene and active flags before the first Activate, since
        // an Awake in the parent may already use the children.
        SetEngineRecursively(engine, scene);
        if (asRoot)
            scene.AddRoot(this);
        ComputeActiveRecursively();
        ActivateRecursively(engine);
    }

    private void SetEngineRecursively(Engine engine, Scene scene)
    {
        Engine = engine;
        Scene = scene;
        foreach (var child in transform.Children)
            child.gameObject.SetEngineRecursively(engine, scene);
    }

    private void ComputeActiveRecursively()
    {
        // Sets the flag without any calls, unlike RefreshActive. A copy starts with the flag true
        // even when its own switch is off, so it has to be worked out here, parent before child.
        _activeInHierarchy = _activeSelf && (transform.Parent?.gameObject._activeInHierarchy ?? true);
        foreach (var child in transform.Children)
            child.gameObject.ComputeActiveRecursively();
    }

    private void ActivateRecursively(Engine engine)
    {
        // Objects that are inactive now get their Awake from RefreshActive when they are first
        // activated. An Awake higher up may also have deactivated or destroyed this object.
        if (!_activeInHierarchy || IsDestroyed)
            return;
        for (int i = 0; i < _components.Count; i++)
            _components[i].Activate(engine);
        foreach (var child in transform.Children.ToArray())
            child.gameObject.ActivateRecursively(engine);
    }
}

/// <summary>
/// Prepares a clone's fields: references to objects of the original's tree point into the clone's
/// tree, and collections (arrays, lists, sets, dictionaries, queues) are copied so clones do not
/// share them. Other objects a field refers to stay shared.
/// </summary>
internal static class CloneFields
{
    /// <summary>
    /// Reflection over a type's fields is done once; later clones of the same component type reuse
    /// the array.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> Fields = new();

    public static void Remap(Component clone, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var field in Fields.GetOrAdd(clone.GetType(), Find))
        {
            var value = field.GetValue(clone);
            if (value is null)
                continue;
            // A reference to an object inside the cloned tree becomes its copy; one that leads
            // outside the tree, or is no engine object, is returned unchanged.
            object? Mapped(object? item) => item is EngineObject eo && map.TryGetValue(eo, out var m) ? m : item;
            switch (value)
            {
                case EngineObject:
                    field.SetValue(clone, Mapped(value));
                    break;
                case Array array:
                    var copy = (Array)array.Clone();
                    // Clone has already copied value elements in full; elements of reference types
                    // are looked up one by one.
                    if (!array.GetType().GetElementType()!.IsValueType)
                    {
                        for (int i = 0; i < copy.Length; i++)
                            copy.SetValue(Mapped(copy.GetValue(i)), i);
                    }
                    field.SetValue(clone, copy);
                    break;
                case IList list when IsGeneric(value.GetType(), typeof(List<>)):
                    var fresh = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                    foreach (var item in list)
                        fresh.Add(Mapped(item));
                    field.SetValue(clone, fresh);
                    break;
                default:
                    // Sets, dictionaries and queues have a copying constructor (which keeps the comparer for sets).
                    var type = value.GetType();
                    // Without an explicit comparer the new collection would use the default one,
                    // and a case-insensitive dictionary would become case-sensitive. A value that
                    // matches no branch stays shared with the original.
                    if (IsGeneric(type, typeof(HashSet<>)))
                        field.SetValue(clone, Activator.CreateInstance(type, value, type.GetProperty("Comparer")!.GetValue(value)));
                    else if (IsGeneric(type, typeof(Dictionary<,>)))
                        field.SetValue(clone, Activator.CreateInstance(type, value, type.GetProperty("Comparer")!.GetValue(value)));
                    else if (IsGeneric(type, typeof(Queue<>)))
                        field.SetValue(clone, Activator.CreateInstance(type, value));
                    break;
            }
        }
    }

    /// <summary>
    /// Matches the exact generic type: a class derived from List&lt;T&gt; does not count, and so is
    /// not copied.
    /// </summary>
    private static bool IsGeneric(Type type, Type definition) => type.IsGenericType && type.GetGenericTypeDefinition() == definition;

    private static FieldInfo[] Find(Type type)
    {
        var result = new List<FieldInfo>();
        // Private fields of base types are missing from a derived type's reflection, so each level
        // is read separately. Stopping at Behaviour and Component keeps Remap away from the owner
        // and lifecycle fields that CloneShallow has set.
        for (var t = type; t is not null && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var ft = f.FieldType;
                // Decided by the declared type: the memberwise copy is enough for value types and
                // strings, and delegates stay as copied. A field declared as object or an
                // interface is kept, and Remap then goes by the value it finds.
                if (!ft.IsValueType && ft != typeof(string) && !typeof(Delegate).IsAssignableFrom(ft))
                    result.Add(f);
            }
        }
        return result.ToArray();
    }
}
