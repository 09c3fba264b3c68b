/*
 * Pins down how HostOptions.Parse turns an argument array into options, without starting a game or
 * touching a file. The first tests check values as read, then those that one option implies for
 * another, such as fixed steps for a script or no window for a replay. The last theory feeds in
 * lines that must be refused and compares the text of the OptionsException. The tests share no
 * state, so they can run in any order.
 */
using System.Globalization;
using Pulp.Desktop.Hosting;
using Pulp.Game;

namespace Pulp.Desktop.Tests.Hosting;

public class HostOptionsTests
{
    /// <summary>
    /// Null stands for "not given" in the seed, data folder, window and frame limit, which keeps an
    /// absent option apart from a value that was typed.
    /// </summary>
    [Fact]
    public void No_arguments_give_the_defaults()
    {
        var o = HostOptions.Parse(Array.Empty<string>());
        Assert.Equal(GameBootstrap.DefaultScene, o.Scene);
        Assert.Null(o.Seed);
        Assert.Null(o.DataDir);
        Assert.Null(o.Window);
        Assert.Null(o.Frames);
        Assert.False(o.FixedStep);
        Assert.False(o.Headless);
        Assert.False(o.Edit);
        Assert.False(o.ShowHelp);
    }

    [Fact]
    public void Every_option_is_read()
    {
        // -12 is taken as the value of --seed although it starts with a dash; it is values like
        // --headless, with two, that are refused as options in the last theory.
        var o = HostOptions.Parse(new[]
        {
            "--seed", "-12", "--data-dir", "/tmp/x", "--window", "720x1280", "--frames", "30", "--fixed-step",
            "--state-dump", "s.json", "--perf", "p.json", "--edit", "--scene", "demo", "--screenshot", "a.png",
        });
        Assert.Equal(-12, o.Seed);
        Assert.Equal("/tmp/x", o.DataDir);
        Assert.Equal((720, 1280), o.Window);
        Assert.Equal(30, o.Frames);
        Assert.True(o.FixedStep);
        Assert.Equal("s.json", o.StateDump);
        Assert.Equal("p.json", o.Perf);
        Assert.True(o.Edit);
        Assert.Equal("demo", o.Scene);
        Assert.Equal("a.png", o.Screenshot);
    }

