using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Pulp.Desktop.Tests.Packaging;

/// <summary>
/// Starts a packaged executable the way a player's machine would: an environment holding only a display, a home and
/// the silent sound driver (PATH points nowhere, no DOTNET_ROOT), and, where user namespaces allow it, the machine's
/// .NET folder hidden under an empty one, so not even the default install location could lend a runtime.
/// </summary>
internal sealed class SdkFreeRun
{
    private readonly string _home;
    private readonly string _empty;
    private const string Unshare = "/usr/bin/unshare";
    private readonly string? _mount = new[] { "/usr/bin/mount", "/bin/mount" }.FirstOrDefault(File.Exists);

    public SdkFreeRun(string scratch)
    {
        _home = Path.Combine(scratch, "home");
        _empty = Path.Combine(scratch, "empty");
        Directory.CreateDirectory(_home);
        Directory.CreateDirectory(_empty);
        HidesDotnet = CanHideDotnet();
    }

    /// <summary>The .NET install the tests themselves run on.</summary>
    public static string DotnetFolder { get; } =
        Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));

    /// <summary>Whether runs see an empty folder in place of <see cref="DotnetFolder"/>.</summary>
    public bool HidesDotnet { get; }

    public Process Start(string exe, IReadOnlyList<string> args, bool window) => Start(HidesDotnet, exe, args, window);

    private bool CanHideDotnet()
    {
        if (_mount == null || !File.Exists(Unshare)) return false;
        using var probe = Start(true, "/bin/sh", ["-c", $"test ! -e '{DotnetFolder}/dotnet'"], false);
        return Wait(probe, out _) == 0;
    }

    private Process Start(bool hideDotnet, string exe, IReadOnlyList<string> args, bool window)
    {
        var psi = new ProcessStartInfo { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.Environment.Clear();
        psi.Environment["PATH"] = Path.Combine(_empty, "no-such-bin");
        psi.Environment["HOME"] = _home;
        psi.Environment["XDG_CACHE_HOME"] = Path.Combine(_home, ".cache");
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        if (window)
        {
            foreach (var name in new[] { "DISPLAY", "XAUTHORITY" })
                if (Environment.GetEnvironmentVariable(name) is { Length: > 0 } v) psi.Environment[name] = v;
        }
        if (hideDotnet)
        {
            // A private mount namespace (as a mapped root user): the bind mount is seen by this process alone.
            psi.FileName = Unshare;
            foreach (var a in new[] { "-r", "-m", "/bin/sh", "-c", $"{_mount} --bind \"$1\" \"$2\" && shift 2 && exec \"$@\"", "sh", _empty, DotnetFolder, exe })
                psi.ArgumentList.Add(a);
        }
        else
        {
            psi.FileName = exe;
        }
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Process.Start(psi)!;
    }

    public (int ExitCode, string Stdout, string Stderr) Run(string exe, params string[] args)
    {
        using var p = Start(exe, args, window: false);
        int code = Wait(p, out var output);
        return (code, output.Stdout, output.Stderr);
    }

    public static int Wait(Process p, out (string Stdout, string Stderr) output)
    {
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            throw new TimeoutException("the packaged game did not finish in 90 s\n" + stderr.Result);
        }
        p.WaitForExit();
        output = (stdout.Result, stderr.Result);
        return p.ExitCode;
    }
}
