using Tolvane.Engine.Services.Logging;

namespace Tolvane.Engine.Services.Credentials;

public static class CredentialStores
{
    /// <summary>The keyring when one answers, else memory only (logged, so a player can see why the password is not kept).</summary>
    public static ICredentialStore ForThisMachine(string dataFolder, Logger log)
    {
        if (OperatingSystem.IsLinux())
        {
            var keyring = new SecretServiceStore(dataFolder, log);
            if (keyring.IsAvailable())
                return keyring;
        }
        log.Info("Credentials: no keyring answers; the account password is kept for this run only");
        return new MemoryCredentialStore();
    }
}
