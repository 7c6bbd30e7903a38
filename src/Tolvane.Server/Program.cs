using Microsoft.Extensions.Configuration;
using Tolvane.Server.Hosting;

// tolvane-server --urls http://127.0.0.1:5080 --data-dir DIR [--postgres CONNECTION] [--path-base PATH]
// Every other setting: --Tolvane:Name=value or the environment variable Tolvane__Name.
var configuration = new ConfigurationBuilder()
    .AddEnvironmentVariables()
    .AddCommandLine(args, new Dictionary<string, string>
    {
        ["--urls"] = "Tolvane:Urls",
        ["--data-dir"] = "Tolvane:DataDir",
        ["--postgres"] = "Tolvane:PostgresConnectionString",
        ["--path-base"] = "Tolvane:PathBase",
    })
    .Build();
var options = new GameServiceOptions();
configuration.GetSection("Tolvane").Bind(options);

var app = await GameServiceHost.BuildAsync(options);
await app.RunAsync();
