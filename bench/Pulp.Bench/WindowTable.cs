/*
 * Publishes the game and an empty window, runs each as a process of its own and turns the numbers
 * they report into a Markdown table. Measure sets the order: publish, cold starts that fill the
 * art cache, interleaved rounds, long runs, real-time runs, one headless run, then Table. Game and
 * Empty start their program through Window, which wraps it in xvfb-run by way of Exec, and return
 * what Read finds in the JSON report. A run that leaves no report gives an empty set of values,
 * which the medians pass over; a median of nothing is NaN and prints as a dash.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Pulp.Game.Core;

namespace Pulp.Bench;

/// <summary>
/// The side-by-side window benchmark: publishes the game (as scripts/run.sh does) and an empty MonoGame window, then
/// runs them in turn, round after round, at each window size under a virtual display, and prints one table of
/// medians over the rounds. Interleaving spreads the noise of a shared machine over both sides alike.
/// </summary>
internal static class WindowTable
{
    /// <summary>
    /// Handed to both programs as they stand and used again as keys when the table is built. A size
    /// must fit the 2200x2200 virtual screen that Window and PausedCpu ask for.
    /// </summary>
    private static readonly string[] Sizes = { "540x960", "1080x1920" };

    /// <summary>
    /// Kind is "empty", "cold" or a scene's name, and Table finds the runs by these same strings,
    /// so a new kind needs a matching lookup there. Values holds the numeric fields of the report
    /// by their JSON names.
    /// </summary>
    private sealed record Run(string Kind, string Size, Dictionary<string, double> Values);

    public static int Measure(string root, int rounds, int frames, int headlessFrames)
    {
        string rid = Rid();
        string outDir = Path.Combine(root, "out", "bench");
        string game = Path.Combine(outDir, "game", "pulp.dll");
        string empty = Path.Combine(outDir, "empty", "EmptyWindow.dll");
        Console.Error.WriteLine($"publishing the game and the empty window for {rid} (ReadyToRun) ...");
        // The second publish is skipped when the first fails, and nothing is measured unless both
        // succeed, so an older build left in the output directory is never timed by mistake.
        if (!Publish(root, "src/Pulp.Desktop", Path.Combine(outDir, "game"), rid) || !Publish(root, "bench/EmptyWindow", Path.Combine(outDir, "empty"), rid))
            return 1;

        // Holds the cache, the data directories, the scripts and the reports of all runs, and goes
        // as a whole in the finally block.
        var work = Directory.CreateTempSubdirectory("pulp-bench-");
        var runs = new List<Run>();
        try
        {
            // One cold start per size (nothing of that size in the art cache yet), which fills the cache the warm
            // rounds then read: every warm run, the first one included, finds its art there.
            var cache = Path.Combine(work.FullName, "cache");
            // Kept under a kind of its own, so that these starts stay out of the warm menu
            // medians. The table takes only first_playable_ms from them, which is why 200 frames
            // will do.
            foreach (var size in Sizes)
                runs.Add(new Run("cold", size, Game(game, work.FullName, size, "menu", 200, cache)));
            for (int round = 1; round <= rounds; round++)
            {
                foreach (var size in Sizes)
                {
                    Console.Error.WriteLine($"round {round}/{rounds}, {size}");
                    runs.Add(new Run("empty", size, Empty(empty, work.FullName, size, frames)));
                    foreach (var scene in new[] { "menu", "play", "shop" })
                        runs.Add(new Run(scene, size, Game(game, work.FullName, size, scene, frames, cache)));
                }
            }
            // The longest frame is one sample of a run's noise: a few long runs, each beside the empty window's own.
            var longRuns = new List<(Dictionary<string, double> Game, Dictionary<string, double> Empty)>();
            for (int i = 1; i <= LongRuns; i++)
            {
                Console.Error.WriteLine($"long run {i}/{LongRuns}: an autoplay of {LongFrames} frames at 540x960, and the empty window");
                longRuns.Add((Game(game, work.FullName, "540x960", "play", LongFrames, cache), Empty(empty, work.FullName, "540x960", LongFrames)));
            }
            // Real time, as a player runs it: frames held to the display's rate, and paused behind another window.
            var realTime = new Dictionary<string, (Dictionary<string, double> Run, double PausedCpu)>();
            // One sample per size, not a median over the rounds. The paused measurement starts
            // after the menu run has ended, so the two don't compete for the processor.
            foreach (var size in Sizes)
            {
                Console.Error.WriteLine($"real time at {size}: the menu, then paused");
                realTime[size] = (Game(game, work.FullName, size, "menu", RealTimeFrames, cache, realTime: true), PausedCpu(game, work.FullName, size, cache));
            }
            double speed = Headless(game, work.FullName, headlessFrames);
            Console.WriteLine(Table(runs, rounds, speed, headlessFrames, longRuns, realTime));
            return 0;
        }
        finally
        {
            try { work.Delete(true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// The runtime identifier comes from the "RID:" line of dotnet --info, from the text after the
    /// colon; linux-x64 stands in when there is no such line.
    /// </summary>
    private static string Rid()
    {
        var psi = new ProcessStartInfo("dotnet", "--info") { RedirectStandardOutput = true };
        using var p = Process.Start(psi)!;
        // Read to the end before waiting: a child that fills the pipe would block, and WaitForExit
        // would then never return.
        string text = p.StandardOutput.ReadToEnd();
        p.WaitForExit();
        foreach (var line in text.Split('\n'))
            if (line.TrimStart().StartsWith("RID:", StringComparison.Ordinal)) return line.Split(':')[1].Trim();
        return "linux-x64";
    }

    private static bool Publish(string root, string project, string output, string rid)
    {
        // Framework-dependent output, so the runs start the dll through the dotnet command.
        // ReadyToRun compiles ahead of time, which matters for the start-up times compared here.
        var (code, _, err) = Exec(root, "dotnet", null, "publish", project, "-c", "Release", "-r", rid, "--self-contained", "false",
            "-p:PublishReadyToRun=true", "-o", output, "-nologo", "-v", "q");
        if (code != 0) Console.Error.WriteLine($"publishing {project} failed:\n{err}");
        return code == 0;
    }

    private static Dictionary<string, double> Empty(string dll, string work, string size, int frames)
    {
        string json = Path.Combine(work, "empty.json");
        // The report's name is the same for every run. Without the delete, a run that crashed
        // would be credited with the numbers of the one before; File.Delete accepts a file that
        // isn't there.
        File.Delete(json);
        // The order is the one EmptyWindow reads: size, frames, output path. It gets no cache
        // directory.
        Window(work, null, "dotnet", dll, size, frames.ToString(CultureInfo.InvariantCulture), json);
        return Read(json);
    }

    /// <summary>A run of the game; every one but a real-time run steps a fixed 1/60 s a frame, as fast as it can.</summary>
    private static Dictionary<string, double> Game(string dll, string work, string size, string scene, int frames, string cacheHome,
        bool realTime = false)
    {
        // A fresh directory for each run, so that progress saved by one doesn't change what the
        // next one starts with. What the runs do share is cacheHome.
        string data = Path.Combine(work, "data-" + scene + "-" + size + "-" + Guid.NewGuid().ToString("N")[..6]);
        string json = Path.Combine(work, "game.json");
        File.Delete(json);
        var args = new List<string> { dll, "--data-dir", data, "--seed", "1", "--window", size, "--frames", frames.ToString(CultureInfo.InvariantCulture), "--perf", json };
        // Real time, frames are held to the display's rate under Xvfb; the empty window runs as fast as it can, and so
        // must the game beside it.
        if (!realTime) args.Add("--fixed-step");
        if (scene == "play") args.Add("--autoplay");
        if (scene == "shop")
        {
            // The coins go into this run's data directory before the window starts, through the
            // game's own store command. The input script then clicks its way from the menu to the
            // shop.
            Exec(work, "dotnet", null, dll, "store", "set", SavedProgressStore.CoinBalance, "6000", "--data-dir", data);
            string script = Path.Combine(work, "shop.txt");
            File.WriteAllText(script, "20 click KnifeMenuButton\n");
            args.Add("--input-script");
            args.Add(script);
        }
        Window(work, cacheHome, "dotnet", args.ToArray());
        return Read(json);
    }

    /// <summary>
    /// A real-time run can't be hurried: 300 frames at 60 a second take 5 seconds, on top of the
    /// start.
    /// </summary>
    private const int RealTimeFrames = 300;

    /// <summary>
    /// Percent of one core the game's process spends paused: a real window left for a few seconds once the menu is up,
    /// its focus taken away (to no window), then measured over four seconds.
    /// </summary>
    private static double PausedCpu(string dll, string work, string size, string cacheHome)
    {
        string script = Path.Combine(work, "paused.sh");
        // The game's output is thrown away because the caller parses this script's own output,
        // which must be the one line of the last echo. Fields 14 and 15 of /proc/PID/stat are the
        // user and system time in clock ticks, and CLK_TCK says how many make a second. The "sleep
        // 4" between the readings must agree with the 4.0 in the formula below.
        File.WriteAllText(script, """
            dotnet "$1" --data-dir "$2" --window "$3" >/dev/null 2>&1 &
            pid=$!
            sleep 5
            xdotool windowfocus 0x0 >/dev/null 2>&1
            sleep 1.5
            a=$(awk '{print $14+$15}' /proc/$pid/stat)
            sleep 4
            b=$(awk '{print $14+$15}' /proc/$pid/stat)
            kill $pid
            wait $pid
            echo "$a $b $(getconf CLK_TCK)"
            """);
        string data = Path.Combine(work, "data-paused-" + size + "-" + Guid.NewGuid().ToString("N")[..6]);
        var (_, output, _) = Exec(work, "xvfb-run", cacheHome, "-a", "-s", "-screen 0 2200x2200x24", "bash", script, dll, data, size);
        var parts = output.Trim().Split(' ');
        // If the game is gone before a reading, that value is empty: the line then has fewer than
        // three parts, or an empty part that doesn't parse. Either way the result is NaN and
        // prints as a dash.
        if (parts.Length != 3 || !double.TryParse(parts[0], CultureInfo.InvariantCulture, out double a)
            || !double.TryParse(parts[1], CultureInfo.InvariantCulture, out double b)
            || !double.TryParse(parts[2], CultureInfo.InvariantCulture, out double hz)) return double.NaN;
        // Ticks to seconds, over the four seconds measured: 20 ticks at 100 a second are 0.2 s of
        // CPU time, 5 % of one core.
        return (b - a) / hz / 4.0 * 100.0;
    }

    private static double Headless(string dll, string work, int frames)
    {
        var sw = Stopwatch.StartNew();
        Exec(work, "dotnet", null, dll, "--headless", "--fixed-step", "--autoplay", "--frames", frames.ToString(CultureInfo.InvariantCulture),
            "--seed", "1", "--data-dir", Path.Combine(work, "headless"));
        // Seconds of play over seconds of waiting: 100,000 frames are about 1,667 s of play, so a
        // run of 10 s gives 167. The clock also covers the start of the process.
        return frames / 60.0 / sw.Elapsed.TotalSeconds;
    }

    private static void Window(string work, string? cacheHome, string file, params string[] args)
    {
        // -a lets xvfb-run pick a free display number. The screen is larger than both window
        // sizes, so neither is cut down to fit.
        var all = new List<string> { "-a", "-s", "-screen 0 2200x2200x24", file };
        all.AddRange(args);
        var (code, _, err) = Exec(work, "xvfb-run", cacheHome, all.ToArray());
        // Only reported: the benchmark goes on, and the caller learns of the failure from a
        // missing report. Three arguments are enough to tell which program it was.
        if (code != 0) Console.Error.WriteLine($"{string.Join(' ', args.Take(3))}... exited {code}: {err.Trim()}");
    }

    private static (int Code, string Out, string Err) Exec(string dir, string file, string? cacheHome, params string[] args)
    {
        var psi = new ProcessStartInfo(file) { WorkingDirectory = dir, RedirectStandardOutput = true, RedirectStandardError = true };
        // Each entry reaches the process as one argument with no shell in between, so "-screen 0
        // 2200x2200x24" stays whole and paths may contain spaces.
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Selects OpenAL Soft's null output, so a run needs no sound device.
        psi.Environment["ALSOFT_DRIVERS"] = "null";
        psi.Environment["DOTNET_NOLOGO"] = "1";
        // Sends the art cache into the benchmark's own directory, so a cold start is really cold
        // and the user's cache is left alone. With null the child inherits the variable as it is.
        if (cacheHome != null) psi.Environment["XDG_CACHE_HOME"] = cacheHome;
        using var p = Process.Start(psi)!;
        // Both pipes are drained at the same time. Reading one to its end first could hang, with
        // the child blocked on the other once its buffer is full.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    private static Dictionary<string, double> Read(string json)
    {
        var values = new Dictionary<string, double>();
        // No report means the run failed; the empty result keeps it out of the medians.
        if (!File.Exists(json)) return values;
        using var doc = JsonDocument.Parse(File.ReadAllText(json));
        foreach (var p in doc.RootElement.EnumerateObject())
            if (p.Value.ValueKind == JsonValueKind.Number) values[p.Name] = p.Value.GetDouble();
        return values;
    }

    private static double Median(List<Run> runs, string kind, string size, string field)
    {
        // A run without the field is left out rather than counted as 0, which would pull the
        // median down.
        return MedianOf(runs.Where(r => r.Kind == kind && r.Size == size && r.Values.ContainsKey(field)).Select(r => r.Values[field]));
    }

    /// <summary>The median of the values that are numbers; NaN for none.</summary>
    private static double MedianOf(IEnumerable<double> values)
    {
        var xs = values.Where(x => !double.IsNaN(x)).OrderBy(x => x).ToArray();
        if (xs.Length == 0) return double.NaN;
        // An odd count has a middle value, index 1 of 3; an even one takes the mean of the two in
        // the middle, indexes 1 and 2 of 4.
        return xs.Length % 2 == 1 ? xs[xs.Length / 2] : (xs[xs.Length / 2 - 1] + xs[xs.Length / 2]) / 2;
    }

    private const int LongFrames = 10_000;
    private const int LongRuns = 3;

    private static string Table(List<Run> runs, int rounds, double speed, int headlessFrames,
        List<(Dictionary<string, double> Game, Dictionary<string, double> Empty)> longRuns,
        Dictionary<string, (Dictionary<string, double> Run, double PausedCpu)> realTime)
    {
        var sb = new StringBuilder();
        // One decimal below 100 and none from there on: 12.34 becomes 12.3 and 123.4 becomes 123.
        string F(double v, string unit = "") => double.IsNaN(v) ? "—" : v.ToString(v >= 100 ? "0" : "0.0", CultureInfo.InvariantCulture) + unit;
        // Gives nothing when either side is missing or the base is 0, so the cell shows the plain
        // value without a ratio.
        string X(double a, double b) => double.IsNaN(a) || double.IsNaN(b) || b == 0 ? "" : " (" + (a / b).ToString("0.0", CultureInfo.InvariantCulture) + "×)";
        sb.AppendLine(CultureInfo.InvariantCulture, $"Pulp vs an empty MonoGame window, medians of {rounds} interleaved round(s) under Xvfb; ratios are Pulp ÷ empty window. The game steps a fixed 1/60 s a frame (uncapped) except in the real-time rows.");
        foreach (var size in Sizes)
        {
            sb.AppendLine();
            sb.AppendLine(CultureInfo.InvariantCulture, $"{size}:");
            sb.AppendLine("| | empty window | Pulp menu | Pulp play (autoplay) | Pulp shop | goal |");
            sb.AppendLine("|---|---|---|---|---|---|");
            double e0 = Median(runs, "empty", size, "first_present_ms");
            double warm = Median(runs, "menu", size, "first_playable_ms");
            double cold = Median(runs, "cold", size, "first_playable_ms");
            double present = Median(runs, "menu", size, "first_present_ms");
            // The empty window has nothing to load and reports the same time for its first present
            // and first playable frame, so its first present is the base for both ratios. The
            // goals are printed text: nothing compares the results with them.
            sb.AppendLine(CultureInfo.InvariantCulture, $"| start → first playable frame, warm (cold) | {F(e0, " ms")} | {F(warm, " ms")}{X(warm, e0)} ({F(cold, " ms")}{X(cold, e0)}); first frame shown {F(present, " ms")} | | | ≤ 1.3× (cold ≤ 1.6×) |");
            var row = new StringBuilder();
            void Line(string name, string field, string unit, string goal, bool ratio)
            {
                double e = Median(runs, "empty", size, field);
                // The empty window writes fixed numbers for these two fields instead of measuring
                // them, so its column shows a dash.
                row.Append(CultureInfo.InvariantCulture, $"| {name} | {(field is "draw_calls_avg" or "allocated_bytes_per_frame" ? "—" : F(e, unit))} ");
                // The order must match the columns of the header above.
                foreach (var kind in new[] { "menu", "play", "shop" })
                {
                    double v = Median(runs, kind, size, field);
                    row.Append(CultureInfo.InvariantCulture, $"| {F(v, unit)}{(ratio ? X(v, e) : "")} ");
                }
                row.AppendLine(CultureInfo.InvariantCulture, $"| {goal} |");
            }
            Line("frame interval, median", "frame_interval_ms_median", " ms", "≤ 1.5×", true);
            Line("frame interval, p99", "frame_interval_ms_p99", " ms", "≤ 1.6×", true);
            Line("drawn area per frame (screens)", "fill_screens_avg", "", "≤ 1.5", false);
            Line("draw calls per frame", "draw_calls_avg", "", "", false);
            Line("allocated bytes per frame", "allocated_bytes_per_frame", "", "", false);
            Line("peak RSS", "peak_rss_mb", " MB", "≤ 1.6×", true);
            sb.Append(row);
            if (realTime.TryGetValue(size, out var rt))
            {
                double interval = rt.Run.GetValueOrDefault("frame_interval_ms_median", double.NaN);
                double cpu = rt.Run.GetValueOrDefault("frame_cpu_ms_median", double.NaN);
                // An interval of 16.7 ms is 60 frames a second, and 3 ms of CPU time in it is 18 %
                // of one core. CPU time sums all threads, so this can pass 100 %. A missing field
                // is NaN, which carries through to a dash.
                sb.AppendLine(CultureInfo.InvariantCulture, $"real time, menu: {F(1000 / interval, " frames/s")} (goal: the display's rate, 60 under Xvfb) at {F(cpu / interval * 100, " %")} of one core; " +
                              $"paused behind another window: {F(rt.PausedCpu, " %")} of one core (goal ≤ 5 %)");
            }
        }
        sb.AppendLine();
        // Per long run: the longest interval over the median, and what that interval cost in CPU time (every thread of
        // the process) over the median interval's: an interval that ran long on no more work waited on the machine.
        double Ratio(Dictionary<string, double> v) =>
            v.GetValueOrDefault("frame_interval_ms_median") > 0 ? v.GetValueOrDefault("frame_interval_ms_max") / v["frame_interval_ms_median"] : double.NaN;
        string R(double x) => double.IsNaN(x) ? "—" : x.ToString("0.0", CultureInfo.InvariantCulture) + "×";
        string Long(Dictionary<string, double> v)
        {
            double cpuMedian = v.GetValueOrDefault("frame_cpu_ms_median"), cpuLongest = v.GetValueOrDefault("frame_interval_max_cpu_ms");
            // Without CPU figures the median reads as 0 here, and the clause is dropped instead of
            // dividing by it; the empty window writes them only on Linux.
            string work = cpuMedian > 0 ? $", its CPU {(cpuLongest / cpuMedian).ToString("0.0", CultureInfo.InvariantCulture)}× the median's" : "";
            return $"{F(v.GetValueOrDefault("frame_interval_ms_max"), " ms")} = {R(Ratio(v))} {F(v.GetValueOrDefault("frame_interval_ms_median"), " ms")}{work}";
        }
        // The ratio is taken within each run and the median over those ratios, so one disturbed
        // run doesn't decide the figure: 4, 5 and 30 give 5.
        sb.AppendLine(CultureInfo.InvariantCulture, $"longest frame interval after warm-up, {longRuns.Count} runs of {LongFrames} frames at 540x960: " +
                      $"Pulp's autoplay {R(MedianOf(longRuns.Select(r => Ratio(r.Game))))} (median of the runs), the empty window's own {R(MedianOf(longRuns.Select(r => Ratio(r.Empty))))}");
        for (int i = 0; i < longRuns.Count; i++)
        {
            var g = longRuns[i].Game;
            // These say where the longest interval spent its time. TryGetValue sets 0 for a field
            // the report lacks, so it prints as 0.0 ms and not as a dash.
            g.TryGetValue("frame_interval_max_update_ms", out double slowUpdate);
            g.TryGetValue("frame_interval_max_draw_ms", out double slowDraw);
            g.TryGetValue("frame_interval_max_present_ms", out double slowPresent);
            // The greatest CPU time of any interval, which need not belong to the longest one;
            // Long covers that one with frame_interval_max_cpu_ms.
            double cpuMedian = g.GetValueOrDefault("frame_cpu_ms_median"), cpuMax = g.GetValueOrDefault("frame_cpu_ms_max");
            string costliest = cpuMedian > 0 ? $"; its costliest interval took {(cpuMax / cpuMedian).ToString("0.0", CultureInfo.InvariantCulture)}× the median's CPU" : "";
            sb.AppendLine(CultureInfo.InvariantCulture, $"- run {i + 1}: Pulp {Long(g)} (update {F(slowUpdate, " ms")}, draw {F(slowDraw, " ms")}, present {F(slowPresent, " ms")}){costliest}; " +
                          $"the empty window {Long(longRuns[i].Empty)}");
        }
        sb.AppendLine(CultureInfo.InvariantCulture, $"headless, fixed step, autoplay, {headlessFrames} frames: {speed.ToString("0", CultureInfo.InvariantCulture)}× real time (start-up included)");
        return sb.ToString();
    }
}
