using Microsoft.Extensions.Logging;
using Tolvane.Server.Accounts;
using Tolvane.Server.Storage;

namespace Tolvane.Server.Hosting;

/// <summary>What every operation shares: settings, storage, clock and the password hasher.</summary>
public sealed class ServiceContext(GameServiceOptions options, Database database, TimeProvider time, ILogger logger)
{
    public GameServiceOptions Options { get; } = options;
    public Database Database { get; } = database;
    public TimeProvider Time { get; } = time;
    public ILogger Logger { get; } = logger;
    public PasswordHasher Passwords { get; } = new(options.PasswordIterations);

    /// <summary>Seconds since 1970 UTC.</summary>
    public long Now => Time.GetUtcNow().ToUnixTimeSeconds();
}
