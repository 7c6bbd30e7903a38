using Microsoft.Data.Sqlite;
using Tolvane.Game.Service;
using Tolvane.Game.Service.Requests;
using Tolvane.Game.Tests.Service.Support;
using Tolvane.Game.Toolkit;

namespace Tolvane.Game.Tests.Toolkit;

/// <summary>Error reports from the game's log to the real service's report endpoint, read back from its database.</summary>
public sealed class ReporterServiceTests : IAsyncLifetime
{
    private readonly ServiceFixture _service = new();
    private GameInstance _game = null!;

    public async Task InitializeAsync()
    {
        await _service.StartAsync();
        _game = new GameInstance(_service.BaseAddress);
    }

    public async Task DisposeAsync()
    {
        _game.Dispose();
        await ((IAsyncLifetime)_service).DisposeAsync();
    }

    private void StartReporter(string apiKey)
    {
        var address = ServiceAddress.Parse(_service.BaseAddress);
        _game.Host.Engine.AddServiceClient(address, new PMSettings
        {
            Application = new PMSettings.ApplicationSettings { ApiKey = apiKey },
            Reporter = new PMSettings.ReporterSettings { ServerURL = address + PMSettings.ReporterSettings.DefaultPath },
        }, _game.DataFolder, new Engine.Services.Credentials.MemoryCredentialStore());
        _game.Host.Engine.StartErrorReporter();
    }

    private List<string> StoredReports()
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(_service.DataFolder, "tolvane.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var query = connection.CreateCommand();
        query.CommandText = "SELECT report FROM reports";
        using var reader = query.ExecuteReader();
        var reports = new List<string>();
        while (reader.Read())
            reports.Add(reader.GetString(0));
        return reports;
    }

    [Fact]
    public void An_error_in_the_games_log_is_stored_by_the_service_once()
    {
        StartReporter(ServiceFixture.ReporterKey);
        _game.Do(() =>
        {
            for (int i = 0; i < 2; i++)
                Tolvane.Engine.Debug.LogError("The board model is missing");
        });

        _game.RunUntil(() => StoredReports().Count > 0, "the report is stored");
        _game.RunPaced(0.5);
        var report = Assert.Single(StoredReports());
        Assert.Contains("The board model is missing", report);
    }

    [Fact]
    public void A_report_with_a_key_the_service_does_not_know_is_not_stored()
    {
        StartReporter("not-the-key");
        _game.Do(() => Tolvane.Engine.Debug.LogError("The board model is missing"));
        _game.RunUntil(() => _game.Web.InFlight == 0, "the report is answered");
        _game.RunPaced(0.2);
        Assert.Empty(StoredReports());
    }
}
