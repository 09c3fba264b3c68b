using System.Diagnostics;
using Pulp.Engine.Diagnostics;
using Pulp.Engine.Storage;
using Pulp.Game.Core;

namespace Pulp.Durability;

/// <summary>
/// Starts the game on one data folder (headless, playing itself as fast as it can) and SIGKILLs it at a random
/// moment, over and over. Just before each kill the game is frozen and the committed values are read; after the kill
/// the store must open undamaged, hold every one of those values with none set back and none failing its tag, and the
/// game must start again.
/// </summary>
public sealed class KillLoop
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(30);
    private static readonly TimeSpan LockedWait = TimeSpan.FromSeconds(1);
    private const int LockedRetries = 20;

    private readonly string _pulpDll;
    private readonly string _dataDir;
    private readonly Random _random;
    private readonly TimeSpan _maxDelay;

    public KillLoop(string pulpDll, string dataDir, int seed, TimeSpan maxDelay)
    {
        _pulpDll = pulpDll;
        _dataDir = dataDir;
        _random = new Random(seed);
        _maxDelay = maxDelay;
    }

    private string StorePath => Path.Combine(_dataDir, "progress.db");

    /// <summary>Runs <paramref name="kills"/> kills and a last clean start; one line per kill goes to <paramref name="progress"/>.</summary>
    public KillReport Run(int kills, TextWriter? progress = null)
    {
        Directory.CreateDirectory(_dataDir);
        var notes = new List<string>();
        int failures = 0, largestValues = 0, midCommits = 0;
        long largestCoins = 0;
        for (int k = 1; k <= kills; k++)
        {
            string? problem = KillOnce(out int lostValues, out long lostCoins, out bool midCommit);
            if (midCommit) midCommits++;
            largestValues = Math.Max(largestValues, lostValues);
            largestCoins = Math.Max(largestCoins, lostCoins);
            if (problem != null)
            {
                failures++;
                notes.Add($"kill {k}: {problem}");
            }
            progress?.WriteLine(problem == null ? $"kill {k}: ok" : $"kill {k}: FAILED {problem}");
        }

        string? last = FinalStart();
        if (last != null)
        {
            failures++;
            notes.Add("final start: " + last);
        }
        return new KillReport(kills, failures, largestValues, largestCoins, midCommits, notes);
    }

    private string? KillOnce(out int lostValues, out long lostCoins, out bool caughtMidCommit)
    {
        lostValues = 0;
        lostCoins = 0;
        caughtMidCommit = false;
        using Process game = Start(["--headless", "--autoplay", "--fixed-step", "--data-dir", _dataDir], out var stderr);
        Dictionary<string, int> committed;
        try
        {
            // The previous kill's check ends here: the game starts again and takes the folder.
            if (!WaitForStart(game))
                return $"the game did not start again within {StartTimeout.TotalSeconds} s (exit {(game.HasExited ? game.ExitCode : -1)}): {Tail(stderr)}";
            Thread.Sleep(TimeSpan.FromMilliseconds(_random.NextDouble() * _maxDelay.TotalMilliseconds));
            if (game.HasExited)
                return $"the game ended by itself (exit {game.ExitCode}): {Tail(stderr)}";
            if (!Signals.Freeze(game.Id))
                return "could not freeze the game";
            // Frozen, the game commits nothing more: what a reader sees now is exactly what was committed before the kill.
            string? readProblem = ReadWhileFrozen(game, out committed);
            if (readProblem != null)
                return "reading the store before the kill: " + readProblem;
        }
        finally
        {
            try
            {
                game.Kill();
            }
            catch (InvalidOperationException)
            {
                // Already gone.
            }
            game.WaitForExit();
        }

        string? afterProblem = ReadCommitted(out var after);
        if (afterProblem != null)
            return "after the kill: " + afterProblem;
        lostValues = Backwards(committed, after, out lostCoins);
        if (lostValues > 0)
            return $"{lostValues} committed value(s) lost or set back by the kill ({lostCoins} coins)";
        if (!SameValues(committed, after))
            caughtMidCommit = true;
        if (Directory.GetFiles(_dataDir, "progress.db.damaged-*").Length > 0)
            return "a save file was moved aside as damaged";
        return null;
    }

    // The game playing itself only ever earns: balance, level, first-run mark and owned or chosen knives never go down,
    // and within one level neither do the level's coins. A value that moved ahead is a commit the game had written to
    // the journal but not yet returned from when it was frozen; SQLite rightly completes it. Going back is a loss.
    private static int Backwards(Dictionary<string, int> committed, Dictionary<string, int> after, out long lostCoins)
    {
        lostCoins = 0;
        int lost = 0;
        committed.TryGetValue(SavedProgressStore.CurrentLevel, out int levelBefore);
        after.TryGetValue(SavedProgressStore.CurrentLevel, out int levelAfter);
        foreach (var (key, value) in committed)
        {
            if (!after.TryGetValue(key, out int now))
            {
                lost++;
                if (key == SavedProgressStore.CoinBalance) lostCoins = value;
                continue;
            }
            bool back = key == SavedProgressStore.LevelCoins ? levelAfter == levelBefore && now < value : now < value;
            if (!back) continue;
            lost++;
            if (key == SavedProgressStore.CoinBalance) lostCoins = (long)value - now;
        }
        return lost;
    }

    private static bool SameValues(Dictionary<string, int> a, Dictionary<string, int> b)
    {
        if (a.Count != b.Count) return false;
        foreach (var (key, value) in a)
            if (!b.TryGetValue(key, out int other) || other != value) return false;
        return true;
    }

    // A freeze can land while the game holds the file locked (creating a fresh store takes it exclusively for a moment),
    // and no reader gets in until it runs again: let it run a few milliseconds and freeze it once more.
    private string? ReadWhileFrozen(Process game, out Dictionary<string, int> values)
    {
        string? problem = null;
        values = new Dictionary<string, int>(StringComparer.Ordinal);
        for (int attempt = 0; attempt < LockedRetries; attempt++)
        {
            problem = ReadCommitted(out values, out bool locked, LockedWait);
            if (!locked)
                return problem;
            if (!Signals.Thaw(game.Id))
                return "could not let the game run on";
            Thread.Sleep(5);
            if (!Signals.Freeze(game.Id))
                return "could not freeze the game";
        }
        return problem;
    }

    // The committed values as a reader finds them; a problem when the store won't open or a row fails its tag.
    private string? ReadCommitted(out Dictionary<string, int> values) => ReadCommitted(out values, out _, StartTimeout);

    private string? ReadCommitted(out Dictionary<string, int> values, out bool locked, TimeSpan lockWait)
    {
        values = new Dictionary<string, int>(StringComparer.Ordinal);
        locked = false;
        var failedTags = new List<string>();
        int thread = Environment.CurrentManagedThreadId;
        void OnLine(string line)
        {
            if (Environment.CurrentManagedThreadId == thread && line.Contains("failed its integrity check", StringComparison.Ordinal))
                failedTags.Add(line);
        }

        Log.LineWritten += OnLine;
        try
        {
            using IntStore store = IntStore.OpenReadOnly(StorePath, lockWait);
            foreach (var (key, value) in store.Snapshot())
                values[key] = value;
        }
        catch (IOException e)
        {
            locked = IntStore.IsLocked(e);
            return "the store did not open: " + e.Message;
        }
        finally
        {
            Log.LineWritten -= OnLine;
        }
        return failedTags.Count == 0 ? null : $"{failedTags.Count} row(s) failed their tag: {failedTags[0]}";
    }

    private string? FinalStart()
    {
        using Process game = Start(["--headless", "--autoplay", "--fixed-step", "--frames", "120", "--data-dir", _dataDir], out var stderr);
        if (!game.WaitForExit(StartTimeout))
        {
            game.Kill();
            game.WaitForExit();
            return "the game did not finish 120 frames";
        }
        game.WaitForExit();
        return game.ExitCode == 0 ? null : $"exit {game.ExitCode}: {Tail(stderr)}";
    }

    // Started means the game holds the folder: its pid is in the folder's pid file.
    private bool WaitForStart(Process game)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < StartTimeout)
        {
            if (game.HasExited) return false;
            if (DataFolderLock.ReadHolderPid(_dataDir) == game.Id) return true;
            Thread.Sleep(10);
        }
        return false;
    }

    private Process Start(IEnumerable<string> args, out System.Text.StringBuilder stderr) => GameProcess.Start(_pulpDll, args, out stderr);

    private static string Tail(System.Text.StringBuilder text)
    {
        string s;
        lock (text) s = text.ToString();
        s = s.Trim();
        return s.Length <= 400 ? s : "…" + s[^400..];
    }
}
