using System.Runtime.InteropServices;
using Pulp.Desktop.Hosting;
using Pulp.Desktop.Text;
using Pulp.Desktop.Window;
using Pulp.Engine.Core;
using Pulp.Engine.Diagnostics;
using Pulp.Engine.Scripting;
using Pulp.Engine.Storage;
using Pulp.Game;

namespace Pulp.Desktop;

/// <summary>
/// The game's entry point: parses the command line, runs <c>store</c> subcommands, or sets up a run (log, saved store,
/// runtime, game services, scene) and drives it in a window or headless. Exit codes: 0 done, 1 failure, 2 bad command
/// line or script, 3 no font for the window, 4 a script line that could not be carried out, 5 a chaos run found a
/// breach of the game's invariants.
/// </summary>
public static class HostProgram
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;
    public const int ExitNoFont = 3;
    public const int ExitScript = 4;
    public const int ExitChaosBreach = 5;

    public const string LogFileName = "pulp.log";

    public static int Run(string[] args) => Run(args, Console.Out, Console.Error);

    internal static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Count > 0 && args[0] == "store")
        {
            try
            {
                return StoreCommand.Run(args.Skip(1).ToList(), stdout, stderr);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine("error: " + e.Message);
                return ExitFailure;
            }
        }

        HostOptions options;
        try
        {
            options = HostOptions.Parse(args);
        }
        catch (OptionsException e)
        {
            return UsageError(stderr, e.Message);
        }
        if (options.ShowHelp)
        {
            stdout.WriteLine(HostOptions.Help);
            return ExitOk;
        }

        InputScript? script = null;
        if (options.InputScript != null)
        {
            try
            {
                script = InputScript.Load(options.InputScript);
            }
            catch (InputScriptException e)
            {
                stderr.WriteLine(e.Message);
                return ExitUsage;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return UsageError(stderr, $"cannot read input script {options.InputScript} ({e.Message})");
            }
            if (options.Headless && script.HasScreenshots) return UsageError(stderr, "screenshots need a window");
        }

        var builder = GameBootstrap.CreateScene(options.Scene);
        if (builder == null) return UsageError(stderr, $"unknown scene \"{options.Scene}\"");

        string dataDir;
        try
        {
            dataDir = DataPaths.Resolve(options.DataDir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            stderr.WriteLine($"error: data folder {options.DataDir} can't be used ({e.Message})");
            return ExitFailure;
        }

        byte[] regular = [], bold = [];
        if (!options.Headless)
        {
            if (!FontLocator.TryFind(out regular, out bold, out _))
            {
                stderr.WriteLine(FontLocator.MissingFontMessage);
                return ExitNoFont;
            }
        }

        Log.OpenFile(Path.Combine(dataDir, LogFileName));
        Log.Info($"pulp starting: scene {options.Scene}, {(options.Headless ? "headless" : "window")}, data {dataDir}"
                 + (options.Seed.HasValue ? $", seed {options.Seed}" : ""));
        GameRuntime? runtime = null;
        GameSession? session = null;
        PosixSignalRegistration? sigterm = null;
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            session?.RequestStop();
        };
        try
        {
            var store = IntStore.Open(Path.Combine(dataDir, StoreCommand.FileName));
            // A chaos run is always seeded, so any breach it reports can be replayed.
            int? seed = options.Seed ?? (options.Chaos ? Random.Shared.Next(1, 1_000_000) : null);
            runtime = new GameRuntime(store, seed, options.Edit);
            GameBootstrap.Install(runtime, dataDir);
            runtime.LoadScene(builder);
            if (options.AutoPlay && !options.Edit) GameBootstrap.EnableAutoPlay(runtime);
            var chaos = options.Chaos ? GameBootstrap.EnableChaos(runtime, seed!.Value, options.Frames ?? HostOptions.ChaosDefaultFrames) : null;
            session = new GameSession(options, dataDir, runtime, script, chaos);
            Console.CancelKeyPress += onCancel;
            try
            {
                sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx =>
                {
                    ctx.Cancel = true;
                    session.RequestStop();
                });
            }
            catch (PlatformNotSupportedException)
            {
                // No SIGTERM here; Ctrl+C still ends the run cleanly.
            }

            int code = ExitOk;
            try
            {
                if (options.Headless) HeadlessHost.Run(session);
                else code = WindowHost.Run(session, regular, bold, stderr);
            }
            catch (InputScriptException e)
            {
                stderr.WriteLine(e.Message);
                Log.Error(e.Message);
                code = ExitScript;
            }
            if (chaos != null && code == ExitOk)
            {
                // The breach itself is already the one log line (file and stderr).
                if (chaos.Breach != null) code = ExitChaosBreach;
                else stdout.WriteLine($"chaos: seed {chaos.Seed}: {chaos.EventsTried} events over {session.Driver.FramesRun} frames, no breach, {chaos.LevelsCompleted} level(s) completed");
            }
            Log.Info($"pulp stopping after {session.Driver.FramesRun} frame(s)");
            if (!session.WriteOutputs(stderr) && code == ExitOk) code = ExitFailure;
            return code;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Log.Error("the game stopped on an error: " + e);
            stderr.WriteLine("error: " + e.Message);
            return ExitFailure;
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
            sigterm?.Dispose();
            runtime?.Dispose();
            Log.CloseFile();
        }
    }

    private static int UsageError(TextWriter stderr, string message)
    {
        stderr.WriteLine("error: " + message);
        stderr.WriteLine(HostOptions.Usage);
        stderr.WriteLine("run 'pulp --help' for what each option does");
        return ExitUsage;
    }
}
