/*
 * Reads the command line and runs one of several benchmarks, ending with an exit code. --table and
 * --recording count only as the first argument, parse options of their own and return from their
 * block; all other arguments go through the general loop, where --chaos or --autoplay-levels may
 * stand anywhere. With no mode chosen, the code at the end measures a single scene: it warms up,
 * records time and bytes per frame, then prints a summary. An unknown option or scene gives 2. The
 * headless benchmarks keep their files in a temporary directory named after the process id and
 * delete it in a finally block.
 */
using System.Diagnostics;
using System.Globalization;
using Pulp.Engine.Core;
using Pulp.Engine.Demo;
using Pulp.Engine.Diagnostics;
using Pulp.Engine.Storage;
using Pulp.Game;
using Pulp.Game.Content;

// Steps a scene headless at a fixed 1/60 s and reports per-frame time and allocated bytes:
//   dotnet run -c Release --project bench/Pulp.Bench -- [--scene NAME] [--frames N] [--warmup N] [--seed N] [--each]
// --each prints one line per frame (frame, ms, bytes) before the summary.
// Seeded chaos over many seeds (events tried, breaches, levels completed), and autoplay levels per seed:
//   dotnet run -c Release --project bench/Pulp.Bench -- --chaos [--seeds A-B] [--frames N] [--coins N]
//   dotnet run -c Release --project bench/Pulp.Bench -- --autoplay-levels [--seeds A-B] [--frames N]
// What the flight recorder costs, beside the same run without it:
//   dotnet run -c Release --project bench/Pulp.Bench -- --recording [--rounds N] [--frames N] [--seed N]
// With --table [--rounds N] [--window-frames N] [--headless-frames N] it instead prints the side-by-side table of the
// game against an empty MonoGame window (see WindowTable).

if (args.Length > 0 && args[0] == "--table")
{
    int rounds = 3, windowFrames = 500, headlessFrames = 100_000;
    for (int i = 1; i < args.Length; i++)
    {
        // Moves i on to the value, so the loop's own i++ then lands on the next option. When there
        // is no value i stays put, and the message names the option that lacks one.
        string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
        switch (args[i])
        {
            case "--rounds": rounds = int.Parse(Value(), CultureInfo.InvariantCulture); break;
            case "--window-frames": windowFrames = int.Parse(Value(), CultureInfo.InvariantCulture); break;
            case "--headless-frames": headlessFrames = int.Parse(Value(), CultureInfo.InvariantCulture); break;
            default:
                Console.Error.WriteLine($"unknown option {args[i]}");
                return 2;
        }
    }
    // Five levels up from bench/Pulp.Bench/bin/Release/<framework>/ is the repository root. If the
    // solution file isn't there, the current directory is taken instead.
    var root = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "../../../../.."));
    if (!File.Exists(Path.Combine(root, "Pulp.sln"))) root = Directory.GetCurrentDirectory();
    return Pulp.Bench.WindowTable.Measure(root, rounds, windowFrames, headlessFrames);
}

if (args.Length > 0 && args[0] == "--recording")
{
    int rounds = 3, recFrames = 6000, recSeed = 1;
    for (int i = 1; i < args.Length; i++)
    {
        string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
        switch (args[i])
        {
            case "--rounds": rounds = int.Parse(Value(), CultureInfo.InvariantCulture); break;
            case "--frames": recFrames = int.Parse(Value(), CultureInfo.InvariantCulture); break;
            case "--seed": recSeed = int.Parse(Value(), CultureInfo.InvariantCulture); break;
            default:
                Console.Error.WriteLine($"unknown option {args[i]}");
                return 2;
        }
    }
    Log.Quiet = true;
    var recDir = Path.Combine(Path.GetTempPath(), "pulp-bench-rec-" + Environment.ProcessId);
    try
    {
        return Pulp.Bench.RecordingBench.Run(rounds, recFrames, recSeed, recDir);
    }
    finally
    {
        // RecordingBench creates this directory, so it may not exist if the run failed early.
        // DirectoryNotFoundException is an IOException, so that case is caught too and doesn't
        // hide the first error.
        try { Directory.Delete(recDir, true); } catch (IOException) { }
    }
}

