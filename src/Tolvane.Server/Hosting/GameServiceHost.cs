/*
 * Assembles and starts the web host of the game service. BuildAsync sets the limits, migrates the
 * storage, creates the shared ServiceContext and wires routes and maintenance; StartAsync runs the
 * result and wraps it with its real address. The database lives as long as the application and is
 * disposed when that has stopped, so whoever holds the RunningGameService ends both by disposing
 * it.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Tolvane.Server.Api;
using Tolvane.Server.Storage;

namespace Tolvane.Server.Hosting;

/// <summary>Starts the game service: as its own program or inside the game (on 127.0.0.1 when
/// no service address is configured) and the tests.</summary>
public static class GameServiceHost
{
    /// <summary>Starts a service and returns once it listens; dispose the result to stop it.</summary>
    public static async Task<RunningGameService> StartAsync(GameServiceOptions options, CancellationToken ct = default)
    {
        var app = await BuildAsync(options, ct);
        await app.StartAsync(ct);
        // Read only after the start, because a configured port 0 is replaced by the real port once
        // the server listens.
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        var pathBase = options.PathBase.Trim('/');
        return new RunningGameService(app, new Uri(address.TrimEnd('/') + "/" + (pathBase.Length > 0 ? pathBase + "/" : "")));
    }

    /// <summary>Builds the web application with its storage migrated, ready to run.</summary>
    public static async Task<WebApplication> BuildAsync(GameServiceOptions options, CancellationToken ct = default)
    {
        // Takes the program's own folder as content root, whatever the current directory of the
        // process is.
        var builder = WebApplication.CreateSlimBuilder(new WebApplicationOptions { ContentRootPath = AppContext.BaseDirectory });
        builder.WebHost.UseUrls(options.Urls);
        builder.WebHost.ConfigureKestrel(k =>
        {
            k.Limits.MaxRequestBodySize = options.MaxRequestBytes;
            k.AddServerHeader = false;
        });
        builder.Services.Configure<FormOptions>(f =>
        {
            f.ValueLengthLimit = 256 * 1024;
            f.ValueCountLimit = 64;
            // The 64 KiB on top leave room for the other form fields and the multipart framing
            // around a picture of the largest size.
            f.MultipartBodyLengthLimit = options.MaxPictureBytes + 64 * 1024;
        });
        // The name is matched without regard to case; an unknown one falls back to Information.
        builder.Logging.SetMinimumLevel(Enum.TryParse<LogLevel>(options.LogLevel, true, out var level) ? level : LogLevel.Information);
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);

        var database = Database.Create(options.PostgresConnectionString, options.DataDir);
        // Runs before the host is built, so no request or maintenance pass meets an old schema.
        await Schema.MigrateAsync(database, ct);
        var app = builder.Build();
        var logger = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Tolvane.Server");
        var service = new ServiceContext(options, database, options.Time, logger);
        // Waits for ApplicationStopped, when requests have ended. The callback is synchronous, so
        // it blocks until the database is closed.
        app.Lifetime.ApplicationStopped.Register(() => database.DisposeAsync().AsTask().GetAwaiter().GetResult());

        // Has to precede UseRouting, so that routes are matched against the path without the base.
        // Both "" and "/" trim to nothing and add no base.
        if (options.PathBase.Trim('/') is { Length: > 0 } pathBase) app.UsePathBase("/" + pathBase);
        app.UseRouting();
        Routes.Map(app, new OperationEndpoint(service), service);
        Maintenance.Start(app, service);
        return app;
    }
}

/// <summary>A started service: its base address (ending with "/") and how to stop it.</summary>
public sealed class RunningGameService(WebApplication app, Uri baseAddress) : IAsyncDisposable
{
    public Uri BaseAddress { get; } = baseAddress;

    public async ValueTask DisposeAsync()
    {
        // Stopping also fires ApplicationStopped, which closes the database; the host's own
        // services are released afterwards.
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
