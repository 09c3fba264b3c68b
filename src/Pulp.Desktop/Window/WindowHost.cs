using Microsoft.Xna.Framework;
using Pulp.Desktop.Hosting;
using Pulp.Desktop.Text;

namespace Pulp.Desktop.Window;

/// <summary>
/// Runs a session in a window. Kept apart from <see cref="HostProgram"/> so headless runs never touch MonoGame.
/// The window opens at --window, else at the size remembered from last time, which is saved again at exit.
/// </summary>
internal static class WindowHost
{
    /// <summary>Makes the game's MonoGame platform, which takes a while; <see cref="Run"/> runs it.</summary>
    public static PulpGame MakeGame(HostOptions options) => new(options);

    /// <param name="game">Made by <see cref="MakeGame"/>; disposed here.</param>
    /// <param name="start">The session and fonts being made on another thread; null when no font was found.</param>
    /// <param name="firstShown">The pictures the first frame draws, named by the session's set-up once its scene is built.</param>
    /// <param name="settings">The window settings saved last time, read by the caller before the start-up tasks began.</param>
    public static int Run(PulpGame game, HostOptions options, string dataDir, HostSettings settings, Task<GameStart?> start,
        Task<HashSet<Engine.Rendering.Sprite>> firstShown, PerfRecorder? perf, TextWriter stderr)
    {
        using var owned = game;
        game.Begin(start, firstShown, perf, InitialSize(options, settings));
        game.Run();
        // A set-up that failed throws here, as it would have before the window opened.
        var started = start.GetAwaiter().GetResult();
        if (started == null)
        {
            stderr.WriteLine(FontLocator.MissingFontMessage);
            return HostProgram.ExitNoFont;
        }
        if (options.Window == null)
        {
            var last = game.WindowedSize;
            settings.WindowWidth = last.X;
            settings.WindowHeight = last.Y;
            settings.Save(dataDir);
        }
        if (game.RunFailure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(game.RunFailure);
        return HostProgram.ExitOk;
    }

    /// <summary>The size the window opens at.</summary>
    public static Point InitialSize(HostOptions options, HostSettings settings) =>
        options.Window is { } w ? new Point(w.Width, w.Height) : new Point(settings.WindowWidth, settings.WindowHeight);
}
