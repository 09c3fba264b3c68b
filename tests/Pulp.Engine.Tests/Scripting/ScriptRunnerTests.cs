/*
 * Runs input scripts against the tiny scene and checks in which frame each line takes effect. A
 * driver step lets the runner carry out the lines of the coming frame and then runs that frame, so
 * lines for frame N act while FrameNumber is still N - 1. Taps, clicks, keys and pad buttons press
 * in their own frame and release in the next. The outcome is read from the button's click count,
 * the frame numbers noted by the probe, or the runtime itself.
 */
using Pulp.Engine.Core;
using Pulp.Engine.Input;
using Pulp.Engine.Scripting;
using Pulp.Engine.Ui;

namespace Pulp.Engine.Tests.Scripting;

public class ScriptRunnerTests
{
    /// <summary>
    /// Steps until the driver says the run is over. With maxFrames null the script has to end it,
    /// by quit or by running one frame past its last line.
    /// </summary>
    private static (GameRuntime Rt, FrameDriver Driver, ScriptRunner Runner) Run(string script, int? maxFrames = null)
    {
        var rt = TinyScene.Start();
        var runner = new ScriptRunner(InputScript.Parse(script));
        var driver = new FrameDriver(rt, runner, maxFrames);
        while (driver.Step(1f / 60f)) { }
        return (rt, driver, runner);
    }

    private static UiButton Button(GameRuntime rt) => rt.Scene.Find("Go")!.GetComponent<UiButton>()!;

    private static InputProbe Probe(GameRuntime rt) => rt.Scene.Find("Probe")!.GetComponent<InputProbe>()!;

    /// <summary>
    /// Script points count from the top-left corner of the canvas with y down, while the button's
    /// LocalPosition has y up. Centred on (270, 380) and 200×100 in size, the button covers x 170
    /// to 370 and y 330 to 430, so (175, 335) hits and (270, 480) misses.
    /// </summary>
    [Theory]
    [InlineData("3 tap 270 380", 1)] // button centre: 100 px above the middle of the canvas
    [InlineData("3 tap 175 335", 1)] // just inside its top-left corner
    [InlineData("3 tap 270 480", 0)] // below it
    [InlineData("3 tap", 0)]         // default point is the canvas centre
    [InlineData("3 click Go", 1)]
    [InlineData("3 click Go\n10 click Go", 2)]
    [InlineData("3 down 270 380\n8 up 270 380", 1)]
    [InlineData("3 down 270 380\n8 up 10 10", 0)] // released away from the button
    public void Pointer_lines_reach_the_ui(string script, int clicks)
    {
        var (rt, _, _) = Run(script);
        Assert.Equal(clicks, Button(rt).ClickCount);
    }

    [Fact]
    public void A_tap_presses_in_its_frame_and_releases_in_the_next()
    {
        var (rt, _, _) = Run("4 tap 10 10");
        var probe = Probe(rt);
        Assert.Equal(new long[] { 4 }, probe.ScreenDown);
        Assert.Equal(new long[] { 4 }, probe.PointerDown);
        Assert.Equal(new long[] { 5 }, probe.PointerUp);
    }

    /// <summary>
    /// Frame 2 only presses, so the count is still 0 after two steps; frame 3 releases and counts.
    /// It is also the last frame, one past the script's only line.
    /// </summary>
    [Fact]
    public void A_click_lands_on_the_release_frame()
    {
        var rt = TinyScene.Start();
        var runner = new ScriptRunner(InputScript.Parse("2 click Go"));
        var driver = new FrameDriver(rt, runner, null);
        driver.Step(1f / 60f);
        driver.Step(1f / 60f);
        Assert.Equal(0, Button(rt).ClickCount);
        driver.Step(1f / 60f);
        Assert.Equal(1, Button(rt).ClickCount);
        Assert.True(driver.Finished);
    }

    /// <summary>
    /// The name is looked up when the line's frame comes, not while parsing, so two steps pass and
    /// the third throws. The blank line counts towards the line number in the message.
    /// </summary>
    [Theory]
    [InlineData("Missing")]
    [InlineData("Hidden")] // exists but inactive
    public void A_click_on_no_active_object_names_line_and_object(string name)
    {
        var rt = TinyScene.Start();
        var runner = new ScriptRunner(InputScript.Parse($"1 tap\n\n3 click {name}"));
        var driver = new FrameDriver(rt, runner, null);
        driver.Step(1f / 60f);
        driver.Step(1f / 60f);
        var e = Assert.Throws<InputScriptException>(() => driver.Step(1f / 60f));
        Assert.Equal($"script line 3: click: no active UI object named \"{name}\"", e.Message);
    }

    /// <summary>
    /// Plain is active but has no UiRect to give a point to click, and BeforeFrame throws before
    /// any frame has run.
    /// </summary>
    [Fact]
    public void A_click_on_an_object_without_a_rect_is_refused()
    {
        var rt = TinyScene.Start();
        var runner = new ScriptRunner(InputScript.Parse("1 click Plain"));
        var e = Assert.Throws<InputScriptException>(() => runner.BeforeFrame(rt));
        Assert.Contains("Plain", e.Message);
    }

