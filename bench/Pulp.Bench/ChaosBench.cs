/*
 * Plays the game headless over a range of seeds, side by side, and reports the rule breaches it
 * finds. Run hands each seed to One, where the chaos run decides after every frame whether to go
 * on; AutoplayLevels lets the autoplayer play and calls PlayInvariants itself after each frame. A
 * worker builds its own runtime and store and writes its result to its own array slot, and the
 * printing waits until the parallel loop has ended. Both entry points return 0 without a breach
 * and 1 with one, which becomes the process's exit code.
 */
using System.Diagnostics;
using System.Globalization;
using Pulp.Engine.Core;
using Pulp.Engine.Storage;
using Pulp.Game;
using Pulp.Game.Bot;
using Pulp.Game.Core;

/// <summary>
/// Seeded chaos over many seeds, each on a fresh in-memory store with the game's own adverts, run side by side:
/// prints one line per seed that breached and a total of events tried, breaches and levels completed.
/// </summary>
internal static class ChaosBench
{
    /// <summary>
    /// Both ends of the range count: 1 to 64 is 64 seeds. A lastSeed one below firstSeed gives no
    /// seeds and a result of 0; anything lower makes the array size negative and throws.
    /// </summary>
    public static int Run(int firstSeed, int lastSeed, int frames, string dataDir, int startCoins = 0)
    {
        int seeds = lastSeed - firstSeed + 1;
        var results = new (int Events, int Levels, long Frames, string? Breach)[seeds];
        var watch = Stopwatch.StartNew();
        // Slot i belongs to seed firstSeed + i, so the workers need no lock and the breaches print
        // in seed order whichever run ends first.
        Parallel.For(0, seeds, i => results[i] = One(firstSeed + i, frames, dataDir, startCoins));
        long events = 0, levels = 0, stepped = 0;
        int breaches = 0;
        for (int i = 0; i < seeds; i++)
        {
            events += results[i].Events;
            levels += results[i].Levels;
            stepped += results[i].Frames;
            if (results[i].Breach == null) continue;
            breaches++;
            Console.WriteLine(results[i].Breach);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"chaos: seeds {firstSeed}-{lastSeed}, {frames} frames each, {startCoins} coins at the start ({stepped} stepped, {watch.Elapsed.TotalSeconds:0.0} s): events tried {events}, breaches {breaches}, levels completed {levels}"));
        return breaches == 0 ? 0 : 1;
    }

    private static (int, int, long, string?) One(int seed, int frames, string dataDir, int startCoins)
    {
        var store = IntStore.OpenInMemory();
        // A rich player buys knives and skips levels: the paths a fresh store rarely reaches.
        if (startCoins > 0) store.WriteInt(SavedProgressStore.CoinBalance, startCoins);
        using var runtime = new GameRuntime(store, seed);
        // The runs go on at the same time, so each seed gets its own data directory.
        GameBootstrap.Install(runtime, Path.Combine(dataDir, "seed-" + seed.ToString(CultureInfo.InvariantCulture)));
        runtime.LoadScene(GameBootstrap.CreateScene(GameBootstrap.DefaultScene)!);
        var run = GameBootstrap.EnableChaos(runtime, seed, frames);
        long stepped = 0;
        // The frame comes first and the check after it, so at least one frame is stepped, and
        // stepped counts the frames really run when a run ends before its limit.
        do
        {
            runtime.Frame(1f / 60f);
            stepped++;
        } while (run.AfterFrame());
        return (run.EventsTried, run.LevelsCompleted, stepped, run.Breach);
    }

    /// <summary>The autoplayer from a fresh store: levels completed in the given frames, per seed.</summary>
    public static int AutoplayLevels(int firstSeed, int lastSeed, int frames, string dataDir)
    {
        int seeds = lastSeed - firstSeed + 1;
        var levels = new int[seeds];
        var breaches = new List<string>();
        Parallel.For(0, seeds, i =>
        {
            int seed = firstSeed + i;
            using var runtime = new GameRuntime(IntStore.OpenInMemory(), seed);
            GameBootstrap.Install(runtime, Path.Combine(dataDir, "auto-" + seed.ToString(CultureInfo.InvariantCulture)));
            runtime.LoadScene(GameBootstrap.CreateScene(GameBootstrap.DefaultScene)!);
            GameBootstrap.EnableAutoPlay(runtime);
            var checks = new PlayInvariants(runtime.Scene, runtime.Services.Get<SavedProgressStore>());
            for (int f = 0; f < frames; f++)
            {
                runtime.Frame(1f / 60f);
                var breach = checks.Check();
                // The first breach ends this seed's run; the levels completed up to then are still
                // stored below.
                if (breach == null) continue;
                // List is not made for concurrent adds, hence the lock; the entries stand in the
                // order the breaches came up, not in seed order.
                lock (breaches) breaches.Add($"autoplay: seed {seed} frame {runtime.FrameNumber}: {breach}");
                break;
            }
            levels[i] = checks.LevelsCompleted;
        });
        foreach (var b in breaches) Console.WriteLine(b);
        int least = int.MaxValue;
        for (int i = 0; i < seeds; i++)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"autoplay seed {firstSeed + i}: {levels[i]} levels in {frames} frames"));
            least = Math.Min(least, levels[i]);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"autoplay: seeds {firstSeed}-{lastSeed}, fewest levels {least}, breaches {breaches.Count}"));
        return breaches.Count == 0 ? 0 : 1;
    }
}
