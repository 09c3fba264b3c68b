using System.Globalization;
using System.Text;
using Pulp.Engine.Diagnostics;

namespace Pulp.Engine.Scripting;

/// <summary>
/// The text of a recording as it is made: the game's thread appends to a buffer (no allocation, a short lock), and a
/// thread of its own writes what has gathered to the file and flushes it, every quarter second, so the frame never waits
/// on the disk and a crash or a kill leaves at most the last moments unwritten. Past <see cref="LimitBytes"/> the
/// recording stops with one log line. Lines longer than the buffer grow it (once, not per frame).
/// </summary>
public sealed class RecordingWriter : IDisposable
{
    /// <summary>How often gathered text goes to the file.</summary>
    public static readonly TimeSpan FlushEvery = TimeSpan.FromMilliseconds(250);

    private readonly Stream _stream;
    private readonly string _name;
    private readonly object _gate = new();
    private char[] _front = new char[1 << 16];
    private char[] _back = new char[1 << 16];
    private int _frontLength;
    private byte[] _bytes = new byte[1 << 18];
    private readonly Thread _thread;
    private readonly AutoResetEvent _wake = new(false);
    private volatile bool _closing;
    private volatile bool _stopped;
    private long _written;
    private readonly Encoder _encoder = new UTF8Encoding(false).GetEncoder();

    /// <param name="stream">Where the text goes; owned (disposed) by the writer.</param>
    /// <param name="name">The file's name, for the log.</param>
    /// <param name="limitBytes">The size past which recording stops; null for none.</param>
    public RecordingWriter(Stream stream, string name, long? limitBytes = null)
    {
        ArgumentNullException.ThrowIfNull(stream);
        _stream = stream;
        _name = name;
        LimitBytes = limitBytes;
        _thread = new Thread(Run) { IsBackground = true, Name = "recording writer" };
        _thread.Start();
    }

    /// <summary>The size past which recording stops; null for none.</summary>
    public long? LimitBytes { get; }

    /// <summary>True once the recording stopped (past its limit, or the file failed); later text is dropped.</summary>
    public bool Stopped => _stopped;

    /// <summary>Bytes written to the file so far.</summary>
    public long Written => Interlocked.Read(ref _written);

    /// <summary>The problem that stopped the file being written, or null.</summary>
    public string? Problem { get; private set; }

    /// <summary>Appends text (a whole line or a part of one).</summary>
    public void Append(ReadOnlySpan<char> text)
    {
        if (_stopped) return;
        lock (_gate)
        {
            if (_frontLength + text.Length > _front.Length)
                Array.Resize(ref _front, Math.Max(_front.Length * 2, _frontLength + text.Length));
            text.CopyTo(_front.AsSpan(_frontLength));
            _frontLength += text.Length;
        }
    }

    /// <summary>Appends <c>&lt;frame&gt; </c>, the start of every line.</summary>
    public void AppendFrame(long frame)
    {
        Span<char> s = stackalloc char[24];
        frame.TryFormat(s, out int n, default, CultureInfo.InvariantCulture);
        s[n++] = ' ';
        Append(s.Slice(0, n));
    }

    /// <summary>Appends a float with the fewest digits that read back as exactly the same float.</summary>
    public void AppendFloat(float value)
    {
        Span<char> s = stackalloc char[32];
        value.TryFormat(s, out int n, "R", CultureInfo.InvariantCulture);
        Append(s.Slice(0, n));
    }

    /// <summary>Writes everything appended so far to the file and flushes it, and waits for that.</summary>
    public void Flush()
    {
        lock (_writeGate) WriteGathered();
    }

    private readonly object _writeGate = new();

    private void Run()
    {
        while (!_closing)
        {
            _wake.WaitOne(FlushEvery);
            lock (_writeGate) WriteGathered();
        }
    }

    private void WriteGathered()
    {
        int length;
        lock (_gate)
        {
            (_front, _back) = (_back, _front);
            length = _frontLength;
            _frontLength = 0;
            if (_front.Length < _back.Length) _front = new char[_back.Length];
        }
        if (length == 0 || _stopped) return;
        try
        {
            int need = Encoding.UTF8.GetMaxByteCount(length);
            if (_bytes.Length < need) _bytes = new byte[need];
            int count = _encoder.GetBytes(_back, 0, length, _bytes, 0, flush: true);
            _stream.Write(_bytes, 0, count);
            _stream.Flush();
            long total = Interlocked.Add(ref _written, count);
            if (LimitBytes is { } limit && total > limit)
            {
                _stopped = true;
                Log.Warn($"recording {_name} stopped: it passed {limit / (1024 * 1024)} MB");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            _stopped = true;
            Problem = e.Message;
            Log.Warn($"recording {_name} stopped: it could not be written ({e.Message})");
        }
    }

    /// <summary>Writes what is left, stops the writer thread and closes the file.</summary>
    public void Dispose()
    {
        if (_closing) return;
        _closing = true;
        _wake.Set();
        _thread.Join();
        lock (_writeGate) WriteGathered();
        try { _stream.Dispose(); }
        catch (IOException) { /* already reported by the last write */ }
        _wake.Dispose();
    }
}