    /// <summary>
    /// Key names ignore case: S and s land in the same lists. A key held one frame too long would
    /// add 6 or 10 to KeyHeld.
    /// </summary>
    [Fact]
    public void Key_edges_last_exactly_one_frame()
    {
        var (rt, _, _) = Run("5 key S\n9 key s");
        var probe = Probe(rt);
        Assert.Equal(new long[] { 5, 9 }, probe.KeyDown);
        Assert.Equal(new long[] { 5, 9 }, probe.KeyHeld);
        Assert.Equal(new long[] { 6, 10 }, probe.KeyUp);
        Assert.Empty(probe.PointerDown);
    }

    /// <summary>
    /// These keys raise the pointer edges without a screen point: PointerDown gets frame 3,
    /// ScreenDown stays empty and the button is not hit.
    /// </summary>
    [Theory]
    [InlineData("Space")]
    [InlineData("Enter")]
    public void Space_and_enter_tap_without_touching_the_ui(string key)
    {
        var (rt, _, _) = Run($"3 key {key}");
        var probe = Probe(rt);
        Assert.Equal(new long[] { 3 }, probe.PointerDown);
        Assert.Equal(new long[] { 4 }, probe.PointerUp);
        Assert.Empty(probe.ScreenDown);
        Assert.Equal(0, Button(rt).ClickCount);
    }

    /// <summary>
    /// Quit at frame N leaves N - 1 frames run: 7 gives 6, and 1 gives 0. An empty script behaves
    /// as if its last line were at frame 0, so one frame runs.
    /// </summary>
    [Theory]
    [InlineData("3 tap", null, 4)]            // one frame after the last line, so the release lands
    [InlineData("3 tap\n7 quit", null, 6)]    // quit stops before its frame runs
    [InlineData("3 tap\n7 quit", 4, 4)]       // the frame limit comes first
    [InlineData("3 tap", 10, 10)]             // with a limit the script's end doesn't stop the run
    [InlineData("1 quit", null, 0)]
    [InlineData("", null, 1)]
    public void The_run_ends_at_quit_the_limit_or_after_the_last_line(string script, int? maxFrames, int frames)
    {
        var (rt, driver, _) = Run(script, maxFrames);
        Assert.True(driver.Finished);
        Assert.Equal(frames, driver.FramesRun);
        Assert.Equal(frames, rt.FrameNumber);
        // Stepping a finished driver does not throw; it returns false.
        Assert.False(driver.Step(1f / 60f));
    }

    /// <summary>
    /// A run without a limit ends one frame past its last line, and 2147483647 + 1 does not fit in
    /// an int: wrapped, it would be negative and end the run at once. Twenty steps are enough to
    /// show that it goes on.
    /// </summary>
    [Theory]
    [InlineData("2147483647 tap")]
    [InlineData("2147483647 quit")]
    [InlineData("5 tap\n2147483647 key Space")]
    public void A_line_at_the_largest_frame_keeps_the_run_going(string script)
    {
        var rt = TinyScene.Start();
        var driver = new FrameDriver(rt, new ScriptRunner(InputScript.Parse(script)), null);
        for (int i = 0; i < 20; i++) Assert.True(driver.Step(1f / 60f), $"the run ended after {driver.FramesRun} frame(s)");
        Assert.False(driver.Finished);
    }

    [Fact]
    public void Focus_lines_tell_the_game_the_window_lost_and_regained_the_focus()
    {
        var rt = TinyScene.Start();
        var seen = new List<bool>();
        var runner = new ScriptRunner(InputScript.Parse("2 focus off\n4 focus on\n5 quit"));
        var driver = new FrameDriver(rt, runner, null);
        while (driver.Step(1f / 60f)) seen.Add(rt.HasFocus);
        // One entry for each frame run: focus in 1, none in 2 and 3, focus again in 4. Quit stops
        // frame 5 before it can add one.
        Assert.Equal(new[] { true, false, false, true }, seen);
    }

    /// <summary>
    /// Lines of the same frame run in script order and quit drops the rest. Frame 2 itself does not
    /// run, which leaves FrameNumber at 1.
    /// </summary>
    [Fact]
    public void Lines_after_quit_in_the_same_frame_do_not_run()
    {
        var taken = new List<string>();
        var rt = TinyScene.Start();
        var runner = new ScriptRunner(InputScript.Parse("2 screenshot a.png\n2 quit\n2 screenshot b.png"))
        {
            ScreenshotHook = taken.Add,
        };
        var driver = new FrameDriver(rt, runner, null);
        while (driver.Step(1f / 60f)) { }
        Assert.Equal(new[] { "a.png" }, taken);
        Assert.True(runner.QuitRequested);
        Assert.Equal(1, rt.FrameNumber);
    }

