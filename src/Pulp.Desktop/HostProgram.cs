using System.Reflection;
using System.Runtime.ExceptionServices;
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
/// runtime, game services, scene) and drives it in a window or headless. Exit codes: 0 done, 1 failure (progress that
/// could not be saved included), 2 bad command line or script, 3 no font for the window, 4 a script line that could not
/// be carried out, 5 the data folder is in use by another running game, 6 a chaos run found a breach of the game's
/// invariants, 7 a replay stopped matching its recording. Environmental failures print one clean <c>error:</c> line on stderr; their detail goes to the log file.
/// </summary>
public static class HostProgram
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;
    public const int ExitNoFont = 3;
    public const int ExitScript = 4;
    public const int ExitInUse = 5;
    public const int ExitChaosBreach = 6;
    public const int ExitReplayDiverged = 7;

    public const string LogFileName = "pulp.log";

    public static int Run(string[] args)
    {
        NativeHeap.KeepFreedTop();
        Window.ComposeTable.Skip();
        Window.WindowClass.Set();
        ConsoleWriter.OpenAhead();
        return Run(args, new ConsoleWriter(error: false), new ConsoleWriter(error: true));
    }

    /// <summary>The release version, set once for the whole build in Directory.Build.props.</summary>
    public static string Version { get; } =
        typeof(HostProgram).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    internal static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Count > 0 && args[0] == "store")
        {
            try
            {
                return StoreCommand.Run(args.Skip(1).ToList(), stdout, stderr);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                stderr.WriteLine(ErrorLine.Of(e.Message));
                return ExitFailure;
            }
        }
        if (args.Count > 0 && args[0] == "icons")
        {
            try
            {
                return IconsCommand.Run(args.Skip(1).ToList(), stdout, stderr);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine(ErrorLine.Of(e.Message));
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
        if (options.ShowVersion)
        {
            stdout.WriteLine("Pulp " + Version);
            return ExitOk;
        }

        InputScript? script = null;
        ReplaySetup? replay = null;
        if (options.Replay != null)
        {
            try
            {
                replay = ReplaySetup.Load(options.Replay, options.InputScript);
            }
            catch (FormatException e)
            {
                stderr.WriteLine("error: " + e.Message);
                return ExitUsage;
            }
            catch (InputScriptException e)
            {
                stderr.WriteLine(e.Message);
                return ExitUsage;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"error: cannot read {options.Replay} ({e.Message})");
                return ExitUsage;
            }
            if (replay.Header.Version != Version)
                stderr.WriteLine($"warning: {options.Replay} was recorded by Pulp {replay.Header.Version}, this is {Version}; it may not replay exactly");
            script = replay.Script;
            if (options.Headless && script.HasScreenshots) return UsageError(stderr, "screenshots need a window");
        }
        else if (options.InputScript != null)
        {
            try
            {
                script = InputScript.Load(options.InputScript);
            }
            catch (InputScriptException e)
            {
                stderr.WriteLine(ErrorLine.Of(e.Message));
                return ExitUsage;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return UsageError(stderr, $"cannot read input script {options.InputScript} ({e.Message})");
            }
            if (options.Headless && script.HasScreenshots) return UsageError(stderr, "screenshots need a window");
        }

        string sceneName = replay?.Header.Scene ?? options.Scene;
        var builder = SceneCatalog.Create(sceneName);
        if (builder == null) return UsageError(stderr, $"unknown scene \"{sceneName}\"");
        string? givenDataDir = options.DataDir;
        if (replay != null)
        {
            try
            {
                givenDataDir = replay.Folder(options.DataDir);
            }
            catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine("error: " + e.Message);
                return ExitUsage;
            }
        }
        // The sounds are synthesised while the data folder, the store, the scene and the window are made.
        _ = global::Pulp.Game.Content.GameSounds.Prewarm();

        // A chaos run is always seeded, so any breach it reports can be replayed.
        // So is a recorded one (every window run records itself), so that its replay draws the same numbers.
        bool recording = options.Record != null || (!options.Headless && !options.NoRecord && replay == null);
        int? seed = replay?.Header.Seed ?? options.Seed ?? (options.Chaos || recording ? Random.Shared.Next(1, 1_000_000) : null);
        string dataDir = null!;
        DataFolderLock? folderLock = null;
        PerfRecorder? perf = null;
        HostSettings hostSettings = null!;
        GameSession? session = null;

        // SIGTERM and Ctrl+C end the run at any moment, saving what it has: one that comes while the run is still being
        // set up is kept, and the session stops at its first frame.
        bool stopAsked = false;
        void AskToStop()
        {
            Volatile.Write(ref stopAsked, true);
            Volatile.Read(ref session)?.RequestStop();
        }
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            AskToStop();
        };
        Console.CancelKeyPress += onCancel;
        PosixSignalRegistration? sigterm = null;
        try
        {
            sigterm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx =>
            {
                ctx.Cancel = true;
                AskToStop();
            });
        }
        catch (PlatformNotSupportedException)
        {
            // No SIGTERM here; Ctrl+C still ends the run cleanly.
        }

        // The data folder, its lock and the log; an exit code when the run can't go on.
        int? Prelude()
        {
            try
            {
                // Before anything runs, and before the folder is made: an output that would land on the saved progress
                // (or the log, ...) is refused, and a refused command line leaves no folder behind.
                string? outputProblem = OutputPaths.FirstProblem(options, script, DataPaths.Locate(givenDataDir));
                if (outputProblem != null) return UsageError(stderr, outputProblem);
                dataDir = DataPaths.Resolve(givenDataDir);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                stderr.WriteLine(ErrorLine.Of($"data folder {givenDataDir} can't be used ({e.Message})"));
                return ExitFailure;
            }

            // One game per data folder: a second one would overwrite the first one's progress from its own copy.
            try
            {
                folderLock = DataFolderLock.TryAcquire(dataDir, out int? holder);
                if (folderLock == null)
                {
                    stderr.WriteLine(ErrorLine.Of(StoreCommand.InUseMessage(dataDir, holder)));
                    return ExitInUse;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine(ErrorLine.Of($"data folder {dataDir} can't be used ({e.Message})"));
                return ExitFailure;
            }

            if (recording && options.Record == null) SessionRecording.KeepPrevious(dataDir);
            Log.OpenFile(Path.Combine(dataDir, LogFileName));
            Log.Info($"pulp starting: scene {options.Scene}, {(options.Headless ? "headless" : "window")}, data {dataDir}"
                     + (seed.HasValue ? $", seed {seed}" : ""));
            // The player's settings and the window's place; one read, for the session and the window.
            hostSettings = HostSettings.Load(dataDir);
            // Made before the session, so a window run's start-up marks count from before it exists.
            perf = options.Perf != null ? new PerfRecorder(options.Frames ?? 4096) : null;
            return null;
        }

        // A window run makes MonoGame's platform (SDL, its hidden stand-in window: some 60-90 ms) on this thread while
        // another does the prelude; nothing shows before the game runs, so a refused run shows no window either.
        PulpGame? game = null;
        Exception? gameFailure = null;
        GameRuntime? runtime = null;
        SessionRecording? recorder = null;
        IntStore? store = null;
        Task<Rendering.TextDrawer?>? fonts = null;
        Task<GameSession>? prepared = null;
        // The pictures a window's first frame draws, named as soon as the scene is built (null in a headless run).
        TaskCompletionSource<HashSet<Engine.Rendering.Sprite>>? firstShown = options.Headless ? null : new();
        int? early;
        if (options.Headless) early = Prelude();
        else
        {
            Window.NativePreload.Start();
            Window.InteropWarmUp.Start();
            // What the store opens with needs no data folder, so it is loaded while the folder is worked out.
            ThreadPool.UnsafeQueueUserWorkItem(static _ => IntStore.WarmUp(), null);
            // The fonts (found and parsed into their font systems), and the saved store with the scene, are made on
            // other threads as soon as the prelude lets the run go on, while the window opens.
            var prelude = Task.Run(() =>
            {
                int? refused = Prelude();
                if (refused == null)
                {
                    fonts = Task.Run(FindFonts);
                    prepared = Task.Run(Prepare);
                }
                return refused;
            });
            try
            {
                game = WindowHost.MakeGame(options);
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                // Reported as before, once the prelude is done (below, where the window would have been run).
                gameFailure = e;
            }
            try
            {
                early = prelude.GetAwaiter().GetResult();
            }
            catch
            {
                game?.Dispose();
                throw;
            }
        }
        if (early != null)
        {
            game?.Dispose();
            folderLock?.Dispose();
            replay?.Clean();
            Console.CancelKeyPress -= onCancel;
            sigterm?.Dispose();
            return early.Value;
        }
        Task<GameStart?>? start = null;

        static Rendering.TextDrawer? FindFonts()
        {
            if (!FontLocator.TryFind(new FontFileCache(FontFileCache.DefaultDirectory), out var regular, out var bold, out var found))
                return null;
            Log.Info("fonts: " + found);
            return new Rendering.TextDrawer(regular, bold);
        }

        GameSession Prepare()
        {
            var opened = IntStore.Open(Path.Combine(dataDir, StoreCommand.FileName));
            store = opened;
            if (replay != null)
            {
                // The recorded run's saved values, in the fresh folder, before anything reads them.
                foreach (var kv in replay.Header.Store) opened.WriteInt(kv.Key, kv.Value);
                opened.Flush();
            }
            var startValues = recording ? opened.Snapshot() : null;
            var rt = new GameRuntime(opened, seed, options.Edit);
            runtime = rt;
            SettingsKeeper.Attach(rt, hostSettings, dataDir, options.ReducedMotion);
            // A replay plays with the recorded run's settings (its keys above all), not the fresh folder's.
            if (replay != null && HostSettings.ReadGameLine(replay.Header.Settings, rt.Settings)) rt.Settings.NotifyChanged();
            GameBootstrap.Install(rt, dataDir);
            rt.LoadScene(builder);
            // Still off the game's thread in a window run: the first fruit copied in play needn't wait on reflection.
            rt.Scene.PrepareCopies();
            if (options.AutoPlay && !options.Edit) GameBootstrap.EnableAutoPlay(rt, options.PlayWith);
            var chaos = options.Chaos ? GameBootstrap.EnableChaos(rt, seed!.Value, options.Frames ?? HostOptions.ChaosDefaultFrames, options.PlayWith) : null;
            var made = new GameSession(options, dataDir, rt, script, perf, chaos);
            if (replay != null && made.Script != null)
            {
                made.Script.Checker = new ReplayChecker();
                made.Script.FocusPauses = replay.Header.FocusPauses;
            }
            if (recording)
            {
                string path = SessionRecording.PathFor(options, dataDir)!;
                var header = new RecordingHeader
                {
                    Version = Version,
                    Seed = seed!.Value,
                    Scene = sceneName,
                    Window = options.Headless ? null : ToTuple(WindowHost.InitialSize(options, hostSettings)),
                    RealTime = !options.FixedStep,
                    FocusPauses = !options.Headless && !options.Deterministic,
                    Options = string.Join(' ', options.Given.Select(a => a.Contains(' ') ? "\"" + a + "\"" : a)),
                    Settings = HostSettings.GameLine(rt.Settings),
                    Store = startValues!,
                };
                Volatile.Write(ref recorder, SessionRecording.Start(path, options.Record == null, header, rt));
            }
            if (firstShown != null)
            {
                // Their uploads can start now, ahead of the fonts and the rest of the start-up.
                var shown = new HashSet<Engine.Rendering.Sprite>(ReferenceEqualityComparer.Instance);
                Rendering.SpriteCollector.CollectShown(rt.Scene, shown);
                firstShown.TrySetResult(shown);
            }
            Volatile.Write(ref session, made);
            if (Volatile.Read(ref stopAsked)) made.RequestStop();
            return made;
        }

        try
        {
            int code = ExitOk;
            try
            {
                if (options.Headless) HeadlessHost.Run(Prepare());
                else
                {
                    if (gameFailure != null) ExceptionDispatchInfo.Throw(gameFailure);
                    var settings = hostSettings;
                    var window = WindowHost.InitialSize(options, settings);
                    var fontsMade = fonts!;
                    var sessionMade = prepared!;
                    // Generic code that can't be compiled ahead of time and that play uses first at its first hit.
                    _ = Task.Run(() =>
                    {
                        Engine.Core.EngineWarmUp.Run();
                        Rendering.DrawItem.WarmUpSorting();
                    });
                    start = Task.Run(async () =>
                    {
                        var text = await fontsMade.ConfigureAwait(false);
                        var made = await sessionMade.ConfigureAwait(false);
                        if (text == null) return null;
                        // The first frame's glyphs are rendered while the window opens and the art uploads. The texts
                        // are read here, before the main thread runs the scene; the picture's scale is the window's.
                        float scale = Window.Letterbox.Fit(window.X, window.Y).Scale;
                        var firstTexts = Rendering.SceneRenderer.FirstFrameTexts(made.Runtime.Scene, scale);
                        _ = text.PrepareAhead(firstTexts);
                        text.MakeFonts(firstTexts);
                        var sprites = new HashSet<Engine.Rendering.Sprite>(ReferenceEqualityComparer.Instance);
                        Rendering.SpriteCollector.Collect(made.Runtime.Scene, sprites);
                        return new GameStart(made, text, sprites);
                    });
                    // From here the window host owns the game, and disposes it.
                    var handedOver = game!;
                    game = null;
                    code = WindowHost.Run(handedOver, options, dataDir, settings, start, firstShown!.Task, perf, stderr);
                }
            }
            catch (InputScriptException e)
            {
                stderr.WriteLine(ErrorLine.Of(e.Message));
                Log.Error(e.Message);
                code = ExitScript;
            }
            catch (ReplayDivergedException e)
            {
                // The one line; the log file gets it too, not stderr a second time.
                stderr.WriteLine(e.Message);
                Log.Detail(e.Message);
                code = ExitReplayDiverged;
            }
            if (session == null || store == null) return code;
            if (session.Chaos is { } chaos && code == ExitOk)
            {
                // The breach itself is already the one log line (file and stderr).
                if (chaos.Breach != null) code = ExitChaosBreach;
                else stdout.WriteLine($"chaos: seed {chaos.Seed}: {chaos.EventsTried} events over {session.Driver.FramesRun} frames, no breach, {chaos.LevelsCompleted} level(s) completed");
            }
            Log.Info($"pulp stopping after {session.Driver.FramesRun} frame(s)");
            recorder?.Finish(session.Runtime);
            if (!session.WriteOutputs(stderr) && code == ExitOk) code = ExitFailure;

            // The game played on while saves failed (it showed the player why); the exit code must not say all is well.
            store.Flush();
            if (store.SaveProblem != null && store.PendingWrites > 0)
            {
                stderr.WriteLine(ErrorLine.Of($"progress could not be saved to {store.DatabasePath} ({store.SaveProblem}); the latest changes are lost"));
                if (code == ExitOk) code = ExitFailure;
            }
            return code;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // One clean line for the player; the stack is for the log file.
            Log.Detail("the game stopped on an error: " + e);
            stderr.WriteLine(ErrorLine.Of(e.Message));
            return ExitFailure;
        }
        finally
        {
            // A window closed early may leave the set-up still running; it must end before what it made is closed.
            try { start?.Wait(); } catch (AggregateException) { /* already reported */ }
            // Started with the prelude, so they may run even when the window never did.
            try { prepared?.Wait(); } catch (AggregateException) { /* reported as the start's */ }
            try { fonts?.Wait(); } catch (AggregateException) { /* reported as the start's */ }
            recorder?.Dispose();
            Console.CancelKeyPress -= onCancel;
            sigterm?.Dispose();
            // Made but never run when the run stopped before its window.
            game?.Dispose();
            runtime?.Dispose();
            folderLock?.Dispose();
            Log.CloseFile();
            replay?.Clean();
        }
    }

    private static (int, int) ToTuple(Microsoft.Xna.Framework.Point p) => (p.X, p.Y);

    private static int UsageError(TextWriter stderr, string message)
    {
        stderr.WriteLine(ErrorLine.Of(message));
        stderr.WriteLine(HostOptions.Usage);
        stderr.WriteLine("run 'pulp --help' for what each option does");
        return ExitUsage;
    }
}
