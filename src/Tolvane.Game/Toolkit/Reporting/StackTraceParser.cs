/*
 * Breaks a stack text into lines and each line into class, method, file and line number. Both line
 * parsers work from the right: they cut off the number after the last colon, then the file, then
 * the method, and what is left is the class. A line that does not fit is kept as text in FileName
 * instead of being dropped. Reporter hashes the four fields of the resulting lines to recognise
 * repeated errors, so a change in parsing also changes which errors count as the same.
 */
using System.Globalization;

namespace Tolvane.Game.Toolkit.Reporting;

/// <summary>
/// Turns stack texts into report lines. Two forms: the log's ("Class:Method (args) (at File:Line)")
/// and an exception's ("at Class.Method (args) [0x…] in File:Line"). Both also read the runtime's
/// own frames ("at Class.Method(args) in File:line N"), which is what this engine's log and
/// exceptions carry; without that every frame of one method would look alike and two different
/// errors could share one report. A text that cannot be parsed keeps the lines read so far and
/// logs why.
/// </summary>
public static class StackTraceParser
{
    private static readonly char[] LineBreaks = ['\r', '\n'];

    public static ReportErrorStackTraceLineMessage[] ParseLogStack(string? stackText, Action<string> log)
    {
        if (string.IsNullOrEmpty(stackText))
            return [NoStack()];
        var lines = new List<ReportErrorStackTraceLineMessage>();
        try
        {
            // Splitting on both characters and dropping empty pieces keeps "\r\n" from producing
            // blank frames.
            foreach (var piece in stackText.Split(LineBreaks, StringSplitOptions.RemoveEmptyEntries))
                lines.Add(ParseLogLine(piece));
        }
        catch (Exception e)
        {
            log($"[Reporter] Error parsing log stack trace: {e.Message}");
        }
        return [.. lines];
    }

    public static ReportErrorStackTraceLineMessage[] ParseExceptionTrace(string? trace, Action<string> log)
    {
        if (string.IsNullOrEmpty(trace))
            return [NoStack()];
        var lines = new List<ReportErrorStackTraceLineMessage>();
        try
        {
            foreach (var piece in trace.Split('\n'))
                lines.Add(ParseExceptionLine(piece));
        }
        catch (Exception e)
        {
            log($"[Reporter] Error parsing exception stack trace: {e.Message}");
        }
        return [.. lines];
    }

    private static ReportErrorStackTraceLineMessage ParseLogLine(string line)
    {
        var result = new ReportErrorStackTraceLineMessage();
        var colon = line.LastIndexOf(':');
        // The last colon may instead be the one between class and method, as in "Game.Player:Jump
        // ()". The text after it is then no number, so the line is left uncut and LineNumber stays
        // 0.
        if (colon > 0 && WholeNumber(line[(colon + 1)..].Replace(")", ""), out var number))
        {
            result.LineNumber = number;
            line = line[..colon];
        }
        string? fileName = null;
        var at = line.LastIndexOf(" (at ", StringComparison.Ordinal);
        var separator = " (at ";
        // " in " is tried only on runtime frames, since in other text it may be ordinary words.
        if (at <= 0 && IsRuntimeFrame(line))
        {
            at = line.LastIndexOf(RuntimeFileSeparator, StringComparison.Ordinal);
            separator = RuntimeFileSeparator;
        }
        if (at > 0)
        {
            fileName = line[(at + separator.Length)..];
            line = line[..at];
        }
        var bracket = line.LastIndexOf('(');
        // Without an argument list there is no method to find, so the remaining text goes into
        // FileName.
        if (bracket <= 0)
        {
            result.FileName = line;
            return result;
        }
        // Searches backwards from the bracket, so a colon inside the arguments is not taken for
        // the separator.
        var methodColon = line.LastIndexOf(':', bracket);
        if (methodColon <= 0 && IsRuntimeFrame(line))
            methodColon = line.LastIndexOf('.', bracket);
        if (methodColon > 0)
        {
            result.MethodName = line[(methodColon + 1)..].Trim().Replace(" (", "(", StringComparison.Ordinal);
            line = line[..methodColon];
        }
        var className = line.Trim();
        result.ClassName = className.StartsWith("at ", StringComparison.Ordinal) ? className[3..] : className;
        result.FileName = fileName;
        return result;
    }

    private static ReportErrorStackTraceLineMessage ParseExceptionLine(string line)
    {
        var result = new ReportErrorStackTraceLineMessage();
        var colon = line.LastIndexOf(':');
        if (colon <= 0)
        {
            result.FileName = line;
            return result;
        }
        if (!WholeNumber(line[(colon + 1)..], out var number))
        {
            // The last colon was not followed by a number, as with the drive letter in "at
            // Game.Run() in C:\a.cs". The text after "at " is kept whole as the file name.
            var firstAt = line.IndexOf("at ", StringComparison.Ordinal);
            result.FileName = firstAt >= 0 ? line[(firstAt + 3)..] : line;
            return result;
        }
        result.LineNumber = number;
        line = line[..colon];
        var inAt = line.LastIndexOf("] in ", StringComparison.Ordinal);
        var separator = "] in ";
        if (inAt <= 0 && IsRuntimeFrame(line))
        {
            inAt = line.LastIndexOf(RuntimeFileSeparator, StringComparison.Ordinal);
            separator = RuntimeFileSeparator;
        }
        if (inAt <= 0)
        {
            result.FileName = line;
            return result;
        }
        var file = line[(inAt + separator.Length)..];
        // This marker means the file is not known, so it is stored as null instead of as a path.
        result.FileName = file == "<filename unknown>" ? null : file;
        line = line[..inAt];
        var bracket = line.LastIndexOf('(');
        // The search for the dot starts at the bracket, so dots in argument types such as
        // System.Int32 are skipped. With no bracket, MethodName stays null and the class takes the
        // rest of the line.
        var dot = bracket > 0 ? line.LastIndexOf('.', bracket) : -1;
        if (dot > 0)
        {
            var method = line[(dot + 1)..];
            // The cut at "] in " removed the closing bracket, so the offset is found by its
            // opening "[0x" and dropped from there on.
            var offset = method.IndexOf("[0x", StringComparison.Ordinal);
            result.MethodName = (offset >= 0 ? method[..offset] : method).Trim().Replace(" (", "(", StringComparison.Ordinal);
            line = line[..dot];
        }
        var at = line.IndexOf("at ", StringComparison.Ordinal);
        result.ClassName = at >= 0 ? line[(at + 3)..] : null;
        return result;
    }

    private const string RuntimeFileSeparator = " in ";

    /// <summary>A frame as the runtime writes it: "at Class.Method(args)", with or without " in File".</summary>
    private static bool IsRuntimeFrame(string line) => line.TrimStart().StartsWith("at ", StringComparison.Ordinal);

    /// <summary>
    /// Stands for a missing stack, so that such an error still has one line.
    /// </summary>
    private static ReportErrorStackTraceLineMessage NoStack() => new() { FileName = "none", LineNumber = 0 };

    /// <summary>A line number, also in the runtime's form "line 42".</summary>
    private static bool WholeNumber(string text, out int number)
    {
        var trimmed = text.Trim();
        if (trimmed.StartsWith("line ", StringComparison.Ordinal))
            trimmed = trimmed["line ".Length..];
        // NumberStyles.None admits digits only, so signs, inner spaces and separators fail, as do
        // empty text and values too large for an int. On failure number is 0.
        return int.TryParse(trimmed, NumberStyles.None, CultureInfo.InvariantCulture, out number);
    }
}
