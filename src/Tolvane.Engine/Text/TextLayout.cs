namespace Tolvane.Engine;

/// <summary>One laid-out line: its text and width in em.</summary>
public readonly record struct TextLine(string Text, float Width);

/// <summary>Splits text into lines at "\n" and, given a width, at spaces (or inside words too long for a line).</summary>
public static class TextLayout
{
    /// <summary>Lines of <paramref name="text"/>; <paramref name="wrapWidthEm"/> 0 or less means no wrapping.</summary>
    public static List<TextLine> Lines(Font font, string text, float wrapWidthEm)
    {
        var lines = new List<TextLine>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (wrapWidthEm <= 0)
            {
                lines.Add(new TextLine(paragraph, font.MeasureWidth(paragraph)));
                continue;
            }
            Wrap(font, paragraph, wrapWidthEm, lines);
        }
        return lines;
    }

    private static void Wrap(Font font, string paragraph, float width, List<TextLine> lines)
    {
        var words = paragraph.Split(' ');
        var line = new System.Text.StringBuilder();
        float lineWidth = 0;
        float space = font.Advance(' ');
        foreach (var word in words)
        {
            float wordWidth = font.MeasureWidth(word);
            float needed = line.Length == 0 ? wordWidth : lineWidth + space + wordWidth;
            if (needed <= width + 1e-5f)
            {
                if (line.Length > 0)
                    line.Append(' ');
                line.Append(word);
                lineWidth = needed;
                continue;
            }
            if (line.Length > 0)
            {
                lines.Add(new TextLine(line.ToString(), lineWidth));
                line.Clear();
                lineWidth = 0;
            }
            // A word wider than the line is cut where it overflows.
            foreach (var c in word)
            {
                float a = font.Advance(c);
                if (line.Length > 0 && lineWidth + a > width + 1e-5f)
                {
                    lines.Add(new TextLine(line.ToString(), lineWidth));
                    line.Clear();
                    lineWidth = 0;
                }
                line.Append(c);
                lineWidth += a;
            }
        }
        lines.Add(new TextLine(line.ToString(), lineWidth));
    }
}
