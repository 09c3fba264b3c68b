/*
 * Launches the game dll under a dotnet host as a child process and hands back the running process
 * with a stderr buffer that keeps filling.
 */
using System.Diagnostics;
using System.Text;

namespace Pulp.Durability;

/// <summary>The built game started headless, sound off, its stderr collected.</summary>
internal static class GameProcess
{
    public static Process Start(string pulpDll, IEnumerable<string> args, out StringBuilder stderr)
    {
        var psi = new ProcessStartInfo
        {
            FileName = DotnetHost(),
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add(pulpDll);
        foreach (string a in args) psi.ArgumentList.Add(a);
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        psi.Environment["DOTNET_NOLOGO"] = "1";
        psi.Environment.Remove("DISPLAY");
        psi.Environment.Remove("WAYLAND_DISPLAY");
        var err = new StringBuilder();
        var p = new Process { StartInfo = psi };
        // Handlers run on other threads, so a reader must lock this same builder while output may
        // still arrive; null data marks the stream's end.
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (err) err.AppendLine(e.Data); };
        // Stdout is drained and dropped, because a full pipe would block the game.
        p.OutputDataReceived += (_, _) => { };
        p.Start();
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        stderr = err;
        return p;
    }

    private static string DotnetHost()
    {
        string? self = Environment.ProcessPath;
        // Under its own executable name this process can't host the dll, so "dotnet" is looked up
        // on the PATH.
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }
}
