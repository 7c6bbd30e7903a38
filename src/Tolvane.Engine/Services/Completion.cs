using Tolvane.Engine.Services.Logging;

namespace Tolvane.Engine.Services;

/// <summary>
/// The completion of one background operation, raised once on the main thread: each handler is
/// called in turn (one that throws is logged and the rest still run), and a handler added after
/// completion is called at once.
/// </summary>
internal sealed class Completion<T>(T operation) where T : class
{
    private Action<T>? _handlers;

    public bool IsDone { get; private set; }

    public void Add(Action<T> handler)
    {
        if (IsDone)
            handler(operation);
        else
            _handlers += handler;
    }

    public void Remove(Action<T> handler) => _handlers -= handler;

    public void Raise(Logger log)
    {
        IsDone = true;
        var handlers = _handlers;
        _handlers = null;
        foreach (var handler in handlers?.GetInvocationList() ?? [])
        {
            try
            {
                ((Action<T>)handler)(operation);
            }
            catch (Exception e)
            {
                log.Exception(e);
            }
        }
    }
}
