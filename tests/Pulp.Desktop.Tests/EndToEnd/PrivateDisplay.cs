using System.Diagnostics;

namespace Pulp.Desktop.Tests.EndToEnd;

/// <summary>
/// A virtual display of its own (Xvfb) for a test that drives a window with xdotool: other tests' windows on the shared
/// display would take the focus (the game then pauses and hears nothing) or the pointer's clicks.
/// </summary>
internal sealed class PrivateDisplay : IDisposable
{
    private readonly Process _server;

    public PrivateDisplay()
    {
        var psi = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
        _server = Process.Start(psi)!;
        _server.ErrorDataReceived += (_, _) => { };
        _server.BeginErrorReadLine();
        // Xvfb writes the number it chose once it accepts clients.
        var line = _server.StandardOutput.ReadLine();
        if (line == null || !int.TryParse(line.Trim(), out int number))
            throw new InvalidOperationException("Xvfb did not start");
        Name = ":" + number;
    }

    /// <summary>The DISPLAY value, such as ":99".</summary>
    public string Name { get; }

    /// <summary>Runs an X tool against this display; its stdout, or "" when it failed.</summary>
    public string Tool(string name, params string[] args)
    {
        var psi = new ProcessStartInfo(name) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = Name;
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEnd();
        p.StandardError.ReadToEnd();
        p.WaitForExit();
        return p.ExitCode == 0 ? stdout : "";
    }

    public void Dispose()
    {
        try
        {
            _server.Kill();
            _server.WaitForExit();
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        _server.Dispose();
    }
}
