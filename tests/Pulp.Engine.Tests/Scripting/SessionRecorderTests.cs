/*
 * Records runs on the tiny scene as text and plays the text back on a fresh scene, to show that a
 * recording holds what a replay needs. Record attaches a SessionRecorder to the runtime as its
 * observer and returns what reached the stream. Replay parses that text as an ordinary input
 * script, with a ReplayChecker for its check lines. Both begin with TinyScene.Start and so from
 * the same state. The tests compare the two runtimes, or change the text in between and look at
 * where the replay stops or parts from the run.
 */
using System.Globalization;
using System.Text;
using Pulp.Engine.Core;
using Pulp.Engine.Input;
using Pulp.Engine.Scripting;

namespace Pulp.Engine.Tests.Scripting;

public class SessionRecorderTests
{
    /// <summary>Runs a script on the tiny scene with varying steps and records it; returns the recording and the runtime.</summary>
    private static (string Text, GameRuntime Rt) Record(string script, Func<long, float> step, Action<GameRuntime>? eachFrame = null)
    {
        var rt = TinyScene.Start();
        var stream = new MemoryStream();
        var writer = new RecordingWriter(stream, "test");
        var recorder = new SessionRecorder(writer);
        // Written before the observer is attached, so that it is the first line of the recording.
        recorder.Header("test recording");
        rt.Observer = recorder;
        var driver = new FrameDriver(rt, new ScriptRunner(InputScript.Parse(script)), null);
        while (!driver.Finished)
        {
            // Runs between frames: what it injects while FrameNumber is 10 reaches the game in
            // frame 11.
            eachFrame?.Invoke(rt);
            if (!driver.Step(step(rt.FrameNumber + 1))) break;
        }
        // Ends the recording with a quit one past the last frame run, so 131 frames give "132
        // quit". Without it the replay would run one frame beyond its last line.
        writer.AppendFrame(rt.FrameNumber + 1);
        writer.Append("quit\n");
        // Disposing writes out what is still buffered, so it has to come before ToArray.
        writer.Dispose();
        return (Encoding.UTF8.GetString(stream.ToArray()), rt);
    }

    private static GameRuntime Replay(string recording)
    {
        var rt = TinyScene.Start();
        var runner = new ScriptRunner(InputScript.Parse(recording)) { Checker = new ReplayChecker(), FocusPauses = true };
        var driver = new FrameDriver(rt, runner, null);
        // The host's own step would be wrong: only the recorded one may count.
        while (driver.Step(1f)) { }
        return rt;
    }

    private static InputProbe Probe(GameRuntime rt) => rt.Scene.Find("Probe")!.GetComponent<InputProbe>()!;

    private const string Played = "3 tap 270 380\n7 key S\n20 down 100 100\n25 up 120 130\n40 key Space\n70 click Go\n130 key Escape\n";

    // Steps that a float can only hold exactly with all their digits.
    private static float Uneven(long frame) => frame % 7 == 0 ? 1f / 30f : 1f / 60f + frame * 1e-7f;

    /// <summary>
    /// The clocks are compared exactly, which needs each recorded step to read back as the same
    /// float. The two clicks are the tap at frame 3 and the click at 70; the press at 20 is off the
    /// button.
    /// </summary>
    [Fact]
    public void A_recorded_run_replays_to_the_same_input_edges_and_state()
    {
        var (text, recorded) = Record(Played, Uneven);
        var replayed = Replay(text);
        Assert.Equal(recorded.FrameNumber, replayed.FrameNumber);
        Assert.Equal(recorded.Scene.Clock.Time, replayed.Scene.Clock.Time);
        var a = Probe(recorded);
        var b = Probe(replayed);
        Assert.Equal(a.PointerDown, b.PointerDown);
        Assert.Equal(a.PointerUp, b.PointerUp);
        Assert.Equal(a.ScreenDown, b.ScreenDown);
        Assert.Equal(a.KeyDown, b.KeyDown);
        Assert.Equal(a.KeyHeld, b.KeyHeld);
        Assert.Equal(2, replayed.Scene.Find("Go")!.GetComponent<Pulp.Engine.Ui.UiButton>()!.ClickCount);
        Assert.Equal(Pulp.Engine.Diagnostics.StateDump.ToJson(recorded), Pulp.Engine.Diagnostics.StateDump.ToJson(replayed));
    }

    /// <summary>
    /// The step changes only at frame 50, so two dt lines are enough. The last script line is at
    /// 130, so 131 frames run, which takes in the checkpoints at 60 and 120 and puts quit at 132.
    /// Taps, keys and clicks come out as plain down and up lines.
    /// </summary>
    [Fact]
    public void It_writes_only_what_changed_and_a_checkpoint_every_60_frames()
    {
        var (text, _) = Record(Played, f => f < 50 ? 1f / 60f : 0.02f);
        var lines = text.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal("# test recording", lines[0]);
        Assert.Equal(new[] { "1 dt 0.016666668", "50 dt 0.02" }, lines.Where(l => l.Contains(" dt ")));
        Assert.Contains("3 down 270 380", lines);
        Assert.Contains("4 up 270 380", lines);
        Assert.Contains("20 down 100 100", lines);
        Assert.Contains("25 up 120 130", lines);
        Assert.Contains("7 down S", lines);
        Assert.Contains("8 up S", lines);
        // Space is a key and the keyless tap: both are what the game saw.
        Assert.Contains("40 down Space", lines);
        Assert.Contains("40 down Tap", lines);
        Assert.Equal(new[] { "60", "120" }, lines.Where(l => l.Contains(" check ")).Select(l => l.Split(' ')[0]));
        Assert.Equal("132 quit", lines[^1]);
    }

