using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Tolvane.Engine;
using Tolvane.Engine.Services.Logging;
using Tolvane.Engine.Services.Web;
using GameEngine = Tolvane.Engine.Engine;

namespace Tolvane.Game.Toolkit.Reporting;

/// <summary>
/// Watches the engine's log and posts each new error or exception once, as a JSON report, to the
/// reporting service. The log listener runs on whichever thread logged, so everything it touches
/// is either captured on the main thread at <see cref="Initialise"/> or guarded by a lock.
/// </summary>
public sealed class Reporter : Behaviour
{
    public const string MissingApiKeyWarning = "ApiKey has not been provided, exception will not be logged";

    private static readonly JsonSerializerOptions ReportJson = new();

    private readonly Lock _sendLock = new();
    private readonly List<string> _prevouslyReported = [];
    private bool _isSending;
    private Logger? _log;
    private WebTransfers? _web;
    private PMSettings _settings = new();
    private ReportEnvironmentSource? _environment;

    /// <summary>Raised before each report is sent; a listener may change the report or cancel it.</summary>
    public event EventHandler<ReportSendingMessageEventArgs>? SendingMessage;

    /// <summary>Starts watching the log of the running engine.</summary>
    public void Initialise()
    {
        var engine = GameEngine.Require();
        _settings = PMSettings.Instance;
        _web = engine.Services.Get<WebTransfers>();
        _environment = new ReportEnvironmentSource(engine);
        if (_log is null)
        {
            _log = engine.Services.Get<Logger>();
            _log.ErrorLogged += OnLogMessage;
        }
    }

    /// <summary>Reports a text error with its stack text.</summary>
    public bool Send(string message, string? stackTrace, IList<string>? tags = null, IDictionary<string, string>? customData = null)
    {
        var report = ReportMessageBuilder.New(Warn)
            .SetEnvironmentDetails(Environment())
            .SetBundleIdentifier(_settings.Application.BundleIdentifier)
            .SetMachineName(System.Environment.MachineName)
            .SetExceptionDetails(message, stackTrace)
            .SetVersion(_settings.Application.Version)
            .SetTags(tags)
            .SetCustomData(customData)
            .SetStackTraceString(stackTrace)
            .Build();
        return Send(report);
    }

    /// <summary>Reports an exception with its inner exceptions.</summary>
    public bool Send(Exception exception, IList<string>? tags = null, IDictionary<string, string>? customData = null)
    {
        var report = ReportMessageBuilder.New(Warn)
            .SetEnvironmentDetails(Environment())
            .SetMachineName(System.Environment.MachineName)
            .SetExceptionDetails(exception)
            .SetVersion(_settings.Application.Version)
            .SetBundleIdentifier(_settings.Application.BundleIdentifier)
            .SetTags(tags)
            .SetCustomData(customData)
            .Build();
        return Send(report);
    }

    /// <summary>Posts a built report unless one is being sent, there is no key, or its trace was reported already.</summary>
    public bool Send(ReportMessage report)
    {
        lock (_sendLock)
        {
            if (_isSending)
                return false;
        }
        var apiKey = _settings.Application.ApiKey;
        if (string.IsNullOrEmpty(apiKey))
        {
            Warn(MissingApiKeyWarning);
            return false;
        }
        var key = ReportKey(report);
        lock (_sendLock)
        {
            if (_prevouslyReported.Contains(key))
                return false;
            _prevouslyReported.Add(key);
        }

        var sending = new ReportSendingMessageEventArgs(report);
        SendingMessage?.Invoke(this, sending);
        if (sending.Cancel)
            return false;

        string json;
        try
        {
            json = JsonSerializer.Serialize(report, ReportJson);
        }
        catch (Exception e) when (e is NotSupportedException or JsonException or InvalidOperationException)
        {
            Warn($"[Reporter] The report could not be written as JSON: {e.Message}");
            return false;
        }

        lock (_sendLock)
            _isSending = true;
        if (_web is null)
        {
            // Never initialised: nothing can be sent in this run.
            Warn("[Reporter] The report could not be sent: the reporter was not initialised");
            return false;
        }
        _web.Send(WebRequest.PostForm(_settings.Reporter.ServerURL, [new("report", json), new("ApiKey", apiKey)]));
        lock (_sendLock)
            _isSending = false;
        return true;
    }

    /// <summary>The MD5 of the error's parsed stack lines: one report per distinct trace and run.</summary>
    public static string ReportKey(ReportMessage report)
    {
        var lines = report.Details.Error?.StackTrace ?? [];
        var text = string.Join(", ", lines.Select(l => $"{l.ClassName} {l.MethodName} {l.FileName} {l.LineNumber}"));
        return Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(text)));
    }

    protected override void OnDestroy()
    {
        if (_log is not null)
            _log.ErrorLogged -= OnLogMessage;
    }

    private void OnLogMessage(LogEntry entry)
    {
        if (entry.Level is Engine.Services.Logging.LogLevel.Error or Engine.Services.Logging.LogLevel.Exception)
            Send(entry.Message, entry.StackTrace);
    }

    private ReportEnvironmentMessage Environment() => _environment?.Read(Warn) ?? new ReportEnvironmentMessage();

    private void Warn(string message)
    {
        if (_log is not null)
            _log.Warning(message);
        else
            Debug.LogWarning(message);
    }
}
