namespace Tolvane.Engine;

/// <summary>
/// A platform service that the engine drives from its frame loop: polled once at the start of
/// every frame (background work completes here, on the main thread), flushed at the end of every
/// frame, and told when the application pauses, resumes or quits. A service implements only the
/// calls it needs; the others do nothing.
/// </summary>
public interface IEngineService
{
    void BeginFrame()
    {
    }

    void EndFrame()
    {
    }

    void ApplicationPause(bool paused)
    {
    }

    void ApplicationQuit()
    {
    }
}