string scene = GameBootstrap.DefaultScene;
int frames = 3000, warmup = 120, seed = 1;
bool each = false;
bool autoplay = false;
string? mode = null;
int firstSeed = 1, lastSeed = 64;
// The default frame count depends on the mode: 3000 for a scene, 20000 for chaos, 60000 for
// autoplay levels. The flag tells a given --frames 3000 from the default of the same value.
bool framesGiven = false;
int startCoins = 0;
for (int i = 0; i < args.Length; i++)
{
    string Next() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{args[i]} needs a value");
    switch (args[i])
    {
        case "--scene": scene = Next(); break;
        case "--frames": frames = int.Parse(Next(), CultureInfo.InvariantCulture); framesGiven = true; break;
        case "--chaos": mode = "chaos"; break;
        case "--coins": startCoins = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--autoplay-levels": mode = "autoplay-levels"; break;
        case "--seeds":
            // "3-9" runs seeds 3 to 9 and "7" runs seed 7 alone. The dash is the separator, so a
            // negative seed can't be written here: its first part would be empty and int.Parse
            // would throw.
            var range = Next().Split('-');
            firstSeed = int.Parse(range[0], CultureInfo.InvariantCulture);
            lastSeed = range.Length > 1 ? int.Parse(range[1], CultureInfo.InvariantCulture) : firstSeed;
            break;
        case "--warmup": warmup = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--seed": seed = int.Parse(Next(), CultureInfo.InvariantCulture); break;
        case "--each": each = true; break;
        case "--autoplay": autoplay = true; break;
        default:
            Console.Error.WriteLine($"unknown option {args[i]}");
            return 2;
    }
}

// These modes take only the seed range, the frame count and, for chaos, the coins; the scene,
// warm-up and single-seed options have no effect on them.
if (mode != null)
{
    Log.Quiet = true;
    var modeDir = Path.Combine(Path.GetTempPath(), "pulp-bench-" + Environment.ProcessId);
    try
    {
        return mode == "chaos"
            ? ChaosBench.Run(firstSeed, lastSeed, framesGiven ? frames : 20000, modeDir, startCoins)
            : ChaosBench.AutoplayLevels(firstSeed, lastSeed, framesGiven ? frames : 60000, modeDir);
    }
    finally
    {
        try { Directory.Delete(modeDir, true); } catch (IOException) { }
    }
}

// The game's own scenes are looked up first, so a demo scene is reached only by a name they don't
// have.
var builder = GameBootstrap.CreateScene(scene) ?? DemoScene.Named(scene, Art.Get, () => GameSounds.Click);
if (builder == null)
{
    Console.Error.WriteLine($"unknown scene \"{scene}\"");
    return 2;
}

Log.Quiet = true;
var dataDir = Path.Combine(Path.GetTempPath(), "pulp-bench-" + Environment.ProcessId);
Directory.CreateDirectory(dataDir);
try
{
    using var runtime = new GameRuntime(IntStore.OpenInMemory(), seed);
    GameBootstrap.Install(runtime, dataDir);
    runtime.LoadScene(builder);
    if (autoplay) GameBootstrap.EnableAutoPlay(runtime);

    const float dt = 1f / 60f;
    for (int i = 0; i < warmup; i++) runtime.Frame(dt);

    // Allocated before the measured loop, so that storing the results adds nothing to the bytes or
    // collections being counted.
    var ms = new double[frames];
    var bytes = new long[frames];
    int gen0 = GC.CollectionCount(0);
    for (int i = 0; i < frames; i++)
    {
        // The byte counter is read outside the timed span, before the clock starts and after it
        // stops. It covers this thread only: what a frame allocates on other threads doesn't show.
        long a = GC.GetAllocatedBytesForCurrentThread();
        long t = Stopwatch.GetTimestamp();
        runtime.Frame(dt);
        ms[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
        bytes[i] = GC.GetAllocatedBytesForCurrentThread() - a;
    }
    gen0 = GC.CollectionCount(0) - gen0;

    if (each)
    {
        Console.WriteLine("frame ms bytes");
        // Numbering goes on from the warm-up: after 120 warm-up frames the first measured one is
        // 121.
        for (int i = 0; i < frames; i++)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{warmup + i + 1} {ms[i]:0.0000} {bytes[i]}"));
    }

    var sorted = (double[])ms.Clone();
    Array.Sort(sorted);
    // Nearest rank, with no interpolation: of 3000 frames the median is index 1499 and p99 index
    // 2969, which leaves 30 slower ones above it. It needs at least one measured frame.
    double P(double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
    long total = 0, worst = 0;
    int allocating = 0;
    foreach (var b in bytes)
    {
        total += b;
        worst = Math.Max(worst, b);
        if (b > 0) allocating++;
    }
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"scene {scene}: {frames} frames after {warmup} warm-up, ms/frame mean {ms.Average():0.000} median {P(0.5):0.000} p99 {P(0.99):0.000} max {sorted[^1]:0.000}"));
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"allocated bytes/frame mean {(double)total / frames:0.0} max {worst}, frames that allocated {allocating}, gen0 collections {gen0}"));
    return 0;
}
finally
{
    try { Directory.Delete(dataDir, true); } catch (IOException) { }
}
