/*
 * Runs the game as a child process and judges it by what it leaves behind: exit code, console
 * output, pictures, JSON dumps, settings, log and saved values. Input comes from script files
 * whose lines pair a frame number with a command, so clicks, dumps and quitting happen at known
 * frames. Each test has its own temporary folder, and the game's data folder lies inside it; tests
 * that start the game several times reuse that folder to see what one process hands to the next.
 * Windowed runs cover pictures and window sizes, headless ones cover logic, saving and error
 * reporting.
 */
using System.Diagnostics;
using System.Text.Json;

namespace Pulp.Desktop.Tests.EndToEnd;

/// <summary>The built game run as a separate process on the demo scene, the way players and outside checks run it.</summary>
[Trait("Category", "E2E")]
public sealed class DemoRunTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Finds an object by its exact path in the dump and returns one of its components. The result
    /// points into the dump, so the document must not be disposed before it is read. A missing
    /// object fails with its path; a missing component makes GetProperty throw.
    /// </summary>
    private static JsonElement Component(JsonDocument dump, string path, string type)
    {
        foreach (var o in dump.RootElement.GetProperty("objects").EnumerateArray())
            if (o.GetProperty("path").GetString() == path) return o.GetProperty("components").GetProperty(type);
        throw new Xunit.Sdk.XunitException($"no object {path} in the dump");
    }

    /// <summary>
    /// Goes into the failure message because a child process's own output is otherwise lost to the
    /// test report.
    /// </summary>
    private static string Describe(PulpProcess.Result r) => $"exit {r.ExitCode}\nstdout:\n{r.Stdout}\nstderr:\n{r.Stderr}";

    [Fact]
    public void A_scripted_window_run_clicks_lands_the_ball_shakes_and_takes_pictures()
    {
        // The order matters: one picture before the click at frame 10 and one after it, then time
        // for the ball to fall, then the S key two frames ahead of the last picture and the dump.
        // Quit comes a frame later, so both are asked for before the run ends.
        var script = _dir.Write("demo.txt", $"""
            # before the click, the click itself, then the ball falls into the zone
            9 screenshot {_dir["before.png"]}
            10 click ClickButton
            20 screenshot {_dir["after.png"]}
            90 key S
            92 screenshot {_dir["shot.png"]}
            92 dump {_dir["dump.json"]}
            93 quit
            """);
        // The first argument is true in the tests that open a window and false in the others. The
        // --screenshot option adds a picture of its own to the three the script takes.
        var r = PulpProcess.Run(true, "--scene", "demo", "--data-dir", _dir["data"], "--window", "540x960",
            "--input-script", script, "--seed", "4", "--screenshot", _dir["last.png"]);
        Assert.True(r.ExitCode == 0, Describe(r));

        foreach (var name in new[] { "before.png", "after.png", "shot.png", "last.png" })
        {
            using var bmp = Png.Load(_dir[name]);
            Assert.Equal((540, 960), (bmp.Width, bmp.Height));
        }
        // A failed draw would still give a file of the right size, so the colours are counted as
        // well.
        using (var shot = Png.Load(_dir["shot.png"]))
            Assert.True(Png.DistinctColours(shot) > 1000, "the picture has real content, not a flat fill");

        using var dump = JsonDocument.Parse(File.ReadAllText(_dir["dump.json"]));
        // The dump asked for at script frame 92 reports 91: the dump's counter is one behind the
        // script's numbers.
        Assert.Equal(91, dump.RootElement.GetProperty("frame").GetInt64());
        Assert.Equal("Clicked 1", Component(dump, "Canvas/ClickLabel", "UiText").GetProperty("text").GetString());
        Assert.Equal("Entered", Component(dump, "Canvas/Panel/TriggerLabel", "UiText").GetProperty("text").GetString());
        Assert.Equal(1, Component(dump, "Canvas/ClickButton", "UiButton").GetProperty("clicks").GetInt32());
        // The S key was pressed at frame 90, so this is the request it left on the camera.
        Assert.Equal(new[] { 2f, 30f, 0f, 0.5f },
            Component(dump, "Main Camera", "CameraShake").GetProperty("LastRequest").EnumerateArray().Select(e => e.GetSingle()));

        // Only the label's text changed in its rectangle between the two pictures.
        var rect = Component(dump, "Canvas/ClickLabel", "UiRect").GetProperty("rect").EnumerateArray().Select(e => e.GetSingle()).ToArray();
        using var before = Png.Load(_dir["before.png"]);
        using var after = Png.Load(_dir["after.png"]);
        Assert.True(Png.DifferingPixels(before, after, rect[0], rect[1], rect[2], rect[3], 1f) > 50, "the label redrew with the new text");
        // The top ten rows hold nothing that changes, so a difference there would mean the
        // pictures differ for some reason other than the click.
        Assert.Equal(0, Png.DifferingPixels(before, after, 0, 0, 540, 10, 1f));
    }

    /// <summary>
    /// The picture keeps 9:16 inside the window. 800x900 is too wide, so the height decides: 900 ×
    /// 9 / 16 = 506.25, which gives 506. 1080x1920 has that shape already and is used whole.
    /// </summary>
    [Theory]
    [InlineData("800x900", 506, 900)]
    [InlineData("1080x1920", 1080, 1920)]
    public void Screenshots_have_the_letterboxed_picture_size(string window, int width, int height)
    {
        var r = PulpProcess.Run(true, "--scene", "demo", "--data-dir", _dir["data"], "--window", window,
            "--frames", "3", "--fixed-step", "--screenshot", _dir["pic.png"]);
        Assert.True(r.ExitCode == 0, Describe(r));
        using var bmp = Png.Load(_dir["pic.png"]);
        Assert.Equal((width, height), (bmp.Width, bmp.Height));
        Assert.False(File.Exists(Path.Combine(_dir["data"], "settings.json")), "a size given on the command line is not remembered");
    }

    [Fact]
    public void The_window_size_is_remembered_when_not_given()
    {
        var r = PulpProcess.Run(true, "--scene", "demo", "--data-dir", _dir["data"], "--frames", "2", "--fixed-step");
        Assert.True(r.ExitCode == 0, Describe(r));
        using var settings = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir["data"], "settings.json")));
        // The first window fits 90 % of the 1280×1024 test screen at 9:16; the next run opens at the size remembered.
        Assert.Equal(518, settings.RootElement.GetProperty("windowWidth").GetInt32());
        // 90 % of 1024 is 921.6, cut to 921, and the width follows from it: 921 × 9 / 16 is just
        // over 518.
        Assert.Equal(921, settings.RootElement.GetProperty("windowHeight").GetInt32());
        // 600x900 is not 9:16 and not the size worked out above, so finding it unchanged after the
        // next run shows that the stored size was not replaced by a computed one.
        File.WriteAllText(Path.Combine(_dir["data"], "settings.json"), "{\"windowWidth\": 600, \"windowHeight\": 900}");
        r = PulpProcess.Run(true, "--scene", "demo", "--data-dir", _dir["data"], "--frames", "2", "--fixed-step");
        Assert.True(r.ExitCode == 0, Describe(r));
        using var again = JsonDocument.Parse(File.ReadAllText(Path.Combine(_dir["data"], "settings.json")));
        Assert.Equal(600, again.RootElement.GetProperty("windowWidth").GetInt32());
        Assert.Equal(900, again.RootElement.GetProperty("windowHeight").GetInt32());
    }

    [Fact]
    public void A_headless_run_needs_no_display()
    {
        var script = _dir.Write("s.txt", $"5 click ClickButton\n80 dump {_dir["dump.json"]}\n81 quit\n");
        var r = PulpProcess.Run(false, "--headless", "--scene", "demo", "--data-dir", _dir["data"], "--input-script", script,
            "--state-dump", _dir["end.json"], "--perf", _dir["perf.json"]);
        Assert.True(r.ExitCode == 0, Describe(r));
        using var dump = JsonDocument.Parse(File.ReadAllText(_dir["dump.json"]));
        Assert.Equal("Clicked 1", Component(dump, "Canvas/ClickLabel", "UiText").GetProperty("text").GetString());
        Assert.Equal("Entered", Component(dump, "Canvas/Panel/TriggerLabel", "UiText").GetProperty("text").GetString());
        using var end = JsonDocument.Parse(File.ReadAllText(_dir["end.json"]));
        // Quit at script frame 81 leaves the counter at 80, and the performance report counts 80
        // frames as well.
        Assert.Equal(80, end.RootElement.GetProperty("frame").GetInt64());
        using var perf = JsonDocument.Parse(File.ReadAllText(_dir["perf.json"]));
        Assert.Equal(80, perf.RootElement.GetProperty("frames").GetInt32());
        // Without a window nothing is drawn, so the average drawing time is exactly zero.
        Assert.Equal(0, perf.RootElement.GetProperty("draw_ms_avg").GetDouble());
    }

    [Fact]
    public void A_saved_value_survives_the_process_being_killed()
    {
        var script = _dir.Write("tap.txt", "5 tap 100 100\n");
        var data = _dir["data"];
        // The frame limit is far beyond what the test waits for, so the game is still running when
        // it is killed.
        using var game = PulpProcess.Start(false, new[] { "--headless", "--scene", "demo", "--data-dir", data, "--input-script", script,
            "--frames", "100000000" }, out _, out var gameErr);
        try
        {
            var deadline = Stopwatch.StartNew();
            string seen = "";
            // Polls from outside while the game runs: a second process can see the tap only once
            // it has been written to the store, not while it is just in the game's memory. A
            // listing that fails or is still empty counts as not yet, and is tried again after 100
            // ms.
            while (deadline.Elapsed < PulpProcess.Timeout)
            {
                Assert.False(game.HasExited, "the game should still be running\n" + gameErr);
                // The demo's key is not one of the game's, so it is read through the listing.
                var list = PulpProcess.Run(false, "store", "list", "--data-dir", data);
                seen = list.Stdout.Trim();
                if (list.ExitCode == 0 && seen == "DemoTaps 1") break;
                Thread.Sleep(100);
            }
            // Reached after a timeout as well, where it fails and shows the last listing seen.
            Assert.Equal("DemoTaps 1", seen);
        }
        finally
        {
            // Killing gives the game no chance to save on its way out, so what is found afterwards
            // was stored before. It stands in the finally block so that a failed check doesn't
            // leave the game running, and the wait makes sure the process is gone before the store
            // is read again and the folder is deleted.
            game.Kill(entireProcessTree: true);
            game.WaitForExit();
        }
        var after = PulpProcess.Run(false, "store", "list", "--data-dir", data);
        Assert.Equal((0, "DemoTaps 1"), (after.ExitCode, after.Stdout.Trim()));
    }

    [Fact]
    public void A_damaged_save_file_is_moved_aside_and_the_run_goes_on()
    {
        // No game has run here yet, so the data folder has to be made before the bad file can be
        // put in it.
        var data = Directory.CreateDirectory(_dir["data"]).FullName;
        // 300 times 20 characters: 6000 bytes of plain text under the save file's name.
        File.WriteAllText(Path.Combine(data, "progress.db"), string.Concat(Enumerable.Repeat("this is no database ", 300)));
        var r = PulpProcess.Run(false, "--headless", "--scene", "demo", "--data-dir", data, "--frames", "5", "--fixed-step");
        Assert.True(r.ExitCode == 0, Describe(r));
        // Exactly one copy is kept under the new name, so the player's damaged data is not thrown
        // away.
        Assert.Single(Directory.GetFiles(data, "progress.db.damaged-*"));
        Assert.Contains("is damaged", File.ReadAllText(Path.Combine(data, "pulp.log")));
        // The run carried on with a new, empty store; its five frames have no input that would
        // save anything.
        Assert.Equal("", PulpProcess.Run(false, "store", "list", "--data-dir", data).Stdout.Trim());
    }

    /// <summary>
    /// Code 2 stands for a script that can't be used at all, through an unknown command or a
    /// screenshot without a window. Code 4 stands for a well-formed command that fails when its
    /// turn comes, here a click on a button that isn't in the scene.
    /// </summary>
    [Theory]
    [InlineData("1 tap\n2 wave\n", 2, "script line 2: unknown command \"wave\"")]
    [InlineData("3 click NoSuchButton\n", 4, "script line 1: click: no active UI object named \"NoSuchButton\"")]
    [InlineData("3 screenshot a.png\n", 2, "error: screenshots need a window")]
    public void Script_problems_have_their_own_exit_codes(string script, int code, string message)
    {
        var path = _dir.Write("bad.txt", script);
        var r = PulpProcess.Run(false, "--headless", "--scene", "demo", "--data-dir", _dir["data"], "--input-script", path);
        Assert.Equal(code, r.ExitCode);
        Assert.Contains(message, r.Stderr);
    }

    [Theory]
    [InlineData("--scene nowhere", "error: unknown scene \"nowhere\"")]
    [InlineData("--frames ten", "error: --frames: \"ten\" is not a whole number")]
    [InlineData("--headless --screenshot x.png", "error: screenshots need a window")]
    public void Command_line_mistakes_exit_with_2_and_a_hint(string line, string message)
    {
        // The line is cut at each space, so a test case can't hold an argument with a space in it.
        var r = PulpProcess.Run(false, line.Split(' '));
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(message, r.Stderr);
        // The usage text follows the error on stderr, so stdout stays free for real output.
        Assert.Contains("usage: pulp", r.Stderr);
    }
}
