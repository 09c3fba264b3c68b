using Pulp.Engine.Core;
using Pulp.Engine.Diagnostics;
using Pulp.Engine.Scripting;
using Pulp.Game.Bot;

namespace Pulp.Desktop.Hosting;

/// <summary>
/// One run of the game as both hosts (window and headless) drive it: the runtime, the script and frame limit, the
/// perf recorder, and the outputs written at exit (state dump, perf file).
/// </summary>
internal sealed class GameSession
{
    private volatile bool _stop;

    /// <param name="perf">The run's recorder when <c>--perf</c> was given, made before the session (a window run
    /// starts timing before the session exists).</param>
    /// <param name="chaos">A chaos run: it counts its own frames (the chaos, then the recovery) and ends the run itself.</param>
    public GameSession(HostOptions options, string dataDir, GameRuntime runtime, InputScript? script, PerfRecorder? perf = null,
        ChaosRun? chaos = null)
    {
        Options = options;
        DataDir = dataDir;
        Runtime = runtime;
        Script = script != null ? new ScriptRunner(script) : null;
        Chaos = chaos;
        Driver = new FrameDriver(runtime, Script, chaos != null ? null : options.Frames ?? options.Until);
        if (chaos != null) Driver.AfterFrame = chaos.AfterFrame;
        Perf = perf;
    }

    public HostOptions Options { get; }
    public string DataDir { get; }
    public GameRuntime Runtime { get; }
    public ScriptRunner? Script { get; }
    public FrameDriver Driver { get; }
    public ChaosRun? Chaos { get; }
    public PerfRecorder? Perf { get; }

    /// <summary>The length of one frame in fixed-step runs.</summary>
    public const float FixedDelta = 1f / 60f;

    /// <summary>Set from a signal handler (Ctrl+C, SIGTERM): the host finishes the current frame and exits cleanly.</summary>
    public bool StopRequested => _stop;

    public void RequestStop() => _stop = true;

    /// <summary>Writes the files asked for on the command line; a failure is reported, not thrown.</summary>
    public bool WriteOutputs(TextWriter stderr)
    {
        bool ok = true;
        if (Options.StateDump != null) ok &= TryWrite(stderr, "state dump", Options.StateDump, p => StateDump.WriteFile(Runtime, p));
        if (Perf != null) ok &= TryWrite(stderr, "perf report", Options.Perf!, Perf.WriteFile);
        return ok;
    }

    private static bool TryWrite(TextWriter stderr, string what, string path, Action<string> write)
    {
        try
        {
            write(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"{what} {path} could not be written ({e.Message})");
            stderr.WriteLine(ErrorLine.Of($"{what} {path} could not be written ({e.Message})"));
            return false;
        }
    }
}
