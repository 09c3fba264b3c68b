using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace Pulp.Desktop.Tests.EndToEnd;

/// <summary>
/// Runs recorded with <c>--record</c> (window and headless, real time and fixed step, autoplay, chaos and scripts) and
/// replayed headless with <c>--replay</c>: the end dumps must be the same file, and a recording that was tampered with,
/// cut short or isn't one must be reported as such.
/// </summary>
[Trait("Category", "E2E")]
public sealed class RecordReplayTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    private static string Describe(PulpProcess.Result r) => $"exit {r.ExitCode}\nstdout:\n{r.Stdout}\nstderr:\n{r.Stderr}";

    private static PulpProcess.Result Replay(string recording, params string[] more) =>
        PulpProcess.Run(false, new[] { "--replay", recording }.Concat(more).ToArray());

    /// <summary>A dump's text without what belongs to the desktop rather than the game (where the window sits, and
    /// whether it fills the screen): a headless replay has no window.</summary>
    private static string GameState(string dumpPath)
    {
        var root = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(dumpPath))!.AsObject();
        root.Remove("window");
        root.Remove("fullscreen");
        return root.ToJsonString(new System.Text.Json.JsonSerializerOptions { WriteIndented = true });
    }

    /// <summary>Replays <paramref name="recording"/> headless and asserts its end dump is the recorded run's.</summary>
    private void AssertReplaysTo(string recording, string recordedDump)
    {
        var r = Replay(recording, "--state-dump", _dir["replayed.json"]);
        Assert.True(r.ExitCode == 0, Describe(r));
        Assert.Equal(GameState(recordedDump), GameState(_dir["replayed.json"]));
    }

    public static TheoryData<bool, string[]> Runs => new()
    {
        { false, new[] { "--headless", "--fixed-step", "--autoplay", "--seed", "3", "--frames", "2400" } },
        // Paced to real time: its steps are the machine's, and only the recording knows them.
        { false, new[] { "--headless", "--autoplay", "--frames", "400" } },
        { false, new[] { "--headless", "--chaos", "--seed", "5", "--frames", "1500" } },
        { true, new[] { "--window", "540x960", "--autoplay", "--frames", "1500" } },
        { true, new[] { "--window", "540x960", "--chaos", "--seed", "8", "--frames", "1500" } },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_recorded_run_replays_headless_to_the_same_end_state(bool window, string[] args)
    {
        var r = PulpProcess.Run(window, args.Concat(new[] { "--data-dir", _dir["data"], "--record", _dir["run.rec"], "--state-dump", _dir["run.json"] }).ToArray());
        Assert.True(r.ExitCode == 0, Describe(r));
        var text = File.ReadAllText(_dir["run.rec"]);
        Assert.StartsWith("# pulp recording 1\n# version ", text);
        Assert.Contains("\n# options " + string.Join(' ', args), text);
        Assert.Contains(" check ", text);
        AssertReplaysTo(_dir["run.rec"], _dir["run.json"]);
    }

    /// <summary>
    /// A real-time window played by real X input (xdotool: keys held 80 ms, pointer moves and clicks, as a person
    /// would), ended by SIGTERM at no particular frame; returns the recording and the window run's end dump.
    /// </summary>
    internal static void PlayWithXdotool(TempDir dir, string recording, string dump, int seed)
    {
        using var display = new PrivateDisplay();
        using var game = PulpProcess.Start(true, new[] { "--window", "540x960", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--data-dir", dir["data"],
            "--record", recording, "--state-dump", dump }, out _, out var stderr, new Dictionary<string, string> { ["DISPLAY"] = display.Name });
        var tool = display.Tool;
        // Until the game runs, however busy the machine: its first frame is in the recording (flushed within a second),
        // and only then is its real window there rather than SDL's first stand-in.
        for (int i = 0; i < 600 && !game.HasExited; i++)
        {
            if (File.Exists(recording))
            {
                using var read = new FileStream(recording, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                if (new StreamReader(read).ReadToEnd().Contains("\n1 dt ")) break;
            }
            Thread.Sleep(100);
        }
        Thread.Sleep(500);
        string window = "";
        for (int i = 0; i < 300 && window.Length == 0 && !game.HasExited; i++)
        {
            window = display.GameWindow(game.Id);
            if (window.Length == 0) Thread.Sleep(100);
        }
        Assert.True(window.Length > 0, "the game's window appeared\n" + stderr);
        void Press(string key)
        {
            tool("xdotool", "keydown", "--window", window, key);
            Thread.Sleep(80);
            tool("xdotool", "keyup", "--window", window, key);
        }
        tool("xdotool", "mousemove", "--window", window, "270", "600");
        Press("space");
        Thread.Sleep(700);
        for (int i = 0; i < 6; i++) { Press("space"); Thread.Sleep(450); }
        tool("xdotool", "mousemove", "--window", window, "300", "500");
        // Buttons through XTest, as a mouse makes them (SDL ignores synthetic button events sent to a window).
        tool("xdotool", "mousedown", "1");
        Thread.Sleep(80);
        tool("xdotool", "mouseup", "1");
        Thread.Sleep(600);
        for (int i = 0; i < 4; i++) { tool("xdotool", "mousemove", "--window", window, (150 + 60 * i).ToString(CultureInfo.InvariantCulture), "700"); Press("Return"); Thread.Sleep(400); }
        Press("Escape");
        Thread.Sleep(500);
        using (var kill = Process.Start("kill", new[] { "-TERM", game.Id.ToString(CultureInfo.InvariantCulture) })) kill.WaitForExit();
        Assert.True(game.WaitForExit(PulpProcess.Timeout), "the game ended on SIGTERM");
        game.WaitForExit();
        Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}\n{stderr}");
    }

    [Fact]
    public void A_real_time_window_session_with_real_x_input_replays_headless_to_the_same_end_state()
    {
        PlayWithXdotool(_dir, _dir["x.rec"], _dir["x.json"], 11);
        var text = File.ReadAllText(_dir["x.rec"]);
        // The person's input, as the game saw it: keys held over several frames, the pointer moved and pressed.
        Assert.Contains(" down Space\n", text);
        Assert.Contains(" down Tap\n", text);
        Assert.Contains(" down Enter\n", text);
        Assert.Contains(" down Escape\n", text);
        // A move and the press after it may land in one frame on a busy machine: then the press carries the point.
        Assert.Contains(" move 270 600\n", text);
        Assert.Contains(" down 300 500\n", text);
        Assert.Contains("\n# step real\n", text);
        AssertReplaysTo(_dir["x.rec"], _dir["x.json"]);
    }

    [Fact]
    public void A_run_from_a_saved_store_records_its_values_and_the_replay_starts_from_them_in_a_fresh_folder()
    {
        Assert.Equal(0, PulpProcess.Run(false, "store", "set", "CoinBalance", "4000", "--data-dir", _dir["data"]).ExitCode);
        Assert.Equal(0, PulpProcess.Run(false, "store", "set", "CurrentLevel", "6", "--data-dir", _dir["data"]).ExitCode);
        var r = PulpProcess.Run(false, "--headless", "--autoplay", "--fixed-step", "--frames", "1200", "--data-dir", _dir["data"],
            "--record", _dir["run.rec"], "--state-dump", _dir["run.json"]);
        Assert.True(r.ExitCode == 0, Describe(r));
        var store = File.ReadLines(_dir["run.rec"]).Single(l => l.StartsWith("# store ", StringComparison.Ordinal));
        Assert.Contains("CoinBalance=4000", store);
        Assert.Contains("CurrentLevel=6", store);
        AssertReplaysTo(_dir["run.rec"], _dir["run.json"]);

        // A folder given to a replay must be empty: the recorded values are all it may start from.
        var refused = Replay(_dir["run.rec"], "--data-dir", _dir["data"]);
        Assert.Equal(2, refused.ExitCode);
        Assert.Contains("is not empty", refused.Stderr);
        var fresh = Replay(_dir["run.rec"], "--data-dir", _dir["fresh"], "--state-dump", _dir["fresh.json"]);
        Assert.True(fresh.ExitCode == 0, Describe(fresh));
        Assert.Equal(GameState(_dir["run.json"]), GameState(_dir["fresh.json"]));
    }

    private string Recorded()
    {
        var r = PulpProcess.Run(false, "--headless", "--fixed-step", "--autoplay", "--seed", "4", "--frames", "1800",
            "--data-dir", _dir["data"], "--record", _dir["run.rec"], "--state-dump", _dir["run.json"]);
        Assert.True(r.ExitCode == 0, Describe(r));
        return File.ReadAllText(_dir["run.rec"]);
    }

    [Fact]
    public void A_recording_with_one_press_removed_exits_7_with_one_line_naming_the_frame()
    {
        var lines = Recorded().Split('\n').ToList();
        // The third press of the keyless tap (a throw) and its release.
        int down = lines.Select((l, i) => (l, i)).Where(x => x.l.EndsWith(" down Tap", StringComparison.Ordinal)).Skip(2).First().i;
        string frame = lines[down].Split(' ')[0];
        lines.RemoveAt(down);
        lines.RemoveAt(lines.FindIndex(down, l => l.EndsWith(" up Tap", StringComparison.Ordinal)));
        var r = Replay(_dir.Write("cut.rec", string.Join('\n', lines)));
        Assert.True(r.ExitCode == 7, Describe(r));
        var line = Assert.Single(r.Stderr.Split('\n'), l => l.Contains("diverged"));
        Assert.Matches("^replay diverged at frame [0-9]+: .+$", line);
        int at = int.Parse(line.Split(' ')[4].TrimEnd(':'), CultureInfo.InvariantCulture);
        Assert.True(at > int.Parse(frame, CultureInfo.InvariantCulture) && at % 60 == 0, line);
    }

    [Fact]
    public void A_truncated_recording_replays_its_prefix()
    {
        var text = Recorded();
        // Cut as a kill would leave it: in the middle of a line, a while into the run.
        int cut = text.IndexOf("\n900 check ", StringComparison.Ordinal) + 12;
        var r = Replay(_dir.Write("cut.rec", text.Substring(0, cut)), "--state-dump", _dir["cut.json"]);
        Assert.True(r.ExitCode == 0, Describe(r));
        using var dump = JsonDocument.Parse(File.ReadAllText(_dir["cut.json"]));
        long last = long.Parse(text.Substring(0, cut).Split('\n')[^2].Split(' ')[0], CultureInfo.InvariantCulture);
        Assert.Equal(last + 1, dump.RootElement.GetProperty("frame").GetInt64());
    }

    [Fact]
    public void Until_stops_the_replay_after_that_frame()
    {
        Recorded();
        var r = Replay(_dir["run.rec"], "--until", "700", "--state-dump", _dir["until.json"]);
        Assert.True(r.ExitCode == 0, Describe(r));
        using var dump = JsonDocument.Parse(File.ReadAllText(_dir["until.json"]));
        Assert.Equal(700, dump.RootElement.GetProperty("frame").GetInt64());
    }

    [Fact]
    public void Dump_lines_added_to_a_replay_look_at_its_frames_and_other_lines_are_refused()
    {
        Recorded();
        var added = _dir.Write("look.txt", $"301 dump {_dir["at300.json"]}\n");
        var r = Replay(_dir["run.rec"], "--input-script", added, "--until", "400");
        Assert.True(r.ExitCode == 0, Describe(r));
        using (var dump = JsonDocument.Parse(File.ReadAllText(_dir["at300.json"])))
            Assert.Equal(300, dump.RootElement.GetProperty("frame").GetInt64());

        var refused = Replay(_dir["run.rec"], "--input-script", _dir.Write("tap.txt", "5 tap\n"));
        Assert.Equal(2, refused.ExitCode);
        Assert.Contains("a replay's --input-script may only add dump and screenshot lines", refused.Stderr);
    }

    [Theory]
    [InlineData("1 tap\n")]
    [InlineData("# pulp recording 1\n# version 1\n# seed many\n")]
    [InlineData("# pulp recording 1\n# version 1\n# seed 3\n# scene main\n# window 540x960\n# step fixed\n# focus ignored\n# store CoinBalance=lots\n")]
    [InlineData("# pulp recording 1\n# version 1\n# seed 3\n")]
    public void A_header_that_does_not_parse_exits_2_with_one_line(string text)
    {
        var r = Replay(_dir.Write("bad.rec", text));
        Assert.Equal(2, r.ExitCode);
        var line = Assert.Single(r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("error: " + _dir["bad.rec"] + " is not a recording this game can replay: ", line);
    }

    [Fact]
    public void A_recording_from_another_version_warns_and_still_replays()
    {
        var text = Recorded();
        int at = text.IndexOf("# version ", StringComparison.Ordinal);
        int end = text.IndexOf('\n', at);
        var r = Replay(_dir.Write("old.rec", string.Concat(text.AsSpan(0, at), "# version 0.0.1", text.AsSpan(end))), "--state-dump", _dir["old.json"]);
        Assert.True(r.ExitCode == 0, Describe(r));
        Assert.Contains("warning: " + _dir["old.rec"] + " was recorded by Pulp 0.0.1", r.Stderr);
        Assert.Equal(GameState(_dir["run.json"]), GameState(_dir["old.json"]));
    }

    [Fact]
    public void Every_window_run_records_itself_to_session_rec_keeping_the_last_one_and_no_record_turns_it_off()
    {
        string data = _dir["data"];
        string rec = Path.Combine(data, "session.rec");
        var first = PulpProcess.Run(true, "--window", "540x960", "--autoplay", "--frames", "600", "--data-dir", data, "--state-dump", _dir["first.json"]);
        Assert.True(first.ExitCode == 0, Describe(first));
        var firstText = File.ReadAllText(rec);
        Assert.Contains("\n# step real\n", firstText);
        Assert.EndsWith("601 quit\n", firstText);

        var second = PulpProcess.Run(true, "--window", "540x960", "--autoplay", "--frames", "300", "--data-dir", data);
        Assert.True(second.ExitCode == 0, Describe(second));
        Assert.Equal(firstText, File.ReadAllText(rec + ".1"));
        Assert.EndsWith("301 quit\n", File.ReadAllText(rec));

        // What a bug report carries replays to what the player saw: the first run, from session.rec.1.
        AssertReplaysTo(rec + ".1", _dir["first.json"]);

        File.Delete(rec);
        var off = PulpProcess.Run(true, "--window", "540x960", "--frames", "30", "--data-dir", data, "--no-record");
        Assert.True(off.ExitCode == 0, Describe(off));
        Assert.False(File.Exists(rec));
        Assert.True(File.Exists(rec + ".1"), "--no-record leaves the kept recording alone");
    }

    [Theory]
    [InlineData("throws")]
    [InlineData("pointer")]
    [InlineData("autoplay")]
    public void A_kept_window_session_still_replays_as_recorded(string name)
    {
        // Made by scripts/record-regressions.sh; a change that alters play on purpose records them again.
        string path = Path.Combine(AppContext.BaseDirectory, "Recordings", name + ".rec");
        var text = File.ReadAllText(path);
        Assert.Contains("\n# step real\n", text);
        int quit = int.Parse(text.TrimEnd('\n').Split('\n')[^1].Split(' ')[0], CultureInfo.InvariantCulture);
        var r = Replay(path, "--state-dump", _dir["end.json"]);
        Assert.True(r.ExitCode == 0, Describe(r));
        using var dump = JsonDocument.Parse(File.ReadAllText(_dir["end.json"]));
        Assert.Equal(quit - 1, dump.RootElement.GetProperty("frame").GetInt64());
    }

    [Fact]
    public void A_recording_never_lands_on_the_save()
    {
        Directory.CreateDirectory(_dir["data"]);
        var r = PulpProcess.Run(false, "--headless", "--frames", "5", "--data-dir", _dir["data"], "--record", Path.Combine(_dir["data"], "progress.db"));
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--record", r.Stderr);
        Assert.Contains("would overwrite progress.db", r.Stderr);
    }
}