    /// <summary>
    /// Both hooks see FrameNumber 2 for lines at frame 3, so they capture the state that frame 2
    /// left, in script order.
    /// </summary>
    [Fact]
    public void Screenshots_and_dumps_go_to_the_hooks_before_their_frame()
    {
        var calls = new List<(string, long)>();
        var rt = TinyScene.Start();
        var runner = new ScriptRunner(InputScript.Parse("3 screenshot s.png\n3 dump d.json"));
        runner.ScreenshotHook = p => calls.Add(("shot " + p, rt.FrameNumber));
        runner.DumpHook = p => calls.Add(("dump " + p, rt.FrameNumber));
        var driver = new FrameDriver(rt, runner, null);
        while (driver.Step(1f / 60f)) { }
        Assert.Equal(new[] { ("shot s.png", 2L), ("dump d.json", 2L) }, calls);
    }

    /// <summary>
    /// Neither hook is set here. The dump line at frame 2 writes the state after frame 1 to the
    /// path, while the screenshot line throws. Its message counts script lines: the line is number
    /// 2, though its frame is 3.
    /// </summary>
    [Fact]
    public void A_screenshot_without_a_window_is_an_error_and_a_dump_without_a_hook_writes_json()
    {
        var path = Path.Combine(Path.GetTempPath(), "pulp-dump-" + Guid.NewGuid().ToString("N") + ".json");
        try
        {
            var rt = TinyScene.Start();
            var runner = new ScriptRunner(InputScript.Parse($"2 dump {path}\n3 screenshot x.png"));
            var driver = new FrameDriver(rt, runner, null);
            driver.Step(1f / 60f);
            driver.Step(1f / 60f);
            Assert.Contains("\"frame\": 1", File.ReadAllText(path));
            var e = Assert.Throws<InputScriptException>(() => driver.Step(1f / 60f));
            Assert.Equal("script line 2: screenshot: screenshots need a window", e.Message);
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void A_check_after_each_frame_can_end_the_run()
    {
        var rt = TinyScene.Start();
        var driver = new FrameDriver(rt, null, 100);
        int checks = 0;
        // False ends the run after the frame just done: the seventh check asks 7 < 7, long before
        // the limit of 100.
        driver.AfterFrame = () => ++checks < 7;
        while (driver.Step(1f / 60f)) { }
        Assert.Equal(7, checks);
        Assert.Equal(7, driver.FramesRun);
        Assert.True(driver.Finished);
    }

    /// <summary>
    /// Without a driver the test must call BeforeFrame ahead of Frame, since the frame reads the
    /// input the runner has set. The button is down only at f == 3, and the pad counts as connected
    /// without a connect line.
    /// </summary>
    [Theory]
    [InlineData("3 pad A", PadButton.A)]
    [InlineData("3 pad start", PadButton.Start)]
    [InlineData("3 pad Left", PadButton.Left)]
    public void A_pad_line_presses_in_its_frame_and_releases_in_the_next(string script, PadButton button)
    {
        var rt = TinyScene.Start();
        var runner = new ScriptRunner(InputScript.Parse(script));
        for (int f = 1; f <= 4; f++)
        {
            runner.BeforeFrame(rt);
            rt.Frame(1f / 60f);
            Assert.Equal(f == 3, rt.Input.GetPadButton(button));
        }
        Assert.True(rt.Input.PadConnected);
    }

    /// <summary>
    /// FocusPrevious needs Shift and Tab down in the same frame, here frame 2. The third
    /// BeforeFrame has to release both, or a Shift left down would change later keys.
    /// </summary>
    [Fact]
    public void Shift_tab_holds_shift_with_tab_and_lets_both_go()
    {
        var rt = TinyScene.Start();
        var runner = new ScriptRunner(InputScript.Parse("2 key ShiftTab"));
        runner.BeforeFrame(rt);
        rt.Frame(1f / 60f);
        runner.BeforeFrame(rt);
        rt.Frame(1f / 60f);
        Assert.True(rt.Input.ActionDown(InputAction.FocusPrevious));
        runner.BeforeFrame(rt);
        rt.Frame(1f / 60f);
        Assert.False(rt.Input.GetKey(Key.Shift));
        Assert.False(rt.Input.GetKey(Key.Tab));
    }

    /// <summary>
    /// Frame 2 has no line and only brings the run to the disconnect at frame 3, which is read
    /// straight after that frame.
    /// </summary>
    [Fact]
    public void Pad_connect_and_disconnect_lines_plug_the_pad_in_and_out()
    {
        var rt = TinyScene.Start();
        var runner = new ScriptRunner(InputScript.Parse("1 pad connect\n3 pad disconnect"));
        runner.BeforeFrame(rt);
        rt.Frame(1f / 60f);
        Assert.True(rt.Input.PadConnected);
        runner.BeforeFrame(rt);
        rt.Frame(1f / 60f);
        runner.BeforeFrame(rt);
        rt.Frame(1f / 60f);
        Assert.True(rt.Input.PadDisconnected);
    }
}
