namespace Tolvane.Game.Tests.Service.Support;

/// <summary>Tests that run one headless game against the real service on loopback with its own database.</summary>
public abstract class ServiceGameTests : IAsyncLifetime
{
    protected ServiceFixture Server { get; } = new();

    protected GameInstance Game { get; private set; } = null!;

    public async Task InitializeAsync()
    {
        await Server.StartAsync();
        Game = new GameInstance(Server.BaseAddress);
    }

    public async Task DisposeAsync()
    {
        Game.Dispose();
        await ((IAsyncLifetime)Server).DisposeAsync();
    }
}
