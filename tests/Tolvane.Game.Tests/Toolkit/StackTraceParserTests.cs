/*
 * Feeds stack text to the two entry points of StackTraceParser, ParseLogStack for the engine log's
 * format and ParseExceptionTrace for exception traces. Two tables pair one input line with the
 * class, method, file and line number expected from it. The remaining tests cover several lines at
 * once and missing text. A line that cannot be split is still kept as one entry, with its text in
 * FileName.
 */
using Tolvane.Game.Toolkit.Reporting;

namespace Tolvane.Game.Tests.Toolkit;

public sealed class StackTraceParserTests
{
    private readonly List<string> _log = [];

    /// <summary>Line, then class, method, file and line number expected.</summary>
    public static TheoryData<string, string?, string?, string?, int> LogLines => new()
    {
        { "GameManager:Update () (at Match/GameManager.cs:123)", "GameManager", "Update()", "Match/GameManager.cs", 123 },
        { "Tolvane.Menu:Show (System.String,Int32) (at Frontend/Menu.cs:7)", "Tolvane.Menu", "Show(System.String,Int32)", "Frontend/Menu.cs", 7 },
        { "at Darts:Throw ()", "Darts", "Throw()", null, 0 },
        { "NoBrackets.Line:12", null, null, "NoBrackets.Line", 12 },
        { "Engine.Loop:Step (Double) (at <unknown>:x)", "Engine.Loop", "Step(Double)", "<unknown>:x)", 0 },
        { "   at Tolvane.Game.Match.GameManager.Update() in /src/Match/GameManager.cs:line 88", "Tolvane.Game.Match.GameManager", "Update()", "/src/Match/GameManager.cs", 88 },
        { "   at Tolvane.Engine.Engine.Step(Double measuredSeconds)", "Tolvane.Engine.Engine", "Step(Double measuredSeconds)", null, 0 },
    };

    /// <summary>
    /// In the first row the class is what precedes the colon, the method loses the space before its
    /// brackets, and the file and 123 come from the "(at ...)" part. Where the number is
    /// unreadable, as in "&lt;unknown&gt;:x)", class and method stay, the rest including the
    /// bracket becomes the file name and the line is 0.
    /// </summary>
    [Theory]
    [MemberData(nameof(LogLines))]
    public void A_log_stack_line_parses_to_class_method_file_and_line(string line, string? className, string? method, string? file, int number)
    {
        var parsed = Assert.Single(StackTraceParser.ParseLogStack(line, _log.Add));
        Assert.Equal((className, method, file, number), (parsed.ClassName, parsed.MethodName, parsed.FileName, parsed.LineNumber));
    }

    public static TheoryData<string, string?, string?, string?, int> ExceptionLines => new()
    {
        { "  at Tolvane.Game.Match.GameManager.Update () [0x00012] in /src/Match/GameManager.cs:42", "Tolvane.Game.Match.GameManager", "Update()", "/src/Match/GameManager.cs", 42 },
        { "  at Darts.Dart.Fly (System.Single t) [0x00000] in <filename unknown>:0", "Darts.Dart", "Fly(System.Single t)", null, 0 },
        { "   at Darts.Dart.Fly(Single t) in /src/Dart.cs:line 9", "Darts.Dart", "Fly(Single t)", "/src/Dart.cs", 9 },
        { "   at Darts.Dart.Fly(Single t) in /src/Dart.cs:nine", null, null, "Darts.Dart.Fly(Single t) in /src/Dart.cs:nine", 0 },
        { "File.cs:42", null, null, "File.cs", 42 },
        { "no colon here", null, null, "no colon here", 0 },
    };

    /// <summary>
    /// Here an unreadable number costs more than in the log format: for "Dart.cs:nine" class and
    /// method are null and everything after "at " lands in the file name. "&lt;filename
    /// unknown&gt;" gives a null file instead of that text.
    /// </summary>
    [Theory]
    [MemberData(nameof(ExceptionLines))]
    public void An_exception_trace_line_parses_to_class_method_file_and_line(string line, string? className, string? method, string? file, int number)
    {
        var parsed = Assert.Single(StackTraceParser.ParseExceptionTrace(line, _log.Add));
        Assert.Equal((className, method, file, number), (parsed.ClassName, parsed.MethodName, parsed.FileName, parsed.LineNumber));
    }

    [Fact]
    public void Several_lines_with_blank_ones_between_keep_their_order()
    {
        // Mixes both kinds of line ending, with an empty line between and a newline at the end;
        // neither adds an entry.
        var lines = StackTraceParser.ParseLogStack("A:One () (at a.cs:1)\r\n\r\nB:Two () (at b.cs:2)\n", _log.Add);
        Assert.Equal(["A", "B"], lines.Select(l => l.ClassName));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void No_stack_text_gives_one_line_none_and_zero(string? text)
    {
        foreach (var lines in new[] { StackTraceParser.ParseLogStack(text, _log.Add), StackTraceParser.ParseExceptionTrace(text, _log.Add) })
        {
            var line = Assert.Single(lines);
            Assert.Equal(("none", 0, (string?)null), (line.FileName, line.LineNumber, line.ClassName));
        }
        // Missing text is a normal case, not a parse failure, so nothing may be logged.
        Assert.Empty(_log);
    }
}