    /// <summary>
    /// Only the first tap has a screen point, so the button counts one click although the probe
    /// sees both presses.
    /// </summary>
    [Fact]
    public void Injected_taps_are_recorded_as_the_game_saw_them_so_the_replay_needs_no_player()
    {
        var (text, recorded) = Record("200 quit\n", _ => 1f / 60f, rt =>
        {
            if (rt.FrameNumber == 10) rt.Input.InjectPointerTap(new System.Numerics.Vector2(270, 380));
            if (rt.FrameNumber == 30) rt.Input.InjectVirtualTap();
        });
        Assert.Contains("11 down 270 380", text);
        Assert.Contains("31 down Tap", text);
        var replayed = Replay(text);
        Assert.Equal(Probe(recorded).PointerDown, Probe(replayed).PointerDown);
        Assert.Equal(1, replayed.Scene.Find("Go")!.GetComponent<Pulp.Engine.Ui.UiButton>()!.ClickCount);
    }

    /// <summary>
    /// The click at frame 71 is lost with its press. The checkpoint at 60 comes before that and
    /// still matches, so 120 is the first that can notice, and it names the click count.
    /// </summary>
    [Fact]
    public void A_recording_with_one_press_removed_diverges_at_the_next_checkpoint()
    {
        var (text, _) = Record(Played, Uneven);
        // The pointer still goes there; only the press is gone.
        Assert.Contains("\n70 down 270 380\n", text);
        var cut = text.Replace("\n70 down 270 380\n", "\n70 move 270 380\n").Replace("\n71 up 270 380\n", "\n");
        var e = Assert.Throws<ReplayDivergedException>(() => Replay(cut));
        Assert.Equal(120, e.Frame);
        Assert.StartsWith("replay diverged at frame 120: ", e.Message);
        Assert.Equal("Canvas/Go: UiButton.clicks", e.Field);
    }

    [Fact]
    public void A_truncated_recording_replays_its_prefix()
    {
        var (text, recorded) = Record(Played, Uneven);
        // Cut as a kill would: in the middle of a line, after the first checkpoint.
        int cut = text.IndexOf("\n120 check", StringComparison.Ordinal) + 8;
        var prefix = SessionRecorder.WholeLines(text.Substring(0, cut));
        Assert.EndsWith("\n", prefix);
        long last = long.Parse(prefix.TrimEnd('\n').Split('\n')[^1].Split(' ')[0], CultureInfo.InvariantCulture);
        var replayed = Replay(prefix);
        Assert.Equal(last + 1, replayed.FrameNumber); // one frame past the last whole line, as any script
        // The full run goes on after the cut, so its edges are compared only up to the last frame
        // replayed.
        Assert.Equal(Probe(recorded).PointerDown.Where(f => f <= last + 1), Probe(replayed).PointerDown);
        Assert.Equal(Probe(recorded).KeyDown.Where(f => f <= last + 1), Probe(replayed).KeyDown);
    }

    /// <summary>
    /// Frames 21 to 80 pass without focus: 60 steps of 1/60 s, about 1 s. The replay's clock must
    /// end at least 0.5 s short of 149 / 60, about 2.48 s, which leaves room for rounding. The
    /// pointer held since frame 5 is let go when the focus goes, hence the up line at 21.
    /// </summary>
    [Fact]
    public void Focus_lost_in_a_window_pauses_the_replay_as_it_paused_the_run()
    {
        var (text, recorded) = Record("5 down 10 10\n150 quit\n", _ => 1f / 60f, rt =>
        {
            if (rt.FrameNumber == 20) rt.PauseForFocus(false);
            if (rt.FrameNumber == 80) rt.PauseForFocus(true);
        });
        Assert.Contains("21 focus off", text);
        Assert.Contains("21 up 10 10", text);
        Assert.Contains("81 focus on", text);
        var replayed = Replay(text);
        Assert.Equal(recorded.Scene.Clock.Time, replayed.Scene.Clock.Time);
        Assert.True(replayed.Scene.Clock.Time < 149 / 60.0 - 0.5, "the clock stood still while the focus was away");
    }

    /// <summary>
    /// Recordings store buttons by name, as in "down S" or "down Tap", so a name that read back as
    /// another index would replay the wrong button.
    /// </summary>
    [Fact]
    public void Every_button_the_input_carries_has_a_name_that_reads_back()
    {
        for (int i = 0; i < InputState.ButtonCount; i++)
            Assert.Equal(i, InputState.FindButton(InputState.ButtonName(i)));
        Assert.Equal(InputState.ButtonCount, Enumerable.Range(0, InputState.ButtonCount).Select(InputState.ButtonName).Distinct().Count());
    }
}
