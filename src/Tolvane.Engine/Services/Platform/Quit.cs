namespace Tolvane.Engine.Services.Platform;

/// <summary>Ends the application, as the back key on the home screen or a declined update does.</summary>
public interface IApplicationQuit
{
    void Quit();
}

/// <summary>Asks the engine's host to end the run after the current frame (it then calls <see cref="Engine.Quit"/>).</summary>
public sealed class EngineQuit(Engine engine) : IApplicationQuit
{
    public void Quit() => engine.QuitRequested = true;
}
