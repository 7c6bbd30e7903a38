/*
 * Assembles one ReportMessage through chained setters. New creates a builder that owns a single
 * message; each setter writes its part straight into that message's details, and Build hands the
 * message over. The setters can be called in any order because they fill separate members, except
 * the two SetExceptionDetails overloads, where the later call replaces the error of the earlier.
 * Stack texts go through StackTraceParser, which reports its failures to the log action given to
 * New.
 */
using System.Collections;

namespace Tolvane.Game.Toolkit.Reporting;

/// <summary>Builds one report; each setter fills one part and returns the builder.</summary>
public interface IReportBuilder
{
    ReportMessage Build();
    IReportBuilder SetMachineName(string machineName);
    IReportBuilder SetExceptionDetails(string message, string? stackTrace);
    IReportBuilder SetExceptionDetails(Exception exception);
    IReportBuilder SetEnvironmentDetails(ReportEnvironmentMessage environment);
    IReportBuilder SetBundleIdentifier(string bundleIdentifier);
    IReportBuilder SetVersion(string? version);
    IReportBuilder SetCustomData(IDictionary<string, string>? customData);
    IReportBuilder SetTags(IList<string>? tags);
    IReportBuilder SetUser(ReportIdentifierMessage? user);
    IReportBuilder SetStackTraceString(string? stackTrace);
}

public sealed class ReportMessageBuilder : IReportBuilder
{
    public const string VersionNotSupplied = "Not supplied";

    private readonly Action<string> _log;
    /// <summary>
    /// Made with the builder, so the report's OccurredOn is the moment New was called, not the
    /// moment of Build.
    /// </summary>
    private readonly ReportMessage _message = new();

    private ReportMessageBuilder(Action<string> log) => _log = log;

    /// <param name="log">Where parsing failures are written.</param>
    public static IReportBuilder New(Action<string> log) => new ReportMessageBuilder(log);

    /// <summary>
    /// Returns the live message, not a copy: a setter called afterwards still changes it, and a
    /// second call gives the same object.
    /// </summary>
    public ReportMessage Build() => _message;

    public IReportBuilder SetMachineName(string machineName)
    {
        _message.Details.MachineName = machineName;
        return this;
    }

    /// <summary>
    /// For errors known only as text: ClassName, Data and InnerError stay null. A null or empty
    /// stack still yields one placeholder line.
    /// </summary>
    public IReportBuilder SetExceptionDetails(string message, string? stackTrace)
    {
        _message.Details.Error = new ReportErrorMessage
        {
            Message = message,
            StackTrace = StackTraceParser.ParseLogStack(stackTrace, _log),
        };
        return this;
    }

    public IReportBuilder SetExceptionDetails(Exception exception)
    {
        _message.Details.Error = ErrorOf(exception);
        return this;
    }

    public IReportBuilder SetEnvironmentDetails(ReportEnvironmentMessage environment)
    {
        _message.Details.Environment = environment;
        return this;
    }

    public IReportBuilder SetBundleIdentifier(string bundleIdentifier)
    {
        _message.Details.BundleIdentifier = bundleIdentifier;
        return this;
    }

    public IReportBuilder SetVersion(string? version)
    {
        // Keeps the version member filled: null and "" both become the "Not supplied" text.
        _message.Details.Version = string.IsNullOrEmpty(version) ? VersionNotSupplied : version;
        return this;
    }

    public IReportBuilder SetCustomData(IDictionary<string, string>? customData)
    {
        // Keeps the caller's dictionary itself, so changes made to it before the report is
        // serialized are sent too.
        _message.Details.CustomData = customData;
        return this;
    }

    public IReportBuilder SetTags(IList<string>? tags)
    {
        _message.Details.Tags = tags;
        return this;
    }

    public IReportBuilder SetUser(ReportIdentifierMessage? user)
    {
        _message.Details.User = user;
        return this;
    }

    public IReportBuilder SetStackTraceString(string? stackTrace)
    {
        // Stores "" as null, so a missing stack has one form in the JSON. The raw text is kept
        // whole, beside the lines the parser made of it.
        _message.Details.StackTrace = string.IsNullOrEmpty(stackTrace) ? null : stackTrace;
        return this;
    }

    /// <summary>
    /// Calls itself for the inner exception until there is none, so an exception wrapping two
    /// others in turn becomes three nested records. For an AggregateException, only the first inner
    /// exception is followed.
    /// </summary>
    private ReportErrorMessage ErrorOf(Exception exception)
    {
        // Exception.Data may hold objects of any type, so keys and values are turned into text for
        // the JSON. A null value becomes "", and when two keys have the same text the later entry
        // wins.
        var data = new Dictionary<string, string>();
        foreach (DictionaryEntry entry in exception.Data)
            data[entry.Key.ToString() ?? ""] = entry.Value?.ToString() ?? "";
        // An exception that was never thrown has a null StackTrace, for which the parser returns
        // its placeholder line.
        return new ReportErrorMessage
        {
            InnerError = exception.InnerException is { } inner ? ErrorOf(inner) : null,
            Data = data,
            ClassName = exception.GetType().FullName,
            Message = $"{exception.GetType().Name}: {exception.Message}",
            StackTrace = StackTraceParser.ParseExceptionTrace(exception.StackTrace, _log),
        };
    }
}
