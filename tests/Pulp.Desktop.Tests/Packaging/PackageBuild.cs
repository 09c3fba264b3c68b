using System.Diagnostics;

namespace Pulp.Desktop.Tests.Packaging;

/// <summary>
/// Runs scripts/package.sh once for all the package tests: the linux-x64 package as it ships (ReadyToRun), the
/// others as a quick build (no ReadyToRun), which holds the same files in less time. The four build side by side,
/// each in its own work folder.
/// </summary>
public sealed class PackageBuild : IDisposable
{
    public static readonly TimeSpan Timeout = TimeSpan.FromMinutes(15);

    public PackageBuild()
    {
        Repo = FindRepo();
        Out = Path.Combine(Path.GetTempPath(), "pulp-packages-" + Guid.NewGuid().ToString("N"));
        Version = ReadVersion(Repo);
        var runs = new[] { ("linux-x64", false), ("win-x64", true), ("osx-arm64", true), ("osx-x64", true) };
        try
        {
            Task.WaitAll(runs.Select(r => Task.Run(() =>
            {
                var args = new List<string> { "--out", Out, "--work", Path.Combine(Out, "work-" + r.Item1), r.Item1 };
                if (r.Item2) args.Insert(0, "--quick");
                Script(args.ToArray());
            })).ToArray());
        }
        catch
        {
            Dispose();
            throw;
        }
        // The work folders hold a gigabyte or so of intermediate builds.
        foreach (var (rid, _) in runs) Directory.Delete(Path.Combine(Out, "work-" + rid), true);
    }

    public string Repo { get; }
    public string Out { get; }

    /// <summary>The version as Directory.Build.props states it.</summary>
    public string Version { get; }

    public string Archive(string rid) =>
        Path.Combine(Out, $"pulp-{Version}-{rid}" + (rid.StartsWith("linux", StringComparison.Ordinal) ? ".tar.gz" : ".zip"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(Out, true);
        }
        catch (IOException)
        {
        }
    }

    private void Script(params string[] args)
    {
        var psi = new ProcessStartInfo("bash") { WorkingDirectory = Repo, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(Path.Combine(Repo, "scripts", "package.sh"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The test host's own MSBuild settings must not steer the packaging build.
        foreach (var key in psi.Environment.Keys.ToList())
            if (key.StartsWith("MSBuild", StringComparison.OrdinalIgnoreCase) || key.StartsWith("VSTEST", StringComparison.OrdinalIgnoreCase))
                psi.Environment.Remove(key);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"package.sh {string.Join(' ', args)} took over {Timeout.TotalMinutes} minutes");
        }
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"package.sh {string.Join(' ', args)} failed ({p.ExitCode}):\n{stdout.Result}\n{stderr.Result}");
    }

    private static string FindRepo()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "scripts", "package.sh"))) return dir.FullName;
        throw new DirectoryNotFoundException("no scripts/package.sh above " + AppContext.BaseDirectory);
    }

    internal static string ReadVersion(string repo)
    {
        var props = System.Xml.Linq.XDocument.Load(Path.Combine(repo, "Directory.Build.props"));
        return props.Descendants("Version").Single().Value.Trim();
    }
}
