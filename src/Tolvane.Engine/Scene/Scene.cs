/*
 * Holds one scene's root objects in the order they were added, refusing duplicates, while
 * SceneRegistry decides when the scene loads and unloads.
 */
namespace Tolvane.Engine;

/// <summary>A loaded scene: its name and root objects.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _roots = [];

    internal Scene(string name) => Name = name;

    public string Name { get; }

    /// <summary>False once unloaded.</summary>
    public bool IsLoaded { get; internal set; } = true;

    public int RootCount => _roots.Count;

    public IReadOnlyList<GameObject> RootObjects => _roots;

    /// <summary>
    /// Returns a copy, so SceneRegistry can destroy roots while looping over it; RootObjects is the
    /// live list.
    /// </summary>
    public GameObject[] GetRootGameObjects() => _roots.ToArray();

    internal void AddRoot(GameObject go)
    {
        if (!_roots.Contains(go))
            _roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => _roots.Remove(go);

    internal int IndexOfRoot(GameObject go) => _roots.IndexOf(go);

    public override string ToString() => Name;
}
