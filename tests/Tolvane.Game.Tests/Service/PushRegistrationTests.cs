using Tolvane.Game.Service.Push;
using Tolvane.Game.Service.Requests;
using Tolvane.Game.Service.Session;
using Tolvane.Game.Tests.Service.Support;

namespace Tolvane.Game.Tests.Service;

public sealed class PushRegistrationTests : IAsyncLifetime
{
    private readonly RawHttpListener _listener = new();
    private GameInstance _game = null!;

    public Task InitializeAsync()
    {
        _game = new GameInstance(_listener.BaseAddress);
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        _game.Dispose();
        await _listener.DisposeAsync();
    }

    [Fact]
    public void A_registration_that_arrives_before_the_session_is_sent_within_a_second_of_authentication()
    {
        _game.Do(() =>
        {
            UserSessionUtils.SetUserToken("tok-1");
            _ = UserSession.Instance;
        });
        _game.Host.RunFrames(120);
        Assert.DoesNotContain(_listener.Requests, r => r.Target.StartsWith("/saveDevice/", StringComparison.Ordinal));

        _game.Do(() => NetworkEngine.Instance.MarkCookieAsAuthenticated());
        _game.Host.RunFrames(61);
        _game.RunUntil(() => _listener.Requests.Any(r => r.Target.StartsWith("/saveDevice/", StringComparison.Ordinal)), "the device is registered");

        var form = _listener.Requests.Single(r => r.Target.StartsWith("/saveDevice/", StringComparison.Ordinal)).Form;
        var deviceId = _game.Preferences.GetString(PushNotifications.DeviceIdKey);
        Assert.NotEmpty(deviceId);
        Assert.Equal([("uid", "tok-1"), ("device_id", deviceId), ("os", PushNotifications.ProviderName), ("app_id", "1")], form);
    }
}
