using System.Globalization;
using System.Text;

namespace Pulp.Engine.Diagnostics;

/// <summary>
/// The game's debug log. Every line goes to stderr (unless <see cref="Quiet"/>), to the log file once
/// <see cref="OpenFile"/> was called, and to <see cref="LineWritten"/> observers.
/// The file is kept small: past <see cref="RotateAtBytes"/> it becomes <c>&lt;name&gt;.1</c> (one old file is kept),
/// and a line repeated within a second is written once, followed by one line with the count of repeats.
/// Safe to call from any thread, including finalizers.
/// </summary>
public static class Log
{
    /// <summary>Size past which the log file is rotated: 1 MB.</summary>
    public const long DefaultRotateAtBytes = 1024 * 1024;

    private static readonly object Gate = new();
    private static readonly TimeSpan FoldWindow = TimeSpan.FromSeconds(1);
    private static StreamWriter? _file;
    private static string? _filePath;
    private static bool _quiet;
    private static string? _lastLevel;
    private static string? _lastText;
    private static DateTime _lastWritten;
    private static int _repeats;
    // A file that stopped taking lines (a full disk): retried at most once a second, the lines in between counted.
    private static string? _stalledPath;
    private static int _lostLines;
    private static DateTime _lastRetry;
    private static readonly TimeSpan RetryEvery = TimeSpan.FromSeconds(1);

