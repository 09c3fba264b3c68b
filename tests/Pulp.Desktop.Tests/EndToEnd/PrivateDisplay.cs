using System.Diagnostics;
using System.Globalization;

namespace Pulp.Desktop.Tests.EndToEnd;

/// <summary>
/// An X server of the test's own (Xvfb), so that key presses sent with xdotool reach the one game window on it and no
/// window of a test running beside it can take the keyboard focus away.
/// </summary>
internal sealed class PrivateDisplay : IDisposable
{
    private readonly Process _server;

    public PrivateDisplay(string screen = "1280x1024x24")
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", screen, "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        _server = Process.Start(psi)!;
        _server.BeginErrorReadLine();
        // The server writes its display number once it takes connections.
        var line = _server.StandardOutput.ReadLine();
        if (line == null || !int.TryParse(line.Trim(), out int number))
            throw new InvalidOperationException("Xvfb did not start");
        Name = ":" + number;
    }

    /// <summary>The DISPLAY value of this server.</summary>
    public string Name { get; }

    /// <summary>
    /// The game's window, or "" while there is none: the newest window named "Pulp" (the platform makes a hidden
    /// stand-in first), looked for by the game's process id and, should that find none, by the name alone, since this
    /// display holds no other program's windows.
    /// </summary>
    public string GameWindow(int pid)
    {
        var found = Tool("xdotool", "search", "--pid", pid.ToString(CultureInfo.InvariantCulture), "--name", "^Pulp$").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        if (found.Length == 0)
            found = Tool("xdotool", "search", "--name", "^Pulp$").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return found.Length > 0 ? found[^1].Trim() : "";
    }

    /// <summary>Runs an X client (xdotool, import) on this display; returns its standard output, or "" when it failed.</summary>
    public string Tool(string name, params string[] args)
    {
        var psi = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Name;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0 ? stdout : "";
    }

    /// <summary>A key held long enough for a game that polls once a frame to see it, then let go.</summary>
    public void Press(string key, double settleSeconds = 0.35)
    {
        Tool("xdotool", "keydown", key);
        Thread.Sleep(80);
        Tool("xdotool", "keyup", key);
        Thread.Sleep(TimeSpan.FromSeconds(settleSeconds));
    }

    public void Dispose()
    {
        try
        {
            if (!_server.HasExited) _server.Kill();
            _server.WaitForExit();
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        _server.Dispose();
    }
}
