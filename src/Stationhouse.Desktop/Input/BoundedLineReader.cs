using System.Text;

namespace Stationhouse.Desktop.Input;

/// <summary>
/// A line reader with limits: a line longer than the limit, or more characters in all than the
/// limit, throws an <see cref="InputRecordingException"/> with the file and line number instead of
/// building an ever longer string.
/// </summary>
internal sealed class BoundedLineReader(TextReader inner, string name, long maxChars, int maxLineChars) : TextReader
{
    private readonly StringBuilder _line = new();
    private long _read;
    private int _lineNo;

    public override string? ReadLine()
    {
        _line.Clear();
        _lineNo++;
        while (true)
        {
            int c = inner.Read();
            if (c < 0) return _line.Length == 0 ? null : _line.ToString();
            if (++_read > maxChars)
                throw new InputRecordingException($"{name}:{_lineNo}: the recording is longer than {maxChars / (1024 * 1024)} MB; it cannot be a recording of this game");
            if (c == '\n') return _line.ToString();
            if (c == '\r')
            {
                if (inner.Peek() == '\n')
                {
                    inner.Read();
                    _read++;
                }
                return _line.ToString();
            }
            if (_line.Length >= maxLineChars)
                throw new InputRecordingException($"{name}:{_lineNo}: the line is longer than {maxLineChars} characters; it cannot be a recording of this game");
            _line.Append((char)c);
        }
    }

    public override int Peek() => inner.Peek();
    public override int Read() => inner.Read();

    protected override void Dispose(bool disposing)
    {
        if (disposing) inner.Dispose();
        base.Dispose(disposing);
    }
}
