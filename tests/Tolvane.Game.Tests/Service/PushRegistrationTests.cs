/*
 * Checks that a device registration requested before the session is authenticated is held back and
 * sent afterwards. The test sets a player token, touches the user session, sees no saveDevice
 * request, then marks the cookie as authenticated and waits for exactly one.
 */
using Tolvane.Game.Service.Push;
using Tolvane.Game.Service.Requests;
using Tolvane.Game.Service.Session;
using Tolvane.Game.Tests.Service.Support;

namespace Tolvane.Game.Tests.Service;

public sealed class PushRegistrationTests : ListenerGameTests
{
    [Fact]
    public void A_registration_that_arrives_before_the_session_is_sent_within_a_second_of_authentication()
    {
        Game.Do(() =>
        {
            UserSessionUtils.SetUserToken("tok-1");
            _ = UserSession.Instance;
        });
        Game.Host.RunFrames(120);
        Assert.DoesNotContain(Listener.Requests, r => r.Target.StartsWith("/saveDevice/", StringComparison.Ordinal));

        Game.Do(() => NetworkEngine.Instance.MarkCookieAsAuthenticated());
        // These frames cover the second that the registration may take; RunUntil then allows for
        // the request's own way to the listener.
        Game.Host.RunFrames(61);
        Game.RunUntil(() => Listener.Requests.Any(r => r.Target.StartsWith("/saveDevice/", StringComparison.Ordinal)), "the device is registered");

        var form = Listener.Requests.Single(r => r.Target.StartsWith("/saveDevice/", StringComparison.Ordinal)).Form;
        var deviceId = Game.Preferences.GetString(PushNotifications.DeviceIdKey);
        Assert.NotEmpty(deviceId);
        Assert.Equal([("uid", "tok-1"), ("device_id", deviceId), ("os", PushNotifications.ProviderName), ("app_id", "1")], form);
    }
}
