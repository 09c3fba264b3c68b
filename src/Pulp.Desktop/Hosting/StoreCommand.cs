using System.Globalization;
using System.Text;
using Pulp.Engine.Storage;
using Pulp.Game.Core;

namespace Pulp.Desktop.Hosting;

/// <summary>
/// <c>pulp store list|get KEY|set KEY VALUE|erase|restore [FILE] [--data-dir DIR]</c>: reads and edits the saved progress
/// (data dir/progress.db) from the command line, through the same tamper-checked store the game uses.
/// Reading never changes the folder and works while a game runs; writing takes the folder's lock, so it refuses
/// while a game has the folder, and only the game's own keys can be set.
/// </summary>
internal static class StoreCommand
{
    public const string FileName = "progress.db";

    private const int MaxShownKeyLength = 40;

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        string? dataDir = null;
        var words = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            string? folderArg = null;
            if (args[i] == "--data-dir")
            {
                if (i + 1 >= args.Count) return Fail(stderr, "--data-dir needs a value");
                folderArg = args[++i];
            }
            else if (args[i].StartsWith("--data-dir=", StringComparison.Ordinal)) folderArg = args[i].Substring("--data-dir=".Length);
            else if (args[i].StartsWith("--", StringComparison.Ordinal)) return Fail(stderr, $"unknown option {args[i]}");
            else words.Add(args[i]);

            if (folderArg == null) continue;
            // "store erase --data-dir $UNSET" must never fall back to the player's real folder.
            if (string.IsNullOrWhiteSpace(folderArg)) return Fail(stderr, "--data-dir needs a folder, got an empty path");
            if (folderArg.StartsWith("--", StringComparison.Ordinal))
                return Fail(stderr, $"--data-dir needs a value, found the option \"{folderArg}\" (write ./{folderArg} for a path)");
            dataDir = folderArg;
        }
        if (words.Count == 0) return Fail(stderr, "store needs a command: list, get KEY, set KEY VALUE, erase or restore [FILE]");

        string command = words[0];
        if (command == "restore")
        {
            if (words.Count > 2) return Fail(stderr, "expected: store restore [FILE]");
            return Restore(words.Count == 2 ? words[1] : null, DataPaths.Resolve(dataDir), stdout, stderr);
        }
        int expected = command switch { "list" => 1, "get" => 2, "set" => 3, "erase" => 1, _ => -1 };
        if (expected < 0) return Fail(stderr, $"unknown store command \"{Shown(command)}\"");
        if (words.Count != expected)
        {
            string shape = command switch { "get" => "store get KEY", "set" => "store set KEY VALUE", _ => "store " + command };
            return Fail(stderr, $"expected: {shape}");
        }
        if (words.Count > 1 && !SavedProgressStore.IsKey(words[1]))
            return Fail(stderr, $"unknown key \"{Shown(words[1])}\"; the game's keys are {string.Join(", ", SavedProgressStore.Keys)}");
        int value = 0;
        if (command == "set" && !int.TryParse(words[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value))
            return Fail(stderr, $"store set: \"{Shown(words[2])}\" is not a whole number (values are 32-bit integers)");

        return command is "list" or "get"
            ? Read(command, words, Path.Combine(DataPaths.Locate(dataDir), FileName), stdout)
            : Write(command, words, value, DataPaths.Resolve(dataDir), stdout, stderr);
    }

    // Reads go through a read-only snapshot: nothing is created, and a running game's file is left alone.
    private static int Read(string command, List<string> words, string path, TextWriter stdout)
    {
        using var store = IntStore.OpenReadOnly(path);
        if (command == "list")
        {
            foreach (var kv in store.Snapshot()) stdout.WriteLine($"{kv.Key} {kv.Value.ToString(CultureInfo.InvariantCulture)}");
            return 0;
        }
        if (!store.TryGet(words[1], out int found))
        {
            stdout.WriteLine("(absent)");
            return 1;
        }
        stdout.WriteLine(found.ToString(CultureInfo.InvariantCulture));
        return 0;
    }

    private static int Write(string command, List<string> words, int value, string folder, TextWriter stdout, TextWriter stderr)
    {
        using var folderLock = DataFolderLock.TryAcquire(folder, out int? holder);
        if (folderLock == null)
        {
            stderr.WriteLine(ErrorLine.Of(InUseMessage(folder, holder) + $"; quit it before 'store {command}'"));
            return HostProgram.ExitInUse;
        }

        string path = Path.Combine(folder, FileName);
        using var store = IntStore.Open(path);
        if (command == "set")
        {
            store.WriteInt(words[1], value);
            store.Flush();
            if (store.SaveProblem != null)
            {
                stderr.WriteLine(ErrorLine.Of($"{words[1]} was not saved to {path} ({store.SaveProblem})"));
                return HostProgram.ExitFailure;
            }
            return 0;
        }

        var before = Backups(path);
        store.EraseAll();
        string? backup = null;
        foreach (var b in Backups(path))
            if (!before.Contains(b)) backup = b;
        stdout.WriteLine(backup ?? "(erased; no backup file found)");
        return 0;
    }

    /// <summary>
    /// Puts a backup back (the newest one, or <paramref name="file"/>), inside SQLite and under the folder's lock, after
    /// backing up what it replaces; prints the path of that new backup.
    /// </summary>
    private static int Restore(string? file, string folder, TextWriter stdout, TextWriter stderr)
    {
        using var folderLock = DataFolderLock.TryAcquire(folder, out int? holder);
        if (folderLock == null)
        {
            stderr.WriteLine("error: " + InUseMessage(folder, holder) + "; quit it before 'store restore'");
            return HostProgram.ExitInUse;
        }
        string path = Path.Combine(folder, FileName);
        string? backup = file != null ? Path.GetFullPath(file) : IntStore.Backups(path) is { Count: > 0 } all ? all[0] : null;
        if (backup == null)
        {
            stderr.WriteLine($"error: no backup of {path} to restore");
            return HostProgram.ExitFailure;
        }
        using var store = IntStore.Open(path);
        try
        {
            string kept = store.RestoreFrom(backup);
            store.Flush();
            stdout.WriteLine($"restored {backup}; what it replaced is kept in {kept}");
            return 0;
        }
        catch (Exception e) when (e is IOException or InvalidOperationException)
        {
            stderr.WriteLine("error: " + e.Message);
            return HostProgram.ExitFailure;
        }
    }

    /// <summary>The one line both the game and the store command print when another game holds the folder.</summary>
    public static string InUseMessage(string folder, int? holder) =>
        $"data folder {folder} is in use by another running game" + (holder.HasValue ? $" (pid {holder.Value.ToString(CultureInfo.InvariantCulture)})" : "");

    // Keys and words echoed in messages can be anything: one line, printable, short.
    private static string Shown(string text)
    {
        var b = new StringBuilder();
        foreach (char c in text)
        {
            if (b.Length >= MaxShownKeyLength) { b.Append('…'); break; }
            if (char.IsControl(c)) b.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
            else b.Append(c);
        }
        return b.ToString();
    }

    private static HashSet<string> Backups(string dbPath)
    {
        var dir = Path.GetDirectoryName(dbPath)!;
        var set = new HashSet<string>(StringComparer.Ordinal);
        foreach (var f in Directory.EnumerateFiles(dir, Path.GetFileName(dbPath) + ".backup-*")) set.Add(Path.GetFullPath(f));
        return set;
    }

    private static int Fail(TextWriter stderr, string message)
    {
        stderr.WriteLine(ErrorLine.Of(message));
        stderr.WriteLine(HostOptions.Usage);
        return HostProgram.ExitUsage;
    }
}
