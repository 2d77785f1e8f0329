using System.Text;

namespace Atrium.Engine.Platform;

/// <summary>
/// Reads lines ending in '\n' from a stream without ever holding more than one line, and refuses
/// a line longer than its limit, so a file without line breaks (or a device such as /dev/zero)
/// ends in an error instead of filling memory.
/// </summary>
public sealed class BoundedLineReader
{
    private readonly TextReader _reader;
    private readonly int _maxLength;
    private readonly StringBuilder _line = new();
    private readonly char[] _buffer = new char[8192];
    private int _start, _end;

    public BoundedLineReader(TextReader reader, int maxLength)
    {
        _reader = reader;
        _maxLength = maxLength;
    }

    /// <summary>The next line without its '\n', or null at the end.</summary>
    /// <exception cref="InvalidDataException">The line is longer than the limit.</exception>
    public string? ReadLine()
    {
        _line.Clear();
        while (true)
        {
            if (_start == _end)
            {
                _start = 0;
                _end = _reader.Read(_buffer, 0, _buffer.Length);
                if (_end == 0) return _line.Length > 0 ? _line.ToString() : null;
            }
            int newline = Array.IndexOf(_buffer, '\n', _start, _end - _start);
            int stop = newline < 0 ? _end : newline;
            _line.Append(_buffer, _start, stop - _start);
            if (_line.Length > _maxLength) throw new InvalidDataException($"a line longer than {_maxLength} characters");
            if (newline >= 0)
            {
                _start = newline + 1;
                return _line.ToString();
            }
            _start = _end;
        }
    }
}
