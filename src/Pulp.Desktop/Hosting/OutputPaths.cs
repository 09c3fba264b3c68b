using Pulp.Engine.Scripting;
using Pulp.Engine.Storage;
using Pulp.Game;

namespace Pulp.Desktop.Hosting;

/// <summary>
/// Checks the files a run is asked to write (state dumps, perf report, screenshots, from options and script lines)
/// before the run starts: none may land on a file the game keeps in its data folder, whatever links lead there,
/// and each must go into a folder that already exists.
/// </summary>
internal static class OutputPaths
{
    private const int MaxLinkHops = 40;

    /// <summary>Names in the data folder that outputs must never replace; each also covers names it begins (progress.db-wal, pulp.log.1 …).</summary>
    private static readonly string[] KeptFiles =
    [
        StoreCommand.FileName, HostProgram.LogFileName, GameBootstrap.AnalyticsFileName, HostSettings.FileName,
        DataFolderLock.FileName, DataFolderLock.PidFileName, SessionRecording.FlightFileName,
    ];

    private static StringComparison NameComparison =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    /// <summary>The first output that can't be written as asked, as an error message; null when all are fine.</summary>
    public static string? FirstProblem(HostOptions options, InputScript? script, string dataDir)
    {
        string? problem = Problem("--state-dump", options.StateDump, dataDir)
            ?? Problem("--perf", options.Perf, dataDir)
            ?? Problem("--screenshot", options.Screenshot, dataDir)
            ?? Problem("--record", options.Record, dataDir);
        if (problem != null || script == null) return problem;
        foreach (var c in script.Commands)
        {
            if (c.Kind is not (ScriptCommandKind.Dump or ScriptCommandKind.Screenshot)) continue;
            string what = $"input script line {c.Line}: {(c.Kind == ScriptCommandKind.Dump ? "dump" : "screenshot")}";
            problem = Problem(what, c.Argument, dataDir);
            if (problem != null) return problem;
        }
        return null;
    }

    /// <summary>Why <paramref name="path"/> can't be an output, or null when it can.</summary>
    public static string? Problem(string what, string? path, string dataDir)
    {
        if (path == null) return null;
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"{what} {path} is not a usable path ({e.Message})";
        }
        string? folder = Path.GetDirectoryName(full);
        if (folder == null || Directory.Exists(full)) return $"{what} {path} is a folder, not a file";
        if (!Directory.Exists(folder)) return $"{what} {path}: the folder {folder} does not exist";

        string real = RealPath(full);
        string realData = RealPath(Path.GetFullPath(dataDir));
        if (!string.Equals(Path.GetDirectoryName(real), realData, NameComparison)) return HardLinkProblem(what, path, full, realData);
        string name = Path.GetFileName(real);
        foreach (string kept in KeptFiles)
        {
            if (name.StartsWith(kept, NameComparison))
                return $"{what} {path} would overwrite {name}, which the game keeps in its data folder {realData}; write it elsewhere";
        }
        return null;
    }

    // A hard link is a second name of the same file, found by no path: the file itself is compared, by device and inode.
    private static string? HardLinkProblem(string what, string path, string full, string realData)
    {
        if (FileIdentity.Of(full) is not { } output) return null;
        IEnumerable<string> files;
        try
        {
            files = Directory.EnumerateFiles(realData);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
        foreach (string file in files)
        {
            string name = Path.GetFileName(file);
            foreach (string kept in KeptFiles)
            {
                if (name.StartsWith(kept, NameComparison) && FileIdentity.Of(file) == output)
                    return $"{what} {path} is another name of {name}, which the game keeps in its data folder {realData}; write it elsewhere";
            }
        }
        return null;
    }

    /// <summary>
    /// <paramref name="full"/> with every link along it followed, so two spellings of one file compare equal.
    /// Parts that don't exist are kept as written.
    /// </summary>
    internal static string RealPath(string full) => RealPath(full, 0);

    private static string RealPath(string full, int hops)
    {
        string root = Path.GetPathRoot(full) ?? string.Empty;
        string current = root;
        string[] parts = full.Substring(root.Length).Split(
            [Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar], StringSplitOptions.RemoveEmptyEntries);
        foreach (string part in parts)
        {
            string next = Path.Combine(current, part);
            string? target = LinkTarget(next);
            if (target != null && hops < MaxLinkHops)
            {
                // A relative target is relative to the folder holding the link.
                next = RealPath(Path.GetFullPath(target, current), hops + 1);
            }
            current = next;
        }
        return current;
    }

    private static string? LinkTarget(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}
