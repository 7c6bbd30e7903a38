/*
 * Keeps one engine's services in two collections: a dictionary answers lookups by registered type,
 * and a list holds those the frame loop calls. Register updates both together. Engine's Step,
 * Pause and Quit walk the list through Engine.Call, which logs a service's exception so that the
 * remaining services still run.
 */
namespace Tolvane.Engine;

/// <summary>
/// One engine's platform services, by type. Services that implement <see cref="IEngineService"/>
/// are driven by the frame loop in the order they were registered.
/// </summary>
public sealed class EngineServices
{
    private readonly Dictionary<Type, object> _byType = [];
    private readonly List<IEngineService> _driven = [];

    /// <summary>Registers <paramref name="service"/> as <typeparamref name="T"/>, replacing an earlier one.</summary>
    public T Register<T>(T service) where T : class
    {
        // A replaced service must leave the driven list too, or it would still get frame calls. A
        // new driven instance joins at the end: replacing A in A, B gives B, A.
        if (_byType.TryGetValue(typeof(T), out var old) && old is IEngineService oldDriven)
            _driven.Remove(oldDriven);
        _byType[typeof(T)] = service;
        if (service is IEngineService driven && !_driven.Contains(driven))
            _driven.Add(driven);
        return service;
    }

    public T Get<T>() where T : class =>
        TryGet<T>(out var service) ? service : throw new InvalidOperationException($"No {typeof(T).Name} is registered with this engine.");

    public bool TryGet<T>(out T service) where T : class
    {
        // The key is the exact T given to Register, so a service registered only as an interface
        // is not found by its class.
        if (_byType.TryGetValue(typeof(T), out var found))
        {
            service = (T)found;
            return true;
        }
        service = null!;
        return false;
    }

    internal void BeginFrame(Engine engine)
    {
        for (int i = 0; i < _driven.Count; i++)
            engine.Call(_driven[i], static s => s.BeginFrame());
    }

    internal void EndFrame(Engine engine)
    {
        for (int i = 0; i < _driven.Count; i++)
            engine.Call(_driven[i], static s => s.EndFrame());
    }

    internal void Pause(Engine engine, bool paused)
    {
        for (int i = 0; i < _driven.Count; i++)
        {
            var s = _driven[i];
            engine.Call(() => s.ApplicationPause(paused), s.GetType().Name);
        }
    }

    internal void Quit(Engine engine)
    {
        for (int i = 0; i < _driven.Count; i++)
            engine.Call(_driven[i], static s => s.ApplicationQuit());
    }
}
