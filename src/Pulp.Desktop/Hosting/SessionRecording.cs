using Pulp.Engine.Core;
using Pulp.Engine.Diagnostics;
using Pulp.Engine.Scripting;

namespace Pulp.Desktop.Hosting;

/// <summary>
/// A run's recording: <c>--record FILE</c>, or in a window run the flight recorder, <c>session.rec</c> in the data
/// folder (the run before's kept as <c>session.rec.1</c>, at most <see cref="FlightLimitBytes"/> long), for bug reports.
/// </summary>
internal sealed class SessionRecording : IDisposable
{
    /// <summary>The flight recorder's file in the data folder.</summary>
    public const string FlightFileName = "session.rec";

    /// <summary>The flight recording stops past this size.</summary>
    public const long FlightLimitBytes = 50L * 1024 * 1024;

    private SessionRecording(SessionRecorder recorder) => Recorder = recorder;

    public SessionRecorder Recorder { get; }

    /// <summary>Where the run records itself, or null: <c>--record</c>, else a window run's flight recorder.</summary>
    public static string? PathFor(HostOptions options, string dataDir)
    {
        if (options.Record != null) return options.Record;
        if (options.Headless || options.NoRecord || options.Replay != null) return null;
        return Path.Combine(dataDir, FlightFileName);
    }

    /// <summary>Keeps the last run's flight recording as session.rec.1 (called once the data folder is this run's).</summary>
    public static void KeepPrevious(string dataDir)
    {
        var current = Path.Combine(dataDir, FlightFileName);
        try
        {
            if (File.Exists(current)) File.Move(current, current + ".1", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warn($"the last run's {FlightFileName} could not be kept as {FlightFileName}.1 ({e.Message})");
        }
    }

    /// <summary>Opens the file, writes the header and starts recording <paramref name="runtime"/>'s frames.</summary>
    public static SessionRecording Start(string path, bool flight, RecordingHeader header, GameRuntime runtime)
    {
        var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.Read, 1, FileOptions.None);
        var writer = new RecordingWriter(stream, path, flight ? FlightLimitBytes : null);
        var recorder = new SessionRecorder(writer);
        foreach (var line in header.Lines()) recorder.Header(line);
        runtime.Observer = recorder;
        return new SessionRecording(recorder);
    }

    /// <summary>Ends the recording after the run's last frame: a replay stops where the run stopped.</summary>
    public void Finish(GameRuntime runtime)
    {
        Recorder.Writer.AppendFrame(runtime.FrameNumber + 1);
        Recorder.Writer.Append("quit\n");
    }

    public void Dispose() => Recorder.Writer.Dispose();
}
