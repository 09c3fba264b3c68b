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
        if (game.ScriptError != null) throw game.ScriptError;
        return HostProgram.ExitOk;
    }

    /// <summary>The size the window opens at: --window as given, else the saved size made to fit the screen.</summary>
    public static Point InitialSize(HostOptions options, HostSettings settings) =>
        options.Window is { } w ? new Point(w.Width, w.Height) : FitSaved(new Point(settings.WindowWidth, settings.WindowHeight), ScreenSize());

    /// <summary>
    /// A saved size larger than the screen (a file edited, or saved on a bigger screen) shrunk to fit it, keeping its
    /// shape, so a saved size never makes pictures and text too big to build; unchanged when the screen isn't known.
    /// </summary>
    internal static Point FitSaved(Point saved, Point? screen)
    {
        if (screen is not { X: > 0, Y: > 0 } s || (saved.X <= s.X && saved.Y <= s.Y)) return saved;
        double scale = Math.Min((double)s.X / saved.X, (double)s.Y / saved.Y);
        return new Point(Math.Max(64, (int)(saved.X * scale)), Math.Max(64, (int)(saved.Y * scale)));
    }

    private static Point? ScreenSize()
    {
        try
        {
            var mode = Microsoft.Xna.Framework.Graphics.GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            return new Point(mode.Width, mode.Height);
        }
        catch (Exception e) when (e is InvalidOperationException or NullReferenceException or DllNotFoundException)
        {
            // No display mode to go by; the size stays as saved.
            return null;
        }
    }
}
