/*
 * Runs a background loop for as long as the application is up. Start only registers it, so the
 * first pass comes right after the host has started, and the ApplicationStopping token ends it.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Tolvane.Server.Accounts;
using Tolvane.Server.Games;

namespace Tolvane.Server.Hosting;

/// <summary>Once a minute: forfeit games whose turn timed out and drop expired sessions. Every
/// instance may run it; both steps are single statements and safe to repeat.</summary>
public static class Maintenance
{
    private static readonly TimeSpan Interval = TimeSpan.FromMinutes(1);

    public static void Start(WebApplication app, ServiceContext service)
    {
        var stopping = app.Lifetime.ApplicationStopping;
        // Nobody awaits this task, so LoopAsync has to deal with its own exceptions.
        app.Lifetime.ApplicationStarted.Register(() => _ = Task.Run(() => LoopAsync(service, stopping)));
    }

    private static async Task LoopAsync(ServiceContext service, CancellationToken stopping)
    {
        while (!stopping.IsCancellationRequested)
        {
            try
            {
                await TurnTimeouts.ForfeitExpiredAsync(service, userId: null, stopping);
                await Sessions.DeleteExpiredAsync(service.Database, service.Now, stopping);
                // Waits on the service's clock, so a replaced TimeProvider also drives the loop.
                await Task.Delay(Interval, service.Time, stopping);
            }
            catch (OperationCanceledException) when (stopping.IsCancellationRequested)
            {
                return;
            }
            catch (Exception e)
            {
                service.Logger.LogWarning(e, "Maintenance pass failed");
                // Takes no stopping token, because a cancellation thrown inside this catch block
                // would escape the loop.
                await Task.Delay(Interval, service.Time, CancellationToken.None);
            }
        }
    }
}
