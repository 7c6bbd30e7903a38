/*
 * Checks how an error report is put together and serialised, without a game or a network. Most
 * tests chain setters on a new ReportMessageBuilder, call Build and inspect the resulting Details;
 * the offset test calls ReportEnvironmentSource directly. The last one serialises a built report,
 * because the member names and their order are part of what is promised to the receiver.
 */
using System.Text.Json;
using Tolvane.Game.Toolkit.Reporting;

namespace Tolvane.Game.Tests.Toolkit;

public sealed class ReportBuilderTests
{
    /// <summary>
    /// Gives the builder the log callback it asks for; no test here reads the list.
    /// </summary>
    private readonly List<string> _log = [];

    [Fact]
    public void A_text_error_without_stack_has_one_none_line_and_a_null_raw_trace()
    {
        // An empty trace shows up in two ways: the parsed trace gets one placeholder line, while
        // the raw text in Details becomes null.
        var report = ReportMessageBuilder.New(_log.Add).SetExceptionDetails("boom", "").SetStackTraceString("").Build();

        Assert.Equal("boom", report.Details.Error!.Message);
        var line = Assert.Single(report.Details.Error.StackTrace!);
        Assert.Equal(("none", 0), (line.FileName, line.LineNumber));
        Assert.Null(report.Details.StackTrace);
        Assert.Null(report.Details.Error.ClassName);
    }

    [Theory]
    [InlineData("", "Not supplied")]
    [InlineData(null, "Not supplied")]
    [InlineData("1.2.3", "1.2.3")]
    public void The_version_is_reported_or_marked_not_supplied(string? version, string expected) =>
        Assert.Equal(expected, ReportMessageBuilder.New(_log.Add).SetVersion(version).Build().Details.Version);

    [Fact]
    public void An_exception_report_names_the_type_and_nests_the_inner_exception()
    {
        var inner = new FormatException("bad digit");
        var outer = new InvalidOperationException("cannot score", inner);
        outer.Data["dart"] = 2;

        // Message uses the short type name and ClassName the full one. The integer 2 stored in
        // Data arrives as the string "2".
        var error = ReportMessageBuilder.New(_log.Add).SetExceptionDetails(outer).Build().Details.Error!;

        Assert.Equal("InvalidOperationException: cannot score", error.Message);
        Assert.Equal("System.InvalidOperationException", error.ClassName);
        Assert.Equal("2", error.Data!["dart"]);
        Assert.Equal("FormatException: bad digit", error.InnerError!.Message);
        Assert.Null(error.InnerError.InnerError);
    }

    [Theory]
    [InlineData(5.5, 5.5)]
    [InlineData(-3, -3)]
    [InlineData(0, 0)]
    public void The_utc_offset_is_the_local_offset_in_hours_with_one_decimal(double hoursAhead, double expected)
    {
        // Local time is computed from a given UTC time, so the machine's own time zone has no
        // influence: 5.5 hours ahead compares 12:00 with 17:30.
        var utc = new DateTime(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc);
        Assert.Equal(expected, ReportEnvironmentSource.UtcOffsetHours(utc, utc.AddHours(hoursAhead)), 6);
    }

    [Fact]
    public void A_report_is_json_with_members_in_declaration_order_and_nulls_written()
    {
        var report = ReportMessageBuilder.New(_log.Add).SetMachineName("box").SetExceptionDetails("boom", null).Build();
        var json = JsonSerializer.Serialize(report);
        using var doc = JsonDocument.Parse(json);

        Assert.Equal(["OccurredOn", "Details"], doc.RootElement.EnumerateObject().Select(p => p.Name));
        var details = doc.RootElement.GetProperty("Details");
        // An ordered, complete comparison: adding, renaming or moving a member of Details fails
        // here.
        Assert.Equal(["MachineName", "Version", "BundleIdentifier", "Error", "Environment", "Tags", "CustomData", "User", "StackTrace"],
            details.EnumerateObject().Select(p => p.Name));
        Assert.Equal(JsonValueKind.Null, details.GetProperty("User").ValueKind);
        Assert.EndsWith("Z", doc.RootElement.GetProperty("OccurredOn").GetString());
    }
}
