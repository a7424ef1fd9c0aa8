using System.Buffers;
using System.Globalization;

namespace Zelkor.Game.Core;

/// <summary>
/// A saved entry's text built in a pooled buffer: <see cref="SaveTo"/> hands the characters to the save API,
/// which makes a string only when the entry does not hold that text already (an autosave writes mostly
/// unchanged values). End every builder with <see cref="SaveTo"/> or <see cref="ToStringAndFree"/>.
/// </summary>
public ref struct SavedText
{
    private char[] _buffer;
    private int _length;

    public SavedText() => _buffer = ArrayPool<char>.Shared.Rent(256);

    public readonly ReadOnlySpan<char> Span => _buffer.AsSpan(0, _length);

    public void Append(char c)
    {
        if (_length == _buffer.Length) Grow();
        _buffer[_length++] = c;
    }

    public void Append(ReadOnlySpan<char> text)
    {
        while (_buffer.Length - _length < text.Length) Grow();
        text.CopyTo(_buffer.AsSpan(_length));
        _length += text.Length;
    }

    /// <summary>Invariant digits, as <c>long.ToString(CultureInfo.InvariantCulture)</c> writes them.</summary>
    public void Append(long value)
    {
        int written;
        while (!value.TryFormat(_buffer.AsSpan(_length), out written, default, CultureInfo.InvariantCulture)) Grow();
        _length += written;
    }

    /// <summary>Rounded to a whole number in invariant digits, as the "F0" format writes it.</summary>
    public void AppendWhole(double value)
    {
        int written;
        while (!value.TryFormat(_buffer.AsSpan(_length), out written, "F0", CultureInfo.InvariantCulture)) Grow();
        _length += written;
    }

    public void SaveTo(string key)
    {
        UplayerPrefs.SetString(key, Span);
        Free();
    }

    public string ToStringAndFree()
    {
        var text = Span.ToString();
        Free();
        return text;
    }

    private void Grow()
    {
        var bigger = ArrayPool<char>.Shared.Rent(_buffer.Length * 2);
        Span.CopyTo(bigger);
        ArrayPool<char>.Shared.Return(_buffer);
        _buffer = bigger;
    }

    private void Free()
    {
        ArrayPool<char>.Shared.Return(_buffer);
        _buffer = [];
        _length = 0;
    }
}
