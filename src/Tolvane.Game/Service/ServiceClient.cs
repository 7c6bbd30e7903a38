using Tolvane.Engine.Services.Credentials;
using Tolvane.Engine.Services.Logging;
using Tolvane.Game.Service.Requests;
using Tolvane.Game.Toolkit;
using GameEngine = Tolvane.Engine.Engine;

namespace Tolvane.Game.Service;

/// <summary>What the service client and the toolkit need from the host, registered with an engine that has its platform services.</summary>
public static class ServiceClient
{
    /// <param name="credentials">The password store; null picks the machine's keyring, or memory only when none answers.</param>
    public static void AddServiceClient(this GameEngine engine, ServiceAddress address, PMSettings toolkit, string dataFolder,
        ICredentialStore? credentials = null)
    {
        var services = engine.Services;
        services.Register(address);
        services.Register(credentials ?? CredentialStores.ForThisMachine(dataFolder, services.Get<Logger>()));
        engine.Resources.Register(PMSettings.ResourcePath, toolkit);
    }

    /// <summary>Starts the toolkit's error reporter on the engine's log (the menu starts the same one; it watches the log once).</summary>
    public static void StartErrorReporter(this GameEngine engine)
    {
        using (engine.Enter())
        {
            _ = PMBinding.Instance;
            PMBinding.Reporter?.Initialise();
        }
    }
}
