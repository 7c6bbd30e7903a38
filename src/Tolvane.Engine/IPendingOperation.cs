namespace Tolvane.Engine;

/// <summary>
/// Background work that a waiting routine can wait for (a web transfer, a picture download).
/// <see cref="IsDone"/> turns true on the main thread, during the frame's service poll.
/// </summary>
public interface IPendingOperation
{
    bool IsDone { get; }
}
