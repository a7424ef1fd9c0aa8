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
    // A scratch list per thread, so measuring allocates nothing.
    [ThreadStatic] private static List<(int Start, int Length)>? t_lines;

    [StaticReset]
    private static void ResetStatics() => t_lines = null;

    /// <summary>
    /// Splits <paramref name="text"/> into lines: at '\n', and with <paramref name="maxWidth"/> &gt; 0 at the
    /// last space that keeps a line within it (a single word wider than the line stays whole).
    /// </summary>
    public static List<string> Lines(ITextMeasurer measurer, string text, float fontSize, float maxWidth)
    {
        var ranges = new List<(int Start, int Length)>();
        Break(measurer, text, fontSize, maxWidth, ranges);
        var lines = new List<string>(ranges.Count);
        foreach (var (start, length) in ranges) lines.Add(text.Substring(start, length));
        return lines;
    }

    /// <summary>The lines of <see cref="Lines"/> as (start, length) ranges of <paramref name="text"/>, added to <paramref name="into"/>.</summary>
    public static void Break(ITextMeasurer measurer, string text, float fontSize, float maxWidth, List<(int Start, int Length)> into)
    {
        var from = 0;
        while (true)
        {
            var newline = text.IndexOf('\n', from);
            var to = newline < 0 ? text.Length : newline;
            BreakParagraph(measurer, text, from, to, fontSize, maxWidth, into);
            if (newline < 0) return;
            from = newline + 1;
        }
    }

    private static void BreakParagraph(ITextMeasurer measurer, string text, int from, int to, float fontSize, float maxWidth, List<(int Start, int Length)> into)
    {
        if (maxWidth <= 0 || measurer.LineWidth(text.AsSpan(from, to - from), fontSize) <= maxWidth) { into.Add((from, to - from)); return; }
        var start = from;
        while (start < to)
        {
            var lastBreak = -1;
            var end = start;
            while (end < to)
            {
                if (text[end] == ' ') lastBreak = end;
                if (measurer.LineWidth(text.AsSpan(start, end - start + 1), fontSize) > maxWidth && end > start) break;
                end++;
            }
            if (end >= to) { into.Add((start, to - start)); break; }
            var cut = lastBreak > start ? lastBreak : FindWordEnd(text, end, to);
            into.Add((start, cut - start));
            start = cut;
            while (start < to && text[start] == ' ') start++;
        }
    }

    private static int FindWordEnd(string s, int from, int to)
    {
        var i = from;
        while (i < to && s[i] != ' ') i++;
        return i;
    }

    /// <summary>Width and height of the laid-out block.</summary>
    public static Vector2 Measure(ITextMeasurer measurer, string text, float fontSize, float maxWidth)
    {
        var lines = t_lines ??= [];
        lines.Clear();
        Break(measurer, text, fontSize, maxWidth, lines);
        var w = 0f;
        foreach (var (start, length) in lines) w = MathF.Max(w, measurer.LineWidth(text.AsSpan(start, length), fontSize));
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

/// <summary>
/// Text blocks laid out once per (text, size, width) and kept while they are drawn: a label that does not
/// change is broken into lines and measured only the first frame. Blocks unused for
/// <see cref="KeepFrames"/> frames are dropped. One per drawing host, used on its thread.
/// </summary>
public sealed class TextLayoutCache(ITextMeasurer measurer, Func<string, string>? prepare = null)
{
    /// <summary>Frames a block stays without being asked for.</summary>
    public const int KeepFrames = 120;
    private const int MaxBlocks = 4096;

    private readonly Dictionary<Key, TextBlock> _blocks = [];
    private readonly List<(int Start, int Length)> _ranges = [];
    private long _frame;

    private readonly record struct Key(string Text, float Size, float MaxWidth);

    public int Count => _blocks.Count;

    /// <summary>The block of <paramref name="text"/> (after the prepare step) at <paramref name="fontSize"/>, wrapped at <paramref name="maxWidth"/> when &gt; 0.</summary>
    public TextBlock Get(string text, float fontSize, float maxWidth)
    {
        var key = new Key(text, fontSize, maxWidth);
        if (_blocks.TryGetValue(key, out var block))
        {
            block.LastUsed = _frame;
            return block;
        }
        if (_blocks.Count >= MaxBlocks) _blocks.Clear();
        var drawn = prepare?.Invoke(text) ?? text;
        _ranges.Clear();
        TextLayout.Break(measurer, drawn, fontSize, maxWidth, _ranges);
        var lines = new string[_ranges.Count];
        var widths = new float[_ranges.Count];
        for (var i = 0; i < lines.Length; i++)
        {
            var (start, length) = _ranges[i];
            lines[i] = drawn.Substring(start, length);
            widths[i] = measurer.LineWidth(lines[i], fontSize);
        }
        block = new TextBlock(lines, widths) { LastUsed = _frame };
        _blocks[key] = block;
        return block;
    }

    /// <summary>Ends a drawn frame; now and then drops the blocks no frame asked for lately.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % KeepFrames != 0) return;
        foreach (var (key, block) in _blocks)
            if (_frame - block.LastUsed > KeepFrames) _blocks.Remove(key);
    }
}

/// <summary>A laid-out text: its lines and each line's width at the size it was laid out for.</summary>
public sealed class TextBlock(string[] lines, float[] widths)
{
    public IReadOnlyList<string> Lines => lines;
    public IReadOnlyList<float> Widths => widths;
    internal long LastUsed { get; set; }
}
