using System.Diagnostics;
using System.Text;

namespace Pulp.Desktop.Tests.EndToEnd;

/// <summary>
/// Runs the built game (pulp.dll next to the test assembly) as a child process, with sound on OpenAL's null driver.
/// Window runs use the caller's display; without one they start under xvfb-run. Headless runs get no display at all.
/// With PULP_TEST_EXE set to a packaged executable, the runs use that instead (how a trimmed package is checked).
/// </summary>
internal static class PulpProcess
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    public sealed record Result(int ExitCode, string Stdout, string Stderr);

    public static string Dll => Path.Combine(AppContext.BaseDirectory, "pulp.dll");

    private static readonly string? PackagedExe = Environment.GetEnvironmentVariable("PULP_TEST_EXE") is { Length: > 0 } exe ? exe : null;

    private static string DotnetHost
    {
        get
        {
            var self = Environment.ProcessPath;
            return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        }
    }

    /// <param name="ownDisplay">The caller sets DISPLAY to a display of its own: no xvfb-run around the game.</param>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args, bool window, bool ownDisplay = false)
    {
        var psi = new ProcessStartInfo
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        bool hasDisplay = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) || ownDisplay;
        if (window && !hasDisplay)
        {
            psi.FileName = "xvfb-run";
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            psi.ArgumentList.Add("-screen 0 1280x1024x24");
            psi.ArgumentList.Add(PackagedExe ?? DotnetHost);
        }
        else psi.FileName = PackagedExe ?? DotnetHost;
        if (PackagedExe == null) psi.ArgumentList.Add(Dll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        psi.Environment["DOTNET_NOLOGO"] = "1";
        if (!window)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        return psi;
    }

    public static Result Run(bool window, params string[] args) => Run(window, new Dictionary<string, string>(), args);

    /// <summary>A run with extra environment variables.</summary>
    public static Result Run(bool window, IReadOnlyDictionary<string, string> environment, params string[] args)
    {
        using var p = Start(window, args, out var stdout, out var stderr, environment);
        if (!p.WaitForExit(Timeout))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException($"pulp {string.Join(' ', args)} did not finish in {Timeout.TotalSeconds} s\n{stderr}");
        }
        p.WaitForExit(); // drains the output readers
        return new Result(p.ExitCode, stdout.ToString(), stderr.ToString());
    }

    public static Process Start(bool window, IEnumerable<string> args, out StringBuilder stdout, out StringBuilder stderr,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var outBuf = new StringBuilder();
        var errBuf = new StringBuilder();
        var p = new Process { StartInfo = StartInfo(args, window, environment?.ContainsKey("DISPLAY") ?? false) };
        if (environment != null)
            foreach (var (key, value) in environment) p.StartInfo.Environment[key] = value;
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (outBuf) outBuf.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (errBuf) errBuf.AppendLine(e.Data); };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        stdout = outBuf;
        stderr = errBuf;
        return p;
    }
}
