using System.Text;

namespace Tolvane.Engine.UI;

/// <summary>Breaks text into lines: at every "\n", and at spaces so no line is wider than asked.</summary>
public static class TextWrapping
{
    /// <summary>
    /// The lines of <paramref name="text"/>. With <paramref name="maxWidth"/> 0 or less only "\n"
    /// breaks; otherwise words move to the next line when they would overflow, and a single word
    /// wider than the line is cut between characters.
    /// </summary>
    public static List<string> Wrap(string text, float maxWidth, Func<string, float> measure)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Replace("\r\n", "\n").Split('\n'))
        {
            if (maxWidth <= 0 || measure(paragraph) <= maxWidth)
            {
                lines.Add(paragraph);
                continue;
            }
            var line = new StringBuilder();
            foreach (var word in paragraph.Split(' '))
            {
                var candidate = line.Length == 0 ? word : line + " " + word;
                if (measure(candidate) <= maxWidth)
                {
                    line.Clear().Append(candidate);
                    continue;
                }
                if (line.Length > 0)
                {
                    lines.Add(line.ToString());
                    line.Clear();
                }
                var rest = word;
                while (rest.Length > 0 && measure(rest) > maxWidth)
                {
                    int fit = FittingPrefix(rest, maxWidth, measure);
                    lines.Add(rest[..fit]);
                    rest = rest[fit..];
                }
                line.Append(rest);
            }
            lines.Add(line.ToString());
        }
        return lines;
    }

    // At least one character (one surrogate pair) per line, so an impossible width still ends.
    private static int FittingPrefix(string word, float maxWidth, Func<string, float> measure)
    {
        int fit = char.IsSurrogatePair(word, 0) ? 2 : 1;
        for (int n = fit + 1; n <= word.Length; n++)
        {
            if (char.IsHighSurrogate(word[n - 1]))
                continue;
            if (measure(word[..n]) > maxWidth)
                break;
            fit = n;
        }
        return fit;
    }
}
