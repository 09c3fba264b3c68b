using Microsoft.Xna.Framework;
using Pulp.Desktop.Hosting;

namespace Pulp.Desktop.Window;

/// <summary>
/// Runs a session in a window. Kept apart from <see cref="HostProgram"/> so headless runs never touch MonoGame.
/// The window opens at --window, else at the size remembered from last time, which is saved again at exit.
/// </summary>
internal static class WindowHost
{
    public static int Run(GameSession session, byte[] regularFont, byte[] boldFont, TextWriter stderr)
    {
        var options = session.Options;
        var settings = HostSettings.Load(session.DataDir);
        var size = options.Window is { } w ? new Point(w.Width, w.Height) : new Point(settings.WindowWidth, settings.WindowHeight);
        using var game = new PulpGame(session, regularFont, boldFont, size);
        game.Run();
        if (options.Window == null)
        {
            var last = game.WindowedSize;
            settings.WindowWidth = last.X;
            settings.WindowHeight = last.Y;
            settings.Save(session.DataDir);
        }
        if (game.ScriptError != null) throw game.ScriptError;
        return HostProgram.ExitOk;
    }
}