    /// <summary>
    /// Each row is a single argument and is not split at spaces, so "some dir" stays whole. X and ×
    /// are accepted beside x, both ends of the int range still fit, and a leading ./ lets a path
    /// contain what would otherwise read as an option.
    /// </summary>
    [Theory]
    [InlineData("--seed=7", "seed", "7")]
    [InlineData("--window=540X960", "window", "540x960")]
    [InlineData("--window=600×800", "window", "600x800")]
    [InlineData("--frames=1", "frames", "1")]
    [InlineData("--data-dir=some dir", "data", "some dir")]
    [InlineData("--frames=2147483647", "frames", "2147483647")]
    [InlineData("--seed=-2147483648", "seed", "-2147483648")]
    [InlineData("--data-dir=./--headless", "data", "./--headless")]
    public void Values_may_follow_an_equals_sign(string arg, string which, string expected)
    {
        var o = HostOptions.Parse(new[] { arg });
        // Numbers are turned back into text, so a row compares what was parsed and not how it was
        // typed: 540X960 comes out as 540x960.
        string actual = which switch
        {
            "seed" => o.Seed!.Value.ToString(CultureInfo.InvariantCulture),
            "window" => $"{o.Window!.Value.Width}x{o.Window.Value.Height}",
            "frames" => o.Frames!.Value.ToString(CultureInfo.InvariantCulture),
            _ => o.DataDir!,
        };
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void Chaos_runs_at_fixed_steps()
    {
        var o = HostOptions.Parse(new[] { "--chaos", "--seed", "4" });
        Assert.True(o.Chaos);
        Assert.True(o.FixedStep);
        Assert.Equal(4, o.Seed);
    }

    /// <summary>
    /// Without --play-with the device is the pointer, and the name is matched without regard to
    /// case, as PAD shows.
    /// </summary>
    [Theory]
    [InlineData("--autoplay", Pulp.Game.Bot.PlayWith.Pointer)]
    [InlineData("--autoplay --play-with keyboard", Pulp.Game.Bot.PlayWith.Keyboard)]
    [InlineData("--chaos --play-with=PAD", Pulp.Game.Bot.PlayWith.Pad)]
    public void The_bots_play_with_the_device_asked_for(string line, Pulp.Game.Bot.PlayWith device) =>
        Assert.Equal(device, HostOptions.Parse(line.Split(' ')).PlayWith);

    [Fact]
    public void An_input_script_implies_fixed_steps_and_the_last_repeat_wins()
    {
        var o = HostOptions.Parse(new[] { "--input-script", "s.txt", "--scene", "a", "--scene", "b" });
        Assert.True(o.FixedStep);
        // FixedStep tells how the run goes, FixedStepRequested whether the option itself was
        // typed; here the script alone sets the first.
        Assert.False(o.FixedStepRequested);
        Assert.Equal("b", o.Scene);
    }

    /// <summary>
    /// A window size is what turns off a replay's headless default; fixed and deterministic steps
    /// hold in both rows.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--replay", "r.rec" }, true)]
    [InlineData(new[] { "--replay", "r.rec", "--window", "540x960" }, false)]
    public void A_replay_runs_headless_unless_given_a_window_and_steps_as_recorded(string[] args, bool headless)
    {
        var o = HostOptions.Parse(args);
        Assert.Equal("r.rec", o.Replay);
        Assert.Equal(headless, o.Headless);
        Assert.True(o.FixedStep);
        Assert.True(o.Deterministic);
    }

    [Fact]
    public void Record_and_no_record_are_read()
    {
        var o = HostOptions.Parse(new[] { "--record", "a.rec", "--no-record", "--autoplay" });
        Assert.Equal("a.rec", o.Record);
        Assert.True(o.NoRecord);
        // Given keeps the arguments as typed and in order, and --record beside --no-record is
        // accepted by the parser.
        Assert.Equal(new[] { "--record", "a.rec", "--no-record", "--autoplay" }, o.Given);
    }

    /// <summary>
    /// A constant, because attribute arguments must be known at compile time. The same text answers
    /// whichever of the excluded options was combined with --replay.
    /// </summary>
    private const string ReplayAlone =
        "--replay plays the recording as it was: it goes with neither --autoplay, --chaos, --edit, --seed, --scene, --frames (use --until) nor --record";

    /// <summary>
    /// Messages are compared in full, so new wording in the parser has to be repeated here. Some
    /// rows rest on an earlier step: "--replay r.rec --screenshot a.png" gets the screenshot
    /// message because a replay without --window is headless, and "--frames -5" is first taken as a
    /// value and then refused for its range.
    /// </summary>
    [Theory]
    [InlineData("--bogus", "unknown option --bogus")]
    [InlineData("--replay r.rec --autoplay", ReplayAlone)]
    [InlineData("--replay r.rec --chaos", ReplayAlone)]
    [InlineData("--replay r.rec --seed 3", ReplayAlone)]
    [InlineData("--replay r.rec --frames 3", ReplayAlone)]
    [InlineData("--replay r.rec --scene demo", ReplayAlone)]
    [InlineData("--replay r.rec --record b.rec", ReplayAlone)]
    [InlineData("--until 5", "--until goes with --replay")]
    [InlineData("--replay r.rec --until 0", "--until must be at least 1, got 0")]
    [InlineData("--replay r.rec --screenshot a.png", "screenshots need a window")]
    [InlineData("--record", "--record needs a value")]
    [InlineData("stray", "unexpected argument \"stray\"")]
    [InlineData("--seed", "--seed needs a value")]
    [InlineData("--seed abc", "--seed: \"abc\" is not a whole number")]
    [InlineData("--seed 99999999999", "--seed: \"99999999999\" is not a whole number")]
    [InlineData("--frames 0", "--frames must be at least 1, got 0")]
    [InlineData("--frames -5", "--frames must be at least 1, got -5")]
    [InlineData("--window 540", "--window: expected WIDTHxHEIGHT such as 540x960, got \"540\"")]
    [InlineData("--window axb", "--window: expected WIDTHxHEIGHT such as 540x960, got \"axb\"")]
    [InlineData("--window 10x960", "--window: 10x960 is out of range (each side 64..16384)")]
    [InlineData("--window -540x960", "--window: expected WIDTHxHEIGHT such as 540x960, got \"-540x960\"")]
    [InlineData("--window 540x960x2", "--window: expected WIDTHxHEIGHT such as 540x960, got \"540x960x2\"")]
    [InlineData("--window x960", "--window: expected WIDTHxHEIGHT such as 540x960, got \"x960\"")]
    [InlineData("--headless=yes", "--headless takes no value")]
    [InlineData("--scene", "--scene needs a value")]
    [InlineData("--headless --screenshot a.png", "screenshots need a window")]
    [InlineData("--chaos --autoplay", "--chaos plays by itself: it goes with neither --autoplay, --input-script nor --edit")]
    [InlineData("--chaos --input-script s.txt", "--chaos plays by itself: it goes with neither --autoplay, --input-script nor --edit")]
    [InlineData("--chaos=on", "--chaos takes no value")]
    [InlineData("--autoplay --play-with mouse", "--play-with: expected pointer, keyboard or pad, found \"mouse\"")]
    [InlineData("--play-with keyboard", "--play-with goes with --autoplay or --chaos")]
    [InlineData("--data-dir --headless", "--data-dir needs a value, found the option \"--headless\" (write ./--headless for a path)")]
    [InlineData("--state-dump --perf p.json", "--state-dump needs a value, found the option \"--perf\" (write ./--perf for a path)")]
    [InlineData("--data-dir=--headless", "--data-dir needs a value, found the option \"--headless\" (write ./--headless for a path)")]
    [InlineData("--frames --fixed-step", "--frames needs a value, found the option \"--fixed-step\" (write ./--fixed-step for a path)")]
    public void Bad_command_lines_say_what_is_wrong(string line, string message)
    {
        // The split at spaces builds the argument array, so a row in this theory cannot carry a
        // value with a space in it.
        var e = Assert.Throws<OptionsException>(() => HostOptions.Parse(line.Split(' ')));
        Assert.Equal(message, e.Message);
    }
}
