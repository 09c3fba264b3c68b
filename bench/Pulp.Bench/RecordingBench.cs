using System.Diagnostics;
using System.Globalization;
using Pulp.Engine.Core;
using Pulp.Engine.Scripting;
using Pulp.Engine.Storage;
using Pulp.Game;

namespace Pulp.Bench;

/// <summary>
/// What the flight recorder costs the frame: the same autoplayed session stepped headless at 1/60 s without a recorder
/// and with one writing to a file, round after round in turn. Per run: the frame time (mean, median, p99, max), the
/// bytes allocated on the game's thread by the frames that take no checkpoint, the time and bytes of those that do (one
/// in 60, which hash the whole state) and the size of the file.
/// </summary>
internal static class RecordingBench
{
    public static int Run(int rounds, int frames, int seed, string dataDir)
    {
        Console.WriteLine($"autoplay, seed {seed}, {frames} frames a run after 120 warm-up, {rounds} round(s); each round without, then with the recorder");
        Console.WriteLine("run        |      all frames: ms mean  median    p99     max | other frames: bytes mean    max | checkpoint frames: ms mean  bytes mean |    file");
        for (int r = 0; r < rounds; r++)
        {
            Once(false, frames, seed, dataDir);
            Once(true, frames, seed, dataDir);
        }
        return 0;
    }

    private static void Once(bool record, int frames, int seed, string dataDir)
    {
        Directory.CreateDirectory(dataDir);
        string file = Path.Combine(dataDir, "bench.rec");
        using var runtime = new GameRuntime(IntStore.OpenInMemory(), seed);
        GameBootstrap.Install(runtime, dataDir);
        runtime.LoadScene(GameBootstrap.CreateScene(GameBootstrap.DefaultScene)!);
        GameBootstrap.EnableAutoPlay(runtime);
        RecordingWriter? writer = null;
        if (record)
        {
            writer = new RecordingWriter(new FileStream(file, FileMode.Create, FileAccess.Write, FileShare.Read, 1), file, 50L * 1024 * 1024);
            var recorder = new SessionRecorder(writer);
            recorder.Header("bench");
            runtime.Observer = recorder;
        }
        const float dt = 1f / 60f;
        for (int i = 0; i < 120; i++) runtime.Frame(dt);

        var ms = new double[frames];
        var bytes = new long[frames];
        for (int i = 0; i < frames; i++)
        {
            long a = GC.GetAllocatedBytesForCurrentThread();
            long t = Stopwatch.GetTimestamp();
            runtime.Frame(dt);
            ms[i] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
            bytes[i] = GC.GetAllocatedBytesForCurrentThread() - a;
        }
        writer?.Dispose();
        long size = record ? new FileInfo(file).Length : 0;

        // Frame numbers run from 121: a checkpoint frame is one whose number is a multiple of 60.
        var check = new List<int>();
        var other = new List<int>();
        for (int i = 0; i < frames; i++) ((121 + i) % SessionRecorder.CheckEvery == 0 ? check : other).Add(i);
        var sorted = (double[])ms.Clone();
        Array.Sort(sorted);
        double P(double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
        double otherMean = other.Count == 0 ? 0 : other.Average(i => (double)bytes[i]);
        long otherMax = other.Count == 0 ? 0 : other.Max(i => bytes[i]);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{(record ? "recorder" : "none"),-10} | {ms.Average(),24:0.000} {P(0.5),7:0.000} {P(0.99),6:0.000} {sorted[^1],7:0.000} | {otherMean,24:0.0} {otherMax,6} | {check.Average(i => ms[i]),26:0.000} {check.Average(i => (double)bytes[i]),11:0} | {size / 1024.0,4:0} KB"));
    }
}
