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
        var place = InitialPlace(options, settings);
        game.Begin(start, firstShown, perf, place.Size);
        game.StartPosition = options.Window == null ? place.Location : null;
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
            if (game.WindowedPosition is { } at)
            {
                settings.WindowX = at.X;
                settings.WindowY = at.Y;
            }
            // The game's settings as they are now; the window's place with them.
            settings.Save(dataDir, started.Session.Runtime.Settings);
        }
        if (game.RunFailure != null) System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(game.RunFailure);
        return HostProgram.ExitOk;
    }

    /// <summary>The size the window opens at.</summary>
    public static Point InitialSize(HostOptions options, HostSettings settings) => InitialPlace(options, settings).Size;

    /// <summary>
    /// Where the window opens: at --window's size; else the remembered size and place brought onto the screen's work
    /// area; else, on a first run, the largest 9:16 window in 90 % of that area, centred.
    /// </summary>
    public static Rectangle InitialPlace(HostOptions options, HostSettings settings) => InitialPlace(options, settings, ScreenArea.Usable());

    /// <summary>The same, on a screen whose work area is <paramref name="area"/> (null: not known).</summary>
    internal static Rectangle InitialPlace(HostOptions options, HostSettings settings, Rectangle? area)
    {
        if (options.Window is { } w) return new Rectangle(0, 0, w.Width, w.Height);
        if (settings.WindowWidth is { } sw && settings.WindowHeight is { } sh)
        {
            var size = new Point(sw, sh);
            Point? at = settings.WindowX is { } x && settings.WindowY is { } y ? new Point(x, y) : null;
            return area is { } a ? ScreenArea.Fit(a, size, at) : new Rectangle(at?.X ?? 0, at?.Y ?? 0, sw, sh);
        }
        return area is { } usable ? ScreenArea.FirstWindow(usable)
            : new Rectangle(0, 0, HostSettings.DefaultWidth, HostSettings.DefaultHeight);
    }
}
