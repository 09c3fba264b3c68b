using System.Globalization;
using Pulp.Engine.Storage;

namespace Pulp.Desktop.Hosting;

/// <summary>
/// <c>pulp store list|get KEY|set KEY VALUE|erase [--data-dir DIR]</c>: reads and edits the saved progress
/// (data dir/progress.db) from the command line, through the same tamper-checked store the game uses.
/// </summary>
internal static class StoreCommand
{
    public const string FileName = "progress.db";

    public static int Run(IReadOnlyList<string> args, TextWriter stdout, TextWriter stderr)
    {
        string? dataDir = null;
        var words = new List<string>();
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--data-dir")
            {
                if (i + 1 >= args.Count) return Fail(stderr, "--data-dir needs a value");
                dataDir = args[++i];
            }
            else if (args[i].StartsWith("--data-dir=", StringComparison.Ordinal)) dataDir = args[i].Substring("--data-dir=".Length);
            else if (args[i].StartsWith("--", StringComparison.Ordinal)) return Fail(stderr, $"unknown option {args[i]}");
            else words.Add(args[i]);
        }
        if (words.Count == 0) return Fail(stderr, "store needs a command: list, get KEY, set KEY VALUE or erase");

        string command = words[0];
        int expected = command switch { "list" => 1, "get" => 2, "set" => 3, "erase" => 1, _ => -1 };
        if (expected < 0) return Fail(stderr, $"unknown store command \"{command}\"");
        if (words.Count != expected)
        {
            string shape = command switch { "get" => "store get KEY", "set" => "store set KEY VALUE", _ => "store " + command };
            return Fail(stderr, $"expected: {shape}");
        }
        int value = 0;
        if (command == "set" && !int.TryParse(words[2], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value))
            return Fail(stderr, $"store set: \"{words[2]}\" is not a whole number (values are 32-bit integers)");

        string folder = DataPaths.Resolve(dataDir);
        string path = Path.Combine(folder, FileName);
        using var store = IntStore.Open(path);
        switch (command)
        {
            case "list":
                foreach (var kv in store.Snapshot()) stdout.WriteLine($"{kv.Key} {kv.Value.ToString(CultureInfo.InvariantCulture)}");
                return 0;
            case "get":
                if (!store.TryGet(words[1], out int found))
                {
                    stdout.WriteLine("(absent)");
                    return 1;
                }
                stdout.WriteLine(found.ToString(CultureInfo.InvariantCulture));
                return 0;
            case "set":
                store.WriteInt(words[1], value);
                store.Flush();
                return 0;
            default:
                var before = Backups(path);
                store.EraseAll();
                string? backup = null;
                foreach (var b in Backups(path))
                    if (!before.Contains(b)) backup = b;
                stdout.WriteLine(backup ?? "(erased; no backup file found)");
                return 0;
        }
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
        stderr.WriteLine("error: " + message);
        stderr.WriteLine(HostOptions.Usage);
        return 2;
    }
}
