using System.Text;

namespace Gildmere.Engine.Ui;

/// <summary>
/// Breaks a text into lines: at every line feed, and, when a width is given, before a character that would not
/// fit. Latin words move whole to the next line where they can; CJK text breaks between any two characters,
/// except that closing punctuation stays with the character before it.
/// </summary>
public static class TextWrap
{
    private const string NoLineStart = "、。，．！？：；）」』】〕〉》”’・ー…,.!?:;)]}";

    /// <param name="text">the text; a carriage return before a line feed is dropped.</param>
    /// <param name="maxWidth">the width to fill, or null not to wrap.</param>
    /// <param name="advance">the width of one character (a Unicode scalar).</param>
    public static List<string> Lines(string text, float? maxWidth, Func<Rune, float> advance)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(advance);
        var lines = new List<string>();
        foreach (var raw in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            if (maxWidth is not float width)
            {
                lines.Add(raw);
                continue;
            }
            WrapLine(raw, width, advance, lines);
        }
        return lines;
    }

    private static void WrapLine(string line, float width, Func<Rune, float> advance, List<string> lines)
    {
        var runes = line.EnumerateRunes().ToArray();
        var start = 0;
        while (start < runes.Length)
        {
            var used = 0f;
            var end = start;
            var lastBreak = -1;
            while (end < runes.Length)
            {
                var w = advance(runes[end]);
                if (end > start && used + w > width)
                {
                    break;
                }
                used += w;
                end++;
                if (end < runes.Length && CanBreakBefore(runes, end))
                {
                    lastBreak = end;
                }
            }
            if (end < runes.Length)
            {
                if (!CanBreakBefore(runes, end) && lastBreak > start)
                {
                    end = lastBreak;
                }
                else if (IsNoLineStart(runes[end]) && end - start > 1)
                {
                    // Pull the last character down with the punctuation rather than start a line with it.
                    end--;
                }
            }
            lines.Add(Join(runes, start, end).TrimEnd(' '));
            start = end;
            while (start < runes.Length && runes[start].Value == ' ')
            {
                start++;
            }
        }
        if (runes.Length == 0)
        {
            lines.Add(string.Empty);
        }
    }

    // A break may come after a blank, or on either side of a wide (CJK) character, never before closing punctuation.
    private static bool CanBreakBefore(Rune[] runes, int index)
    {
        var before = runes[index - 1];
        var at = runes[index];
        if (IsNoLineStart(at))
        {
            return false;
        }
        return before.Value == ' ' || IsWide(before) || IsWide(at);
    }

    private static bool IsNoLineStart(Rune rune) => rune.IsBmp && NoLineStart.Contains((char)rune.Value, StringComparison.Ordinal);

    private static bool IsWide(Rune rune) => rune.Value >= 0x2E80;

    private static string Join(Rune[] runes, int start, int end)
    {
        var builder = new StringBuilder();
        for (var i = start; i < end; i++)
        {
            builder.Append(runes[i].ToString());
        }
        return builder.ToString();
    }
}
