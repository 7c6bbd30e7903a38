namespace Tolvane.Engine.Services.Platform;

/// <summary>Ends the application, as the back key on the home screen or a declined update does.</summary>
public interface IApplicationQuit
{
    void Quit();
}

/// <summary>Records the request; the host ends its frame loop when it sees <see cref="IsRequested"/>.</summary>
public sealed class QuitSignal : IApplicationQuit
{
    public bool IsRequested { get; private set; }

    public event Action? Requested;

    public void Quit()
    {
        if (IsRequested)
            return;
        IsRequested = true;
        Requested?.Invoke();
    }
}