    /// <summary>Opens the log file's stream for appending; tests replace it with one that fails.</summary>
    internal static Func<string, Stream> OpenAppend { get; set; } =
        static full => new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);

    /// <summary>Size past which the log file is rotated; tests lower it.</summary>
    internal static long RotateAtBytes { get; set; } = DefaultRotateAtBytes;

    /// <summary>The clock of line stamps and folding; tests replace it.</summary>
    internal static Func<DateTime> UtcNow { get; set; } = static () => DateTime.UtcNow;

    /// <summary>Raised once per line with the plain text (no timestamp or level), under the log lock.</summary>
    public static event Action<string>? LineWritten;

    /// <summary>When true nothing goes to stderr; the file sink and <see cref="LineWritten"/> still work.</summary>
    public static bool Quiet
    {
        get { lock (Gate) return _quiet; }
        set { lock (Gate) _quiet = value; }
    }

    /// <summary>Path of the open log file, or null when lines go to stderr only.</summary>
    public static string? FilePath
    {
        get { lock (Gate) return _filePath; }
    }

    public static void Info(string line) => Write("info", line);

    public static void Warn(string line) => Write("warn", line);

    public static void Error(string line) => Write("error", line);

    /// <summary>
    /// An error with its detail (a stack trace) for the log file only: stderr has already been given one clean line.
    /// </summary>
    public static void Detail(string line)
    {
        lock (Gate)
        {
            bool quiet = _quiet;
            _quiet = true;
            try
            {
                Write("error", line);
            }
            finally
            {
                _quiet = quiet;
            }
        }
    }

    /// <summary>
    /// Appends every following line to <paramref name="path"/>, creating its folder; a file already past
    /// <see cref="RotateAtBytes"/> is rotated first. A file that can't be opened costs one warning and the log
    /// carries on without it.
    /// </summary>
    public static void OpenFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string? failure = null;
        lock (Gate)
        {
            WriteRepeatsLocked();
            CloseFileLocked();
            _stalledPath = null;
            _lostLines = 0;
            _lastText = null;
            try
            {
                string full = Path.GetFullPath(path);
                string? folder = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(folder))
                    Directory.CreateDirectory(folder);
                var existing = new FileInfo(full);
                if (existing.Exists && existing.Length >= RotateAtBytes)
                    File.Move(full, full + ".1", overwrite: true);
                OpenStreamLocked(full);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                failure = $"log file {path} could not be opened ({e.Message}); logging to stderr only";
            }
        }
        if (failure != null)
            Warn(failure);
    }

    /// <summary>Stops writing to the log file; stderr and observers carry on.</summary>
    public static void CloseFile()
    {
        lock (Gate)
        {
            WriteRepeatsLocked();
            CloseFileLocked();
            _stalledPath = null;
            _lostLines = 0;
            _lastText = null;
        }
    }

    private static void OpenStreamLocked(string full)
    {
        // ReadWrite sharing so a tail -f or a reader of the log doesn't lock us out.
        _file = new StreamWriter(OpenAppend(full), new UTF8Encoding(false));
        _filePath = full;
        _stalledPath = null;
    }

    private static void Write(string level, string text)
    {
        text = OneLine(text ?? string.Empty);
        lock (Gate)
        {
            DateTime now = UtcNow();
            // A retry loop that fails every frame would otherwise fill the file with the same line.
            TimeSpan since = now - _lastWritten;
            if (level == _lastLevel && text == _lastText && since >= TimeSpan.Zero && since < FoldWindow)
            {
                _repeats++;
            }
            else
            {
                WriteRepeatsLocked();
                WriteSinksLocked(FormatLine(now, level, text));
                _lastLevel = level;
                _lastText = text;
                _lastWritten = now;
                _repeats = 0;
            }

            LineWritten?.Invoke(text);
        }
    }

    private static void WriteRepeatsLocked()
    {
        if (_repeats <= 0 || _lastText == null)
            return;
        int count = _repeats;
        _repeats = 0;
        WriteSinksLocked(FormatLine(UtcNow(), _lastLevel!, $"{_lastText} (repeated {count.ToString(CultureInfo.InvariantCulture)} more time{(count == 1 ? "" : "s")} within a second)"));
        // The count line ends the fold; the next copy of the line starts a new one.
        _lastText = null;
    }

    private static void WriteSinksLocked(string line)
    {
        if (!_quiet)
        {
            try
            {
                Console.Error.WriteLine(line);
            }
            catch (IOException)
            {
                // A closed stderr (detached GUI launch) must not take the game down.
            }
        }

        if (_file == null && !ResumeLocked())
        {
            if (_stalledPath != null)
                _lostLines++;
            return;
        }
        try
        {
            _file!.WriteLine(line);
            _file.Flush();
            if (_file.BaseStream.Position >= RotateAtBytes)
                RotateLocked();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            string path = _filePath ?? "?";
            bool first = _stalledPath == null;
            CloseFileLocked();
            _stalledPath = path;
            _lostLines++;
            _lastRetry = UtcNow();
            if (!_quiet && first)
                Console.Error.WriteLine(FormatLine(UtcNow(), "warn", $"log file {path} stopped accepting lines ({e.Message}); logging to stderr only until it takes them again"));
        }
    }

    // Once a second a stalled file is tried again; when it takes the note of what was lost, it takes lines again.
    private static bool ResumeLocked()
    {
        if (_stalledPath == null)
            return false;
        DateTime now = UtcNow();
        TimeSpan since = now - _lastRetry;
        if (since >= TimeSpan.Zero && since < RetryEvery)
            return false;
        _lastRetry = now;
        string path = _stalledPath;
        try
        {
            OpenStreamLocked(path);
            _file!.WriteLine(FormatLine(now, "warn", $"log file {path} takes lines again; {_lostLines.ToString(CultureInfo.InvariantCulture)} line(s) could not be written to it meanwhile"));
            _file.Flush();
            _lostLines = 0;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            CloseFileLocked();
            _stalledPath = path;
            return false;
        }
    }

    // The current file becomes <name>.1, replacing the older one, and a fresh file takes its place.
    private static void RotateLocked()
    {
        string full = _filePath!;
        CloseFileLocked();
        File.Move(full, full + ".1", overwrite: true);
        OpenStreamLocked(full);
    }

    internal static string FormatLine(DateTime utc, string level, string text) =>
        utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) + " [" + level + "] " + text;

    // One call, one line: embedded breaks (exception messages, stack traces) would break line-based tools, and other
    // control characters from echoed input (an escape sequence in a path) would repaint the terminal showing stderr.
    internal static string OneLine(string text)
    {
        bool control = false;
        foreach (char c in text)
        {
            if (char.IsControl(c) && c != '\t')
            {
                control = true;
                break;
            }
        }
        if (!control)
            return text;
        var b = new StringBuilder(text.Length + 8);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n')
                continue;
            if (c is '\r' or '\n') b.Append("\\n");
            else if (c == '\u001b') b.Append("\\e");
            else if (char.IsControl(c) && c != '\t') b.Append("\\x").Append(((int)c).ToString("x2", CultureInfo.InvariantCulture));
            else b.Append(c);
        }
        return b.ToString();
    }

    private static void CloseFileLocked()
    {
        if (_file == null)
            return;
        try
        {
            _file.Dispose();
        }
        catch (IOException)
        {
            // The last flush failed; the lines are lost either way.
        }
        _file = null;
        _filePath = null;
    }
}
