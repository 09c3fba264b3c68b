using System.Globalization;
using Pulp.Durability;
using Pulp.Engine.Diagnostics;

// Kills the game at random moments and checks that no committed value is ever lost:
//   dotnet run -c Release --project bench/Pulp.Durability -- [--kills N] [--seed N] [--max-delay SECONDS] [--keep] [--verbose]
// Prints one summary line: kills, failures and the largest loss; exits 1 when any kill failed.
// With --damage foreign-wal|secret-byte|wal-byte|all [--runs N] it damages saved games instead (see DamageLoop) and
// prints a line per kind; exits 1 on any silent loss or failure. --checkpoint-cost [--runs N] times a level end's
// checkpoint instead.

int kills = 300, seed = Environment.TickCount, runs = 100;
double maxDelay = 3.0;
bool keep = false, verbose = false;
string? damage = null;
bool checkpointCost = false;
for (int i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--kills": kills = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--max-delay": maxDelay = double.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--keep": keep = true; break;
        case "--damage": damage = Next(); break;
        case "--checkpoint-cost": checkpointCost = true; break;
        case "--runs": runs = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--verbose": verbose = true; break;
        default:
            Console.Error.WriteLine($"unknown option {args[i]}");
            return 2;
    }
}

Log.Quiet = true;
string pulp = Path.Combine(AppContext.BaseDirectory, "pulp.dll");
string dataDir = Path.Combine(Path.GetTempPath(), "pulp-durability-" + Environment.ProcessId);
if (checkpointCost)
{
    string folder = Path.Combine(Path.GetTempPath(), "pulp-checkpoint-" + Environment.ProcessId);
    try
    {
        Console.WriteLine(CheckpointCost.Measure(folder, runs));
    }
    finally
    {
        try { Directory.Delete(folder, true); } catch (IOException) { }
    }
    return 0;
}

if (damage != null)
{
    DamageKind[] kinds = damage switch
    {
        "foreign-wal" => [DamageKind.ForeignWal],
        "secret-byte" => [DamageKind.SecretByte],
        "wal-byte" => [DamageKind.WalByte],
        "all" => [DamageKind.ForeignWal, DamageKind.SecretByte, DamageKind.WalByte],
        _ => [],
    };
    if (kinds.Length == 0)
    {
        Console.Error.WriteLine($"unknown damage {damage}: foreign-wal, secret-byte, wal-byte or all");
        return 2;
    }
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"damaging saved games {runs} times per kind (seed {seed}), data {dataDir}"));
    bool bad = false;
    try
    {
        var loop = new DamageLoop(pulp, dataDir, seed, TimeSpan.FromSeconds(maxDelay));
        foreach (DamageKind kind in kinds)
        {
            var damageReport = loop.Run(kind, runs, verbose ? Console.Out : null);
            foreach (string note in damageReport.Notes) Console.WriteLine(note);
            Console.WriteLine(damageReport.Summary);
            bad |= damageReport.SilentLosses > 0 || damageReport.Failures > 0;
        }
    }
    finally
    {
        if (!keep)
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }
    return bad ? 1 : 0;
}

Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"killing the game {kills} times at random moments up to {maxDelay:0.##} s after start (seed {seed}), data {dataDir}"));
try
{
    var report = new KillLoop(pulp, dataDir, seed, TimeSpan.FromSeconds(maxDelay)).Run(kills, verbose ? Console.Out : null);
    foreach (string note in report.Notes) Console.WriteLine(note);
    Console.WriteLine(report.Summary);
    return report.Failures == 0 ? 0 : 1;
}
finally
{
    if (!keep)
    {
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }
}
