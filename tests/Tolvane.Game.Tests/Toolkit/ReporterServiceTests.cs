/*
 * StartReporter joins the game to the running service, a test logs an error through the engine,
 * and StoredReports reads what the service wrote to its database. Sending is asynchronous, so the
 * tests run frames until a condition holds and then a little longer. That extra time is what gives
 * the checks for "once" and "not at all" their meaning.
 */
using Microsoft.Data.Sqlite;
using Tolvane.Game.Service;
using Tolvane.Game.Service.Requests;
using Tolvane.Game.Tests.Service.Support;
using Tolvane.Game.Toolkit;

namespace Tolvane.Game.Tests.Toolkit;

/// <summary>Error reports from the game's log to the real service's report endpoint, read back from its database.</summary>
public sealed class ReporterServiceTests : ServiceGameTests
{
    private void StartReporter(string apiKey)
    {
        var address = ServiceAddress.Parse(Server.BaseAddress);
        // The client and its settings go in before StartErrorReporter, which takes no arguments
        // and depends on what the engine already holds.
        Game.Host.Engine.AddServiceClient(address, new PMSettings
        {
            Application = new PMSettings.ApplicationSettings { ApiKey = apiKey },
            Reporter = new PMSettings.ReporterSettings { ServerURL = address + PMSettings.ReporterSettings.DefaultPath },
        }, Game.DataFolder, new Engine.Services.Credentials.MemoryCredentialStore());
        Game.Host.Engine.StartErrorReporter();
    }

    private List<string> StoredReports()
    {
        // Read-only, so looking cannot change the service's data; without pooling the file is
        // released as soon as the connection is disposed.
        using var connection = new SqliteConnection($"Data Source={Path.Combine(Server.DataFolder, "tolvane.db")};Mode=ReadOnly;Pooling=False");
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
        Game.Do(() =>
        {
            // Both rounds log the same text from the same statement, so their traces match and the
            // second counts as a repeat.
            for (int i = 0; i < 2; i++)
                Tolvane.Engine.Debug.LogError("The board model is missing");
        });

        Game.RunUntil(() => StoredReports().Count > 0, "the report is stored");
        // A wrongly sent second report gets half a second to arrive before the count is taken.
        Game.RunPaced(0.5);
        var report = Assert.Single(StoredReports());
        Assert.Contains("The board model is missing", report);
    }

    [Fact]
    public void A_report_with_a_key_the_service_does_not_know_is_not_stored()
    {
        StartReporter("not-the-key");
        Game.Do(() => Tolvane.Engine.Debug.LogError("The board model is missing"));
        Game.RunUntil(() => Game.Web.InFlight == 0, "the report is answered");
        // An absence cannot be waited for, so a late write is given a moment to appear.
        Game.RunPaced(0.2);
        Assert.Empty(StoredReports());
    }
}
