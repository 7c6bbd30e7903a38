/*
 * Carries one error report from the builder that fills it to the JSON posted to the reporting
 * service. A ReportMessage holds a time and a details object, under which sit the error with its
 * stack lines and inner errors, the environment and the user. Reporter serializes the tree with
 * default options, so renaming a property renames its JSON member. Numbers and flags that nobody
 * set go out as 0 and false, which look the same as real readings.
 */
namespace Tolvane.Game.Toolkit.Reporting;

// The error report as it travels: plain records whose public properties, in declaration order,
// are the JSON members; null members are written as null.

public sealed class ReportMessage
{
    /// <summary>When the report was made, in UTC.</summary>
    public DateTime OccurredOn { get; set; } = DateTime.UtcNow;

    /// <summary>
    /// Created with the message because the builder's setters write into it without a null check.
    /// </summary>
    public ReportMessageDetails Details { get; set; } = new();
}

/// <summary>
/// A part whose setter is not called stays null: Reporter's exception path, for example, leaves
/// StackTrace null and sends the trace only as parsed lines under Error.
/// </summary>
public sealed class ReportMessageDetails
{
    public string? MachineName { get; set; }
    public string? Version { get; set; }
    public string? BundleIdentifier { get; set; }
    public ReportErrorMessage? Error { get; set; }
    public ReportEnvironmentMessage? Environment { get; set; }
    public IList<string>? Tags { get; set; }
    public IDictionary<string, string>? CustomData { get; set; }
    public ReportIdentifierMessage? User { get; set; }

    /// <summary>The raw stack text of a log error.</summary>
    public string? StackTrace { get; set; }
}

/// <summary>
/// Describes one exception in a chain, or a logged text error, for which the builder sets only
/// Message and StackTrace.
/// </summary>
public sealed class ReportErrorMessage
{
    /// <summary>
    /// The next exception inwards, built the same way; null ends the chain.
    /// </summary>
    public ReportErrorMessage? InnerError { get; set; }
    public IDictionary<string, string>? Data { get; set; }
    public string? ClassName { get; set; }
    public string? Message { get; set; }
    public ReportErrorStackTraceLineMessage[]? StackTrace { get; set; }
}

/// <summary>
/// One stack frame. Its four members all go into Reporter's duplicate key, so a change in how they
/// are filled changes which errors count as already reported.
/// </summary>
public sealed class ReportErrorStackTraceLineMessage
{
    /// <summary>
    /// Stays 0 when no number could be read from the stack text.
    /// </summary>
    public int LineNumber { get; set; }
    public string? ClassName { get; set; }
    /// <summary>
    /// Can hold a whole stack line instead of a path, when the parser could not split that line.
    /// </summary>
    public string? FileName { get; set; }
    public string? MethodName { get; set; }
}

/// <summary>Who was playing; the menu's sending listener fills it in.</summary>
public sealed class ReportIdentifierMessage(string? identifier)
{
    public string? Identifier { get; set; } = identifier;
    public bool IsAnonymous { get; set; }
    public string? Email { get; set; }
    public string? FullName { get; set; }
    public string? FirstName { get; set; }
    public string? Uuid { get; set; }
}

public sealed class ReportEnvironmentMessage
{
    public int ResolutionWidth { get; set; }
    public int ResolutionHeight { get; set; }
    public int RefreshRate { get; set; }
    public bool ShowCursor { get; set; }
    public bool FullScreen { get; set; }
    public string? Orientation { get; set; }
    public int ProcessorCount { get; set; }
    public string? Cpu { get; set; }
    public string? OsVersion { get; set; }
    public string? DeviceModel { get; set; }
    public string? DeviceType { get; set; }
    public int SystemMemorySize { get; set; }
    public string? Platform { get; set; }
    public string? GraphicsDeviceName { get; set; }
    public string? GraphicsDeviceVendor { get; set; }
    public string? GraphicsDeviceVersion { get; set; }
    public int GraphicsMemorySize { get; set; }
    public int GraphicsShaderLevel { get; set; }
    public int MaxTextureSize { get; set; }
    public string? NpotSupport { get; set; }
    public int SupportedRenderTargetCount { get; set; }
    public bool Supports3DTextures { get; set; }
    public bool SupportsAccelerometer { get; set; }
    public bool SupportsComputeShaders { get; set; }
    public bool SupportsGyroscope { get; set; }
    public bool SupportsInstancing { get; set; }
    public bool SupportsLocationService { get; set; }
    public bool SupportsShadows { get; set; }
    public bool SupportsSparseTextures { get; set; }
    public bool SupportsVibration { get; set; }

    /// <summary>The local offset from UTC in hours, one decimal.</summary>
    public double UtcOffset { get; set; }

    public string? Locale { get; set; }
    public ReportLoadedSceneMessage[]? LoadedLevels { get; set; }
}

public sealed class ReportLoadedSceneMessage
{
    public string? Name { get; set; }
    /// <summary>
    /// Position in the list of loaded scenes at the time of reading, starting at 0.
    /// </summary>
    public int Index { get; set; }
    public bool IsValid { get; set; }
}

/// <summary>Raised before a report is sent; a listener may change the report or cancel it.</summary>
public sealed class ReportSendingMessageEventArgs(ReportMessage message) : System.ComponentModel.CancelEventArgs
{
    /// <summary>
    /// The same object that Reporter serializes after the event, so a listener's edits reach the
    /// JSON. The duplicate key was taken before the event, so those edits do not affect it.
    /// </summary>
    public ReportMessage Message { get; } = message;
}
