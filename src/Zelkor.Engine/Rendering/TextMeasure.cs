using System.Numerics;

namespace Zelkor.Engine.Rendering;

/// <summary>
/// Measures one line of text. The headless <see cref="FixedTextMeasurer"/> is the default, so layouts
/// (best fit, preferred sizes, wrapping) come out the same on every machine; a host may register one
/// backed by its font so what it draws fits what the model computed.
/// </summary>
public interface ITextMeasurer
{
    /// <summary>Width of one line of <paramref name="text"/> at <paramref name="fontSize"/>, in the same units as the size.</summary>
    float LineWidth(ReadOnlySpan<char> text, float fontSize);

    /// <summary>Distance between baselines of consecutive lines at <paramref name="fontSize"/>.</summary>
    float LineHeight(float fontSize);
}

/// <summary>Deterministic advances per character class, in ems.</summary>
public sealed class FixedTextMeasurer : ITextMeasurer
{
    public float LineWidth(ReadOnlySpan<char> text, float fontSize)
    {
        var ems = 0f;
        foreach (var ch in text) ems += Advance(ch);
        return ems * fontSize;
    }

    public float LineHeight(float fontSize) => fontSize * 1.2f;

    /// <summary>Advance of one character in ems.</summary>
    public static float Advance(char ch) => ch switch
    {
        ' ' => 0.28f,
        'i' or 'j' or 'l' or 'I' or '!' or '.' or ',' or ':' or ';' or '\'' or '|' => 0.26f,
        'f' or 't' or 'r' or '(' or ')' or '[' or ']' or '-' or '/' => 0.36f,
        'm' or 'w' or 'M' or 'W' or '@' or '%' => 0.86f,
        >= 'A' and <= 'Z' => 0.66f,
        >= '0' and <= '9' => 0.56f,
        _ => 0.54f,
    };
}

/// <summary>Line breaking and fitting on top of an <see cref="ITextMeasurer"/>.</summary>
public static class TextLayout
{
    /// <summary>
    /// Splits <paramref name="text"/> into lines: at '\n', and with <paramref name="maxWidth"/> &gt; 0 at the
    /// last space that keeps a line within it (a single word wider than the line stays whole).
    /// </summary>
    public static List<string> Lines(ITextMeasurer measurer, string text, float fontSize, float maxWidth)
    {
        var lines = new List<string>();
        foreach (var paragraph in text.Split('\n'))
        {
            if (maxWidth <= 0 || measurer.LineWidth(paragraph, fontSize) <= maxWidth) { lines.Add(paragraph); continue; }
            var start = 0;
            while (start < paragraph.Length)
            {
                var lastBreak = -1;
                var end = start;
                while (end < paragraph.Length)
                {
                    if (paragraph[end] == ' ') lastBreak = end;
                    if (measurer.LineWidth(paragraph.AsSpan(start, end - start + 1), fontSize) > maxWidth && end > start) break;
                    end++;
                }
                if (end >= paragraph.Length) { lines.Add(paragraph[start..]); break; }
                var cut = lastBreak > start ? lastBreak : FindWordEnd(paragraph, end);
                lines.Add(paragraph[start..cut]);
                start = cut;
                while (start < paragraph.Length && paragraph[start] == ' ') start++;
            }
        }
        return lines;
    }

    private static int FindWordEnd(string s, int from)
    {
        var i = from;
        while (i < s.Length && s[i] != ' ') i++;
        return i;
    }

    /// <summary>Width and height of the laid-out block.</summary>
    public static Vector2 Measure(ITextMeasurer measurer, string text, float fontSize, float maxWidth)
    {
        var lines = Lines(measurer, text, fontSize, maxWidth);
        var w = 0f;
        foreach (var line in lines) w = MathF.Max(w, measurer.LineWidth(line, fontSize));
        return new Vector2(w, lines.Count * measurer.LineHeight(fontSize));
    }

    /// <summary>The largest whole size from <paramref name="maxSize"/> down to <paramref name="minSize"/> at which the text fits the box.</summary>
    public static int BestFit(ITextMeasurer measurer, string text, Vector2 box, int minSize, int maxSize, bool wrap)
    {
        for (var size = maxSize; size > minSize; size--)
        {
            var m = Measure(measurer, text, size, wrap ? box.X : 0);
            if (m.X <= box.X + 0.001f && m.Y <= box.Y + 0.001f) return size;
        }
        return minSize;
    }
}
