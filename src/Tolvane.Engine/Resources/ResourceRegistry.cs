namespace Tolvane.Engine;

/// <summary>
/// Resources by path ("Darts/Flights/count_fra"): template objects to clone, factories that build an
/// object, and plain assets (textures, meshes, clips, sprites). Paths are case-sensitive.
/// </summary>
public sealed class ResourceRegistry
{
    private readonly Dictionary<string, object> _entries = [];

    private sealed record Factory(Func<Transform?, GameObject> Build);

    private sealed class LazyAsset(Func<object> load)
    {
        private object? _value;

        public object Value => _value ??= load();
    }

    /// <summary>A template (see <see cref="GameObject.CreateTemplate"/>) that <see cref="Instantiate"/> clones.</summary>
    public void RegisterTemplate(string path, GameObject template)
    {
        if (!template.IsTemplate)
            throw new ArgumentException($"\"{template.Name}\" is a live object; register a template.", nameof(template));
        _entries[path] = template;
    }

    /// <summary>A factory that builds the object in the running engine under the given parent (or at the scene root).</summary>
    public void RegisterFactory(string path, Func<Transform?, GameObject> build) => _entries[path] = new Factory(build);

    public void Register<T>(string path, T asset) where T : class => _entries[path] = asset;

    /// <summary>An asset made on first use (decoded pictures, generated meshes).</summary>
    public void Register<T>(string path, Func<T> load) where T : class => _entries[path] = new LazyAsset(load);

    public bool Exists(string path) => _entries.ContainsKey(path);

    public IEnumerable<string> Paths(string prefix = "") => _entries.Keys.Where(k => k.StartsWith(prefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal);

    /// <summary>The asset or template at <paramref name="path"/>, or null when there is none of that type.</summary>
    public T? Load<T>(string path) where T : class => _entries.TryGetValue(path, out var entry) ? Unwrap(entry) as T : null;

    /// <summary>
    /// A new live object from the template or factory at <paramref name="path"/>, under
    /// <paramref name="parent"/> (local pose as built). Unknown paths are an error.
    /// </summary>
    public GameObject Instantiate(string path, Transform? parent = null)
    {
        if (!_entries.TryGetValue(path, out var entry))
            throw new KeyNotFoundException($"No resource at \"{path}\".");
        switch (Unwrap(entry))
        {
            case GameObject template:
                return EngineObject.Instantiate(template, parent);
            case Factory factory:
                var built = factory.Build(parent);
                if (parent is not null && built.transform.Parent != parent)
                    built.transform.SetParent(parent, false);
                return built;
            default:
                throw new InvalidOperationException($"The resource at \"{path}\" is an asset, not an object.");
        }
    }

    private static object Unwrap(object entry) => entry is LazyAsset lazy ? lazy.Value : entry;
}

/// <summary>Resources of the running engine (see <see cref="ResourceRegistry"/>).</summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : class => Engine.Require().Resources.Load<T>(path);

    public static bool Exists(string path) => Engine.Require().Resources.Exists(path);

    public static GameObject Instantiate(string path, Transform? parent = null) => Engine.Require().Resources.Instantiate(path, parent);
}
