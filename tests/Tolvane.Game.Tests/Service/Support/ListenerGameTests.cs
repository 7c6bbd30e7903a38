namespace Tolvane.Game.Tests.Service.Support;

/// <summary>Tests that run one headless game against a listener whose requests and replies they control.</summary>
public abstract class ListenerGameTests : IAsyncLifetime
{
    protected RawHttpListener Listener { get; } = new();

    protected GameInstance Game { get; private set; } = null!;

    public virtual Task InitializeAsync()
    {
        Game = new GameInstance(Listener.BaseAddress);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        Game.Dispose();
        await Listener.DisposeAsync();
    }
}
