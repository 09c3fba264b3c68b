using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Microsoft.Xna.Framework;

// An empty MonoGame window: clears and presents, nothing else. Writes the same start-up and interval fields as the
// game's --perf report:  EmptyWindow WIDTHxHEIGHT FRAMES OUT.json
var size = args[0].Split('x');
using var game = new EmptyGame(int.Parse(size[0], CultureInfo.InvariantCulture), int.Parse(size[1], CultureInfo.InvariantCulture),
    int.Parse(args[1], CultureInfo.InvariantCulture), args[2]);
game.Run();
return 0;

internal sealed class EmptyGame : Game
{
    private readonly int _frames;
    private readonly string _out;
    private readonly List<double> _intervals = new();
    // The process's CPU time (every thread, the renderer's included) each interval took, as the game's report has it.
    private readonly List<double> _cpu = new();
    private long _lastCpu;
    // Only a timestamp at the first present: the process's start time and the clock are read once the run is over, as the
    // game's report does, since the first reading of either takes milliseconds of the start being measured.
    private long _firstPresent;
    private long _last;

    public EmptyGame(int width, int height, int frames, string output)
    {
        _frames = frames;
        _out = output;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = false,
        };
        IsFixedTimeStep = false;
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        base.Draw(gameTime);
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        long now = Stopwatch.GetTimestamp();
        long cpu = CpuNanoseconds();
        if (_last == 0) _firstPresent = now;
        else
        {
            _intervals.Add((now - _last) * 1000.0 / Stopwatch.Frequency);
            _cpu.Add((cpu - _lastCpu) / 1e6);
        }
        _last = now;
        _lastCpu = cpu;
        if (_intervals.Count >= _frames)
        {
            Write();
            Exit();
        }
    }

    private void Write()
    {
        var skip = _intervals.Count > 120 ? 60 : 0;
        var sorted = _intervals.Skip(skip).OrderBy(x => x).ToArray();
        int longest = skip;
        for (int i = skip; i < _intervals.Count; i++)
            if (_intervals[i] > _intervals[longest]) longest = i;
        var cpu = _cpu.Skip(skip).OrderBy(x => x).ToArray();
        double P(double p) => sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
        using var self = Process.GetCurrentProcess();
        double firstPresentMs = (DateTime.UtcNow - self.StartTime.ToUniversalTime()).TotalMilliseconds - Stopwatch.GetElapsedTime(_firstPresent).TotalMilliseconds;
        using var stream = File.Create(_out);
        using var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true });
        w.WriteStartObject();
        w.WriteNumber("frames", _intervals.Count);
        w.WriteNumber("first_present_ms", Math.Round(firstPresentMs, 1));
        w.WriteNumber("first_playable_ms", Math.Round(firstPresentMs, 1));
        w.WriteNumber("frame_interval_ms_median", Math.Round(P(0.5), 4));
        w.WriteNumber("frame_interval_ms_p99", Math.Round(P(0.99), 4));
        w.WriteNumber("frame_interval_ms_max", Math.Round(sorted.Length == 0 ? 0 : sorted[^1], 4));
        if (OperatingSystem.IsLinux() && cpu.Length > 0)
        {
            w.WriteNumber("frame_cpu_ms_median", Math.Round(cpu[cpu.Length / 2], 4));
            w.WriteNumber("frame_cpu_ms_max", Math.Round(cpu[^1], 4));
            w.WriteNumber("frame_interval_max_cpu_ms", Math.Round(_cpu[longest], 4));
        }
        w.WriteNumber("fill_screens_avg", 1);
        w.WriteNumber("draw_calls_avg", 0);
        w.WriteNumber("allocated_bytes_per_frame", 0);
        w.WriteNumber("peak_rss_mb", Math.Round(self.PeakWorkingSet64 / (1024.0 * 1024.0), 1));
        w.WriteEndObject();
    }

    // The game's own reading of it (the same source file), 0 where it can't be read.
    private static long CpuNanoseconds() => Math.Max(0, Pulp.Desktop.Hosting.ProcessClock.Nanoseconds());
}
