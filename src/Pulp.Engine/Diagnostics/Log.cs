using System.Globalization;
using System.Text;

namespace Pulp.Engine.Diagnostics;

/// <summary>
/// The game's debug log. Every line goes to stderr (unless <see cref="Quiet"/>), to the log file once
/// <see cref="OpenFile"/> was called, and to <see cref="LineWritten"/> observers.
/// Safe to call from any thread, including finalizers.
/// </summary>
public static class Log
{
    private static readonly object Gate = new();
    private static StreamWriter? _file;
    private static string? _filePath;
    private static bool _quiet;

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
    /// Appends every following line to <paramref name="path"/>, creating its folder. A file that can't be
    /// opened costs one warning and the log carries on without it.
    /// </summary>
    public static void OpenFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        string? failure = null;
        lock (Gate)
        {
            CloseFileLocked();
            try
            {
                string full = Path.GetFullPath(path);
                string? folder = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(folder))
                    Directory.CreateDirectory(folder);
                // ReadWrite sharing so a second game instance or a tail -f doesn't lock us out.
                var stream = new FileStream(full, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                _file = new StreamWriter(stream, new UTF8Encoding(false));
                _filePath = full;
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
            CloseFileLocked();
    }

    private static void Write(string level, string text)
    {
        text = OneLine(text ?? string.Empty);
        lock (Gate)
        {
            string line = FormatLine(DateTime.UtcNow, level, text);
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

            if (_file != null)
            {
                try
                {
                    _file.WriteLine(line);
                    _file.Flush();
                }
                catch (Exception e) when (e is IOException or ObjectDisposedException)
                {
                    string path = _filePath ?? "?";
                    CloseFileLocked();
                    if (!_quiet)
                        Console.Error.WriteLine(FormatLine(DateTime.UtcNow, "warn", $"log file {path} stopped accepting lines ({e.Message}); logging to stderr only"));
                }
            }

            LineWritten?.Invoke(text);
        }
    }

    internal static string FormatLine(DateTime utc, string level, string text) =>
        utc.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture) + " [" + level + "] " + text;

    // One call, one line: embedded breaks (exception messages, stack traces) would break line-based tools.
    internal static string OneLine(string text)
    {
        if (text.AsSpan().IndexOfAny('\r', '\n') < 0)
            return text;
        return text.Replace("\r\n", "\\n").Replace('\r', '\n').Replace("\n", "\\n");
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
