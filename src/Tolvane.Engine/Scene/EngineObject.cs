using System.Numerics;

namespace Tolvane.Engine;

/// <summary>
/// Base of everything that lives in a scene (<see cref="GameObject"/> and <see cref="Component"/>):
/// a name, a destroyed flag, and the class-wide helpers that behaviours call unqualified
/// (<c>Instantiate</c>, <c>Destroy</c>, <c>FindObjectOfType</c>).
/// </summary>
public abstract class EngineObject
{
    public abstract string Name { get; set; }

    /// <summary>True once the end-of-frame destroy has run; a destroyed object is out of every scene.</summary>
    public bool IsDestroyed { get; internal set; }

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>
    /// Destroys a game object (with its children) or one component at the end of the current frame,
    /// after the end-of-frame routines; until then it keeps working. Outside a frame it happens at once.
    /// </summary>
    public static void Destroy(EngineObject? target) => Destroy(target, 0f);

    /// <summary>Destroys <paramref name="target"/> at the end of the first frame at least <paramref name="delaySeconds"/> (scaled time) from now.</summary>
    public static void Destroy(EngineObject? target, float delaySeconds)
    {
        if (target is null || target.IsDestroyed)
            return;
        var go = target as GameObject ?? ((Component)target).gameObject;
        if (target is Transform)
            throw new InvalidOperationException("A transform cannot be destroyed on its own; destroy its game object.");
        if (go.Engine is not { } engine)
        {
            go.DestroyTemplate(target);
            return;
        }
        engine.QueueDestroy(target, delaySeconds);
    }

    /// <summary>Destroys at once, with OnDisable and OnDestroy calls; for tools and tests, not for frame code.</summary>
    public static void DestroyImmediate(EngineObject? target)
    {
        if (target is null || target.IsDestroyed)
            return;
        if (target is GameObject go)
            go.DestroyNow();
        else if (target is Component c and not Transform)
            c.gameObject.DestroyComponentNow(c);
    }

    /// <summary>
    /// Clones <paramref name="original"/> (a template or a live object) with its children and
    /// components into the running engine, under <paramref name="parent"/> or at the root of the
    /// active scene. References between the original's own objects point into the clone, and
    /// collection fields are copied; other referenced objects (meshes, materials) are shared.
    /// </summary>
    public static GameObject Instantiate(GameObject original, Transform? parent = null, bool worldPositionStays = false) =>
        GameObject.Clone(original, parent, worldPositionStays);

    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        var clone = GameObject.Clone(original, parent, false);
        clone.transform.Position = position;
        clone.transform.Rotation = rotation;
        return clone;
    }

    /// <summary>Clones the component's game object and returns the clone's matching component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null) where T : Component
    {
        var clone = GameObject.Clone(original.gameObject, parent, false);
        int index = original.gameObject.IndexOfComponent(original);
        return (T)clone.ComponentAt(index);
    }

    /// <summary>Keeps the object's root (and so the object) alive across single scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject target)
    {
        var go = target as GameObject ?? ((Component)target).gameObject;
        Engine.Require().Scenes.MakePersistent(go.transform.Root.gameObject);
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var go in Engine.Require().Scenes.AllObjects(includeInactive))
        {
            if (go.GetComponent<T>() is { } found)
                return found;
        }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var result = new List<T>();
        foreach (var go in Engine.Require().Scenes.AllObjects(includeInactive))
            go.CollectComponents(result, includeInactiveBehaviours: includeInactive);
        return result.ToArray();
    }
}
