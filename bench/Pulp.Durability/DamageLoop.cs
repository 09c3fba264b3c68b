using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Pulp.Engine.Storage;
using Pulp.Game.Core;

namespace Pulp.Durability;

/// <summary>The kinds of damage a <see cref="DamageLoop"/> does to a saved game before starting it again.</summary>
public enum DamageKind
{
    /// <summary>Another database's journal, never checkpointed, put beside the save (after a clean exit or a kill).</summary>
    ForeignWal,

    /// <summary>One bit of the tamper secret flipped in the file, after a clean exit.</summary>
    SecretByte,

    /// <summary>One bit of the journal flipped, anywhere in it, after a kill.</summary>
    WalByte,
}

/// <summary>
/// Plays the game for a random while, damages the saved files one way, starts the game again and checks the outcome:
/// every value saved before the damage is still there, or else the damaged files were kept aside exactly as they were
/// and the log said so in a line. A value lost any other way is a silent loss.
/// </summary>
public sealed class DamageLoop
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);

    private readonly string _pulpDll;
    private readonly string _root;
    private readonly Random _random;
    private readonly TimeSpan _maxDelay;

    public DamageLoop(string pulpDll, string root, int seed, TimeSpan maxDelay)
    {
        _pulpDll = pulpDll;
        _root = root;
        _random = new Random(seed);
        _maxDelay = maxDelay;
    }

    /// <summary>Runs <paramref name="runs"/> rounds of <paramref name="kind"/>, each in a fresh data folder.</summary>
    public DamageReport Run(DamageKind kind, int runs, TextWriter? progress = null)
    {
        int silent = 0, keptAside = 0, untouched = 0, failures = 0, worstLevels = 0;
        var notes = new List<string>();
        for (int r = 1; r <= runs; r++)
        {
            string data = Path.Combine(_root, $"{kind}-{r}");
            string outcome = RunOnce(kind, data, out int levelsLost);
            worstLevels = Math.Max(worstLevels, levelsLost);
            switch (outcome)
            {
                case "kept": keptAside++; break;
                case "untouched": untouched++; break;
                case "silent": silent++; notes.Add($"{kind} {r}: SILENT LOSS in {data}"); break;
                default: failures++; notes.Add($"{kind} {r}: {outcome}"); break;
            }
            progress?.WriteLine($"{kind} {r}: {outcome}");
            if (outcome is "kept" or "untouched")
                TryDelete(data);
        }
        return new DamageReport(kind, runs, silent, keptAside, untouched, failures, worstLevels, notes);
    }

    private string RunOnce(DamageKind kind, string data, out int levelsLost)
    {
        levelsLost = 0;
        Directory.CreateDirectory(data);
        string db = Path.Combine(data, "progress.db");
        bool kill = kind == DamageKind.WalByte || (kind == DamageKind.ForeignWal && _random.Next(2) == 0);
        string? played = kill ? PlayAndKill(data) : PlayAndExit(data);
        if (played != null) return played;

        Dictionary<string, int> before = Read(db);
        if (before.Count == 0) return "nothing was saved to damage";

        // The files as damaged, to compare with what is kept aside.
        string damagedFile;
        switch (kind)
        {
            case DamageKind.ForeignWal:
                File.Delete(db + "-shm");
                File.Copy(StrangerJournal(), db + "-wal", overwrite: true);
                damagedFile = db + "-wal";
                break;
            case DamageKind.SecretByte:
                if (!FlipSecretBit(db)) return "the secret was not found in the file";
                damagedFile = db;
                break;
            default:
                if (!File.Exists(db + "-wal") || new FileInfo(db + "-wal").Length == 0) return "untouched";
                FlipBit(db + "-wal", _random.NextInt64(new FileInfo(db + "-wal").Length));
                damagedFile = db + "-wal";
                break;
        }
        byte[] damaged = File.ReadAllBytes(damagedFile);
        string log = Path.Combine(data, "pulp.log");
        File.Delete(log);

        using (Process game = GameProcess.Start(_pulpDll, ["--headless", "--frames", "30", "--data-dir", data], out var stderr))
        {
            if (!game.WaitForExit(StartTimeout))
            {
                game.Kill();
                game.WaitForExit();
                return "the game did not start again";
            }
            game.WaitForExit();
            if (game.ExitCode != 0) return $"the game exited {game.ExitCode} after the damage: {stderr}";
        }

        Dictionary<string, int> after = Read(db);
        int lost = Lost(before, after);
        before.TryGetValue(SavedProgressStore.CurrentLevel, out int levelBefore);
        after.TryGetValue(SavedProgressStore.CurrentLevel, out int levelAfter);
        levelsLost = Math.Max(0, levelBefore - levelAfter);
        if (lost == 0) return "untouched";

        // Lost from the store: fine only if the damaged file lies aside as it was and the log says where.
        string suffix = damagedFile.EndsWith("-wal", StringComparison.Ordinal) ? "-wal" : "";
        string logText = File.Exists(log) ? File.ReadAllText(log) : "";
        foreach (string aside in Directory.GetFiles(data, "progress.db.damaged-*"))
        {
            if (!aside.EndsWith(suffix, StringComparison.Ordinal) || (suffix == "" && (aside.EndsWith("-wal", StringComparison.Ordinal) || aside.EndsWith("-shm", StringComparison.Ordinal))))
                continue;
            string named = suffix == "" ? aside : aside[..^suffix.Length];
            if (File.ReadAllBytes(aside).AsSpan().SequenceEqual(damaged) && logText.Contains(named, StringComparison.Ordinal))
                return "kept";
        }
        return "silent";
    }

    private string? PlayAndExit(string data)
    {
        int frames = 600 + _random.Next(12000);
        using Process game = GameProcess.Start(_pulpDll, ["--headless", "--autoplay", "--fixed-step", "--frames", frames.ToString(CultureInfo.InvariantCulture), "--data-dir", data], out var stderr);
        if (!game.WaitForExit(StartTimeout * 2))
        {
            game.Kill();
            game.WaitForExit();
            return "the game did not finish its frames";
        }
        game.WaitForExit();
        return game.ExitCode == 0 ? null : $"the game exited {game.ExitCode}: {stderr}";
    }

    private string? PlayAndKill(string data)
    {
        using Process game = GameProcess.Start(_pulpDll, ["--headless", "--autoplay", "--fixed-step", "--data-dir", data], out _);
        var clock = Stopwatch.StartNew();
        while (DataFolderLock.ReadHolderPid(data) != game.Id && clock.Elapsed < StartTimeout && !game.HasExited)
            Thread.Sleep(10);
        // The kill lands after the first save, at a random moment of play.
        string db = Path.Combine(data, "progress.db");
        while (Read(db).Count == 0 && clock.Elapsed < StartTimeout && !game.HasExited)
            Thread.Sleep(20);
        Thread.Sleep(TimeSpan.FromMilliseconds(200 + _random.NextDouble() * _maxDelay.TotalMilliseconds));
        try
        {
            game.Kill();
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
        game.WaitForExit();
        return null;
    }

    // What a reader finds, or nothing when the store won't open.
    private static Dictionary<string, int> Read(string db)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        try
        {
            using IntStore store = IntStore.OpenReadOnly(db);
            foreach (var (key, value) in store.Snapshot())
                values[key] = value;
        }
        catch (IOException)
        {
            // Read as empty: every saved value then counts as lost.
        }
        return values;
    }

    // Values that went missing or back; the game only ever earns, and LevelCoins restarts with each level.
    private static int Lost(Dictionary<string, int> before, Dictionary<string, int> after)
    {
        int lost = 0;
        foreach (var (key, value) in before)
        {
            if (!after.TryGetValue(key, out int now)) lost++;
            else if (key != SavedProgressStore.LevelCoins && now < value) lost++;
        }
        return lost;
    }

    private string StrangerJournal()
    {
        string path = Path.Combine(_root, "stranger.db");
        if (File.Exists(path + ".kept-wal")) return path + ".kept-wal";
        using (var connection = new SqliteConnection($"Data Source={path};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA journal_mode=WAL; PRAGMA wal_autocheckpoint=0; CREATE TABLE t(a); INSERT INTO t VALUES(1)";
            command.ExecuteNonQuery();
            File.Copy(path + "-wal", path + ".kept-wal");
        }
        return path + ".kept-wal";
    }

    private bool FlipSecretBit(string db)
    {
        byte[] secret;
        using (var connection = new SqliteConnection($"Data Source={db};Pooling=False;Mode=ReadOnly"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "SELECT value FROM meta WHERE name = 'secret'";
            if (command.ExecuteScalar() is not byte[] found) return false;
            secret = found;
        }
        byte[] bytes = File.ReadAllBytes(db);
        int at = bytes.AsSpan().IndexOf(secret);
        if (at < 0) return false;
        FlipBit(db, at + _random.Next(secret.Length));
        return true;
    }

    private void FlipBit(string path, long offset)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.ReadWrite);
        stream.Position = offset;
        int b = stream.ReadByte();
        stream.Position = offset;
        stream.WriteByte((byte)(b ^ (1 << _random.Next(8))));
    }

    private static void TryDelete(string folder)
    {
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>
/// What a damage loop found: of its runs, how many lost values silently, how many kept the damaged files aside (with
/// a log line) where values went, how many lost nothing, how many failed otherwise, and the most levels a run set back.
/// </summary>
public sealed record DamageReport(DamageKind Kind, int Runs, int SilentLosses, int KeptAside, int Untouched, int Failures, int MostLevelsLost, IReadOnlyList<string> Notes)
{
    /// <summary>The benchmark's summary line for this kind.</summary>
    public string Summary =>
        $"{Kind}: runs {Runs}, silent losses {SilentLosses}, kept aside {KeptAside}, nothing lost {Untouched}, failures {Failures}, most levels set back {MostLevelsLost}";
}
